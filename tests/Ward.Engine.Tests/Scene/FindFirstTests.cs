/*
 * Builds one world holding every kind of Sought that a search must pass over: on an inactive
 * object, under an inactive parent and in a template. A second world keeps a findable one. Each
 * theory row searches in vain, makes one change to the first world, then searches again.
 */
using Ward.Engine.Scene;

namespace Ward.Engine.Tests.Scene;

/// <summary>A search that found nothing is remembered; every change that can make it succeed must end that.</summary>
public sealed class FindFirstTests
{
    private sealed class Sought : Component;

    public static TheoryData<string> Changes => new() { "add component", "activate", "activate parent", "reparent", "instantiate", "create" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_search_that_found_nothing_finds_what_a_later_change_brings(string change)
    {
        var world = new World();
        world.MakeCurrent();
        var plain = world.CreateObject("plain");
        var hidden = world.CreateObject("hidden");
        hidden.AddComponent<Sought>();
        // Switched off by its own flag, so the "activate" row only has to turn that flag back on.
        hidden.SetActive(false);
        var parked = world.CreateObject("parked");
        parked.SetActive(false);
        // Active itself but under an inactive parent, so activating the parent or moving the child
        // elsewhere brings it into reach.
        var child = world.CreateObject("child", parked.Transform);
        child.AddComponent<Sought>();
        var template = world.CreateTemplate("template");
        template.AddComponent<Sought>();
        var elsewhere = new World();
        elsewhere.MakeCurrent();
        elsewhere.CreateObject("other").AddComponent<Sought>();
        Assert.NotNull(elsewhere.FindFirst<Sought>()); // another world's searches do not count for this one
        world.MakeCurrent();

        Assert.Null(world.FindFirst<Sought>());
        // The repeat matters: the first search can store the empty result, and this one can be
        // answered from it.
        Assert.Null(world.FindFirst<Sought>());

        Sought expected;
        switch (change)
        {
            case "add component": expected = plain.AddComponent<Sought>(); break;
            case "activate": hidden.SetActive(true); expected = hidden.GetComponent<Sought>()!; break;
            case "activate parent": parked.SetActive(true); expected = child.GetComponent<Sought>()!; break;
            case "reparent": child.Transform.SetParent(plain.Transform); expected = child.GetComponent<Sought>()!; break;
            case "instantiate": expected = world.Instantiate(template).GetComponent<Sought>()!; break;
            default: expected = world.CreateObject("new").AddComponent<Sought>(); break;
        }

        // Same, not merely NotNull, shows that the changed object was found and not the template's
        // Sought.
        Assert.Same(expected, world.FindFirst<Sought>());
        Assert.NotNull(elsewhere.FindFirst<Sought>());
    }
}

using Ward.Engine.Animation;
using Ward.Engine.Hosting;
using Ward.Engine.Platform;

namespace Ward.Engine.Tests.Animation;

[Collection("Static state")]
public sealed class AnimatorWarningTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly string oldRoot = Resources.Root;
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        log.Dispose();
        Resources.Root = oldRoot;
        AnimatorController.ClearCache();
        folder.Dispose();
    }

    [Fact]
    public void A_missing_receiver_and_an_unknown_parameter_warn_once_each()
    {
        Animator? animator = null;
        var json = """
        { "parameters": [ { "name": "Move", "type": "bool" } ],
          "states": [ { "name": "Idle", "length": 0.1, "loop": true, "events": [ { "time": 0.5, "operation": "NobodyHasThis" } ] } ] }
        """;
        var host = HeadlessHost.Create(w =>
        {
            animator = w.CreateObject("a").AddComponent<Animator>();
            animator.Controller = AnimatorController.FromJson(json, "warn-test");
        });
        host.Step(60);
        animator!.SetBool("Jump", true);
        animator.SetBool("Jump", true);
        animator.SetFloat("Move", 1f); // wrong type
        Assert.False(animator.GetBool("Jump"));
        var warnings = log.Warnings;
        Assert.Single(warnings, m => m.Contains("NobodyHasThis"));
        Assert.Single(warnings, m => m.Contains("'Jump'"));
        Assert.Single(warnings, m => m.Contains("'Move'"));
    }

    [Fact]
    public void Animators_load_their_controller_by_name_from_the_content_folder_once()
    {
        Directory.CreateDirectory(folder.File("animators"));
        File.WriteAllText(folder.File("animators/nurse.json"), AnimatorTests.PatientJson);
        Resources.Root = folder.Path;
        AnimatorController.ClearCache();
        Animator? a = null, b = null;
        HeadlessHost.Create(w =>
        {
            a = w.CreateObject("a").AddComponent<Animator>();
            a.controller = "nurse";
            b = w.CreateObject("b").AddComponent<Animator>();
            b.controller = "nurse";
        });
        Assert.Equal("Idle", a!.CurrentState);
        Assert.Same(a.Controller, b!.Controller);

        var c = new Animator { controller = "no-such" };
        Assert.NotNull(c.Controller);
        Assert.Equal("", c.CurrentState);
        Assert.Single(log.Warnings, m => m.Contains("'no-such'"));
    }
}

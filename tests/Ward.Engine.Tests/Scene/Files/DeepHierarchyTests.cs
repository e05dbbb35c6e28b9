using System.Text;
using Ward.Engine.Scene.Files;
using Ward.Engine.Time;

namespace Ward.Engine.Tests.Scene.Files;

/// <summary>
/// A parent chain 100,000 objects deep, listed from the root down, from the leaf up, and in a shuffled order:
/// it loads whole (one root, the leaf active under it and inactive with it). Linking such a chain used to walk
/// the root list and each new subtree at every link (the square of the depth, and a recursion as deep as the
/// chain, which a leaf-first file overflowed).
/// </summary>
public sealed class DeepHierarchyTests
{
    private const int Depth = 100_000;

    [Theory]
    [InlineData("root first")]
    [InlineData("leaf first")]
    [InlineData("shuffled")]
    public void A_chain_100000_deep_loads_whole_in_any_order(string order)
    {
        var ids = Enumerable.Range(0, Depth).ToArray();
        if (order == "leaf first") Array.Reverse(ids);
        if (order == "shuffled") new Random(3).Shuffle(ids);
        var json = new StringBuilder("{\"format\":1,\"objects\":[");
        foreach (var i in ids)
        {
            if (json[^1] == '}') json.Append(',');
            json.Append("{\"id\":\"o").Append(i).Append('"');
            if (i > 0) json.Append(",\"parent\":\"o").Append(i - 1).Append('"');
            json.Append('}');
        }
        json.Append("]}");

        var world = SceneLoader.LoadText(json.ToString(), "deep.scene.json", new GameClock(), 0);

        var root = Assert.Single(world.Roots);
        Assert.Equal("o0", root.SceneId);
        var leaf = world.Objects.Single(o => o.SceneId == $"o{Depth - 1}");
        Assert.True(leaf.ActiveInHierarchy);
        var depth = 0;
        for (var t = leaf.Transform; t.Parent is not null; t = t.Parent) depth++;
        Assert.Equal(Depth - 1, depth);
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
    }
}

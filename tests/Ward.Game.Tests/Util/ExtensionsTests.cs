/*
 * Checks the small list and vector extensions: random picks with and without removal, their errors
 * on empty lists, and replacing Z in a vector.
 */
using System.Numerics;
using Ward.Game.Util;

namespace Ward.Game.Tests.Util;

public sealed class ExtensionsTests
{
    [Fact]
    public void Random_item_reaches_every_element_including_the_last_and_leaves_the_list_alone()
    {
        List<string> list = ["a", "b", "c"];
        var seen = new HashSet<string>();
        // With three equally likely items, the chance that 200 draws miss one is negligible, so a
        // missing item means it can't be reached.
        for (var i = 0; i < 200; i++) seen.Add(list.RandomItem());
        Assert.Equal(["a", "b", "c"], seen.Order());
        Assert.Equal(["a", "b", "c"], list);
        Assert.Equal("x", new List<string> { "x" }.RandomItem());
    }

    [Fact]
    public void Remove_random_takes_the_drawn_element_out()
    {
        List<int> one = [7];
        Assert.Equal(7, one.RemoveRandom());
        Assert.Empty(one);

        List<int> three = [1, 2, 3];
        var taken = three.RemoveRandom();
        // The values are distinct, so the drawn one being absent proves that this element was
        // removed and not another.
        Assert.DoesNotContain(taken, three);
        Assert.Equal(2, three.Count);
    }

    [Fact]
    public void Empty_lists_raise_index_out_of_range_with_the_fixed_messages()
    {
        var empty = new List<int>();
        // Assert.Throws wants the exact type. A plain list indexer would raise
        // ArgumentOutOfRangeException, so the extension has to check for an empty list itself.
        Assert.Equal("Cannot select a random item from an empty list",
            Assert.Throws<IndexOutOfRangeException>(() => empty.RandomItem()).Message);
        Assert.Equal("Cannot remove a random item from an empty list",
            Assert.Throws<IndexOutOfRangeException>(() => empty.RemoveRandom()).Message);
        Assert.Empty(empty);
    }

    [Fact]
    public void SetZ_replaces_only_z() => Assert.Equal(new Vector3(1, 2, 5), new Vector3(1, 2, 3).SetZ(5));
}

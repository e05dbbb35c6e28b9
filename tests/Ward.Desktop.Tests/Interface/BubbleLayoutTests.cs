using Raylib_cs;
using Ward.Desktop.Interface;

namespace Ward.Desktop.Tests.Interface;

public sealed class BubbleLayoutTests
{
    // Screen rectangles (x, y, width, height; y down) as they land before any layout.
    public static TheoryData<string, float[][]> Crowds => new()
    {
        // The player's "1x" over the reception sign, the desk's "$2x" beside it touching both.
        { "count over a sign", [[580, 205, 160, 22], [612, 168, 56, 30], [640, 190, 56, 30]] },
        // Five patients' bubbles queued closely at the desk.
        { "a queue of bubbles", [[500, 300, 30, 30], [520, 302, 30, 30], [540, 298, 30, 30], [560, 301, 30, 30], [580, 300, 30, 30]] },
        { "apart already", [[100, 100, 50, 20], [300, 100, 50, 20]] },
        { "one on another", [[400, 400, 60, 30], [400, 400, 60, 30]] },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void No_two_bubbles_overlap_and_the_largest_keeps_its_place(string name, float[][] crowd)
    {
        var layout = new BubbleLayout();
        foreach (var r in crowd) layout.Add(new Rectangle(r[0], r[1], r[2], r[3]));
        layout.Place();

        var largest = 0;
        for (var i = 0; i < crowd.Length; i++)
        {
            if (crowd[i][2] * crowd[i][3] > crowd[largest][2] * crowd[largest][3]) largest = i;
            var moved = layout.Placed(i);
            Assert.Equal(crowd[i][0], moved.X); // only ever up
            Assert.True(moved.Y <= crowd[i][1], $"{name}: bubble {i} moved down");
            for (var k = 0; k < i; k++)
                Assert.False(BubbleLayout.Overlaps(moved, layout.Placed(k)), $"{name}: bubbles {k} and {i} overlap at {moved.Y} / {layout.Placed(k).Y}");
        }
        Assert.Equal(crowd[largest][1], layout.Placed(largest).Y);
        if (name == "apart already")
            for (var i = 0; i < crowd.Length; i++) Assert.Equal(crowd[i][1], layout.Placed(i).Y);
    }
}

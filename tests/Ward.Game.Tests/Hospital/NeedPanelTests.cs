/*
 * Checks how a list of room counts is shown as a panel of icons. Panel builds a headless world
 * with an icon and a count text per room type; Count writes the counts and calls Refresh, which
 * shows the icons with a count above zero, labels them and picks the background by how many are
 * shown. The tests then read the resulting sprite, texts and active flags.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Hospital;

namespace Ward.Game.Tests.Hospital;

public sealed class NeedPanelTests
{
    /// <summary>
    /// The background for n shown icons is at index n - 1, with 4 as the highest n: five icons
    /// still get "four".
    /// </summary>
    private static readonly List<string> Backgrounds = ["one", "two", "three", "four"];

    private static (List<RoomAndPatientCountToGoThatRoom> Entries, Image Panel) Panel()
    {
        List<RoomAndPatientCountToGoThatRoom> entries = [];
        Image panel = null!;
        HeadlessHost.Create(w =>
        {
            panel = w.CreateObject("panel").AddComponent<Image>();
            foreach (var type in Enum.GetValues<RoomTypes>())
            {
                var icon = w.CreateObject(type + " icon", panel.Transform);
                entries.Add(new RoomAndPatientCountToGoThatRoom
                {
                    roomType = type,
                    needImage = icon,
                    countText = w.CreateObject("count", icon.Transform).AddComponent<Text>(),
                });
            }
        });
        return (entries, panel);
    }

    private static void Count(List<RoomAndPatientCountToGoThatRoom> entries, params (RoomTypes Type, int Count)[] counts)
    {
        // Clearing first makes a call describe the whole state, so nothing is left from an earlier
        // one.
        foreach (var e in entries) e.patientsCountToGo = 0;
        foreach (var (type, count) in counts) RoomAndPatientCountToGoThatRoom.Find(entries, type)!.patientsCountToGo = count;
        RoomAndPatientCountToGoThatRoom.Refresh(entries, entries[0].needImage.Transform.Parent!.SceneObject.GetComponent<Image>()!, Backgrounds);
    }

    [Fact]
    public void Shown_entries_carry_their_counts_and_the_background_fits_their_number()
    {
        var (entries, panel) = Panel();
        Count(entries); // every icon hidden first
        // A negative count hides its icon as zero does, leaving two shown.
        Count(entries, (RoomTypes.Radiology, 2), (RoomTypes.Pharmacy, 1), (RoomTypes.CashDesk, -1));

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("two", panel.sprite);
        // The entries stand in enum order, where radiology is at index 1 and the pharmacy at index
        // 3.
        Assert.Equal([false, true, false, true, false], entries.Select(e => e.needImage.ActiveSelf));
        Assert.Equal("2x", entries[1].countText.text);
        Assert.Equal("1x", entries[3].countText.text);
    }

    [Theory]
    [InlineData(1, "one")]
    [InlineData(3, "three")]
    [InlineData(4, "four")]
    [InlineData(5, "four")]
    public void More_than_three_icons_use_the_last_background(int icons, string background)
    {
        var (entries, panel) = Panel();
        Count(entries, [.. Enum.GetValues<RoomTypes>().Take(icons).Select(t => (t, 1))]);
        Assert.Equal(background, panel.sprite);
    }

    [Fact]
    public void The_panel_hides_when_no_count_is_left()
    {
        var (entries, panel) = Panel();
        // The panel is shown first, so the second call has something to hide.
        Count(entries, (RoomTypes.Radiology, 1));
        Count(entries);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.All(entries, e => Assert.False(e.needImage.ActiveSelf));
    }
}

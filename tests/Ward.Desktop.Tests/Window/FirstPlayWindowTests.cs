using Microsoft.Data.Sqlite;
using Ward.Desktop.Tests.Support;

namespace Ward.Desktop.Tests.Window;

/// <summary>
/// A first play in the real window, driven from outside the process with synthetic keys: the six tutorial
/// steps, the money collected, the goal card and its arrow, the menu on short taps, a quiet terminal, and,
/// in a second start with savings, a room bought with its celebration. Pictures of the steps are checked.
/// </summary>
[Collection("Window")]
public sealed class FirstPlayWindowTests
{
    private static bool Is(Dictionary<string, string> s, string key, string value) => s.TryGetValue(key, out var v) && v == value;

    [Fact]
    public void Keys_walk_the_player_through_the_tutorial_to_money_the_goal_card_and_a_bought_room()
    {
        var data = Path.Combine(Path.GetTempPath(), $"ward-play-{Guid.NewGuid():N}");
        try
        {
            using (var w = LiveWindow.Open(data, "--reset"))
            {
                var s = w.WaitFor(x => Is(x, "step", "take_patient"), 40, "the first step");
                var shot = w.Shoot("1-take_patient");
                Assert.True(Banner(shot), "the tutorial banner is shown under the money");
                CheckArrow(shot, s, "tutorialArrow", ArrowYellow);

                w.WalkTo("patient", x => Number(x, "carrying") == 1, 40, "the tutorial patient picked up");
                s = w.WaitFor(x => Is(x, "step", "goto_med_exam"), 10, "the second step");
                CheckArrow(w.Shoot("2-goto_med_exam"), s, "tutorialArrow", ArrowYellow);
                Assert.Contains("pickup", s["cues"]);

                w.WalkTo("room.exam.dropArea.zone", x => Number(x, "carrying") == 0, 40, "the patient left at the examination room");
                s = w.WaitFor(x => Is(x, "step", "take_patient_from_med_exam"), 40, "the third step");
                CheckArrow(w.Shoot("3-take_patient_from_med_exam"), s, "tutorialArrow", ArrowYellow);
                Assert.Contains("drop", s["cues"]);

                w.WalkTo("patient", x => Number(x, "carrying") == 1, 40, "the treated patient picked up");
                w.WaitFor(x => Is(x, "step", "show_cashdesk"), 10, "the fourth step");
                Assert.True(Banner(w.Shoot("4-show_cashdesk")), "the banner shows the cash desk step");
                s = w.WaitFor(x => Is(x, "step", "drop_the_patient_cash_desk"), 10, "the fifth step");
                CheckArrow(w.Shoot("5-drop_the_patient_cash_desk"), s, "tutorialArrow", ArrowYellow);

                w.WalkTo("room.cashDesk.dropArea.zone", x => Number(x, "carrying") == 0, 40, "the patient left at the cash desk");
                w.WaitFor(x => Number(x, "counter") >= 8, 15, "the payment laid on the counter");
                s = w.WalkTo("room.cashDesk.money.4", x => Near(x, "aim", 0.3f), 30, "standing on the money");
                var pile = LiveWindow.Point(s["aim"]);
                w.WalkTo(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{pile.X:0.00},{pile.Y + 2.5f:0.00}"), x => Number(x, "rises") >= 1, 30, "money rising from the counter on walking off");
                Assert.True(Count(w.Shoot("5b-money", 0), 780, 0, 260, 110, (r, g, b) => g > 180 && g - r > 90 && g - b > 50) > 60, "+$N rises beside the money counter");
                w.WaitFor(x => Number(x, "money") >= 80, 10, "the money counted");
                s = w.WaitFor(x => Is(x, "over", "1") && Number(x, "done") == 6, 15, "the tutorial's end");
                Assert.Contains("step", s["cues"]);
                Assert.Contains("coin", s["cues"]);

                // After the tutorial the goal card replaces the banner; its arrow shows while the goal's place is off screen.
                s = w.WaitFor(x => Is(x, "goal", "BuyRoom") && Is(x, "card", "1"), 15, "the goal card, saving up for a room");
                var card = w.Shoot("6-goal_card");
                Assert.True(GoalCard(card), "the goal card sits under the money counter");
                CheckArrow(card, s, "goalArrow", ArrowGreen);
                s = w.WalkTo("room.exam.dropArea.zone", x => Is(x, "goalArrow", "1"), 30, "the goal's arrow, with the radiology room off screen");
                CheckArrow(w.Shoot("7-goal_arrow"), s, "goalArrow", ArrowGreen);

                // Short taps, pressed and released with no time between, each register once.
                w.Tap("Escape");
                w.WaitFor(x => Is(x, "menu", "1"), 5, "the menu opened by a tap");
                w.Tap("Escape");
                w.WaitFor(x => Is(x, "menu", "0"), 5, "the menu closed by a second tap");
                Quit(w);
                var (code, stdout, stderr) = w.WaitForExit(30);
                Assert.Equal(0, code);
                Assert.Equal("", stdout + stderr);
            }
            var log = File.ReadAllText(Path.Combine(data, "ward.log"));
            Assert.Contains("#LoggingSocialSdk", log);

            // Savings enough for the radiology room, then a second start: stand on its zone until it opens.
            using (var store = new SqliteConnection($"Data Source={Path.Combine(data, "prefs.db")};Pooling=False"))
            {
                store.Open();
                using var set = store.CreateCommand();
                set.CommandText = "UPDATE prefs SET \"float\" = 700 WHERE key = 'TotalMoney'";
                Assert.Equal(1, set.ExecuteNonQuery());
            }
            using (var w = LiveWindow.Open(data))
            {
                w.WaitFor(x => Is(x, "goal", "BuyRoom"), 30, "the goal to buy a room");
                var s = w.WalkTo("room.radiology.upgradeArea", x => Number(x, "rooms") == 3, 60, "the radiology room bought");
                s = w.WaitFor(x => Number(x, "toasts") >= 1, 5, "the room's toast");
                var toast = w.Shoot("8-room_open");
                Assert.True(Toast(toast), "a toast celebrates the room");
                Assert.Contains("purchase", s["cues"]);
                Quit(w);
                Assert.Equal(0, w.WaitForExit(30).ExitCode);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static float Number(Dictionary<string, string> s, string key) => LiveWindow.Number(s, key);

    private static bool Near(Dictionary<string, string> s, string key, float reach) =>
        s.TryGetValue(key, out var aim) && s.TryGetValue("player", out var at) && (LiveWindow.Point(aim) - LiveWindow.Point(at)).Length() <= reach;

    /// <summary>Esc opens the menu on its first line; Up goes round to the last, Quit, and Enter chooses it.</summary>
    private static void Quit(LiveWindow w)
    {
        w.Press("Escape");
        w.WaitFor(x => Is(x, "menu", "1"), 5, "the menu");
        w.Press("Up");
        w.Press("Return");
    }

    private static readonly Func<byte, byte, byte, bool> ArrowYellow = (r, g, b) => r > 200 && g > 160 && b < 110 && r - b > 120;
    private static readonly Func<byte, byte, byte, bool> ArrowGreen = (r, g, b) => g > 130 && g - r > 60 && g - b > 25 && r < 110;

    /// <summary>When the state says an arrow is shown, its colour lies around the player on the screen.</summary>
    private static void CheckArrow(PngImage image, Dictionary<string, string> state, string key, Func<byte, byte, byte, bool> colour)
    {
        if (!Is(state, key, "1")) return;
        var at = LiveWindow.Point(state["screen"]);
        var count = Count(image, (int)at.X - 150, (int)at.Y - 150, 300, 300, colour);
        Assert.True(count > 150, $"{key}: only {count} arrow-coloured pixels around the player at {at}");
    }

    /// <summary>A white band across the top middle, under the money pill (the tutorial banner or the goal card).</summary>
    private static bool Banner(PngImage image) =>
        Count(image, 420, 110, 440, 60, (r, g, b) => r > 225 && g > 225 && b > 225) > 440 * 60 / 3;

    /// <summary>The goal card: the white band with its star at the left.</summary>
    private static bool GoalCard(PngImage image) =>
        Banner(image) && Count(image, 340, 112, 52, 52, (r, g, b) => r > 220 && g > 160 && g < 215 && b < 90) > 200;

    /// <summary>The room's toast: a wide warm yellow band a third of the way down the screen.</summary>
    private static bool Toast(PngImage image) =>
        Count(image, 440, 250, 400, 60, (r, g, b) => r > 230 && g > 170 && g < 215 && b < 100) > 400 * 60 / 4;

    private static int Count(PngImage image, int x0, int y0, int width, int height, Func<byte, byte, byte, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + height); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + width); x++)
            {
                var (r, g, b) = image[x, y];
                if (test(r, g, b)) n++;
            }
        return n;
    }
}

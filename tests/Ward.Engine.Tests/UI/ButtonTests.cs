/*
 * Checks how clicks on a button become calls on a component, with the operation's name and
 * argument given as strings. Most tests build a scene through ButtonScene, click by pointer or by
 * Click(), and read what the Receiver wrote to its list; others invoke a SceneEvent directly in a
 * bare World. Failures show up in a recording sink, which is attached to the static Log for the
 * length of each test.
 */
using System.Numerics;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

[Collection("Static state")]
public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// Members count from 0, so the argument "2" gives OperatingRoom; reordering them breaks that
    /// test row.
    /// </summary>
    public enum Room { MedicalExamination, Radiology, OperatingRoom }

    /// <summary>
    /// The tests name these methods in strings, so a rename here is not caught by the compiler.
    /// Each one records its name with the parsed argument, which shows both which method ran and
    /// what value arrived.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = [];
        public void Open() => calls.Add("Open()");
        public void Say(string text) => calls.Add($"Say({text})");
        public void Buy(int count) => calls.Add($"Buy({count})");
        /// <summary>
        /// The invariant culture keeps the decimal point, so 0.85 reads the same on a machine that
        /// writes a comma.
        /// </summary>
        public void Scale(float factor) => calls.Add($"Scale({factor.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        public void Toggle(bool on) => calls.Add($"Toggle({on})");
        public void Upgrade(Room room) => calls.Add($"Upgrade({room})");
        public void Fail() => throw new InvalidOperationException("boom");
    }

    private readonly RecordingLogSink log = new();

    /// <summary>Errors about scene events (other suites may log in parallel).</summary>
    private int SceneEventErrors(string about = "Scene event") => log.Messages(LogLevel.Error).Count(m => m.Contains(about));

    /// <summary>A button at (100, 100) whose clicks call operations of a receiver.</summary>
    private static (UiFixture Ui, Receiver Receiver, Button Button) ButtonScene(params (string Operation, string Argument)[] calls)
    {
        // Both are filled inside the fixture's callback, and the receiver has to exist before the
        // loop that hands it to each SceneEvent.
        Receiver? receiver = null;
        Button? button = null;
        var ui = new UiFixture(f =>
        {
            receiver = f.World.CreateObject("manager").AddComponent<Receiver>();
            var rect = f.Element("button", new Vector2(100, 100), new Vector2(80, 40));
            f.With<Image>(rect);
            button = f.With<Button>(rect);
            foreach (var (operation, argument) in calls) button.onClick.Add(new SceneEvent(receiver, operation, argument));
        });
        return (ui, receiver!, button!);
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty sink; Dispose takes
    /// it off the static Log again.
    /// </summary>
    public ButtonTests()
    {
        Log.AddSink(log);
    }

    public void Dispose() => Log.RemoveSink(log);

    [Theory]
    [InlineData("Open", "", "Open()")]
    [InlineData("Say", "Hello world", "Say(Hello world)")]
    [InlineData("Buy", "3", "Buy(3)")]
    [InlineData("Scale", "0.85", "Scale(0.85)")]
    [InlineData("Toggle", "true", "Toggle(True)")]
    [InlineData("Upgrade", "Radiology", "Upgrade(Radiology)")]
    [InlineData("Upgrade", "2", "Upgrade(OperatingRoom)")]
    public void A_pointer_click_reaches_the_configured_operation_with_its_argument(string operation, string argument, string expected)
    {
        var (ui, receiver, _) = ButtonScene((operation, argument));
        // The tap is off centre but inside the button, which spans 60 to 140 across and 80 to 120
        // up. The receiver's list is a plain object, so it can still be read once the fixture is
        // disposed.
        using (ui) ui.Tap(new Vector2(110, 95));
        Assert.Equal([expected], receiver.calls);
        Assert.Equal(0, SceneEventErrors());
    }

    [Fact]
    public void Calls_run_in_list_order_then_the_event_and_a_failing_call_does_not_stop_the_others()
    {
        // The throwing call sits between two good ones, so "Buy(2)" in the list proves that the
        // run went on after it. Click() still returns true, and the exception's text is logged
        // once.
        var (ui, receiver, button) = ButtonScene(("Buy", "1"), ("Fail", ""), ("Buy", "2"));
        using var _ = ui;
        button.Clicked += () => receiver.calls.Add("event");
        Assert.True(button.Click());
        Assert.Equal(["Buy(1)", "Buy(2)", "event"], receiver.calls);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void A_missing_operation_or_bad_argument_is_logged_once_and_never_thrown()
    {
        var world = new World();
        var receiver = world.CreateObject("manager").AddComponent<Receiver>();
        var missing = new SceneEvent(receiver, "Vanish");
        var badNumber = new SceneEvent(receiver, "Buy", "many");
        var noTarget = new SceneEvent(null, "Open");
        // Each event is invoked three times but may log only once. The counts below look for
        // different words, so one event's error cannot stand in for another's.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(missing.Invoke());
            Assert.False(badNumber.Invoke());
            Assert.False(noTarget.Invoke());
        }
        Assert.Empty(receiver.calls);
        Assert.Equal(1, SceneEventErrors("'Vanish'"));
        Assert.Equal(1, SceneEventErrors("\"many\""));
        Assert.Equal(1, SceneEventErrors("target is missing"));
    }

    [Fact]
    public void An_operation_the_component_lacks_is_looked_up_on_its_object()
    {
        var world = new World();
        var panel = world.CreateObject("panel");
        // The target is the panel's Transform, while the state that changes is the panel object's
        // own; the string "false" is parsed to a bool on the way.
        var call = new SceneEvent(panel.Transform, "SetActive", "false");
        Assert.True(call.Invoke());
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps_and_clicks()
    {
        var (ui, receiver, button) = ButtonScene(("Open", ""));
        using var _ = ui;
        button.interactable = false;
        ui.Tap(new Vector2(100, 100));
        Assert.False(button.Click());
        Assert.Empty(receiver.calls);
        button.interactable = true;
        ui.Tap(new Vector2(100, 100));
        Assert.Equal(["Open()"], receiver.calls);
        // Only the last tap counts: neither the earlier tap nor the refused Click() raised the
        // number.
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_a_target_inside_the_template()
    {
        var world = new World();
        var template = world.CreateTemplate("panel");
        var receiver = template.AddComponent<Receiver>();
        var button = template.AddComponent<Button>();
        // The target lies inside the template itself, so instantiating must point the copy's call
        // at the copy's own receiver. The template's list staying empty shows that the call did
        // not go back to it.
        button.onClick.Add(new SceneEvent(receiver, "Open"));
        var copy = world.Instantiate(template);
        Assert.True(copy.GetComponent<Button>()!.Click());
        Assert.Equal(["Open()"], copy.GetComponent<Receiver>()!.calls);
        Assert.Empty(receiver.calls);
    }
}

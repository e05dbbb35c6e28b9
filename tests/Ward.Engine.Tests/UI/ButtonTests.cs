using System.Numerics;
using Ward.Engine.Platform;
using Ward.Engine.Scene;
using Ward.Engine.UI;

namespace Ward.Engine.Tests.UI;

[Collection("Static state")]
public sealed class ButtonTests : IDisposable
{
    public enum Room { MedicalExamination, Radiology, OperatingRoom }

    public sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = [];
        public void Open() => calls.Add("Open()");
        public void Say(string text) => calls.Add($"Say({text})");
        public void Buy(int count) => calls.Add($"Buy({count})");
        public void Scale(float factor) => calls.Add($"Scale({factor.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        public void Toggle(bool on) => calls.Add($"Toggle({on})");
        public void Upgrade(Room room) => calls.Add($"Upgrade({room})");
        public void Fail() => throw new InvalidOperationException("boom");
    }

    private readonly RecordingLogSink log = new();

    public ButtonTests()
    {
        Log.AddSink(log);
        Log.ResetCounts();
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
        Receiver? receiver = null;
        using var ui = new UiFixture(f =>
        {
            receiver = f.World.CreateObject("manager").AddComponent<Receiver>();
            var rect = f.Element("button", new Vector2(100, 100), new Vector2(80, 40));
            f.With<Image>(rect);
            f.With<Button>(rect).onClick.Add(new SceneEvent(receiver, operation, argument));
        });
        ui.Tap(new Vector2(110, 95));
        Assert.Equal([expected], receiver!.calls);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Calls_run_in_list_order_then_the_event_and_a_failing_call_does_not_stop_the_others()
    {
        Receiver? receiver = null;
        Button? button = null;
        using var ui = new UiFixture(f =>
        {
            receiver = f.World.CreateObject("manager").AddComponent<Receiver>();
            var rect = f.Element("button", new Vector2(100, 100), new Vector2(80, 40));
            f.With<Image>(rect);
            button = f.With<Button>(rect);
            button.onClick.Add(new SceneEvent(receiver, "Buy", "1"));
            button.onClick.Add(new SceneEvent(receiver, "Fail"));
            button.onClick.Add(new SceneEvent(receiver, "Buy", "2"));
        });
        button!.Clicked += () => receiver!.calls.Add("event");
        Assert.True(button.Click());
        Assert.Equal(["Buy(1)", "Buy(2)", "event"], receiver!.calls);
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
        for (var i = 0; i < 3; i++)
        {
            Assert.False(missing.Invoke());
            Assert.False(badNumber.Invoke());
            Assert.False(noTarget.Invoke());
        }
        Assert.Equal(3, Log.ErrorCount);
        Assert.Empty(receiver.calls);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Vanish"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("many"));
    }

    [Fact]
    public void An_operation_the_component_lacks_is_looked_up_on_its_object()
    {
        var world = new World();
        var panel = world.CreateObject("panel");
        var call = new SceneEvent(panel.Transform, "SetActive", "false");
        Assert.True(call.Invoke());
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps_and_clicks()
    {
        Receiver? receiver = null;
        Button? button = null;
        using var ui = new UiFixture(f =>
        {
            receiver = f.World.CreateObject("manager").AddComponent<Receiver>();
            var rect = f.Element("button", new Vector2(100, 100), new Vector2(80, 40));
            f.With<Image>(rect);
            button = f.With<Button>(rect);
            button.onClick.Add(new SceneEvent(receiver, "Open"));
            button.interactable = false;
        });
        ui.Tap(new Vector2(100, 100));
        Assert.False(button!.Click());
        Assert.Empty(receiver!.calls);
        button.interactable = true;
        ui.Tap(new Vector2(100, 100));
        Assert.Equal(["Open()"], receiver.calls);
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_a_target_inside_the_template()
    {
        var world = new World();
        var template = world.CreateTemplate("panel");
        var receiver = template.AddComponent<Receiver>();
        var button = template.AddComponent<Button>();
        button.onClick.Add(new SceneEvent(receiver, "Open"));
        var copy = world.Instantiate(template);
        Assert.True(copy.GetComponent<Button>()!.Click());
        Assert.Equal(["Open()"], copy.GetComponent<Receiver>()!.calls);
        Assert.Empty(receiver.calls);
    }
}

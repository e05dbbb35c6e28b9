using Ward.Engine.Input;
using Ward.Engine.Platform;
using Ward.Game.Services;

namespace Ward.Game.Tests.Services;

[Collection("Static state")]
public sealed class PadRumbleTests
{
    [Theory]
    [InlineData(1, true, 100L)]   // setting on, pad plugged in: the pulse rumbles the pad
    [InlineData(0, true, 0L)]     // setting off: nothing, pad or not
    [InlineData(1, false, 0L)]    // no pad: nothing to rumble
    public void The_games_vibration_rumbles_the_pad_as_the_setting_says(int setting, bool padConnected, long expected)
    {
        using var scope = new ServicesScope();
        Vibration.Vibrator = new PadVibrator();
        Global.vibration = setting;
        var scene = scope.Scene();
        InputState.Reset();
        Gamepad.SetConnected(padConnected);
        try
        {
            scene.Maintainer.Vibrate();
            Assert.True(scene.Maintainer.isVibrationSupporting);
            Assert.Equal(expected, Gamepad.TakeRumble());
        }
        finally
        {
            InputState.Reset();
            Vibration.Vibrator = NoVibrator.Instance;
        }
    }
}

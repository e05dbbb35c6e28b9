using Ward.Engine.Input;

namespace Ward.Engine.Platform;

/// <summary>
/// The desktop's vibrator: a pulse becomes a rumble of the game pad, when one is connected (a pad
/// can be plugged in at any time, so the desktop counts as able to vibrate). The game decides
/// whether to vibrate at all (its vibration setting); this only carries the pulse to the pad.
/// </summary>
public sealed class PadVibrator : IVibrator
{
    public bool HasVibrator => true;

    public void Vibrate(long milliseconds) => Gamepad.RequestRumble(milliseconds);
}

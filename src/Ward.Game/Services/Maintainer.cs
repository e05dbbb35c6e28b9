using Ward.Engine.Async;
using Ward.Engine.Audio;
using Ward.Engine.Platform;
using Ward.Engine.Rendering;
using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Core;

namespace Ward.Game.Services;

/// <summary>
/// Looks after the app rather than the game: run settings at creation, the tall-screen camera
/// adaptation, the vibration and sound toggles, vibration pulses, the loading popup, the connectivity
/// check, the low-memory notification and the refresh of localised texts after a language switch.
/// </summary>
public sealed class Maintainer : Singleton<Maintainer>
{
    public const string logTag = "Maintainer";

    /// <summary>Milliseconds of a short and a long pulse.</summary>
    public const int ShortPulseMs = 100, LongPulseMs = 200;

    /// <summary>The connectivity check gives up after this many seconds.</summary>
    public const float NetCheckTimeoutSeconds = 10f;

    /// <summary>The device has a vibrator; set at creation.</summary>
    [NotSceneData] public bool isVibrationSupporting;

    /// <summary>The stored vibration setting is 1; refreshed by <see cref="UpdateSwitchVibration"/>.</summary>
    [NotSceneData] public bool isVibrationON;

    /// <summary>Icon of the vibration toggle (optional).</summary>
    public Image? vibrationImage;

    /// <summary>Icon of the sound toggle (optional).</summary>
    public Image? soundImage;

    /// <summary>Popup shown while the app waits for something (optional).</summary>
    public SceneObject? loadingPopup;

    /// <summary>Apply the camera adaptation at creation.</summary>
    public bool UseCameraFovAdapter;

    /// <summary>Cameras to adapt, in order.</summary>
    public List<CameraSet> SelectedCameras = [];

    /// <summary>Stops the continuous-vibration loop, if one was started.</summary>
    private CancellationTokenSource? vibrateLoop;

    /// <summary>Pause between continuous pulses (game seconds).</summary>
    private readonly float vibrateContinuousDelay = Global.continuousVibrateMS;

    private bool lowMemorySubscribed;

    /// <summary>At creation, after the singleton registration: run settings, camera adaptation, vibrator query.</summary>
    protected override void OnSingletonCreated()
    {
        Language.UseSceneStrings(World.Strings);
        AppSettings.TargetFrameRate = 60;
        AppSettings.RunInBackground = true;
        AppSettings.MultiTouch = true;
        AppSettings.SleepTimeout = SleepTimeout.NeverSleep;
        if (UseCameraFovAdapter)
            foreach (var set in SelectedCameras) set?.Apply();
        isVibrationSupporting = Vibration.HasVibrator;
    }

    /// <summary>When the scene starts: listen for low memory, draw the toggles, hide the loading popup.</summary>
    protected override void OnStart()
    {
        if (!lowMemorySubscribed)
        {
            LowMemory.Reported += OnLowMemory;
            lowMemorySubscribed = true;
        }
        UpdateSwitchVibration();
        if (soundImage.Exists()) UpdateSwitchSound();
        Loading(false);
    }

    /// <summary>
    /// When destroyed: the continuous vibration stops and this maintainer's low-memory subscription ends.
    /// A duplicate that the singleton rule removed leaves the registered maintainer alone.
    /// </summary>
    protected override void OnDestroyed()
    {
        vibrateLoop?.Cancel();
        if (!lowMemorySubscribed) return;
        LowMemory.Reported -= OnLowMemory;
        lowMemorySubscribed = false;
    }

    /// <summary>Redraws the vibration toggle from the stored setting.</summary>
    public void UpdateSwitchVibration()
    {
        var on = Global.vibration == 1;
        if (vibrationImage.Exists()) vibrationImage.color = on ? Color.White : Global.halfOpacityColor;
        isVibrationON = on;
    }

    /// <summary>Redraws the sound toggle and sets the master volume from the stored setting.</summary>
    public void UpdateSwitchSound()
    {
        var on = Global.sound == 1;
        if (soundImage.Exists()) soundImage.color = on ? Color.White : Global.halfOpacityColor;
        AudioEngine.MasterVolume = on ? 1f : 0f;
    }

    /// <summary>Flips the stored vibration setting (the setter redraws the toggle).</summary>
    public void SwitchVibrate() => Global.vibration = Global.vibration == 0 ? 1 : 0;

    /// <summary>Flips the stored sound setting through the sound manager.</summary>
    public void SwitchSound() => ManagerSound.Instance?.ChangeSoundState();

    /// <summary>One pulse, 100 ms (<paramref name="isLow"/>) or 200 ms, when the device can and the setting is on.</summary>
    public void Vibrate(bool isLow = true)
    {
        if (isVibrationSupporting && isVibrationON) Vibration.Vibrate(isLow ? ShortPulseMs : LongPulseMs);
    }

    /// <summary>
    /// Starts (replacing any running one) or stops the loop of 100 ms pulses every 0.25 s. Starting needs a
    /// vibrator and the setting on; stopping always stops, so a loop started before the player switched
    /// vibration off can still be ended. The loop does not re-read the setting; it runs until stopped or
    /// until the maintainer is destroyed.
    /// </summary>
    public void VibrateContinuous(bool setActive)
    {
        if (!setActive)
        {
            vibrateLoop?.Cancel();
            return;
        }
        if (!isVibrationSupporting || !isVibrationON) return;
        vibrateLoop?.Cancel();
        vibrateLoop = new CancellationTokenSource();
        VibrateLoop(vibrateLoop.Token).Forget();
    }

    private async Task VibrateLoop(CancellationToken stop)
    {
        while (true)
        {
            await Wait.Seconds(vibrateContinuousDelay, stop);
            Vibration.Vibrate(ShortPulseMs);
        }
    }

    /// <summary>Shows or hides the loading popup, if there is one.</summary>
    public void Loading(bool willOpen)
    {
        if (loadingPopup.Exists()) loadingPopup.SetActive(willOpen);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> once with whether the internet answers: false at once when the
    /// platform says it is unreachable (no request is made), else the result of a GET of the first
    /// check address with a time-out. Start it on the maintainer and let it run (<c>.Forget()</c>).
    /// </summary>
    public async Task IsConnectedToInternet(Action<bool> callback)
    {
        if (!DeviceInfo.InternetReachable)
        {
            callback(false);
            return;
        }
        var urls = Global.netCheckURLs;
        if (urls.Length == 0)
        {
            callback(false);
            return;
        }
        var request = WebClient.GetAsync(urls[0], TimeSpan.FromSeconds(NetCheckTimeoutSeconds));
        await Wait.Until(() => request.IsCompleted);
        // Every failure is an answer of false, a request that faulted or was cancelled included.
        callback(request.IsCompletedSuccessfully && request.Result.Error is null);
    }

    /// <summary>After a language switch: logs it and re-applies every text, then every picture localiser, active or not.</summary>
    public void LanguageChanged(string changedLanguage)
    {
        UtilScript.Log(logTag, "Language Changed To: " + changedLanguage);
        foreach (var setter in World.FindAll<LanguageSetterText>(includeInactive: true)) setter.Set();
        foreach (var setter in World.FindAll<LanguageSetterImage>(includeInactive: true)) setter.Set();
    }

    /// <summary>
    /// The platform's low-memory notification: logs, frees memory and, when <see cref="Global.lowerQualityOnLowMemory"/>
    /// is set, drops to quality level 0. Static, and hides the per-behaviour callback so memory is freed once per report.
    /// </summary>
    public static new void OnLowMemory()
    {
        UtilScript.Log(logTag, "Low Memory Detected");
        UtilScript.ClearRAM();
        if (Global.lowerQualityOnLowMemory && UtilScript.CurrentQualityLevel != 0) UtilScript.SetQualityLevel(0);
    }
}

using Ward.Engine.Audio;
using Ward.Engine.Scene;
using Ward.Game.Core;

namespace Ward.Game.Services;

/// <summary>
/// The interface sound: one source for short sounds and the buttons' click. Sound on means the source
/// plays and the master volume is 1; off means the source is disabled and the volume 0. The state is
/// never kept here: it is read from the stored setting at every scene start and every toggle.
/// </summary>
public sealed class ManagerSound : Singleton<ManagerSound>
{
    public AudioSource? soundSource;
    public AudioClip? clipClick;

    /// <summary>When the scene starts: applies the stored sound setting.</summary>
    protected override void OnStart() => SetSoundState(Global.sound);

    /// <summary>Enables the source for 1, disables it otherwise; then the maintainer redraws the toggle and sets the volume.</summary>
    public void SetSoundState(int state)
    {
        if (soundSource.Exists()) soundSource.Enabled = state == 1;
        Maintainer.Instance?.UpdateSwitchSound();
    }

    /// <summary>Flips the stored setting (0 becomes 1, anything else 0) and applies it.</summary>
    public void ChangeSoundState()
    {
        Global.sound = Global.sound == 0 ? 1 : 0;
        SetSoundState(Global.sound);
    }

    /// <summary>Plays the click; for the scene's buttons.</summary>
    public void PlaySoundClick() => PlaySound(clipClick);

    /// <summary>Plays the clip once over whatever plays, if the source is set, active and enabled.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (soundSource.Exists() && soundSource.IsActiveAndEnabled && clip is not null) soundSource.PlayOneShot(clip);
    }
}

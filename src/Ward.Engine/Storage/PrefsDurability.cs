namespace Ward.Engine.Storage;

/// <summary>What a committed frame of the preference store survives.</summary>
public enum PrefsDurability
{
    /// <summary>
    /// A commit that returned is on the disk itself: it survives a killed process and a power cut.
    /// Every commit waits for the disk, which costs a few milliseconds on most machines. The default.
    /// </summary>
    PowerLoss,

    /// <summary>
    /// A commit that returned survives a killed or crashed process (the operating system holds it and writes it
    /// out), but the last commits may be lost in a power cut or an operating-system crash; the file stays sound
    /// either way. Commits do not wait for the disk, so a host that runs many frames per second (the headless
    /// simulation) can commit every frame.
    /// </summary>
    ProcessCrash,
}

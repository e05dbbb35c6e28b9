/*
 * Turns a log level into the text that the console and file sinks put before a message.
 */
namespace Ward.Engine.Platform;

/// <summary>How the sinks mark a line's level.</summary>
internal static class LogFormat
{
    /// <summary>
    /// Info and undefined levels get no mark.
    /// </summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };

    /// <summary>
    /// Padded to five characters so messages align.
    /// </summary>
    public static string Name(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}

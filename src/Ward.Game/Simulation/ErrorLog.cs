using Ward.Engine.Platform;

namespace Ward.Game.Simulation;

/// <summary>
/// A log sink that counts the error lines of a run and keeps the first line of the first distinct ones
/// (exceptions that callbacks and routines threw are logged as errors too, with their stack trace below).
/// </summary>
public sealed class ErrorLog : ILogSink
{
    public Tally Errors { get; } = new();

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        var end = message.IndexOfAny(['\r', '\n']);
        var first = end < 0 ? message : message[..end];
        lock (Errors) Errors.Add(first);
    }
}

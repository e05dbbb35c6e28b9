/*
 * Adds a recording sink to the static log on construction and removes it on disposal; Warnings and
 * Errors return a new list on each read.
 */
using Ward.Engine.Platform;

namespace Ward.Engine.Tests;

/// <summary>Records what is logged while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public RecordingLogSink Sink { get; } = new();

    public IReadOnlyList<string> Warnings => Sink.Messages(LogLevel.Warning).ToList();

    public IReadOnlyList<string> Errors => Sink.Messages(LogLevel.Error).ToList();

    public void Dispose() => Log.RemoveSink(Sink);
}

using Ward.Engine.Platform;

namespace Ward.Game.Tests;

/// <summary>Records the engine log for the life of a test; use inside the "Static state" collection.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly RecordingLogSink sink = new();

    public LogCapture() => Log.AddSink(sink);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => sink.Lines;

    public List<string> Infos => [.. sink.Messages(LogLevel.Info)];

    public List<string> Warnings => [.. sink.Messages(LogLevel.Warning)];

    public List<string> Errors => [.. sink.Messages(LogLevel.Error)];

    public void Clear() => sink.Clear();

    public void Dispose() => Log.RemoveSink(sink);
}

namespace Ward.Engine.Platform;

/// <summary>
/// Writes log lines to the terminal: information to standard output, warnings and errors to
/// standard error, so that a report printed on standard output stays clean when the level is raised.
/// </summary>
public sealed class ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info, TextWriter? output = null, TextWriter? errors = null) : ILogSink
{
    private readonly object gate = new();

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = minimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        // The console is looked up per line so that a redirected Console.Out/Error is honoured.
        var writer = level == LogLevel.Info ? output ?? Console.Out : errors ?? Console.Error;
        lock (gate) writer.WriteLine(LogFormat.Prefix(level) + message);
    }
}

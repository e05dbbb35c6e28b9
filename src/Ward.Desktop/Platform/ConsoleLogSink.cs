using Ward.Engine.Platform;

namespace Ward.Desktop.Platform;

/// <summary>Writes warnings and errors to standard error, information to standard output.</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error: Console.Error.WriteLine("error: " + message); break;
            case LogLevel.Warning: Console.Error.WriteLine("warning: " + message); break;
            default: Console.Out.WriteLine(message); break;
        }
    }
}

namespace Ward.Desktop.Simulation;

/// <summary>The run could not start because of its surroundings (the data folder); <see cref="Exception.Message"/> is the one line to print.</summary>
public sealed class RunRefusedException(int exitCode, string line) : Exception(line)
{
    public int ExitCode { get; } = exitCode;
}

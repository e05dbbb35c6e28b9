/*
 * Exercises the console and file log sinks: which writer a level goes to, the line format, and
 * what becomes of the file across reopening, concurrent writes, closing and an oversized start.
 * The file tests write through a sink opened in a temporary folder and read the result back with
 * ReadLines. FixedTime pins both clock and zone where whole lines are compared.
 */
using Ward.Engine.Platform;

namespace Ward.Engine.Tests.Platform;

public sealed class LogSinkTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Console_sink_sends_information_to_output_and_problems_to_errors_above_its_level()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var sink = new ConsoleLogSink(LogLevel.Info, output, errors);
        sink.Write(LogLevel.Info, "hello");
        sink.Write(LogLevel.Warning, "careful");
        sink.Write(LogLevel.Error, "broken");
        // The level is raised on a live sink, so Info, which passed before, is now dropped.
        sink.MinimumLevel = LogLevel.Warning;
        sink.Write(LogLevel.Info, "dropped");

        Assert.Equal("hello" + Environment.NewLine, output.ToString());
        Assert.Equal($"warning: careful{Environment.NewLine}error: broken{Environment.NewLine}", errors.ToString());
    }

    [Fact]
    public void File_sink_appends_across_runs_and_each_line_is_on_disk_as_soon_as_it_is_written()
    {
        var time = new FixedTime(new DateTimeOffset(2024, 3, 5, 14, 7, 9, 42, TimeSpan.Zero));
        // The first sink is closed before the second opens the same file, so finding both lines
        // shows that opening appends.
        using (var first = FileLogSink.OpenIn(folder.Path, time)) first.Write(LogLevel.Info, "first run");
        using var second = FileLogSink.OpenIn(folder.Path, time);
        second.Write(LogLevel.Warning, "second run");

        // Read while the sink is still open: nothing waits in a buffer.
        var lines = ReadLines(second.Path);
        Assert.Equal(["2024-03-05 14:07:09.042 INFO  first run", "2024-03-05 14:07:09.042 WARN  second run"], lines);
        Assert.Equal(folder.File("ward.log"), second.Path);
    }

    [Fact]
    public void File_sink_keeps_lines_whole_when_threads_log_at_once_and_ignores_lines_after_close()
    {
        var sink = FileLogSink.OpenIn(folder.Path);
        Parallel.For(0, 8, t =>
        {
            // Eight workers times 250 lines give the 2000 distinct lines expected below; a torn or
            // interleaved line would fail the pattern.
            for (var i = 0; i < 250; i++) sink.Write(LogLevel.Error, $"thread {t} line {i} " + new string('x', 50));
        });
        sink.Dispose();
        // Writing to a disposed sink must neither throw nor add a line.
        sink.Write(LogLevel.Info, "after close");

        var lines = ReadLines(sink.Path);
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ ERROR thread \d line \d+ x{50}$", l));
        Assert.Equal(2000, lines.Distinct().Count());
    }

    [Fact]
    public void Oversized_log_is_set_aside_when_the_sink_opens()
    {
        var path = folder.File(FileLogSink.FileName);
        // One character past the limit; WriteAllText stores each as one byte with no byte order
        // mark, so the file is exactly RollOverBytes + 1 long.
        File.WriteAllText(path, new string('o', (int)FileLogSink.RollOverBytes + 1));
        using (var sink = FileLogSink.OpenIn(folder.Path)) sink.Write(LogLevel.Info, "fresh");

        Assert.Single(ReadLines(path));
        Assert.Equal(FileLogSink.RollOverBytes + 1, new FileInfo(path + ".old").Length);
    }

    private static string[] ReadLines(string path)
    {
        // FileShare.ReadWrite lets this open succeed while a sink still holds the file for
        // writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}

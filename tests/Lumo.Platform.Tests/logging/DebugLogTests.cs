/*
 * Runs DebugLog against a real file in a temporary folder, made afresh for each case because xUnit
 * builds a new instance per case, and deleted by Dispose. The tests fill or grow log.txt around
 * DebugLog.MaxFileBytes, then look at it and at log.txt.1, the one previous log. Each log is
 * disposed before the final contents are read.
 */
using Lumo.Platform.Logging;

namespace Lumo.Platform.Tests.Logging;

public sealed class DebugLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lumo-log-").FullName;

    private string LogFile => Path.Combine(folder, "log.txt");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Each_entry_is_one_line_on_the_console_and_in_the_file()
    {
        var console = new StringWriter();
        using (var log = new DebugLog(console, LogFile))
        {
            log.Info("1");
            // The line break inside the message must come out as a space, or one entry would read
            // back as two lines.
            log.Warning("two\nlines");
        }

        string[] expected = ["info: 1", "warning: two lines"];
        Assert.Equal(expected, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, File.ReadAllLines(LogFile));
    }

    [Theory]
    [InlineData(DebugLog.MaxFileBytes - 100, false)]
    [InlineData(DebugLog.MaxFileBytes + 1, true)]
    public void A_log_grown_past_its_limit_becomes_the_previous_log_at_start(long size, bool movedAside)
    {
        // The text is ASCII, so it takes exactly size bytes; its last byte is a line break, so
        // that an appended entry starts on a line of its own.
        var old = new string('x', (int)size - 1) + "\n";
        File.WriteAllText(LogFile, old);
        // An earlier previous log shows which way it went: it is overwritten when the log is moved
        // aside and left alone when the log is appended to.
        File.WriteAllText(LogFile + ".1", "older still\n");

        using (var log = new DebugLog(TextWriter.Null, LogFile))
        {
            log.Info("new run");
        }

        Assert.Equal(movedAside ? "info: new run\n" : old + "info: new run\n", File.ReadAllText(LogFile).ReplaceLineEndings("\n"));
        Assert.Equal(movedAside ? old : "older still\n", File.ReadAllText(LogFile + ".1"));
    }

    [Fact]
    public void A_long_run_moves_its_log_aside_when_it_passes_the_limit()
    {
        var line = new string('x', 1000);
        using (var log = new DebugLog(TextWriter.Null, LogFile))
        {
            for (var i = 0; i < 1100; i++)
            {
                log.Info(line);
            }
        }

        // An entry of about 1007 bytes may carry the log past the limit before it is moved, hence
        // the slack of 1100.
        Assert.InRange(new FileInfo(LogFile + ".1").Length, DebugLog.MaxFileBytes, DebugLog.MaxFileBytes + 1100);
        Assert.InRange(new FileInfo(LogFile).Length, 1, DebugLog.MaxFileBytes);
        // All 1100 entries are found only if none is lost at the changeover and the log moves just
        // once, since a second move would overwrite log.txt.1.
        var total = File.ReadAllLines(LogFile + ".1").Length + File.ReadAllLines(LogFile).Length;
        Assert.Equal(1100, total);
    }

    /// <summary>
    /// Where the log cannot become log.txt.1 (a folder has that name), it starts again empty with a line
    /// saying why, at the start and in a long run alike: it never grows past its limit.
    /// </summary>
    [Theory]
    [InlineData(DebugLog.MaxFileBytes + 1, 10)]
    [InlineData(0, 3000)]
    public void A_log_that_cannot_become_the_previous_one_starts_again_empty_instead(long size, int lines)
    {
        File.WriteAllText(LogFile, new string('x', (int)size));
        Directory.CreateDirectory(LogFile + ".1");
        var console = new StringWriter();
        var line = new string('y', 1000);
        using (var log = new DebugLog(console, LogFile))
        {
            for (var i = 0; i < lines; i++)
            {
                log.Info(line);
                // Checked after every entry, so the limit must hold during the run and not only at
                // its end.
                Assert.InRange(new FileInfo(LogFile).Length, 1, DebugLog.MaxFileBytes + 2048);
            }
        }

        var notes = console.ToString().Split(Environment.NewLine).Count(l => l.StartsWith($"warning: the log {LogFile} could not become {LogFile}.1 (", StringComparison.Ordinal));
        // The oversized log restarts once, at the start; 3000 entries of about 1007 bytes, some 3
        // MB, pass the limit twice.
        Assert.Equal(size > DebugLog.MaxFileBytes ? 1 : 2, notes);
        Assert.StartsWith($"warning: the log {LogFile} could not become", File.ReadLines(LogFile).First(), StringComparison.Ordinal);
        Assert.True(Directory.Exists(LogFile + ".1"));
    }
}

namespace Lumo.Platform;

/// <summary>
/// Writes every entry as one line, <c>info: TEXT</c> or <c>warning: TEXT</c>, to standard output and,
/// when a file is given, to the log file in the data folder. The text is written exactly as the game
/// produced it.
/// </summary>
public sealed class DebugLog : ILog, IDisposable
{
    private readonly TextWriter console;
    private StreamWriter? file;

    public DebugLog(TextWriter console, string? logFilePath)
    {
        this.console = console;
        if (logFilePath is null)
        {
            return;
        }

        try
        {
            KeepWithinLimit(logFilePath);
            var stream = new FileStream(logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write("warning", $"cannot write the log file {logFilePath}: {e.Message}");
        }
    }

    /// <summary>A log file grows by every run; past this size it becomes the one previous log at start.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public void Info(string text) => Write("info", text);

    public void Warning(string text) => Write("warning", text);

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    private static void KeepWithinLimit(string path)
    {
        try
        {
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > MaxFileBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then this run goes on adding to the long log.
        }
    }

    private void Write(string level, string text)
    {
        // One entry is one line: an embedded line break would split it in two.
        var line = $"{level}: {text.ReplaceLineEndings(" ")}";
        console.WriteLine(line);
        try
        {
            file?.WriteLine(line);
        }
        catch (IOException)
        {
            // A full disk must not take the game down; standard output still has the line.
        }
    }
}

/// <summary>Keeps entries in memory; tests read them back.</summary>
public sealed class MemoryLog : ILog
{
    public List<(string Level, string Text)> Entries { get; } = [];

    public IEnumerable<string> Lines => Entries.Select(e => $"{e.Level}: {e.Text}");

    public void Info(string text) => Entries.Add(("info", text));

    public void Warning(string text) => Entries.Add(("warning", text));

    public void Clear() => Entries.Clear();
}

/// <summary>Sends every entry to several logs.</summary>
public sealed class TeeLog(params ILog[] logs) : ILog
{
    public void Info(string text)
    {
        foreach (var log in logs)
        {
            log.Info(text);
        }
    }

    public void Warning(string text)
    {
        foreach (var log in logs)
        {
            log.Warning(text);
        }
    }
}

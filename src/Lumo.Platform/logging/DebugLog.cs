namespace Lumo.Platform.Logging;

/// <summary>
/// Writes every entry as one line, <c>info: TEXT</c> or <c>warning: TEXT</c>, to standard output and,
/// when a file is given, to the log file in the data folder. The text is written as the game produced
/// it, except that control characters (from names given on the command line, or bytes of a damaged file)
/// are written as escapes, so no text reaches a terminal as a command. Neither output failing ever stops
/// the game.
/// </summary>
public sealed class DebugLog : ILog, IDisposable
{
    /// <summary>Past this size the log file becomes the one previous log, log.txt.1, and a new one starts.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly TextWriter console;
    private readonly string? path;

    // Entries may come from another thread (a fault reported as the process ends): one line at a time.
    private readonly object gate = new();
    private StreamWriter? file;
    private bool movingAsideFailed;

    public DebugLog(TextWriter console, string? logFilePath)
    {
        this.console = console;
        path = logFilePath;
        if (logFilePath is null)
        {
            return;
        }

        try
        {
            // A pipe of that name would block the open for good; only a regular file is a log.
            if (FileKinds.Of(logFilePath) is { } kind && kind != FileKind.Regular)
            {
                throw new NotARegularFileException(logFilePath, kind);
            }

            file = OpenWithinLimit(logFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write("warning", $"cannot write the log file {logFilePath}: {e.Message}");
        }
    }

    public void Info(string text) => Write("info", text);

    public void Warning(string text) => Write("warning", text);

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The last lines could not reach a full disk; there is no one left to tell.
            }

            file = null;
        }
    }

    private StreamWriter OpenWithinLimit(string path)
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
            // Then the log goes on growing, and this run does not try again; losing lines would be worse.
            movingAsideFailed = true;
        }

        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private void Write(string level, string text)
    {
        // One entry is one line: an embedded line break would split it in two.
        var line = $"{level}: {Escape(text.ReplaceLineEndings(" "))}";
        lock (gate)
        {
            WriteLine(line);
        }
    }

    private void WriteLine(string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Standard output gone (a terminal hung up, a closed or full output): the file still gets the line.
        }

        try
        {
            file?.WriteLine(line);
            if (file is not null && !movingAsideFailed && file.BaseStream.Length > MaxFileBytes)
            {
                file.Dispose();
                file = null;
                file = OpenWithinLimit(path!);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not take the game down; standard output still has the line.
        }
    }

    /// <summary>Control characters as \xNN (\uNNNN past 0xFF), everything else as it is.</summary>
    public static string Escape(string text)
    {
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var escaped = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                escaped.Append(c <= 0xFF ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
            }
            else
            {
                escaped.Append(c);
            }
        }

        return escaped.ToString();
    }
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

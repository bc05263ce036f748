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
    private readonly LineBuffer line = new();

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
        lock (gate)
        {
            // One entry is one line: an embedded line break would split it in two.
            Format(level, text.ReplaceLineEndings(" "));
            var entry = line.Span;
            try
            {
                console.WriteLine(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Standard output gone (a terminal hung up, a closed or full output): the file still gets the line.
            }

            try
            {
                file?.WriteLine(entry);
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
    }

    // Builds "level: text" in the line buffer, with no new string for an entry.
    private void Format(string level, string text)
    {
        line.Clear();
        line.Append(level);
        line.Append(": ");
        AppendEscaped(line, text);
    }

    private static void AppendEscaped(LineBuffer into, string text)
    {
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                into.Append(c);
            }
            else if (c <= 0xFF)
            {
                into.Append("\\x");
                into.AppendHex(c, 2);
            }
            else
            {
                into.Append("\\u");
                into.AppendHex(c, 4);
            }
        }
    }

    /// <summary>Control characters as \xNN (\uNNNN past 0xFF), everything else as it is.</summary>
    public static string Escape(string text)
    {
        if (!text.AsSpan().ContainsAny(ControlCharacters))
        {
            return text;
        }

        var escaped = new LineBuffer();
        AppendEscaped(escaped, text);
        return new string(escaped.Span);
    }

    private static readonly System.Buffers.SearchValues<char> ControlCharacters =
        System.Buffers.SearchValues.Create([.. Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Select(c => (char)c)]);

    /// <summary>A growing character buffer kept for the next line, so writing an entry allocates nothing.</summary>
    private sealed class LineBuffer
    {
        private char[] chars = new char[256];
        private int length;

        public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

        public void Clear() => length = 0;

        public void Append(char c)
        {
            if (length == chars.Length)
            {
                Array.Resize(ref chars, chars.Length * 2);
            }

            chars[length++] = c;
        }

        public void Append(string text)
        {
            foreach (var c in text)
            {
                Append(c);
            }
        }

        public void AppendHex(int value, int digits)
        {
            for (var shift = (digits - 1) * 4; shift >= 0; shift -= 4)
            {
                Append("0123456789ABCDEF"[(value >> shift) & 0xF]);
            }
        }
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

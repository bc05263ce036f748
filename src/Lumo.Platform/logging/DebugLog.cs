using Lumo.Platform.Files;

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
    /// <summary>
    /// Past this size the log file becomes the one previous log, log.txt.1, and a new one starts (or, where
    /// it cannot become log.txt.1, starts again empty).
    /// </summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly TextWriter console;
    private readonly string? path;

    // Entries may come from another thread (a fault reported as the process ends): one line at a time.
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly LineBuffer line = new();

    public DebugLog(TextWriter console, string? logFilePath)
    {
        this.console = console;
        path = logFilePath;
        if (logFilePath is null)
        {
            return;
        }

        lock (gate)
        {
            try
            {
                // Never through a link and never waiting on a pipe: only a regular file of its own is a log.
                file = Open(logFilePath);
                if (file.BaseStream.Length > MaxFileBytes)
                {
                    MoveAside();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file?.Dispose();
                file = null;
                Emit("warning", $"cannot write the log file {logFilePath}: {e.Message}");
            }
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

    private static StreamWriter Open(string path) => new(SafeFile.OpenToAppend(path)) { AutoFlush = true };

    /// <summary>
    /// The log becomes the previous one, log.txt.1, and a new one starts. Where that cannot be (log.txt.1 a
    /// folder, say), the log starts again empty instead, with a line saying why: it never grows past its limit.
    /// </summary>
    private void MoveAside()
    {
        file!.Dispose();
        file = null;
        string? failure = null;
        try
        {
            File.Move(path!, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
        }

        file = Open(path!);
        if (failure is not null)
        {
            file.BaseStream.SetLength(0);
            Emit("warning", $"the log {path} could not become {path}.1 ({failure}): it starts again empty instead");
        }
    }

    private void Write(string level, string text)
    {
        lock (gate)
        {
            Emit(level, text);
            try
            {
                if (file is not null && file.BaseStream.Length > MaxFileBytes)
                {
                    MoveAside();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log file is gone for this run (replaced by something that is not one); standard output has the lines.
                file?.Dispose();
                file = null;
                Emit("warning", $"cannot write the log file {path}: {e.Message}");
            }
        }
    }

    // One entry, to standard output and the file.
    private void Emit(string level, string text)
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not take the game down; standard output still has the line.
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

using System.Text;

namespace Lumo.App;

/// <summary>
/// Standard output or error as the program writes them: a stream that fails (closed, full, a terminal
/// gone) takes the text without a word and remembers why, so an output never ends the game in a trace.
/// </summary>
public sealed class GuardedWriter(TextWriter inner) : TextWriter
{
    /// <summary>Why the first write that failed did, or null while every write has gone through.</summary>
    public string? Failure { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(value, static (w, v) => w.Write(v));

    public override void Write(string? value) => Guard(value, static (w, v) => w.Write(v));

    public override void WriteLine(string? value) => Guard(value, static (w, v) => w.WriteLine(v));

    public override void Flush() => Guard(0, static (w, _) => w.Flush());

    // A span cannot go through Guard; these two are guarded by hand (the log writes its lines as spans).
    public override void Write(ReadOnlySpan<char> value)
    {
        if (Failure is null)
        {
            try
            {
                inner.Write(value);
            }
            catch (Exception e) when (Failed(e))
            {
            }
        }
    }

    public override void WriteLine(ReadOnlySpan<char> value)
    {
        if (Failure is null)
        {
            try
            {
                inner.WriteLine(value);
            }
            catch (Exception e) when (Failed(e))
            {
            }
        }
    }

    // Static writers with their value passed in: guarding a write allocates nothing.
    private void Guard<T>(T value, Action<TextWriter, T> write)
    {
        if (Failure is not null)
        {
            return;
        }

        try
        {
            write(inner, value);
        }
        catch (Exception e) when (Failed(e))
        {
        }
    }

    // Notes why the output failed, for the exceptions a failing output throws.
    private bool Failed(Exception e)
    {
        if (e is not (IOException or UnauthorizedAccessException or ObjectDisposedException))
        {
            return false;
        }

        Failure = e is UnauthorizedAccessException ? "it is closed" : e.Message;
        return true;
    }
}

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

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (Failure is not null)
        {
            return;
        }

        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = e is UnauthorizedAccessException ? "it is closed" : e.Message;
        }
    }
}

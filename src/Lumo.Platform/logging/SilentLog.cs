namespace Lumo.Platform.Logging;

/// <summary>A log that keeps nothing: for work whose lines nobody is to read.</summary>
public sealed class SilentLog : ILog
{
    public static readonly SilentLog Instance = new();

    public void Info(string text)
    {
    }

    public void Warning(string text)
    {
    }
}

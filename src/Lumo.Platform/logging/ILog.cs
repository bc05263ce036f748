namespace Lumo.Platform.Logging;

/// <summary>The debug log: two levels, one line per entry.</summary>
public interface ILog
{
    void Info(string text);

    void Warning(string text);
}

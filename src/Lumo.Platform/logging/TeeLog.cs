/*
 * Passes each entry to the given logs in turn, so one that throws keeps it from those after it.
 */
namespace Lumo.Platform.Logging;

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

/*
 * Collects log calls in call order as level and text pairs, which tests query directly, read as
 * formatted lines or empty between steps.
 */
using Lumo.Platform.Logging;

namespace Lumo.Testing;

/// <summary>Keeps entries in memory; tests read them back.</summary>
public sealed class MemoryLog : ILog
{
    public List<(string Level, string Text)> Entries { get; } = [];

    public IEnumerable<string> Lines => Entries.Select(e => $"{e.Level}: {e.Text}");

    public void Info(string text) => Entries.Add(("info", text));

    public void Warning(string text) => Entries.Add(("warning", text));

    public void Clear() => Entries.Clear();
}

using Lumo.Platform.Objects;

namespace Lumo.Testing;

/// <summary>A store that lives in memory only, for tests that need no disk.</summary>
public sealed class MemoryPreferences : IPreferences
{
    public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>How often each key was written (a key written again allocates nothing).</summary>
    public Dictionary<string, int> Writes { get; } = new(StringComparer.Ordinal);

    public void SetInt(string key, int value)
    {
        Values[key] = value;
        Writes[key] = Writes.GetValueOrDefault(key) + 1;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public bool Save()
    {
        Saves++;
        return true;
    }
}

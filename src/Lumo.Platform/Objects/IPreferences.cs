namespace Lumo.Platform;

/// <summary>The preferences store as behaviours see it: integers by key, read with a default.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Makes every write so far durable. False (with a warning) when that failed; memory is kept.</summary>
    bool Save();
}

/// <summary>A store that lives in memory only, for tests that need no disk.</summary>
public sealed class MemoryPreferences : IPreferences
{
    public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public bool Save()
    {
        Saves++;
        return true;
    }
}

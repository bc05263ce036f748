namespace Lumo.Platform.Objects;

/// <summary>The preferences store as behaviours see it: integers by key, read with a default.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>
    /// Makes every write so far durable, or sets that going off the caller's thread, saves reaching the
    /// disk in the order asked for. False (with a warning) when that failed; memory is kept.
    /// </summary>
    bool Save();
}

namespace Lumo.Platform.Preferences;

/// <summary>
/// What a read of prefs.json found: the usable entries and, when anything was wrong, why. A file that is
/// <paramref name="CutShort"/> ends before its object closes, as a crash or a full disk leaves one: what
/// followed the cut is lost, not left out.
/// </summary>
internal sealed record PrefsParseResult(Dictionary<string, int> Values, string? Problem, bool CutShort = false)
{
    public bool IsDamaged => Problem is not null;
}

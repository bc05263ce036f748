namespace Lumo.Platform.Tests.Preferences;

/// <summary>A fact that root cannot test: folder permissions do not stop root.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            Skip = "folder permissions do not stop root (and Windows has no such modes)";
        }
    }
}

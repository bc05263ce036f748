namespace Lumo.Platform.Tests.Preferences;

/// <summary>A theory only root can test: it mounts file systems.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "mounting a file system needs root on Linux";
        }
    }
}

using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>A fresh folder under the system temp folder, removed again afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("lumo-prefs-").FullName;
    }

    public string Path { get; }

    public string PrefsFile => System.IO.Path.Combine(Path, PreferencesStore.FileName);

    public string BackupFile => PrefsFile + ".bak";

    public string[] KeptAsideFiles() => Directory.GetFiles(Path, PreferencesStore.FileName + ".damaged-*");

    public string[] FileNames() =>
        [.. Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A test that failed may leave a child process writing here; the temp folder is the OS's to clean.
        }
    }
}

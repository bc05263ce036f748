using Lumo.Platform.Files;

namespace Lumo.Platform.Preferences;

/// <summary>The real file system behind <see cref="IPrefsFileSystem"/>.</summary>
public sealed class DiskPrefsFileSystem : IPrefsFileSystem
{
    public static DiskPrefsFileSystem Instance { get; } = new();

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IDisposable? TryLock(string path) => DataFiles.TryLock(path);

    public byte[]? ReadFile(string path, int maxBytes) => DataFiles.ReadAtMost(path, maxBytes);

    public void WriteDurably(string path, byte[] content) => DataFiles.WriteNew(path, content);

    public void Move(string source, string destination) => DataFiles.Replace(source, destination);

    public void MoveNew(string source, string destination) => DataFiles.MoveAside(source, destination);

    public bool Exists(string path) => DataFiles.Taken(path);

    public void Delete(string path) => File.Delete(path);

    public void SyncDirectory(string path) => DataFiles.SyncFolder(path);
}

/*
 * Carries out each preferences file step through SafeFile, or directly through the framework for
 * creating folders and deleting; it holds no state, so one shared Instance is enough.
 */
using Lumo.Platform.Files;

namespace Lumo.Platform.Preferences;

/// <summary>The real file system behind <see cref="IPrefsFileSystem"/>.</summary>
public sealed class DiskPrefsFileSystem : IPrefsFileSystem
{
    public static DiskPrefsFileSystem Instance { get; } = new();

    /// <summary>
    /// Does nothing when the folder exists already.
    /// </summary>
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IDisposable? TryLock(string path) => SafeFile.TryLock(path);

    public byte[]? ReadFile(string path, int maxBytes) => SafeFile.ReadAtMost(path, maxBytes);

    public void WriteDurably(string path, byte[] content) => SafeFile.WriteTemporary(path, content);

    public void Move(string source, string destination) => SafeFile.RenameOver(source, destination);

    public void MoveNew(string source, string destination) => SafeFile.RenameToNew(source, destination);

    public bool Exists(string path) => SafeFile.Taken(path);

    /// <summary>
    /// A missing file is no error here, but a missing parent folder throws
    /// DirectoryNotFoundException, which is an IOException.
    /// </summary>
    public void Delete(string path) => File.Delete(path);

    public void SyncDirectory(string path) => SafeFile.SyncFolder(path);
}

namespace Lumo.Platform.Preferences;

/// <summary>
/// The file operations a preferences load or save performs, one member each, so that tests can make any
/// single step fail. Members throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
/// on failure, as the real file system does.
/// </summary>
public interface IPrefsFileSystem
{
    void CreateDirectory(string path);

    /// <summary>Opens the lock file exclusively; null when another holder has it right now.</summary>
    IDisposable? TryLock(string path);

    /// <summary>
    /// The first <paramref name="maxBytes"/> bytes of the file; null when it does not exist. Throws
    /// <see cref="NotARegularFileException"/>, without opening it, for a folder, pipe, device or socket.
    /// </summary>
    byte[]? ReadFile(string path, int maxBytes);

    /// <summary>Creates or truncates the file, writes the content and flushes it to the disk.</summary>
    void WriteDurably(string path, byte[] content);

    /// <summary>Renames, replacing any file at the destination.</summary>
    void Move(string source, string destination);

    /// <summary>Renames to a destination that must not exist yet.</summary>
    void MoveNew(string source, string destination);

    bool Exists(string path);

    void Delete(string path);

    /// <summary>Flushes the folder's entries (renames, new files) to the disk.</summary>
    void SyncDirectory(string path);
}

namespace Lumo.Platform.Preferences;

/// <summary>
/// The file operations a preferences load or save performs, one member each, so that tests can make any
/// single step fail. Members throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
/// on failure, as the real file system does. Something that is not a regular file where the store keeps
/// one of its files throws <see cref="NotARegularFileException"/>, or
/// <see cref="Files.SymbolicLinkException"/> for a link that is not followed there.
/// </summary>
public interface IPrefsFileSystem
{
    void CreateDirectory(string path);

    /// <summary>
    /// Opens the lock file exclusively, creating it if need be, without following a link or blocking on a
    /// pipe; null when another holder has it right now.
    /// </summary>
    IDisposable? TryLock(string path);

    /// <summary>
    /// The first <paramref name="maxBytes"/> bytes of the file; null when it does not exist. Opens it without
    /// blocking and throws <see cref="NotARegularFileException"/>, unread, for a folder, pipe, device or socket.
    /// </summary>
    byte[]? ReadFile(string path, int maxBytes);

    /// <summary>
    /// Writes the content as a new file and flushes it to the disk: a stale file, link or pipe at the name is
    /// removed first and never followed or opened; a folder there throws.
    /// </summary>
    void WriteDurably(string path, byte[] content);

    /// <summary>Renames, replacing any file or link at the destination; a folder there throws.</summary>
    void Move(string source, string destination);

    /// <summary>Renames whatever is at the source (a folder or a link too) to a destination that must not exist yet.</summary>
    void MoveNew(string source, string destination);

    /// <summary>Whether anything at all is at the name.</summary>
    bool Exists(string path);

    void Delete(string path);

    /// <summary>Flushes the folder's entries (renames, new files) to the disk.</summary>
    void SyncDirectory(string path);
}

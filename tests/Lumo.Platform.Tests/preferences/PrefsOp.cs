using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>The file operations of <see cref="IPrefsFileSystem"/>, named for fault injection.</summary>
public enum PrefsOp
{
    CreateDirectory,
    TryLock,
    ReadFile,
    WriteDurably,
    Move,
    MoveNew,
    Exists,
    Delete,
    SyncDirectory,
}

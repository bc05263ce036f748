namespace Lumo.Platform.Sdl;

/// <summary>The rules a system has for where a program keeps a player's files.</summary>
public enum FolderRules
{
    /// <summary>Linux and the other free desktops: the XDG base and user folders.</summary>
    Xdg,
    Windows,
    MacOS,
}

namespace Lumo.Game;

/// <summary>
/// The names of the shell's elements, as the UI documents spell them: the behaviours that wire them, the
/// keys that work them and the authoring check that looks for them all take them from here.
/// </summary>
public static class ShellNames
{
    public const string Music = "Music";
    public const string MusicBack = "Music_Back";
    public const string Clother = "Clother";
    public const string ButtonsFolder = "ButtonsFolder";
    public const string Logo = "Logo";
    public const string Heart = "Heart";
    public const string Dice = "Dice";
    public const string CelestineButton = "CelestineButton";
}

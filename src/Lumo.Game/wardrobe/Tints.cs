using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// The two looks every toggle of the game gives a picture: shown (the background-image tint at 256 on all
/// four channels, drawn as full colour) and hidden (all 0). The layer keeps its place either way.
/// </summary>
public static class Tints
{
    public static readonly Color Shown = new(256f, 256f, 256f, 256f);
    public static readonly Color Hidden = new(0f, 0f, 0f, 0f);

    /// <summary>Shows or hides a picture by its tint; false when there is no element to tint.</summary>
    public static bool Show(Element? element, bool shown)
    {
        if (element is null)
        {
            return false;
        }

        element.Style.BackgroundImageTint = shown ? Shown : Hidden;
        return true;
    }
}

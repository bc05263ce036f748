using Lumo.Platform.Objects;

namespace Lumo.Game.Wardrobe;

/// <summary>The names around Iona's two costumes, and the choice between them.</summary>
public static class Costumes
{
    public const string XmasKey = "xmas_Iona";
    public const string EverydayScene = "Lumo_MainScene_Iona";
    public const string FestiveScene = "Lumo_MainScene_Iona_xmas";

    /// <summary>The Iona screen shown last: the festive one only when "xmas_Iona" is exactly 1.</summary>
    public static string ShownLast(IPreferences preferences) => preferences.GetInt(XmasKey) == 1 ? FestiveScene : EverydayScene;
}

using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>The look of a wardrobe screen, for tests that take it back or put it on again.</summary>
internal static class ScreenLook
{
    // Everything a player can see or the store holds of the screen, as one text.
    public static string Of(TestGame game, WardrobeScreen screen)
    {
        var table = screen.Table;
        var parts = new List<string>();
        parts.AddRange(table.Slots.Select(s => $"{s.Number}:{screen.State(s.Number)}/{game.Memory.Values.GetValueOrDefault(table.StateKey(s.Number), -99)}"));
        parts.AddRange(table.Layers.Select(l => $"{l}={game.Element(l).BackgroundImageTint}"));
        parts.Add($"views={game.Element(WardrobeScreen.MainCharacter).Display}/{game.Element(WardrobeScreen.MainCharacterBack).Display}");
        foreach (var slot in table.Slots)
        {
            var button = game.Element(slot.ButtonName);
            parts.AddRange(new[] { "flier1up", "flier1down", "flier2up", "flier2down", "flier3up", "flier3down" }
                .Select(m => button.Query(m)).OfType<Element>().Select(m => $"{slot.Number}{m.Name}={m.Opacity}"));
        }

        return string.Join(' ', parts);
    }
}

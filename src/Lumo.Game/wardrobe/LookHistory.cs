using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// The looks of one visit of a wardrobe screen, for undo and redo: before each slot click (and a reset)
/// the whole look is remembered (the slot states, the stored keys, every layer's tint, the two views and
/// the wing marks), and undo puts back exactly that, writing only the keys that differ and no log line.
/// </summary>
internal sealed class LookHistory(WardrobeScreen screen)
{
    private readonly Stack<Look> undo = new();
    private readonly Stack<Look> redo = new();

    /// <summary>Call before a change the player may take back; what was undone cannot be redone after it.</summary>
    public void Remember()
    {
        undo.Push(Look.Of(screen));
        redo.Clear();
    }

    public bool Undo() => Swap(undo, redo);

    public bool Redo() => Swap(redo, undo);

    private bool Swap(Stack<Look> from, Stack<Look> to)
    {
        if (!from.TryPop(out var look))
        {
            return false;
        }

        to.Push(Look.Of(screen));
        look.Restore(screen);
        return true;
    }

    private sealed record Look(
        int[] States,
        (string Key, int Value)[] Keys,
        (Element Element, Color? Tint)[] Tints,
        (Element Element, DisplayStyle? Display)[] Views,
        (Element Element, float? Opacity)[] Marks)
    {
        public static Look Of(WardrobeScreen screen)
        {
            var table = screen.Table;
            var root = screen.ScreenRoot;
            var states = new int[table.LastSlot + 1];
            foreach (var slot in table.Slots)
            {
                states[slot.Number] = screen.State(slot.Number);
            }

            return new Look(
                states,
                [.. table.Slots.Select(s => (table.StateKey(s.Number), screen.Game.Preferences.GetInt(table.StateKey(s.Number))))],
                [.. table.Layers.Select(root.Query).OfType<Element>().Select(e => (e, e.Style.BackgroundImageTint))],
                [.. new[] { WardrobeScreen.MainCharacter, WardrobeScreen.MainCharacterBack }.Select(root.Query).OfType<Element>().Select(e => (e, e.Style.Display))],
                [.. table.Slots.Select(s => root.QueryButton(s.ButtonName)).OfType<Button>().SelectMany(MarksIn).Select(e => (e, e.Style.Opacity))]);
        }

        public void Restore(WardrobeScreen screen)
        {
            foreach (var slot in screen.Table.Slots)
            {
                screen.SetStateForUndo(slot.Number, States[slot.Number]);
            }

            var preferences = screen.Game.Preferences;
            foreach (var (key, value) in Keys)
            {
                if (preferences.GetInt(key) != value)
                {
                    preferences.SetInt(key, value);
                }
            }

            foreach (var (element, tint) in Tints)
            {
                element.Style.BackgroundImageTint = tint;
            }

            foreach (var (element, display) in Views)
            {
                element.Style.Display = display;
            }

            foreach (var (element, opacity) in Marks)
            {
                element.Style.Opacity = opacity;
            }
        }

        private static IEnumerable<Element> MarksIn(Element button) =>
            button.Children.SelectMany(c => MarksIn(c).Prepend(c)).Where(e => e.Name?.StartsWith("flier", StringComparison.Ordinal) == true);
    }
}

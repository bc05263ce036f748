using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// The looks of one visit of a wardrobe screen, for undo and redo: before each slot click (and a reset)
/// the whole look is remembered (the slot states, the stored keys, every layer's tint, the two views and
/// the wing marks), and undo puts back exactly that, writing only the keys that differ and no log line.
/// <para>
/// The last <see cref="Depth"/> looks are kept, in rows of flat arrays made with the first click of the
/// visit, so a click allocates nothing.
/// </para>
/// </summary>
internal sealed class LookHistory(WardrobeScreen screen)
{
    /// <summary>How many clicks back undo reaches; past it the oldest look is forgotten.</summary>
    public const int Depth = 200;

    // Undo and redo together never hold more than Depth looks; one more row holds the look on screen
    // while a swap puts another one back.
    private const int Rows = Depth + 1;

    private LookLayout? layout;
    private readonly int[] free = new int[Rows];
    private int freeCount;

    // Undo is a ring (the oldest row is dropped past Depth), redo a stack.
    private readonly int[] undo = new int[Depth];
    private int undoFirst;
    private int undoCount;
    private readonly int[] redo = new int[Depth];
    private int redoCount;

    /// <summary>Call before a change the player may take back; what was undone cannot be redone after it.</summary>
    public void Remember()
    {
        var p = layout ??= Begin();
        if (undoCount == Depth)
        {
            Free(undo[undoFirst]);
            undoFirst = (undoFirst + 1) % Depth;
            undoCount--;
        }

        while (redoCount > 0)
        {
            Free(redo[--redoCount]);
        }

        var row = Take();
        p.Capture(screen, row);
        undo[(undoFirst + undoCount) % Depth] = row;
        undoCount++;
    }

    public bool Undo()
    {
        if (undoCount == 0)
        {
            return false;
        }

        undoCount--;
        var back = undo[(undoFirst + undoCount) % Depth];
        redo[redoCount++] = Swap(back);
        return true;
    }

    public bool Redo()
    {
        if (redoCount == 0)
        {
            return false;
        }

        var back = redo[--redoCount];
        undo[(undoFirst + undoCount) % Depth] = Swap(back);
        undoCount++;
        return true;
    }

    /// <summary>
    /// Lets <paramref name="read"/> see the screen as <paramref name="put"/> dresses it, and then puts back
    /// the look that was on screen: undo and redo are as they were, and no frame shows the other look.
    /// </summary>
    public void Preview(Action put, Action read)
    {
        var p = layout ??= Begin();
        var row = Take();
        p.Capture(screen, row);
        try
        {
            put();
            read();
        }
        finally
        {
            p.Restore(screen, row);
            Free(row);
        }
    }

    // Keeps the look on screen in a row of its own, puts back the one in row back, and returns the first.
    private int Swap(int back)
    {
        var p = layout!;
        var now = Take();
        p.Capture(screen, now);
        p.Restore(screen, back);
        Free(back);
        return now;
    }

    private LookLayout Begin()
    {
        for (var row = Rows - 1; row >= 0; row--)
        {
            free[freeCount++] = row;
        }

        return new LookLayout(screen);
    }

    private int Take() => free[--freeCount];

    private void Free(int row) => free[freeCount++] = row;

    /// <summary>What a look is made of on this screen, found once, and the rows of its values.</summary>
    private sealed class LookLayout
    {
        private readonly Slot[] slots;
        private readonly string[] keys;
        private readonly Element[] layers;
        private readonly Element[] views;
        private readonly Element[] marks;

        private readonly int[] states;
        private readonly int[] keyValues;
        private readonly Color?[] tints;
        private readonly DisplayStyle?[] displays;
        private readonly float?[] opacities;

        public LookLayout(WardrobeScreen screen)
        {
            var table = screen.Table;
            var root = screen.ScreenRoot;
            slots = [.. table.Slots];
            keys = [.. slots.Select(s => table.StateKey(s.Number))];
            layers = [.. table.Layers.Select(root.Query).OfType<Element>()];
            views = [.. new[] { WardrobeScreen.MainCharacter, WardrobeScreen.MainCharacterBack }.Select(root.Query).OfType<Element>()];
            marks = [.. slots.Select(s => root.QueryButton(s.ButtonName)).OfType<Button>().SelectMany(MarksIn)];
            states = new int[Rows * slots.Length];
            keyValues = new int[Rows * keys.Length];
            tints = new Color?[Rows * layers.Length];
            displays = new DisplayStyle?[Rows * views.Length];
            opacities = new float?[Rows * marks.Length];
        }

        public void Capture(WardrobeScreen screen, int row)
        {
            var preferences = screen.Game.Preferences;
            for (var i = 0; i < slots.Length; i++)
            {
                states[(row * slots.Length) + i] = screen.State(slots[i].Number);
                keyValues[(row * keys.Length) + i] = preferences.GetInt(keys[i]);
            }

            for (var i = 0; i < layers.Length; i++)
            {
                tints[(row * layers.Length) + i] = layers[i].Style.BackgroundImageTint;
            }

            for (var i = 0; i < views.Length; i++)
            {
                displays[(row * views.Length) + i] = views[i].Style.Display;
            }

            for (var i = 0; i < marks.Length; i++)
            {
                opacities[(row * marks.Length) + i] = marks[i].Style.Opacity;
            }
        }

        public void Restore(WardrobeScreen screen, int row)
        {
            for (var i = 0; i < slots.Length; i++)
            {
                screen.SetStateForUndo(slots[i].Number, states[(row * slots.Length) + i]);
            }

            var preferences = screen.Game.Preferences;
            for (var i = 0; i < keys.Length; i++)
            {
                var value = keyValues[(row * keys.Length) + i];
                if (preferences.GetInt(keys[i]) != value)
                {
                    preferences.SetInt(keys[i], value);
                }
            }

            for (var i = 0; i < layers.Length; i++)
            {
                layers[i].Style.BackgroundImageTint = tints[(row * layers.Length) + i];
            }

            for (var i = 0; i < views.Length; i++)
            {
                views[i].Style.Display = displays[(row * views.Length) + i];
            }

            for (var i = 0; i < marks.Length; i++)
            {
                marks[i].Style.Opacity = opacities[(row * marks.Length) + i];
            }
        }

        private static IEnumerable<Element> MarksIn(Element button) =>
            button.Children.SelectMany(c => MarksIn(c).Prepend(c)).Where(e => e.Name?.StartsWith("flier", StringComparison.Ordinal) == true);
    }
}

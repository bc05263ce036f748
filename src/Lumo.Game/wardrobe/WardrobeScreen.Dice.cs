namespace Lumo.Game.Wardrobe;

// The surprise outfit: the dice button, and the D key that works it.
public abstract partial class WardrobeScreen
{
    // The slots the dice rolls (all but the view swap), their looks, and room for a roll, made with the
    // first roll of the screen so that a roll allocates nothing.
    private Slot[]? rolledSlots;
    private IReadOnlyList<int>[] rolledLooks = [];
    private int[] onScreen = [];
    private int[] drawn = [];

    /// <summary>The dice the surprise outfit rolls; a test may give one of a seed of its own.</summary>
    public OutfitDice Dice { get; set; } = OutfitDice.FromEnvironment();

    /// <summary>
    /// Dresses her at random: every slot but the view swap to one of its looks, never the outfit on screen,
    /// as one step that undo takes back. Like undo and reset it writes the keys of the looks and no log
    /// line; the dice sounds as the camera does.
    /// </summary>
    public void RollOutfit()
    {
        TryPlayPressSound(buttonPressSound);
        var slots = rolledSlots ??= PrepareRolls();
        for (var i = 0; i < slots.Length; i++)
        {
            onScreen[i] = Prefs.GetInt(stateKeys[slots[i].Number]);
        }

        if (Dice.Roll(rolledLooks, onScreen, drawn))
        {
            Dress(slots, drawn);
        }
    }

    private Slot[] PrepareRolls()
    {
        // Which way she faces is no part of her outfit: the dice leaves the view as it is.
        Slot[] slots = [.. Table.Slots.Where(s => s.Kind is not ViewSwapSlot)];
        rolledLooks = [.. slots.Select(s => s.Looks)];
        onScreen = new int[slots.Length];
        drawn = new int[slots.Length];
        return slots;
    }

    /// <summary>
    /// Puts <paramref name="looks"/> on <paramref name="slots"/>, each shown as its click would show it,
    /// as one step that undo takes back; the slots write no log line meanwhile.
    /// </summary>
    private void Dress(IReadOnlyList<Slot> slots, ReadOnlySpan<int> looks)
    {
        history.Remember();
        quiet = true;
        try
        {
            for (var i = 0; i < slots.Count; i++)
            {
                states[slots[i].Number] = looks[i];
            }

            for (var i = 0; i < slots.Count; i++)
            {
                Apply(slots[i].Number);
            }
        }
        finally
        {
            quiet = false;
        }
    }
}

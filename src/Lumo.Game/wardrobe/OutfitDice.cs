using System.Globalization;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// The surprise outfit's dice: for every slot it rolls, one of the looks its table lists, with every
/// outfit but the one on screen equally likely, so a roll always changes something. The generator is
/// seeded from the clock, or from <see cref="SeedVariable"/> when that holds a number, so that a test
/// knows what each roll gives.
/// </summary>
public sealed class OutfitDice(int seed)
{
    public const string SeedVariable = "LUMO_DICE_SEED";

    private readonly Random random = new(seed);

    /// <summary>A dice seeded as <see cref="SeedVariable"/> says, or from the clock.</summary>
    public static OutfitDice FromEnvironment() =>
        new(int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : unchecked((int)DateTime.UtcNow.Ticks));

    /// <summary>
    /// Writes into <paramref name="drawn"/> a look of each slot, <c>looks[i]</c> being the states slot i can
    /// show and <c>onScreen[i]</c> the one it shows now (a state its table does not list matches none).
    /// False, with nothing drawn, when the slots have no other outfit to give.
    /// </summary>
    public bool Roll(IReadOnlyList<IReadOnlyList<int>> looks, ReadOnlySpan<int> onScreen, Span<int> drawn)
    {
        // The outfits numbered in mixed radix, the first slot the highest digit.
        long outfits = 1;
        long current = 0;
        for (var i = 0; i < looks.Count; i++)
        {
            var count = looks[i].Count;
            outfits *= count;
            var at = IndexOf(looks[i], onScreen[i]);
            current = current < 0 || at < 0 ? -1 : (current * count) + at;
        }

        var others = current < 0 ? outfits : outfits - 1;
        if (others < 1)
        {
            return false;
        }

        // One of the others: numbers from the one on screen up are moved one on, past it.
        var outfit = random.NextInt64(others);
        if (current >= 0 && outfit >= current)
        {
            outfit++;
        }

        for (var i = looks.Count - 1; i >= 0; i--)
        {
            var count = looks[i].Count;
            drawn[i] = looks[i][(int)(outfit % count)];
            outfit /= count;
        }

        return true;
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return i;
            }
        }

        return -1;
    }
}

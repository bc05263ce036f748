using Lumo.Platform.Logging;
using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// The wing marks inside a slot button: "flier1up" / "flier1down" and, for a third or fourth look,
/// "flier2up" / "flier2down", whose opacities show the state the slot is in.
/// </summary>
public static class WingMarks
{
    public const string Flier1Up = "flier1up";
    public const string Flier1Down = "flier1down";
    public const string Flier2Up = "flier2up";
    public const string Flier2Down = "flier2down";

    public const string UpVisible = "Flier under dowwn is visible.";
    public const string DownVisible = "Flier under up is visible.";
    public const string InvalidState = "Invalid state '{0}' passed. Use 1 for visible, 0 for transparent.";

    // The rows, made once: a press allocates nothing for its marks.
    private static readonly (string, float)[] FirstPairUp = [(Flier1Up, 1f), (Flier1Down, 0f)];
    private static readonly (string, float)[] FirstPairDown = [(Flier1Up, 0f), (Flier1Down, 1f)];
    private static readonly (string, float)[] TwoPair0 = [(Flier2Down, 1f), (Flier2Up, 0f), (Flier1Up, 1f), (Flier1Down, 0f)];
    private static readonly (string, float)[] TwoPair1 = [(Flier2Down, 1f), (Flier2Up, 0f), (Flier1Up, 0f), (Flier1Down, 1f)];
    private static readonly (string, float)[] TwoPair2 = [(Flier2Up, 1f), (Flier2Down, 0f), (Flier1Up, 1f), (Flier1Down, 0f)];
    private static readonly (string, float)[] Inverted0 = [(Flier2Down, 0f), (Flier2Up, 1f), (Flier1Up, 0f), (Flier1Down, 1f)];
    private static readonly (string, float)[] Inverted1 = [(Flier2Down, 0f), (Flier2Up, 1f), (Flier1Up, 1f), (Flier1Down, 0f)];
    private static readonly (string, float)[] Inverted2 = [(Flier2Up, 0f), (Flier2Down, 1f), (Flier1Up, 0f), (Flier1Down, 1f)];
    private static readonly (string, float)[] FourState0 = [(Flier2Down, 0f), (Flier2Up, 1f), (Flier1Up, 1f), (Flier1Down, 0f)];
    private static readonly (string, float)[] FourState1 = [(Flier2Down, 1f), (Flier2Up, 0f), (Flier1Up, 1f), (Flier1Down, 0f)];
    private static readonly (string, float)[] FourState2 = [(Flier2Up, 0f), (Flier2Down, 1f), (Flier1Up, 0f), (Flier1Down, 1f)];
    private static readonly (string, float)[] FourState3 = [(Flier2Up, 1f), (Flier2Down, 0f), (Flier1Up, 1f), (Flier1Down, 0f)];

    /// <summary>
    /// The opacities a state sets, in the order they are set, and the info message, or null when the
    /// variant does not list the state. <paramref name="hasSecondPair"/> is whether "flier2up" is present.
    /// </summary>
    public static (IReadOnlyList<(string Mark, float Opacity)> Steps, string? Message)? Row(WingMarkVariant variant, int state, bool hasSecondPair)
    {
        var silent = variant is WingMarkVariant.OnePairSilent or WingMarkVariant.TwoPairSilent;
        var onePair = variant is WingMarkVariant.OnePair or WingMarkVariant.OnePairSilent;

        // Without the second pair (always so on one-pair screens) states 0 and 1 use the first pair alone.
        if (onePair || (!hasSecondPair && state is 0 or 1))
        {
            return state switch
            {
                0 => (FirstPairUp, silent ? null : UpVisible),
                1 => (FirstPairDown, silent ? null : DownVisible),
                _ => null,
            };
        }

        // The second pair: states 0 and 1 come only with "flier2up" present; states 2 and 3 do not test for it.
        var steps = (variant, state) switch
        {
            (WingMarkVariant.TwoPair or WingMarkVariant.TwoPairSilent, 0) => TwoPair0,
            (WingMarkVariant.TwoPair or WingMarkVariant.TwoPairSilent, 1) => TwoPair1,
            (WingMarkVariant.TwoPair or WingMarkVariant.TwoPairSilent, 2) => TwoPair2,
            (WingMarkVariant.InvertedTwoPair, 0) => Inverted0,
            (WingMarkVariant.InvertedTwoPair, 1) => Inverted1,
            (WingMarkVariant.InvertedTwoPair, 2) => Inverted2,
            (WingMarkVariant.FourStateTwoPair, 0) => FourState0,
            (WingMarkVariant.FourStateTwoPair, 1) => FourState1,
            (WingMarkVariant.FourStateTwoPair, 2) => FourState2,
            (WingMarkVariant.FourStateTwoPair, 3) => FourState3,
            _ => null,
        };

        return steps is null ? null : (steps, null);
    }

    /// <summary>
    /// Sets the marks of a button for a state: nothing when the button is missing; a warning and nothing
    /// else for a state the variant does not list.
    /// </summary>
    public static void Change(UiDocument document, ILog log, WingMarkVariant variant, string buttonName, int state)
    {
        var button = document.QueryButton(buttonName);
        if (button is null)
        {
            return;
        }

        var row = Row(variant, state, button.Query(Flier2Up) is not null);
        if (row is not { } r)
        {
            log.Warning(InvalidState.Replace("{0}", state.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            return;
        }

        for (var i = 0; i < r.Steps.Count; i++)
        {
            var (mark, opacity) = r.Steps[i];
            // A mark the layout lacks is skipped; the others still show the state.
            if (button.Query(mark) is { } element)
            {
                element.Style.Opacity = opacity;
            }
        }

        if (r.Message is { } message)
        {
            log.Info(message);
        }
    }
}

using System.Globalization;
using System.Text;
using Lumo.Game.Wardrobe;
using Lumo.Platform;
using Lumo.Platform.Assets;
using Lumo.Platform.Audio;
using Lumo.Platform.Logging;
using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>
/// The wardrobe behaviour every character screen shares, on a made-up character: the slot kinds, the wing
/// marks and the reports for missing elements. Each screen is built by the real scene loader from a small
/// assets folder the test writes, and pressed and clicked through the real dispatcher.
/// </summary>
public sealed class WardrobeCoreTests
{
    private const string Dowwn = "info: Flier under dowwn is visible.";
    private const string Up = "info: Flier under up is visible.";

    // Stands for the one fixed line about a missing press sound or sound source.
    private const string SoundMissing = "warning: SOUND";

    private static readonly string[] MarkNames = ["flier1up", "flier1down", "flier2up", "flier2down"];

    // ----- wing marks: the rows of every variant -----

    // Variant, whether "flier2up" is present (null: not tested), state, the opacities in the order they
    // are set, and the info message. A state a variant does not list here is invalid for it.
    private static readonly (WingMarkVariant Variant, bool? SecondPair, int State, string Steps, string? Message)[] WingRows =
    [
        (WingMarkVariant.OnePair, null, 0, "flier1up 1, flier1down 0", "Flier under dowwn is visible."),
        (WingMarkVariant.OnePair, null, 1, "flier1up 0, flier1down 1", "Flier under up is visible."),
        (WingMarkVariant.OnePairSilent, null, 0, "flier1up 1, flier1down 0", null),
        (WingMarkVariant.OnePairSilent, null, 1, "flier1up 0, flier1down 1", null),

        (WingMarkVariant.TwoPair, false, 0, "flier1up 1, flier1down 0", "Flier under dowwn is visible."),
        (WingMarkVariant.TwoPair, false, 1, "flier1up 0, flier1down 1", "Flier under up is visible."),
        (WingMarkVariant.TwoPair, true, 0, "flier2down 1, flier2up 0, flier1up 1, flier1down 0", null),
        (WingMarkVariant.TwoPair, true, 1, "flier2down 1, flier2up 0, flier1up 0, flier1down 1", null),
        (WingMarkVariant.TwoPair, null, 2, "flier2up 1, flier2down 0, flier1up 1, flier1down 0", null),

        (WingMarkVariant.TwoPairSilent, false, 0, "flier1up 1, flier1down 0", null),
        (WingMarkVariant.TwoPairSilent, false, 1, "flier1up 0, flier1down 1", null),
        (WingMarkVariant.TwoPairSilent, true, 0, "flier2down 1, flier2up 0, flier1up 1, flier1down 0", null),
        (WingMarkVariant.TwoPairSilent, true, 1, "flier2down 1, flier2up 0, flier1up 0, flier1down 1", null),
        (WingMarkVariant.TwoPairSilent, null, 2, "flier2up 1, flier2down 0, flier1up 1, flier1down 0", null),

        (WingMarkVariant.InvertedTwoPair, false, 0, "flier1up 1, flier1down 0", "Flier under dowwn is visible."),
        (WingMarkVariant.InvertedTwoPair, false, 1, "flier1up 0, flier1down 1", "Flier under up is visible."),
        (WingMarkVariant.InvertedTwoPair, true, 0, "flier2down 0, flier2up 1, flier1up 0, flier1down 1", null),
        (WingMarkVariant.InvertedTwoPair, true, 1, "flier2down 0, flier2up 1, flier1up 1, flier1down 0", null),
        (WingMarkVariant.InvertedTwoPair, null, 2, "flier2up 0, flier2down 1, flier1up 0, flier1down 1", null),

        (WingMarkVariant.FourStateTwoPair, false, 0, "flier1up 1, flier1down 0", "Flier under dowwn is visible."),
        (WingMarkVariant.FourStateTwoPair, false, 1, "flier1up 0, flier1down 1", "Flier under up is visible."),
        (WingMarkVariant.FourStateTwoPair, true, 0, "flier2down 0, flier2up 1, flier1up 1, flier1down 0", null),
        (WingMarkVariant.FourStateTwoPair, true, 1, "flier2down 1, flier2up 0, flier1up 1, flier1down 0", null),
        (WingMarkVariant.FourStateTwoPair, null, 2, "flier2up 0, flier2down 1, flier1up 0, flier1down 1", null),
        (WingMarkVariant.FourStateTwoPair, null, 3, "flier2up 1, flier2down 0, flier1up 1, flier1down 0", null),
    ];

    public static TheoryData<WingMarkVariant, bool, int> EveryVariantAndState
    {
        get
        {
            var data = new TheoryData<WingMarkVariant, bool, int>();
            foreach (var variant in Enum.GetValues<WingMarkVariant>())
            {
                foreach (var secondPair in new[] { false, true })
                {
                    foreach (var state in new[] { int.MinValue, -1, 0, 1, 2, 3, 4, 5 })
                    {
                        data.Add(variant, secondPair, state);
                    }
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(EveryVariantAndState))]
    public void Every_wing_mark_variant_sets_its_rows_in_order_and_lists_nothing_else(WingMarkVariant variant, bool secondPair, int state)
    {
        var expected = WingRows.Where(r => r.Variant == variant && r.State == state && (r.SecondPair ?? secondPair) == secondPair).ToArray();

        var row = WingMarks.Row(variant, state, secondPair);

        if (expected.Length == 0)
        {
            Assert.Null(row);
            return;
        }

        Assert.NotNull(row);
        var (steps, message) = row.Value;
        Assert.Equal(expected[0].Steps, string.Join(", ", steps.Select(s => FormattableString.Invariant($"{s.Mark} {s.Opacity}"))));
        Assert.Equal(expected[0].Message, message);
    }

    /// <summary>
    /// Wing marks on real elements. Buttons: 1 with the first pair, 2 with both pairs, 3 with the first pair
    /// and "flier2down" alone, 4 a plain element (not a button) holding both pairs, 8 absent. Every mark
    /// starts at opacity 0.5; the expected marks read "flier1up flier1down flier2up flier2down", "." for a
    /// mark left at 0.5 and "-" for one the button lacks.
    /// </summary>
    [Theory]
    [InlineData(WingMarkVariant.OnePair, 1, 0, "1 0 - -", Dowwn)]
    [InlineData(WingMarkVariant.OnePair, 2, 1, "0 1 . .", Up)]
    [InlineData(WingMarkVariant.OnePair, 2, 2, ". . . .", "warning: Invalid state '2' passed. Use 1 for visible, 0 for transparent.")]
    [InlineData(WingMarkVariant.OnePairSilent, 1, 1, "0 1 - -", null)]
    [InlineData(WingMarkVariant.TwoPair, 2, 0, "1 0 0 1", null)]
    [InlineData(WingMarkVariant.TwoPair, 1, 1, "0 1 - -", Up)]
    [InlineData(WingMarkVariant.TwoPair, 3, 0, "1 0 - .", Dowwn)]
    [InlineData(WingMarkVariant.TwoPair, 2, -1, ". . . .", "warning: Invalid state '-1' passed. Use 1 for visible, 0 for transparent.")]
    [InlineData(WingMarkVariant.TwoPairSilent, 3, 1, "0 1 - .", null)]
    [InlineData(WingMarkVariant.TwoPairSilent, 2, 2, "1 0 1 0", null)]
    [InlineData(WingMarkVariant.InvertedTwoPair, 2, 0, "0 1 1 0", null)]
    [InlineData(WingMarkVariant.InvertedTwoPair, 1, 0, "1 0 - -", Dowwn)]
    [InlineData(WingMarkVariant.FourStateTwoPair, 2, 3, "1 0 1 0", null)]
    [InlineData(WingMarkVariant.FourStateTwoPair, 2, 4, ". . . .", "warning: Invalid state '4' passed. Use 1 for visible, 0 for transparent.")]
    [InlineData(WingMarkVariant.OnePair, 4, 0, ". . . .", null)]
    [InlineData(WingMarkVariant.TwoPair, 8, 1, "", null)]
    public void Wing_marks_are_set_inside_their_own_button(WingMarkVariant variant, int button, int state, string marks, string? line)
    {
        var layout = new Layout([1, 2, 3, 4], SecondPair: [2, 4], Flier2DownOnly: [3], Plain: [4]);
        using var w = new Wardrobe(Table(variant), layout);
        w.Take();

        w.Screen.ChangeWings("ButtonItem" + button, state);

        Assert.Equal(line is null ? Array.Empty<string>() : new[] { line }, w.Take());
        var holder = w.Root.Query("ButtonItem" + button);
        if (holder is not null)
        {
            Assert.Equal(marks, Marks(holder));
        }

        // Nothing outside that button moves: not the other buttons' marks, nor the same names at the root.
        Assert.All(
            AllMarks(w.Root).Where(m => holder is null || !IsInside(m, holder)),
            m => Assert.Equal(0.5f, m.Opacity));
    }

    // ----- the slot kinds -----

    /// <summary>
    /// A two-state toggle over "tog_a" and "tog_b", alone on a one-pair screen: restored from the store on
    /// the first frame, then clicked once. Journals list the log lines and store writes in order.
    /// </summary>
    [Theory]
    [InlineData(4, true, null, true, 1, "1 0", Dowwn + " | set countItem4_T=0", Up + " | set countItem4_T=1")]
    [InlineData(4, true, 0, true, 1, "1 0", Dowwn + " | set countItem4_T=0", Up + " | set countItem4_T=1")]
    [InlineData(4, true, 1, false, 0, "0 1", Up + " | set countItem4_T=1", Dowwn + " | set countItem4_T=0")]
    [InlineData(4, true, 5, true, 1, ". .", "warning: Invalid state '5' passed. Use 1 for visible, 0 for transparent. | set countItem4_T=5", Up + " | set countItem4_T=1")]
    [InlineData(4, true, -1, true, 1, ". .", "warning: Invalid state '-1' passed. Use 1 for visible, 0 for transparent. | set countItem4_T=-1", Up + " | set countItem4_T=1")]
    [InlineData(1, true, 1, false, 0, "0 1", Up + " | info: 1 | set countItem1_T=1", Dowwn + " | set countItem1_T=0")]
    [InlineData(1, true, 0, true, 1, "1 0", Dowwn + " | set countItem1_T=0", Up + " | info: 1 | set countItem1_T=1")]
    [InlineData(1, true, 5, true, 1, ". .", "warning: Invalid state '5' passed. Use 1 for visible, 0 for transparent. | set countItem1_T=5", Up + " | info: 1 | set countItem1_T=1")]
    [InlineData(1, false, 1, false, 0, "0 1", Up + " | set countItem1_T=1", Dowwn + " | set countItem1_T=0")]
    [InlineData(1, false, 0, true, 1, "1 0", Dowwn + " | set countItem1_T=0", Up + " | set countItem1_T=1")]
    public void A_toggle_shows_stores_and_advances(int slot, bool slot1Log, int? stored, bool shown, int successor, string marks, string firstFrame, string click)
    {
        var table = Table(WingMarkVariant.OnePair, slot1Log, new Slot(slot, new ToggleSlot(["tog_a", "tog_b"])));
        using var w = new Wardrobe(table, Layout.For(table), Stored(("countItem" + slot + "_T", stored)));

        Assert.Equal(Split(firstFrame), w.Take());
        Assert.Equal(new[] { shown, shown }, new[] { w.IsShown("tog_a"), w.IsShown("tog_b") });
        Assert.Equal(successor, w.Screen.State(slot));
        Assert.Equal(marks, Marks(w.Root.Query("ButtonItem" + slot)!)[..3]);

        w.Click("ButtonItem" + slot);

        Assert.Equal(Split(click), w.Take());
        Assert.Equal(new[] { !shown, !shown }, new[] { w.IsShown("tog_a"), w.IsShown("tog_b") });
    }

    /// <summary>
    /// A cycle slot over "cyc_a", "cyc_b", "cyc_c": state 0 shows a, 1 shows b, 2 shows c (the others get
    /// the hidden tint), successors 0 → 1 → 2 → 0, and every unlisted value takes the row of the
    /// catch-all state. On the two-pair screen the button has both pairs of marks.
    /// </summary>
    [Theory]
    [InlineData(0, WingMarkVariant.OnePair, 0, "a", 1, Dowwn + " | set countItem5_T=0", "b", Up + " | set countItem5_T=1")]
    [InlineData(0, WingMarkVariant.OnePair, 1, "b", 2, Up + " | set countItem5_T=1", "c", "warning: Invalid state '2' passed. Use 1 for visible, 0 for transparent. | set countItem5_T=2")]
    [InlineData(0, WingMarkVariant.OnePair, 2, "c", 0, "warning: Invalid state '2' passed. Use 1 for visible, 0 for transparent. | set countItem5_T=2", "a", Dowwn + " | set countItem5_T=0")]
    [InlineData(0, WingMarkVariant.OnePair, -4, "a", 1, "warning: Invalid state '-4' passed. Use 1 for visible, 0 for transparent. | set countItem5_T=-4", "b", Up + " | set countItem5_T=1")]
    [InlineData(0, WingMarkVariant.TwoPair, 2, "c", 0, "set countItem5_T=2", "a", "set countItem5_T=0")]
    [InlineData(0, WingMarkVariant.TwoPair, 7, "a", 1, "warning: Invalid state '7' passed. Use 1 for visible, 0 for transparent. | set countItem5_T=7", "b", "set countItem5_T=1")]
    [InlineData(2, WingMarkVariant.TwoPair, 9, "c", 0, "warning: Invalid state '9' passed. Use 1 for visible, 0 for transparent. | set countItem5_T=9", "a", "set countItem5_T=0")]
    [InlineData(2, WingMarkVariant.TwoPair, 1, "b", 2, "set countItem5_T=1", "c", "set countItem5_T=2")]
    [InlineData(2, WingMarkVariant.OnePair, 3, "c", 0, "warning: Invalid state '3' passed. Use 1 for visible, 0 for transparent. | set countItem5_T=3", "a", Dowwn + " | set countItem5_T=0")]
    public void A_cycle_slot_shows_its_rows_and_sends_unlisted_values_to_the_catch_all(int catchAll, WingMarkVariant variant, int stored, string look, int successor, string firstFrame, string clickLook, string click)
    {
        CycleRow Row(int state, string shown, int next) =>
            new(state, [new LayerTint("cyc_a", shown == "a"), new LayerTint("cyc_b", shown == "b"), new LayerTint("cyc_c", shown == "c")], next);
        var cycle = new CycleSlot([Row(0, "a", 1), Row(1, "b", 2), Row(2, "c", 0)], catchAll);
        var table = Table(variant, false, new Slot(5, cycle));
        using var w = new Wardrobe(table, Layout.For(table), Stored(("countItem5_T", stored)));

        Assert.Equal(Split(firstFrame), w.Take());
        Assert.Equal(look, w.Shown("cyc_a", "cyc_b", "cyc_c"));
        Assert.Equal(successor, w.Screen.State(5));

        w.Click("ButtonItem5");

        Assert.Equal(Split(click), w.Take());
        Assert.Equal(clickLook, w.Shown("cyc_a", "cyc_b", "cyc_c"));
    }

    /// <summary>
    /// The view swap alone on a screen with back-view state b. Its button holds marks and an "Item9" on
    /// purpose: the swap has no wing marks, so neither moves and no wing line is written.
    /// </summary>
    [Theory]
    [InlineData(0, null, true, 1, false)]
    [InlineData(0, 1, false, 0, true)]
    [InlineData(0, 4, false, 0, true)]
    [InlineData(0, -1, false, 0, true)]
    [InlineData(1, null, false, 1, true)]
    [InlineData(1, 0, false, 1, true)]
    [InlineData(1, 1, true, 0, false)]
    [InlineData(1, 4, false, 1, true)]
    public void The_view_swap_switches_the_display_of_the_two_views(int backView, int? stored, bool back, int successor, bool backAfterClick)
    {
        var table = Table(WingMarkVariant.OnePair, false, new Slot(9, new ViewSwapSlot(backView)));
        using var w = new Wardrobe(table, Layout.For(table), Stored(("countItem9_T", stored)));

        Assert.Equal([Set("countItem9_T", stored ?? 0)], w.Take());
        Assert.Equal(View(back), w.View());
        Assert.Equal(successor, w.Screen.State(9));

        w.Click("ButtonItem9");

        Assert.Equal([Set("countItem9_T", successor)], w.Take());
        Assert.Equal(View(backAfterClick), w.View());
        Assert.Equal(". . - -", Marks(w.Root.Query("ButtonItem9")!));
        Assert.Null(w.Root.Query("Item9")!.Style.Scale);
    }

    /// <summary>
    /// Paired slots 2 (0 → 1, any other → 0) and 6 (1 → 0, any other → 1) on a one-pair screen. The
    /// screen's combined routine journals the two slot states it sees: "combined s2 s6".
    /// </summary>
    [Theory]
    [InlineData(1, 0, Up + " | set countItem2_T=1 | combined 0 0 | " + Dowwn + " | set countItem6_T=0 | combined 0 1", 2, Dowwn + " | set countItem2_T=0 | combined 1 1")]
    [InlineData(null, null, Dowwn + " | set countItem2_T=0 | combined 1 0 | " + Dowwn + " | set countItem6_T=0 | combined 1 1", 6, Up + " | set countItem6_T=1 | combined 1 0")]
    [InlineData(5, -1, "warning: Invalid state '5' passed. Use 1 for visible, 0 for transparent. | set countItem2_T=5 | combined 0 0 | warning: Invalid state '-1' passed. Use 1 for visible, 0 for transparent. | set countItem6_T=-1 | combined 0 1", 6, Up + " | set countItem6_T=1 | combined 0 0")]
    public void Paired_slots_mark_store_advance_and_then_show_the_combined_pattern(int? stored2, int? stored6, string firstFrame, int clicked, string click)
    {
        var table = Table(
            WingMarkVariant.OnePair,
            false,
            new Slot(2, new PairedSlot(SpecialState: 0, SuccessorOfSpecial: 1, SuccessorOfOthers: 0)),
            new Slot(6, new PairedSlot(SpecialState: 1, SuccessorOfSpecial: 0, SuccessorOfOthers: 1)));
        using var w = new Wardrobe(table, Layout.For(table), Stored(("countItem2_T", stored2), ("countItem6_T", stored6)));

        Assert.Equal(Split(firstFrame), w.Take());

        w.Click("ButtonItem" + clicked);

        Assert.Equal(Split(click), w.Take());
    }

    // ----- missing elements -----

    /// <summary>
    /// Slots 1 to 4 are toggles; "ButtonItem2" is a plain element (no button of that name) and
    /// "ButtonItem3" has no "Item3". Wiring reports only the missing button, and the first frame's wing
    /// marks skip it without a word.
    /// </summary>
    [Fact]
    public void A_missing_slot_button_is_reported_at_wiring_and_its_wing_marks_say_nothing()
    {
        using var w = MissingElementsScreen(firstFrame: false);

        Assert.Equal(["info: Button with name'ButtonItem2' not found!"], w.Take());

        w.Game.Step();

        Assert.Equal(
            [
                Dowwn, Set("countItem1_T", 0),
                Set("countItem2_T", 0),
                Dowwn, Set("countItem3_T", 0),
                Dowwn, Set("countItem4_T", 0),
            ],
            w.Take());
        Assert.Equal(". . - -", Marks(w.Root.Query("ButtonItem2")!));
    }

    /// <summary>
    /// A screen whose document lacks its ring buttons and its costume flag: one warning for each, naming it
    /// and the scene, and the slots still work.
    /// </summary>
    [Fact]
    public void A_missing_ring_button_or_flag_is_one_warning_naming_it_and_the_scene()
    {
        var table = Table(WingMarkVariant.OnePair, false, new Slot(1, new ToggleSlot(["layer1"]))) with
        {
            Character = "Tessa",
            Costume = new CostumeFlag("Flag1_temple", Wardrobe.SceneName, CostumeValue: 0),
        };
        using var w = new Wardrobe(table, new Layout([1], WithoutRing: true), firstFrame: false);

        Assert.Equal(
            [
                "warning: Element with name 'NextCharacter' not found in Lumo_MainScene_Tessa!",
                "warning: Element with name 'LastCharacter' not found in Lumo_MainScene_Tessa!",
                "warning: Element with name 'Flag1_temple' not found in Lumo_MainScene_Tessa!",
            ],
            w.Take());

        w.Game.Step();
        w.Take();
        w.Click("ButtonItem1");
        Assert.Contains(Set("countItem1_T", 1), w.Take());
    }

    /// <summary>
    /// Presses and releases on the screen of the test above, then what the slot shows: the button's
    /// picture ("active", "default", "none" when never set), the target ("pressed": scale 1.03 and tint
    /// 0.75; "released": scale 1 and tint 1; "unset"; "absent" when there is none), and the one-shots heard
    /// at volume 0.25 each. A release is let go away from the button, so no click follows.
    /// "active N" and "default N" call the two press operations directly, for a button that is not there.
    /// </summary>
    [Theory]
    [InlineData("press 1", 1, "", "active", "pressed", 1)]
    [InlineData("press 1; release 1", 1, "", "default", "released", 1)]
    [InlineData("press 2", 2, "", "none", "unset", 0)]
    [InlineData("press 3", 3, "warning: Item with name 'Item3' not found!", "active", "absent", 1)]
    [InlineData("press 3; release 3", 3, "warning: Item with name 'Item3' not found! | warning: Item with name 'Item3' not found!", "default", "absent", 1)]
    [InlineData("active 2", 2, "info: Button with name'ButtonItem2' not found!", "none", "pressed", 0)]
    [InlineData("active 2; default 2", 2, "info: Button with name'ButtonItem2' not found! | info: Button with name'ButtonItem2' not found!", "none", "released", 0)]
    [InlineData("no-clip; press 4; release 4; press 1", 4, SoundMissing + " | " + SoundMissing, "default", "released", 0)]
    [InlineData("no-source; press 4", 4, SoundMissing, "active", "pressed", 0)]
    [InlineData("no-clip; press 4; release 4; clip; no-source; press 1", 1, SoundMissing + " | " + SoundMissing, "active", "pressed", 0)]
    public void Press_feedback_reports_what_is_missing_and_does_the_rest(string actions, int slot, string lines, string picture, string target, int sounds)
    {
        using var w = MissingElementsScreen(firstFrame: true);
        w.Take();

        foreach (var action in actions.Split("; "))
        {
            var (verb, n) = (action.Split(' ')[0], action.Contains(' ', StringComparison.Ordinal) ? action.Split(' ')[1] : string.Empty);
            switch (verb)
            {
                case "press":
                    w.Press("ButtonItem" + n);
                    break;
                case "release":
                    w.ReleaseAway();
                    break;
                case "active":
                    w.Screen.ChangeToActive("ButtonItem" + n, "Item" + n);
                    break;
                case "default":
                    w.Screen.ChangeToDefault("ButtonItem" + n, "Item" + n);
                    break;
                case "no-clip":
                    w.Screen.buttonPressSound = null;
                    break;
                case "clip":
                    w.Screen.buttonPressSound = w.PressSound;
                    break;
                case "no-source":
                    w.Screen.audioSource = null;
                    break;
                default:
                    throw new ArgumentException(action, nameof(actions));
            }
        }

        var actual = w.Take();
        var expected = Split(lines);
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            if (expected[i] == SoundMissing)
            {
                // One fixed warning: it names no button and no clip, and it is the same every time.
                Assert.StartsWith("warning: ", actual[i], StringComparison.Ordinal);
                Assert.Contains("missing", actual[i], StringComparison.OrdinalIgnoreCase);
                Assert.Contains("sound", actual[i], StringComparison.OrdinalIgnoreCase);
                Assert.DoesNotContain("ButtonItem", actual[i], StringComparison.Ordinal);
                Assert.DoesNotContain(w.PressSound.Path, actual[i], StringComparison.Ordinal);
                Assert.Equal(actual[expected.ToList().IndexOf(SoundMissing)], actual[i]);
            }
            else
            {
                Assert.Equal(expected[i], actual[i]);
            }
        }

        var button = w.Root.Query("ButtonItem" + slot)!;
        Assert.Equal(
            picture switch
            {
                "active" => w.Screen.activeSprite,
                "default" => w.Screen.defaultSprite,
                _ => null,
            },
            button.Style.BackgroundImage);
        Assert.NotNull(w.Screen.activeSprite);
        Assert.NotEqual(w.Screen.activeSprite, w.Screen.defaultSprite);

        var item = w.Root.Query("Item" + slot);
        Assert.Equal(target, item is null ? "absent" : Feedback(item));

        var mixed = new float[2];
        w.Game.Mixer.Mix(mixed);
        Assert.Equal(0.25f * sounds, mixed[0]);
    }

    // ----- helpers -----

    private static Wardrobe MissingElementsScreen(bool firstFrame)
    {
        var table = Table(
            WingMarkVariant.OnePair,
            false,
            [.. Enumerable.Range(1, 4).Select(n => new Slot(n, new ToggleSlot(["layer" + n])))]);
        return new Wardrobe(table, new Layout([1, 2, 3, 4], Plain: [2], NoTarget: [3]), firstFrame: firstFrame);
    }

    private static WardrobeTable Table(WingMarkVariant variant, bool slot1Log = false, params Slot[] slots) =>
        new(
            Character: "Tessa",
            Suffix: "T",
            Slots: slots,
            Slot1Log: slot1Log,
            WingMarks: variant);

    private static Dictionary<string, int> Stored(params (string Key, int? Value)[] values) =>
        values.Where(v => v.Value is not null).ToDictionary(v => v.Key, v => v.Value!.Value, StringComparer.Ordinal);

    private static string Set(string key, int value) => string.Create(CultureInfo.InvariantCulture, $"set {key}={value}");

    private static string[] Split(string journal) => journal.Length == 0 ? [] : journal.Split(" | ");

    private static string View(bool back) => back ? "back" : "front";

    private static string Feedback(Element item) => (item.Style.Scale, item.Style.BackgroundImageTint) switch
    {
        (null, null) => "unset",
        ({ X: 1.03f, Y: 1.03f }, { R: 0.75f, G: 0.75f, B: 0.75f, A: 1f }) => "pressed",
        ({ X: 1f, Y: 1f }, { R: 1f, G: 1f, B: 1f, A: 1f }) => "released",
        _ => "other",
    };

    /// <summary>"flier1up flier1down flier2up flier2down" of a button: 0 or 1, "." for 0.5, "-" when absent.</summary>
    private static string Marks(Element button) => string.Join(' ', MarkNames.Select(name => ChildMark(button, name) switch
    {
        null => "-",
        { Opacity: 0.5f } => ".",
        var m => m.Opacity.ToString(CultureInfo.InvariantCulture),
    }));

    private static Element? ChildMark(Element button, string name) => button.Children.FirstOrDefault(c => c.Name == name);

    private static IEnumerable<Element> AllMarks(Element e) =>
        (e.Name is { } name && MarkNames.Contains(name) ? new[] { e } : Enumerable.Empty<Element>()).Concat(e.Children.SelectMany(AllMarks));

    private static bool IsInside(Element e, Element ancestor)
    {
        for (var p = e.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Which slot buttons the document has and how: with the second pair of marks, with "flier2down" but no
    /// "flier2up", as a plain element instead of a button, or without a press-feedback target.
    /// </summary>
    private sealed record Layout(
        IReadOnlyList<int> Buttons,
        IReadOnlyList<int>? SecondPair = null,
        IReadOnlyList<int>? Flier2DownOnly = null,
        IReadOnlyList<int>? Plain = null,
        IReadOnlyList<int>? NoTarget = null,
        bool WithoutRing = false)
    {
        /// <summary>A button for every slot, with both pairs of marks on the screens with two-pair marks.</summary>
        public static Layout For(WardrobeTable table)
        {
            var slots = table.Slots.Select(s => s.Number).ToArray();
            var twoPair = table.WingMarks is not (WingMarkVariant.OnePair or WingMarkVariant.OnePairSilent);
            return new Layout(slots, SecondPair: twoPair ? slots : null);
        }

        public string Document(WardrobeTable table)
        {
            var xml = new StringBuilder("<Document>\n");

            // The same names at the root, ahead of every button: marks are looked up inside their button.
            foreach (var name in MarkNames)
            {
                xml.Append(CultureInfo.InvariantCulture, $"  <Element name=\"{name}\" style=\"opacity: 0.5\"/>\n");
            }

            xml.Append("  <Element name=\"MainCharacter_back\"/>\n  <Element name=\"MainCharacter\"/>\n");
            if (!WithoutRing)
            {
                xml.Append("  <Button name=\"LastCharacter\"/>\n  <Button name=\"NextCharacter\"/>\n");
            }
            foreach (var layer in table.Layers)
            {
                xml.Append(CultureInfo.InvariantCulture, $"  <Element name=\"{layer}\"/>\n");
            }

            foreach (var n in Buttons)
            {
                var tag = Has(Plain, n) ? "Element" : "Button";
                xml.Append(CultureInfo.InvariantCulture, $"  <{tag} name=\"ButtonItem{n}\" style=\"left: {(n - 1) * 100}px; top: 100px; width: 90px; height: 90px\">\n");
                if (!Has(NoTarget, n))
                {
                    xml.Append(CultureInfo.InvariantCulture, $"    <Element name=\"Item{n}\" style=\"picking-mode: ignore\"/>\n");
                }

                var marks = Has(SecondPair, n) ? MarkNames : Has(Flier2DownOnly, n) ? ["flier1up", "flier1down", "flier2down"] : MarkNames[..2];
                foreach (var mark in marks)
                {
                    xml.Append(CultureInfo.InvariantCulture, $"    <Element name=\"{mark}\" style=\"opacity: 0.5; picking-mode: ignore\"/>\n");
                }

                xml.Append(CultureInfo.InvariantCulture, $"  </{tag}>\n");
            }

            return xml.Append("</Document>\n").ToString();
        }

        private static bool Has(IReadOnlyList<int>? list, int n) => list?.Contains(n) == true;
    }

    /// <summary>The log and the preferences store of one game, written to one journal in the order they happen.</summary>
    private sealed class Journal(Dictionary<string, int> stored) : ILog, IPreferences
    {
        public List<string> Entries { get; } = [];

        public void Info(string text) => Entries.Add("info: " + text);

        public void Warning(string text) => Entries.Add("warning: " + text);

        public int GetInt(string key, int defaultValue = 0) => stored.TryGetValue(key, out var v) ? v : defaultValue;

        public void SetInt(string key, int value)
        {
            stored[key] = value;
            Entries.Add(Set(key, value));
        }

        public bool HasKey(string key) => stored.ContainsKey(key);

        public bool Save()
        {
            Entries.Add("save");
            return true;
        }
    }

    /// <summary>The screen of the made-up character; its combined routine of paired slots journals what it sees.</summary>
    private sealed class ScreenUnderTest(WardrobeTable table, Journal journal) : WardrobeScreen(table)
    {
        protected override void ShowPairedSlots() =>
            journal.Entries.Add(string.Create(CultureInfo.InvariantCulture, $"combined {State(2)} {State(6)}"));
    }

    /// <summary>A screen with a costume flag, as Iona's are.</summary>
    private sealed class CostumeScreenUnderTest(WardrobeTable table) : IonaCostumeScreen(table);

    /// <summary>
    /// One game with one scene: an object carrying the written document and the screen under test, with its
    /// two button pictures authored in the scene. The press sound is a clip of full-scale samples.
    /// </summary>
    private sealed class Wardrobe : IDisposable
    {
        public const string SceneName = "Lumo_MainScene_Tessa";

        private readonly string folder = Directory.CreateTempSubdirectory("lumo-wardrobe-").FullName;
        private readonly Journal journal;

        public Wardrobe(WardrobeTable table, Layout layout, Dictionary<string, int>? stored = null, bool firstFrame = true)
        {
            journal = new Journal(stored ?? new Dictionary<string, int>(StringComparer.Ordinal));
            Write("scenes/scenes.xml", $"<scenes><scene name=\"{SceneName}\" file=\"scenes/tessa.xml\"/></scenes>");
            Write(
                "scenes/tessa.xml",
                """
                <scene>
                  <object name="UIDocument" document="ui/tessa.xml">
                    <behaviour type="ScreenUnderTest">
                      <picture field="activeSprite" src="art/button_active.svg"/>
                      <picture field="defaultSprite" src="art/button_default.svg"/>
                    </behaviour>
                  </object>
                </scene>
                """);
            Write("ui/tessa.xml", layout.Document(table));

            var catalog = new BehaviourCatalog();
            catalog.Register<WardrobeScreen>("ScreenUnderTest", () => table.Costume is null ? new ScreenUnderTest(table, journal) : new CostumeScreenUnderTest(table));
            Game = new GameWorld(new AssetStore(folder, journal), journal, journal, catalog);
            Assert.True(Game.LoadSceneNow(SceneName));
            Screen = Game.Objects.Select(o => o.GetBehaviour<WardrobeScreen>()).OfType<WardrobeScreen>().Single();
            Screen.buttonPressSound = PressSound;
            if (firstFrame)
            {
                Game.Step();
            }
        }

        public GameWorld Game { get; }

        public WardrobeScreen Screen { get; }

        public AudioClip PressSound { get; } = new("audio/press.wav", [.. Enumerable.Repeat(1f, 2 * 64)], 2);

        public Element Root => Game.Documents.Single().Root;

        /// <summary>What was logged and stored since the last call.</summary>
        public List<string> Take()
        {
            var entries = journal.Entries.ToList();
            journal.Entries.Clear();
            return entries;
        }

        public bool IsShown(string layer) => Root.Query(layer)!.BackgroundImageTint == new Color(256f, 256f, 256f, 256f);

        /// <summary>The layers of the list that have the shown tint, by the letter after their underscore; "?" for a layer with neither tint.</summary>
        public string Shown(params string[] layers)
        {
            var tints = layers.Select(l => Root.Query(l)!.BackgroundImageTint).ToArray();
            if (tints.Any(t => t != new Color(256f, 256f, 256f, 256f) && t != new Color(0f, 0f, 0f, 0f)))
            {
                return "?";
            }

            return string.Concat(layers.Where((_, i) => tints[i] == new Color(256f, 256f, 256f, 256f)).Select(l => l[(l.IndexOf('_', StringComparison.Ordinal) + 1)..]));
        }

        /// <summary>"back" or "front" when exactly one of the two views is displayed.</summary>
        public string View() => (Root.Query("MainCharacter_back")!.Display, Root.Query("MainCharacter")!.Display) switch
        {
            (DisplayStyle.Flex, DisplayStyle.None) => "back",
            (DisplayStyle.None, DisplayStyle.Flex) => "front",
            var other => other.ToString(),
        };

        public void Press(string name)
        {
            var (x, y) = Centre(name);
            Game.Dispatcher.PointerDown(x, y);
        }

        /// <summary>Lets the pointer go over no button: the pressed button gets its release, but no click.</summary>
        public void ReleaseAway() => Game.Dispatcher.PointerUp(1000f, 1800f);

        public void Click(string name)
        {
            var (x, y) = Centre(name);
            Game.Dispatcher.PointerDown(x, y);
            Game.Dispatcher.PointerUp(x, y);
        }

        public void Dispose() => Directory.Delete(folder, recursive: true);

        private (float X, float Y) Centre(string name)
        {
            var e = Root.Query(name)!;
            var box = CanvasTransform.Of(e).Box(e);
            return (box.X + (box.W / 2), box.Y + (box.H / 2));
        }

        private void Write(string relative, string text)
        {
            var path = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
    }
}

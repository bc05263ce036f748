/*
 * Holds the expected results for five wardrobe scenes as data, with one test method that runs
 * every row. A row names a scene and a title, may set stored preferences and a series of clicks,
 * and lists what must then be true of layers, view, keys, states, button marks and log lines. The
 * stored count and the state are different numbers: on most two-look slots a stored 0 goes with
 * state 1 and a stored 1 with state 0. Keys end in a suffix of their own for each scene, so the
 * tables do not share slot values.
 */
namespace Lumo.Game.Tests;

/// <summary>The screens of Natalina, Karoline, Iona in both costumes and Sage, each a table of cases.</summary>
public sealed class RingFirstHalfScreenTests
{
    /// <summary>
    /// Short names for the scenes, to keep the rows readable. Iona has two, one for each costume,
    /// and their slot keys end in _I and _Ix.
    /// </summary>
    private const string N = "Lumo_MainScene_Natalina", K = "Lumo_MainScene_Karoline", I = "Lumo_MainScene_Iona", Ix = "Lumo_MainScene_Iona_xmas", S = "Lumo_MainScene_Sage";

    /// <summary>
    /// Slot 7 has three looks, and each click moves the stored count through 0, 1, 2 and back to 0.
    /// Count 0 shows the alternative pair as state 1, count 1 shows nothing as state 2, and count 2
    /// shows the base pair as state 0. An unlisted count such as 4 falls to the base pair and state
    /// 0, stays stored as 4 and logs one warning. "State 1" in the last title is the stored count;
    /// its States column reads 9=0. An empty Lines means that nothing is logged, which differs from
    /// leaving Lines out.
    /// </summary>
    public static TheoryData<ScreenCase> Natalina() =>
    [
        new(N, "a first run shows every toggle, slot 7's alternative pair and the front view, silently",
            Shown: "item2_t item2_t_back item2_t_front_back item3_t_front_back item10_t item10_1_t item4_t item4_t_back item5_t item5_t_back item6_t item6_t_back item8_t item8_t_back item3_t item3_t_back item7_1_t item7_1_t_back",
            Hidden: "item7_t item7_t_back", View: "front",
            Keys: "countItem2_N=0 countItem7_N=0 countItem9_N=0 countItem10_N=0 countItem1_N=-",
            States: "2=1 7=1 9=1 10=1", Marks: "ButtonItem7=1 0 0 1 ButtonItem2=1 0", Lines: ""),
        new(N, "slot 7's second look is nothing", Clicks: "ButtonItem7",
            Hidden: "item7_t item7_t_back item7_1_t item7_1_t_back", Keys: "countItem7_N=1", States: "7=2", Marks: "ButtonItem7=0 1 0 1", Lines: ""),
        new(N, "slot 7's third look is the base pair", Clicks: "ButtonItem7 ButtonItem7",
            Shown: "item7_t item7_t_back", Hidden: "item7_1_t item7_1_t_back", Keys: "countItem7_N=2", States: "7=0", Marks: "ButtonItem7=1 0 1 0"),
        new(N, "slot 7 comes round to the alternative pair", Clicks: "ButtonItem7 ButtonItem7 ButtonItem7",
            Shown: "item7_1_t item7_1_t_back", Hidden: "item7_t item7_t_back", Keys: "countItem7_N=0", States: "7=1"),
        new(N, "an unlisted slot 7 value shows the base pair, warns and keeps the marks", Stored: "countItem7_N=4",
            Shown: "item7_t item7_t_back", Hidden: "item7_1_t item7_1_t_back", Keys: "countItem7_N=4", States: "7=0", Marks: "ButtonItem7=1 1 1 1", Lines: "W:4"),
        new(N, "slot 3 drives the layers numbered 10", Clicks: "ButtonItem3",
            Shown: "item3_t item3_t_back", Hidden: "item3_t_front_back item10_t item10_1_t", Keys: "countItem3_N=1 countItem10_N=0"),
        new(N, "the back view is state 1", Stored: "countItem9_N=1", View: "back", States: "9=0"),
    ];

    /// <summary>
    /// Slots 2 and 6 are judged together, so a click on one can change the other's layers. By their
    /// states, (1, 1) shows the item2 layers with item6_t_back, (0, 1) the item6 pair, (0, 0) the
    /// item6_1 pair, and (1, 0) the item2 layers with no item6 layer. The pair is logged with slot
    /// 6 first: slot 2 back on while 6 is off logs 0, then 1. Slot 2 off while 6 is on logs no
    /// pair. Lines is the whole log since the start, so each click only adds to the end of the
    /// first run's lines.
    /// </summary>
    public static TheoryData<ScreenCase> Karoline() =>
    [
        new(K, "a first run: slot 5's plain pair, the paired slots' look of (1, 1), the front view",
            Shown: "item1_t item1_t_back item3_t_front_back item10_t item10_1_t item4_t item4_t_back item7_t item7_t_back item8_t item8_t_back item3_t item3_t_back item5_t item5_t_back item2_t item2_t_back item2_t_front_back item2_small_t_back item6_t_back",
            Hidden: "item5_1_t_back item5_2_t item6_t item6_1_t item6_1_t_back", View: "front",
            Keys: "countItem1_k=0 countItem2_k=0 countItem6_k=0 countItem9_k=0", States: "1=1 2=1 5=1 6=1 9=1",
            Lines: "D | D | 0 | 1 | D | D | D | 1 | 1 | D | D | D"),
        new(K, "taking slot 2 off shows the item6 pair and writes no pair line", Clicks: "ButtonItem2",
            Shown: "item6_t item6_t_back", Hidden: "item2_t item2_t_back item2_t_front_back item2_small_t_back item6_1_t item6_1_t_back",
            Keys: "countItem2_k=1", States: "2=0", Lines: "D | D | 0 | 1 | D | D | D | 1 | 1 | D | D | D | U"),
        new(K, "then slot 6 leaves only the item6_1 pair", Clicks: "ButtonItem2 ButtonItem6",
            Shown: "item6_1_t item6_1_t_back", Hidden: "item2_t item2_t_back item2_t_front_back item2_small_t_back item6_t item6_t_back",
            Keys: "countItem6_k=1", States: "6=0", Lines: "D | D | 0 | 1 | D | D | D | 1 | 1 | D | D | D | U | U | 0 | 0"),
        new(K, "then slot 2 back on hides every item6 layer", Clicks: "ButtonItem2 ButtonItem6 ButtonItem2",
            Shown: "item2_t item2_t_back item2_t_front_back item2_small_t_back", Hidden: "item6_t item6_t_back item6_1_t item6_1_t_back",
            Keys: "countItem2_k=0", States: "2=1", Lines: "D | D | 0 | 1 | D | D | D | 1 | 1 | D | D | D | U | U | 0 | 0 | D | 0 | 1"),
        new(K, "slot 5: nothing, then all four, then the plain pair", Clicks: "ButtonItem5",
            Hidden: "item5_t item5_t_back item5_1_t_back item5_2_t", Keys: "countItem5_k=1", Marks: "ButtonItem5=0 1 0 1"),
        new(K, "slot 5's third press shows all four", Clicks: "ButtonItem5 ButtonItem5",
            Shown: "item5_t item5_t_back item5_1_t_back item5_2_t", Keys: "countItem5_k=2", Marks: "ButtonItem5=1 0 1 0"),
        new(K, "slot 5 comes round to the plain pair", Clicks: "ButtonItem5 ButtonItem5 ButtonItem5",
            Shown: "item5_t item5_t_back", Hidden: "item5_1_t_back item5_2_t", Keys: "countItem5_k=0"),
        new(K, "the back view is state 1", Stored: "countItem9_k=1", View: "back", States: "9=0"),
        new(K, "an unlisted slot 2 value warns, is written back and counts as 0", Stored: "countItem2_k=5",
            Shown: "item6_t item6_t_back", Hidden: "item2_t item2_t_back item2_t_front_back item2_small_t_back item6_1_t item6_1_t_back",
            Keys: "countItem2_k=5", States: "2=0 6=1", Lines: "D | W:5 | 0 | 0 | D | D | D | D | D | D"),
        new(K, "slot 1 writes no log line", Clicks: "ButtonItem1", Hidden: "item1_t item1_t_back", Keys: "countItem1_k=1",
            Lines: "D | D | 0 | 1 | D | D | D | 1 | 1 | D | D | D | U"),
    ];

    /// <summary>
    /// Here a stored view count of 0 opens on her back, and the unlisted 3 shows her front, the
    /// reverse of Natalina's and Karoline's first view. Slots 5 and 7 go round three looks: count 0
    /// is state 1, count 1 is state 2 with nothing shown, and count 2 is state 0 with the plain
    /// look. Opening the scene writes xmas_Iona=0 and logs that 0 first. A warning is an extra line
    /// and replaces none: with W:7 the seven D lines of a first run are all still there.
    /// </summary>
    public static TheoryData<ScreenCase> Iona() =>
    [
        new(I, "a first run: her costume first, the looks of state 0, the back view",
            Shown: "item1_back_t item1_t item1_t_back item2_t item2_t_back item2_small_t_back item3_t_1_back item3_t_front_back item10_t item4_t item4_t_back item6_t item6_t_back item8_t item8_t_back item2_t_front_back item3_t_back item3_t item5_1_t_back item5_2_t item7_1_t item7_1_t_back",
            Hidden: "item5_t item5_t_back item7_t item7_t_back", View: "back",
            Keys: "xmas_Iona=0 countItem1_I=0 countItem5_I=0 countItem9_I=0 countItem10_I=0", States: "1=1 5=1 7=1 9=1",
            Marks: "ButtonItem5=1 0 0 1", Lines: "0 | Ionastats | D | D | D | D | D | D | D"),
        new(I, "slot 5: nothing first", Clicks: "ButtonItem5", Hidden: "item5_1_t_back item5_2_t item5_t item5_t_back", Keys: "countItem5_I=1", States: "5=2"),
        new(I, "slot 5: then the plain look", Clicks: "ButtonItem5 ButtonItem5", Shown: "item5_t item5_t_back", Hidden: "item5_1_t_back item5_2_t", Keys: "countItem5_I=2", States: "5=0", Marks: "ButtonItem5=1 0 1 0"),
        new(I, "slot 5: then state 0 again", Clicks: "ButtonItem5 ButtonItem5 ButtonItem5", Shown: "item5_1_t_back item5_2_t", Hidden: "item5_t item5_t_back", Keys: "countItem5_I=0", States: "5=1"),
        new(I, "slot 7 has the same three looks", Clicks: "ButtonItem7 ButtonItem7", Shown: "item7_t item7_t_back", Hidden: "item7_1_t item7_1_t_back", Keys: "countItem7_I=2"),
        new(I, "an unlisted slot 5 value shows the plain look and warns", Stored: "countItem5_I=7", Shown: "item5_t item5_t_back", Hidden: "item5_1_t_back item5_2_t",
            Keys: "countItem5_I=7", States: "5=0", Marks: "ButtonItem5=1 1 1 1", Lines: "0 | Ionastats | D | D | D | D | W:7 | D | D | D"),
        new(I, "an unlisted view value shows her front", Stored: "countItem9_I=3", View: "front", States: "9=0"),
        new(I, "slot 1 stored as 1 hides its three layers and logs 1", Stored: "countItem1_I=1", Hidden: "item1_back_t item1_t item1_t_back",
            Lines: "0 | Ionastats | U | 1 | D | D | D | D | D | D"),
        new(I, "the festive costume's keys are not touched", Keys: "countItem1_Ix=- countItem7_Ix=-"),
    ];

    /// <summary>
    /// Opening this scene writes xmas_Iona=1, and the other costume's countItem1_I stays absent.
    /// Slot 7 has two looks here instead of three: count 0 shows the item7_t pair as state 1, and
    /// count 1 shows item7_1_t_back as state 0. An unlisted 2 on slot 5 keeps the garment on with
    /// state 1, whereas on Iona's three-look slot 5 an unlisted value gives state 0.
    /// </summary>
    public static TheoryData<ScreenCase> IonaFestive() =>
    [
        new(Ix, "a first run: the festive costume recorded, every layer but item7_1_t_back, the back view",
            Shown: "item1_t item1_t_back item2_t item2_t_back item2_small_t_back item3_t_1_back item3_t_front_back item10_t item4_t item4_t_back item5_t item5_t_back item6_t item6_t_back item7_t item7_t_back item8_t item8_t_back item2_t_front_back item3_t_back item3_t",
            Hidden: "item7_1_t_back", View: "back", Keys: "xmas_Iona=1 countItem1_Ix=0 countItem7_Ix=0 countItem1_I=-", States: "1=1 7=1 9=1",
            Lines: "1 | Ionastats | D | D | D | D | D | D | D | D | D"),
        new(Ix, "slot 7 swaps to its other garment", Clicks: "ButtonItem7", Shown: "item7_1_t_back", Hidden: "item7_t item7_t_back", Keys: "countItem7_Ix=1", States: "7=0"),
        new(Ix, "slot 1 stored as 1 hides and logs 1 after the mark", Stored: "countItem1_Ix=1", Hidden: "item1_t item1_t_back",
            Lines: "1 | Ionastats | U | 1 | D | D | D | D | D | D | D | D"),
        new(Ix, "a stored 2 is unlisted on her one-pair marks", Stored: "countItem5_Ix=2", Shown: "item5_t item5_t_back", Keys: "countItem5_Ix=2", States: "5=1", Marks: "ButtonItem5=1 1"),
    ];

    /// <summary>
    /// Slot 5 goes from the four alternative layers (count 0) to nothing (count 1) and to the base
    /// pair (count 2), and the third click stores 0 again. The two rows for slot 7 belong together:
    /// a stored 5 is shown as the base pair, state 0, and the next click goes on from that look to
    /// the alternative and stores 0, not 6. Slot 1 logs its extra number only when hidden: a first
    /// run has seven lines without it, and the click adds U and 1.
    /// </summary>
    public static TheoryData<ScreenCase> Sage() =>
    [
        new(S, "a first run: the alternative looks of slots 5 and 7, the front view, no slot-1 line",
            Shown: "item1_t item1_t_back item2_t item2_1_t item2_t_back item3_t_front_back item10_t item4_t item4_t_back item6_t item6_t_back item8_t item8_t_back item3_t_back item3_t item5_1_t_back item5_1_t_small item5_2_t item5_3_t item7_1_t item7_1_t_back",
            Hidden: "item5_t item5_t_back item7_t item7_t_back", View: "front", Keys: "countItem1_S=0 countItem5_S=0 countItem9_S=0", States: "5=1 7=1 9=1",
            Lines: "D | D | D | D | D | D | D"),
        new(S, "slot 5: nothing", Clicks: "ButtonItem5", Hidden: "item5_t item5_t_back item5_1_t_back item5_1_t_small item5_2_t item5_3_t", Keys: "countItem5_S=1", Marks: "ButtonItem5=0 1 0 1"),
        new(S, "slot 5: the base pair, marked by the second pair", Clicks: "ButtonItem5 ButtonItem5", Shown: "item5_t item5_t_back",
            Hidden: "item5_1_t_back item5_1_t_small item5_2_t item5_3_t", Keys: "countItem5_S=2", Marks: "ButtonItem5=1 0 1 0"),
        new(S, "slot 5: the alternative again", Clicks: "ButtonItem5 ButtonItem5 ButtonItem5", Shown: "item5_1_t_back item5_1_t_small item5_2_t item5_3_t",
            Hidden: "item5_t item5_t_back", Keys: "countItem5_S=0", Marks: "ButtonItem5=1 0 0 1"),
        new(S, "slot 1 hides, logs 1 and stores 1", Clicks: "ButtonItem1", Hidden: "item1_t item1_t_back", Keys: "countItem1_S=1",
            Lines: "D | D | D | D | D | D | D | U | 1"),
        new(S, "an unlisted slot 7 value shows the base pair and the next click the alternative", Stored: "countItem7_S=5", Shown: "item7_t item7_t_back",
            Keys: "countItem7_S=5", States: "7=0", Lines: "D | D | D | D | D | W:5 | D | D"),
        new(S, "the click after an unlisted slot 7 value", Stored: "countItem7_S=5", Clicks: "ButtonItem7", Shown: "item7_1_t item7_1_t_back", Hidden: "item7_t item7_t_back", Keys: "countItem7_S=0"),
    ];

    /// <summary>
    /// Each row of the five tables becomes a test of its own, so one failing row does not stop the
    /// others. A new table has to be named here as well, or its rows are not run by this method.
    /// All the steps and checks are in ScreenCase.Run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Natalina))]
    [MemberData(nameof(Karoline))]
    [MemberData(nameof(Iona))]
    [MemberData(nameof(IonaFestive))]
    [MemberData(nameof(Sage))]
    public void The_screen_shows_stores_and_logs_as_its_table_says(ScreenCase c) => c.Run();
}

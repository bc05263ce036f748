/*
 * Pins down what six wardrobe screens show, store and log, with one ScreenCase per situation and a
 * single theory that runs them. Each table method hands its rows to the theory, which calls Run:
 * it fills the store, steps a first frame, clicks in order and then compares the columns the row
 * fills in. A column left out is not compared, so a row can name just the layers its click
 * affects. A toggle's stored count runs opposite to its slot state: stored 0 is state 1 and shown,
 * stored 1 is state 0 and hidden.
 */
using Lumo.Game.Wardrobe;

namespace Lumo.Game.Tests;

/// <summary>The screens of May, Phryne, Mirai, Rosa, Luna and Elen, each a table of cases.</summary>
public sealed class RingSecondHalfScreenTests
{
    /// <summary>
    /// These go into each row as its Scene, which Run opens and expects to be still open after each
    /// click. ScreenCase.ToString cuts WardrobeTable.ScenePrefix off the front by length, so a name
    /// must start with that prefix to give a label such as "May: slot 2's two pairs go together".
    /// </summary>
    private const string May = "Lumo_MainScene_May", P = "Lumo_MainScene_Phryne", Mi = "Lumo_MainScene_Mirai", R = "Lumo_MainScene_Rosa", L = "Lumo_MainScene_Luna", E = "Lumo_MainScene_Elen";

    /// <summary>
    /// The log of a first frame with nothing stored: nine wing-mark messages and two outfit lines.
    /// Slot 2 is restored before slot 6, so its outfit line still counts the armour as off and says
    /// BraOnly; slot 6's line then says EverythingOn. Rows append their click lines with " | ", and
    /// Expand splits on "|", so a RosaTable text containing that sign would be cut in two.
    /// </summary>
    private const string RosaFirstFrame = "D | D | " + RosaTable.BraOnly + " | D | D | D | D | " + RosaTable.EverythingOn + " | D | D | D";

    /// <summary>
    /// Nine of May's ten slots write a mark message on the first frame; the view, slot 9, writes
    /// none. Buttons 3 and 10 are crossed: 3 hides item3_t_front_back and item10_t, 10 hides the
    /// item3 pair. With countItem4_May=5 the slot falls back to shown, state 1, but the key stays
    /// 5, a warning takes the place of the fourth message, and the marks stay at 1 1 because
    /// neither mark was set.
    /// </summary>
    public static TheoryData<ScreenCase> Mays() =>
    [
        new(May, "a first run shows everything and the front view",
            Shown: "item1_t item1_t_back item2_t item2_t_back item2_1_t item2_1_t_back item3_t_front_back item10_t item4_t item4_t_back item5_t item5_t_back item6_t item6_t_back item7_t item7_t_back item8_t item8_t_back item3_t item3_t_back",
            View: "front", Keys: "countItem1_May=0 countItem9_May=0 countItem10_May=0", States: "1=1 9=1 10=1", Lines: "D | D | D | D | D | D | D | D | D"),
        new(May, "slot 1 hides, shows its lower mark and logs 1", Clicks: "ButtonItem1", Hidden: "item1_t item1_t_back", Keys: "countItem1_May=1", States: "1=0",
            Marks: "ButtonItem1=0 1", Lines: "D | D | D | D | D | D | D | D | D | U | 1"),
        new(May, "slot 3 and slot 10 drive each other's numbers", Clicks: "ButtonItem3", Shown: "item3_t item3_t_back", Hidden: "item3_t_front_back item10_t"),
        new(May, "slot 10 drives the item3 pair only", Clicks: "ButtonItem10", Shown: "item3_t_front_back item10_t", Hidden: "item3_t item3_t_back"),
        new(May, "slot 2's two pairs go together", Clicks: "ButtonItem2", Hidden: "item2_t item2_t_back item2_1_t item2_1_t_back"),
        new(May, "an unlisted toggle value shows, warns and keeps the marks", Stored: "countItem4_May=5", Shown: "item4_t item4_t_back", Keys: "countItem4_May=5",
            States: "4=1", Marks: "ButtonItem4=1 1", Lines: "D | D | D | W:5 | D | D | D | D | D"),
        new(May, "a negative view value is like 0", Stored: "countItem9_May=-1", View: "front", Keys: "countItem9_May=-1", States: "9=1"),
    ];

    /// <summary>
    /// Slot 7 counts 0, 1, 2, 3 and back to 0, and logs its value where a plain toggle logs a mark
    /// message. Count 3 takes the same path as an unlisted value: a warning, then the value, with
    /// the seven layers hidden and just the third pair of marks set, to 0 1. The first two pairs
    /// keep what was there before: 0 1 0 1 from the third look after three clicks, but 1 1 1 1 when
    /// 9 is read from the store, as no earlier look has set them.
    /// </summary>
    public static TheoryData<ScreenCase> Phryne() =>
    [
        new(P, "a first run: slot 5's base pair, slot 7's first look with the third pair up, keys without a suffix",
            Shown: "item1_t item1_t_back item2_1_t item2_t item2_t_back item2_t_front_back item10_t_back item10_1_t item4_t item4_t_back item6_t item6_t_back item8_t item8_t_back item3_t_back item3_t_front_back item3_t item5_t item5_t_back item7_t item7_t_back",
            Hidden: "item5_1_t item5_1_t_back item7_1_t item7_1_t_back item7_2_t item7_2_t_back item7_3_t_back", View: "front",
            Keys: "countItem1=0 countItem5=0 countItem7=0 countItem10=0", States: "1=1 5=1 7=1 9=1",
            Marks: "ButtonItem7=0 1 1 0 1 0 ButtonItem5=0 1 1 0", Lines: "D | D | D | D | D | 0 | D | D"),
        new(P, "slot 7's second look", Clicks: "ButtonItem7", Shown: "item7_1_t_back item7_2_t", Hidden: "item7_t item7_t_back item7_1_t item7_2_t_back item7_3_t_back",
            Keys: "countItem7=1", Marks: "ButtonItem7=1 0 1 0 1 0", Lines: "D | D | D | D | D | 0 | D | D | 1"),
        new(P, "slot 7's third look", Clicks: "ButtonItem7 ButtonItem7", Shown: "item7_1_t item7_2_t_back item7_3_t_back", Hidden: "item7_t item7_t_back item7_1_t_back item7_2_t",
            Keys: "countItem7=2", Marks: "ButtonItem7=0 1 0 1 1 0"),
        new(P, "slot 7's fourth look hides all seven, lowers the third pair and warns", Clicks: "ButtonItem7 ButtonItem7 ButtonItem7",
            Hidden: "item7_t item7_t_back item7_1_t item7_1_t_back item7_2_t item7_2_t_back item7_3_t_back", Keys: "countItem7=3", States: "7=0",
            Marks: "ButtonItem7=0 1 0 1 0 1", Lines: "D | D | D | D | D | 0 | D | D | 1 | 2 | W:3 | 3"),
        new(P, "slot 7 comes round", Clicks: "ButtonItem7 ButtonItem7 ButtonItem7 ButtonItem7", Shown: "item7_t item7_t_back", Keys: "countItem7=0", States: "7=1"),
        new(P, "an unlisted slot 7 value: warning, the value logged, nothing shown", Stored: "countItem7=9",
            Hidden: "item7_t item7_t_back item7_1_t item7_1_t_back item7_2_t item7_2_t_back item7_3_t_back", Keys: "countItem7=9", States: "7=0",
            Marks: "ButtonItem7=1 1 1 1 0 1", Lines: "D | D | D | D | D | W:9 | 9 | D | D"),
        new(P, "slot 5 stored as 2 shows nothing and its lower marks", Stored: "countItem5=2", Hidden: "item5_t item5_t_back item5_1_t item5_1_t_back",
            Keys: "countItem5=2", States: "5=0", Marks: "ButtonItem5=0 1 0 1"),
        new(P, "slot 5's second look is the alternative pair", Clicks: "ButtonItem5", Shown: "item5_1_t item5_1_t_back", Hidden: "item5_t item5_t_back", Marks: "ButtonItem5=1 0 1 0"),
        new(P, "slot 10 drives the three item3 layers, slot 3 the item10 pair", Clicks: "ButtonItem10", Shown: "item10_t_back item10_1_t", Hidden: "item3_t item3_t_back item3_t_front_back"),
        new(P, "slot 3", Clicks: "ButtonItem3", Shown: "item3_t item3_t_back item3_t_front_back", Hidden: "item10_t_back item10_1_t"),
    ];

    /// <summary>
    /// Slot 7's stored count steps 0, 2, 1, 0, so a click does not simply add one: 0 is the
    /// alternative pair (state 2), 2 is nothing, 1 is the base pair. A known look of slot 7 writes
    /// no line, so the first frame has seven messages, and a stored 5 adds its warning as an eighth
    /// entry after slots 1, 2, 3, 4 and 6. A stored 3 looks like 0 and sets the same marks without
    /// a warning, yet the key remains 3.
    /// </summary>
    public static TheoryData<ScreenCase> Mirai() =>
    [
        new(Mi, "a first run: slot 7's alternative pair, no slot 5, the front view",
            Shown: "item1_t item1_t_back item2_t item2_t_back item2_1_t item2_1_t_back item3_t_front_back item10_t item4_t item4_t_back item6_t item6_t_back item8_t item8_t_back item3_t item3_t_back item7_1_t item7_1_t_back",
            Hidden: "item7_t item7_t_back", View: "front", Keys: "countItem1_Mirai=0 countItem7_Mirai=0 countItem5_Mirai=-", States: "1=1 7=2 9=1",
            Marks: "ButtonItem7=1 0 1 0", Lines: "D | D | D | D | D | D | D"),
        new(Mi, "slot 7: nothing", Clicks: "ButtonItem7", Hidden: "item7_t item7_t_back item7_1_t item7_1_t_back", Keys: "countItem7_Mirai=2", Marks: "ButtonItem7=0 1 0 1"),
        new(Mi, "slot 7: the base pair", Clicks: "ButtonItem7 ButtonItem7", Shown: "item7_t item7_t_back", Hidden: "item7_1_t item7_1_t_back", Keys: "countItem7_Mirai=1", Marks: "ButtonItem7=1 0 0 1"),
        new(Mi, "slot 7: the alternative pair again", Clicks: "ButtonItem7 ButtonItem7 ButtonItem7", Shown: "item7_1_t item7_1_t_back", Keys: "countItem7_Mirai=0"),
        new(Mi, "a stored 3 is the first look, marked as state 0", Stored: "countItem7_Mirai=3", Shown: "item7_1_t item7_1_t_back", Hidden: "item7_t item7_t_back",
            Keys: "countItem7_Mirai=3", States: "7=2", Marks: "ButtonItem7=1 0 1 0", Lines: "D | D | D | D | D | D | D"),
        new(Mi, "a stored 5 is the same look, with a warning and the marks kept", Stored: "countItem7_Mirai=5", Shown: "item7_1_t item7_1_t_back",
            States: "7=2", Marks: "ButtonItem7=1 1 1 1", Lines: "D | D | D | D | D | W:5 | D | D"),
        new(Mi, "slot 1 logs 1 when it hides", Clicks: "ButtonItem1", Hidden: "item1_t item1_t_back", Lines: "D | D | D | D | D | D | D | U | 1"),
    ];

    /// <summary>
    /// Slots 2 (bra) and 6 (armour) are worked out together, so clicking one can change layers of
    /// the other: with both on item2_full is hidden, with the bra alone it is shown. The rows walk
    /// through the four combinations, and each click logs its mark and then the outfit reached.
    /// When both are stored as 1, slot 2 already reports EverythingOff because the armour counts as
    /// off until slot 6 is restored, and slot 6 reports it again. A toggle stored as 7 counts as
    /// shown, so the next click stores 1, not 8 or 0.
    /// </summary>
    public static TheoryData<ScreenCase> Rosa() =>
    [
        new(R, "a fresh start: everything on, the front view, two outfit lines",
            Shown: "item1_t item1_t_back itempr3 itempr1_t item10_t item10_1_t item10_2_t item3_t_back item5_2_t item4_t item4_t_back item5_t item5_t_back item1_1_t itempr2 item7_t item7_t_back item8_t item8_t_back item10_back item3_t item3_1_t item2_t item2_t_front_back itempr3_t item6_t item6_t_back item6_1_t item6_1_t_back item6_2_t item6_without_t_back",
            Hidden: "item2_full item2_full_back", View: "front", Keys: "countItem2_r=0 countItem6_r=0 countItem9_r=0", Lines: RosaFirstFrame),
        new(R, "the bra off: armour only", Clicks: "ButtonItem2", Shown: "item2_t_front_back itempr3_t item6_t item6_t_back",
            Hidden: "item2_t item2_full item2_full_back item6_1_t item6_1_t_back item6_2_t item6_without_t_back", Keys: "countItem2_r=1",
            Lines: RosaFirstFrame + " | U | " + RosaTable.ArmourOnly),
        new(R, "then the armour off: everything off", Clicks: "ButtonItem2 ButtonItem6",
            Hidden: "item2_t item2_t_front_back item2_full item2_full_back itempr3_t item6_t item6_t_back item6_1_t item6_1_t_back item6_2_t item6_without_t_back",
            Keys: "countItem6_r=1", Lines: RosaFirstFrame + " | U | " + RosaTable.ArmourOnly + " | U | " + RosaTable.EverythingOff),
        new(R, "then the bra on: the bra only", Clicks: "ButtonItem2 ButtonItem6 ButtonItem2", Shown: "item2_t item2_full item2_full_back",
            Hidden: "item2_t_front_back itempr3_t item6_t item6_t_back item6_1_t item6_1_t_back item6_2_t item6_without_t_back",
            Lines: RosaFirstFrame + " | U | " + RosaTable.ArmourOnly + " | U | " + RosaTable.EverythingOff + " | D | " + RosaTable.BraOnly),
        new(R, "both stored as 1: everything off, said twice", Stored: "countItem2_r=1 countItem6_r=1",
            Hidden: "item2_t item2_t_front_back item2_full item2_full_back itempr3_t item6_t item6_t_back item6_1_t item6_1_t_back item6_2_t item6_without_t_back",
            Lines: "D | U | " + RosaTable.EverythingOff + " | D | D | D | U | " + RosaTable.EverythingOff + " | D | D | D"),
        new(R, "an unlisted toggle value shows and is kept until the next click", Stored: "countItem4_r=7", Shown: "item4_t item4_t_back", Keys: "countItem4_r=7", States: "4=1"),
        new(R, "the click after it hides and stores 1", Stored: "countItem4_r=7", Clicks: "ButtonItem4", Hidden: "item4_t item4_t_back", Keys: "countItem4_r=1"),
        new(R, "slot 3 never changes item3_t", Clicks: "ButtonItem3", Shown: "item3_t item10_back",
            Hidden: "itempr3 itempr1_t item10_t item10_1_t item10_2_t item3_t_back item5_2_t"),
        new(R, "slot 10 never changes item10_t", Clicks: "ButtonItem10", Shown: "item10_t", Hidden: "item10_back item3_t item3_1_t"),
    ];

    /// <summary>
    /// Luna has no slot 2, and "countItem2_L=-" demands that its key is absent rather than 0. The
    /// item2 layers belong to button 3 instead, so clicking it must leave the item3 pair shown.
    /// Nine slots give eight messages because the view writes none. A hidden slot 1 logs its 1
    /// during the first frame too, straight after its own mark and before the later slots, which
    /// makes nine entries.
    /// </summary>
    public static TheoryData<ScreenCase> Luna() =>
    [
        new(L, "a first run: nine slots shown, no slot 2, the front view",
            Shown: "item1_t item1_t_back item2_t item2_t_back item4_t item4_t_back item5_t item5_t_back item6_t item6_t_back item7_t item7_t_back item8_t item8_t_back item3_t item3_t_back",
            View: "front", Keys: "countItem1_L=0 countItem3_L=0 countItem10_L=0 countItem2_L=-", States: "1=1 3=1 9=1", Lines: "D | D | D | D | D | D | D | D"),
        new(L, "slot 3 wears the item2 layers", Clicks: "ButtonItem3", Shown: "item3_t item3_t_back", Hidden: "item2_t item2_t_back", Keys: "countItem3_L=1"),
        new(L, "the back view is state 1", Stored: "countItem9_L=1", View: "back", States: "9=0"),
        new(L, "slot 1 stored as 1 hides and logs 1 after the mark", Stored: "countItem1_L=1", Hidden: "item1_t item1_t_back", Lines: "U | 1 | D | D | D | D | D | D | D"),
    ];

    /// <summary>
    /// Elen's marks are set without a message, so her first row uses an empty Lines, which demands
    /// that the screen logs nothing, while leaving Lines out would skip the check. For the same
    /// reason hiding slot 1 logs just "1", with no U before it. Slots 5 and 6 both drive the item6
    /// layers and the later click wins: turning slot 5 back on shows them, and turning slot 6 off
    /// then hides them although slot 5 is still on.
    /// </summary>
    public static TheoryData<ScreenCase> Elen() =>
    [
        new(E, "a first run shows everything, the front view, and the marks say nothing",
            Shown: "item1_t item1_t_back item2_i_t item2_t item2_t_back item2_t_front_back item3_t_back item10_t item4_t item5_t_back item5_t item6_t_back item6_t item7_t item7_t_back item8_t item8_t_back item3_t item4_t_back",
            View: "front", Keys: "countItem1_E=0 countItem9_E=0", Marks: "ButtonItem1=1 0", Lines: ""),
        new(E, "the view swap shows her back and stores 1", Clicks: "ButtonItem9", View: "back", Keys: "countItem9_E=1"),
        new(E, "slot 5 back on shows the shared layer", Stored: "countItem5_E=1", Clicks: "ButtonItem5", Shown: "item5_t item6_t_back item6_t"),
        new(E, "then slot 6 off hides it again", Stored: "countItem5_E=1", Clicks: "ButtonItem5 ButtonItem6", Shown: "item5_t", Hidden: "item6_t item6_t_back"),
        new(E, "slot 4 hides item4_t and item5_t_back, not item4_t_back", Clicks: "ButtonItem4", Shown: "item4_t_back", Hidden: "item4_t item5_t_back"),
        new(E, "a stored 0 or 3 shows her front", Stored: "countItem9_E=3", View: "front", States: "9=1"),
        new(E, "slot 1 still logs 1 when it hides", Clicks: "ButtonItem1", Hidden: "item1_t item1_t_back", Lines: "1"),
    ];

    /// <summary>
    /// The six sources feed one theory, so each row is a test of its own with a fresh store and
    /// game. Run compares in a fixed order (layers, view, keys, states, marks, lines) and stops at
    /// the first group that fails, so a wrong layer can hide a wrong log line until it is put
    /// right. A new table method needs its own MemberData line here, or its rows do not run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mays))]
    [MemberData(nameof(Phryne))]
    [MemberData(nameof(Mirai))]
    [MemberData(nameof(Rosa))]
    [MemberData(nameof(Luna))]
    [MemberData(nameof(Elen))]
    public void The_screen_shows_stores_and_logs_as_its_table_says(ScreenCase c) => c.Run();
}

using System.Globalization;
using Lumo.Platform.Ui;

namespace Lumo.Game.Wardrobe;

// The slots: each apply operation shows the look of its state, stores it and moves to the next.
public abstract partial class WardrobeScreen
{
    // The apply operations, by the names the screens are known by.
    public void Item1Able() => Apply(1);

    public void Item2Able() => Apply(2);

    public void Item3Able() => Apply(3);

    public void Item4Able() => Apply(4);

    public void Item5Able() => Apply(5);

    public void Item6Able() => Apply(6);

    public void Item7Able() => Apply(7);

    public void Item8Able() => Apply(8);

    public void Item9Able() => Apply(9);

    public void Item10Able() => Apply(10);

    /// <summary>The apply operation of a slot. A slot the screen does not have does nothing.</summary>
    public void Apply(int number)
    {
        if (Table.SlotOf(number) is not { } slot)
        {
            return;
        }

        var state = states[number];
        switch (slot.Kind)
        {
            case ToggleSlot toggle:
                ChangeWings(slot.ButtonName, state);
                var hide = state == 1;
                for (var i = 0; i < toggle.Elements.Count; i++)
                {
                    SetTint(toggle.Elements[i], !hide);
                }

                if (number == 1 && Table.Slot1Log && hide)
                {
                    ScreenLog.Info(state.ToString(CultureInfo.InvariantCulture));
                }

                Store(number, state);
                states[number] = hide ? 0 : 1;
                break;

            case CycleSlot cycle:
                ChangeWings(slot.ButtonName, state);
                var row = cycle.RowFor(state);
                ShowPattern(row.Pattern);

                Store(number, state);
                states[number] = row.Successor;
                break;

            case ViewSwapSlot swap:
                var back = state == swap.BackViewState;
                SetDisplay(MainCharacterBack, back);
                SetDisplay(MainCharacter, !back);
                Store(number, state);
                states[number] = back ? 1 - swap.BackViewState : swap.BackViewState;
                break;

            case PairedSlot paired:
                ChangeWings(slot.ButtonName, state);
                Store(number, state);
                states[number] = paired.Successor(state);
                ShowPairedSlots();
                break;

            case CustomSlot:
                ApplyCustom(number, state);
                break;
        }
    }

    /// <summary>
    /// The combined look of the paired slots 2 and 6, chosen from both states as they are now, and the
    /// info lines that go with it; nothing on a screen without paired slots.
    /// </summary>
    public void Item2and6() => ShowPairedSlots();

    /// <summary>The combined routine of the paired slots, run after a paired slot moves on.</summary>
    protected virtual void ShowPairedSlots()
    {
        if (Table.PairedRowFor(states[2], states[6]) is not { } row)
        {
            return;
        }

        ShowPattern(row.Pattern);
        for (var i = 0; i < row.Log.Count; i++)
        {
            ScreenLog.Info(row.Log[i]);
        }
    }

    private void ShowPattern(IReadOnlyList<LayerTint> pattern)
    {
        for (var i = 0; i < pattern.Count; i++)
        {
            SetTint(pattern[i].Element, pattern[i].Shown);
        }
    }

    /// <summary>The apply operation of a slot that is a routine of its screen alone.</summary>
    protected virtual void ApplyCustom(int number, int state)
    {
    }

    /// <summary>Sets a slot's state field (used by screen routines that advance a slot themselves).</summary>
    protected void SetState(int number, int state) => states[number] = state;

    /// <summary>For undo: a slot's state as it was.</summary>
    internal void SetStateForUndo(int number, int state) => states[number] = state;

    /// <summary>Holds a slot's button anew (a screen routine that finds its button again).</summary>
    protected void SetButton(int number, Button? button) => buttons[number] = button;

    /// <summary>
    /// Stores the look a slot shows. A favourite's small picture stores nothing, and a favourite put on
    /// writes only the keys that change.
    /// </summary>
    protected void Store(int number, int state)
    {
        if (storing == Storing.None || (storing == Storing.Changes && Prefs.GetInt(stateKeys[number]) == state))
        {
            return;
        }

        Prefs.SetInt(stateKeys[number], state);
    }

    /// <summary>Gives a layer the shown tint (all four channels 256) or the hidden tint (all 0).</summary>
    protected void SetTint(string elementName, bool shown)
    {
        if (!Tints.Show(Root.Query(elementName), shown))
        {
            ReportMissingLayer(elementName);
        }
    }

    protected void SetDisplay(string elementName, bool displayed)
    {
        if (Root.Query(elementName) is { } element)
        {
            element.Style.Display = displayed ? DisplayStyle.Flex : DisplayStyle.None;
        }
        else
        {
            ReportMissingLayer(elementName);
        }
    }

    public void ChangeWings(string buttonName, int state) => WingMarks.Change(Document, ScreenLog, Table.WingMarks, buttonName, state);

    private void ReportMissingLayer(string elementName) => ReportNotFound("Layer with name '" + elementName + "' not found!");
}

/*
 * Keeps a counter and an element field for each of nine slots and drives them from button clicks.
 * OnEnable looks up the buttons by name and registers one small handler per slot, each of which
 * passes its number to ClickSlot. ClickSlot reaches the slot's fields by reference through
 * CountItem and Item, sets the tints of the icon and layers, and flips the counter. Slot 9 has no
 * layers and swaps the two character views instead. A slot number must therefore agree across the
 * handlers, the layer table and both switches.
 */
using Lumo.Game.Wardrobe;
using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Game.Behaviours;

/// <summary>
/// The prototype dressing screen: nine slots that alternately hide and show their layers and item icon,
/// starting with hide, remembered only while the screen lives; its "NextCharacter" opens Celestine.
/// </summary>
public sealed class Lumo_UIMainScene_Scripts_next : Behaviour
{
    /// <summary>
    /// Indexed directly by slot number, so the empty first row fills index 0 and must stay. The
    /// empty last row is slot 9, whose layer loops then do nothing.
    /// </summary>
    private static readonly string[][] Layers =
    [
        [],
        ["item1_t", "item1_t_back"],
        ["item2_t", "item2_t_back", "item2_t_front_back"],
        ["item3_t", "item3_t_back", "item3_t_front_back"],
        ["item4_t", "item4_t_back"],
        ["item5_t", "item5_t_back"],
        ["item6_t", "item6_t_back"],
        ["item7_t", "item7_t_back"],
        ["item8_t", "item8_t_back"],
        [],
    ];

    public UiDocument? _document;
    public Element? Conteneer;
    public Element? layerOutFolder;

    // Per slot: 0 means the next click hides, anything else that it shows.
    public int countItem1;
    public int countItem2;
    public int countItem3;
    public int countItem4;
    public int countItem5;
    public int countItem6;
    public int countItem7;
    public int countItem8;
    public int countItem9;

    public Button? _button;

    // Per slot: the button found on enabling, then the item element of the last click.
    public Element? item1;
    public Element? item2;
    public Element? item3;
    public Element? item4;
    public Element? item5;
    public Element? item6;
    public Element? item7;
    public Element? item8;
    public Element? item9;

    public Element? nextCh;

    protected override void OnEnable()
    {
        Game.MayOpen(Lumo_CharacterChoise.CelestineScene);
        // In slot order but counted from 0: slot 1 takes handlers[0] and slot 9 takes handlers[8].
        // Reordering this list would make a button drive another slot.
        Action<ClickEvent>[] handlers =
        [
            OnPlayGameClickItem1, OnPlayGameClickItem2, OnPlayGameClickItem3,
            OnPlayGameClickItem4, OnPlayGameClickItem5, OnPlayGameClickItem6,
            OnPlayGameClickItem7, OnPlayGameClickItem8, OnPlayGameClickItem9,
        ];
        for (var slot = 1; slot <= 9; slot++)
        {
            // The local is a reference to the slot's field, so the assignment below stores the
            // query result in item1 to item9.
            ref var button = ref Item(slot);
            button = Document.Root.Query("ButtonItem" + slot);
            // A button missing from the document is skipped and the other slots are still wired.
            button?.RegisterCallback(handlers[slot - 1]);
        }

        nextCh = Document.Root.Query("NextCharacter");
        nextCh?.RegisterCallback<ClickEvent>(NextCharacterLoad);
    }

    protected override void OnDisable()
    {
        // Nothing ever registers OnPlayGameClick, so this changes nothing; kept as the screen always did.
        _button?.UnregisterCallback<ClickEvent>(OnPlayGameClick);
    }

    public void OnPlayGameClickItem1(ClickEvent e) => ClickSlot(1);

    public void OnPlayGameClickItem2(ClickEvent e) => ClickSlot(2);

    public void OnPlayGameClickItem3(ClickEvent e) => ClickSlot(3);

    public void OnPlayGameClickItem4(ClickEvent e) => ClickSlot(4);

    public void OnPlayGameClickItem5(ClickEvent e) => ClickSlot(5);

    public void OnPlayGameClickItem6(ClickEvent e) => ClickSlot(6);

    public void OnPlayGameClickItem7(ClickEvent e) => ClickSlot(7);

    public void OnPlayGameClickItem8(ClickEvent e) => ClickSlot(8);

    public void OnPlayGameClickItem9(ClickEvent e) => ClickSlot(9);

    public void NextCharacterLoad(ClickEvent e) => Game.LoadScene(Lumo_CharacterChoise.CelestineScene);

    public void OnPlayGameClick(ClickEvent e)
    {
    }

    /// <summary>The click of one slot: show when its counter is not 0, otherwise hide.</summary>
    private void ClickSlot(int slot)
    {
        ref var counter = ref CountItem(slot);
        ref var item = ref Item(slot);
        // Overwrites the button kept since OnEnable with the icon element. Clicks still arrive,
        // because the handler was registered on the button itself and not on this field.
        item = Document.Root.Query("Item" + slot);
        // Counters start at 0, so slot 3's first click takes the else branch, hides and stores 1;
        // its second comes here, shows and stores 0.
        if (counter != 0)
        {
            Log.Info($"Item{slot} - able");
            counter = 0;
            // Slot 9 goes back to the front view here, undoing the swap made in the other branch.
            if (slot == 9)
            {
                SetDisplay(WardrobeScreen.MainCharacterBack, DisplayStyle.None);
                SetDisplay(WardrobeScreen.MainCharacter, DisplayStyle.Flex);
            }

            Tints.Show(item, true);
            foreach (var layer in Layers[slot])
            {
                Tints.Show(Document.Root.Query(layer), true);
            }
        }
        else
        {
            Log.Info($"Item{slot} - disable");
            Tints.Show(item, false);
            foreach (var layer in Layers[slot])
            {
                Tints.Show(Document.Root.Query(layer), false);
            }

            // Hiding slot 9 turns the character round: the back view is displayed and the front
            // one removed from display, so one of the two shows after each click.
            if (slot == 9)
            {
                SetDisplay(WardrobeScreen.MainCharacterBack, DisplayStyle.Flex);
                SetDisplay(WardrobeScreen.MainCharacter, DisplayStyle.None);
            }

            counter = 1;
        }
    }

    /// <summary>
    /// Returns a reference so that ClickSlot can both test and change the field. Slots run from 1
    /// to 9; another number throws.
    /// </summary>
    private ref int CountItem(int slot)
    {
        switch (slot)
        {
            case 1: return ref countItem1;
            case 2: return ref countItem2;
            case 3: return ref countItem3;
            case 4: return ref countItem4;
            case 5: return ref countItem5;
            case 6: return ref countItem6;
            case 7: return ref countItem7;
            case 8: return ref countItem8;
            case 9: return ref countItem9;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    /// <summary>
    /// Takes the same range as CountItem. Null is a normal value of the field, before enabling or
    /// when a query finds nothing.
    /// </summary>
    private ref Element? Item(int slot)
    {
        switch (slot)
        {
            case 1: return ref item1;
            case 2: return ref item2;
            case 3: return ref item3;
            case 4: return ref item4;
            case 5: return ref item5;
            case 6: return ref item6;
            case 7: return ref item7;
            case 8: return ref item8;
            case 9: return ref item9;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    /// <summary>
    /// Does nothing when the document has no element of that name, so a missing view does not stop
    /// the click.
    /// </summary>
    private void SetDisplay(string name, DisplayStyle display)
    {
        if (Document.Root.Query(name) is { } element)
        {
            element.Style.Display = display;
        }
    }
}

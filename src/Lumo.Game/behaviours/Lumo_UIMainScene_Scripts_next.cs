using Lumo.Platform;
using Lumo.Game.Wardrobe;

namespace Lumo.Game.Behaviours;

/// <summary>
/// The prototype dressing screen: nine slots that alternately hide and show their layers and item icon,
/// starting with hide, remembered only while the screen lives; its "NextCharacter" opens Celestine.
/// </summary>
public sealed class Lumo_UIMainScene_Scripts_next : Behaviour
{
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

    /// <summary>Per slot 1..9: 0 means the next click hides, anything else that it shows.</summary>
    public readonly int[] countItem = new int[10];

    public Button? _button;

    /// <summary>Per slot 1..9: the button found on enabling, then the item element of the last click.</summary>
    public readonly Element?[] item = new Element?[10];

    public Element? nextCh;

    protected override void OnEnable()
    {
        Game.MayOpen(Lumo_CharacterChoise.CelestineScene);
        for (var slot = 1; slot <= 9; slot++)
        {
            var number = slot;
            item[slot] = Document.Root.Query("ButtonItem" + slot);
            item[slot]?.RegisterCallback<ClickEvent>(_ => OnPlayGameClickItem(number));
        }

        nextCh = Document.Root.Query("NextCharacter");
        nextCh?.RegisterCallback<ClickEvent>(NextCharacterLoad);
    }

    protected override void OnDisable()
    {
        // Nothing ever registers OnPlayGameClick, so this changes nothing; kept as the screen always did.
        _button?.UnregisterCallback<ClickEvent>(OnPlayGameClick);
    }

    public void NextCharacterLoad(ClickEvent e) => Game.LoadScene(Lumo_CharacterChoise.CelestineScene);

    public void OnPlayGameClick(ClickEvent e)
    {
    }

    /// <summary>The click of one slot: show when its counter is not 0, otherwise hide.</summary>
    public void OnPlayGameClickItem(int slot)
    {
        var itemName = "Item" + slot;
        item[slot] = Document.Root.Query(itemName);
        if (countItem[slot] != 0)
        {
            Log.Info($"Item{slot} - able");
            countItem[slot] = 0;
            if (slot == 9)
            {
                SetDisplay(WardrobeScreen.MainCharacterBack, DisplayStyle.None);
                SetDisplay(WardrobeScreen.MainCharacter, DisplayStyle.Flex);
            }

            Tint(item[slot], WardrobeScreen.ShownTint);
            foreach (var layer in Layers[slot])
            {
                Tint(Document.Root.Query(layer), WardrobeScreen.ShownTint);
            }
        }
        else
        {
            Log.Info($"Item{slot} - disable");
            Tint(item[slot], WardrobeScreen.HiddenTint);
            foreach (var layer in Layers[slot])
            {
                Tint(Document.Root.Query(layer), WardrobeScreen.HiddenTint);
            }

            if (slot == 9)
            {
                SetDisplay(WardrobeScreen.MainCharacterBack, DisplayStyle.Flex);
                SetDisplay(WardrobeScreen.MainCharacter, DisplayStyle.None);
            }

            countItem[slot] = 1;
        }
    }

    private static void Tint(Element? element, Color tint)
    {
        if (element is not null)
        {
            element.Style.BackgroundImageTint = tint;
        }
    }

    private void SetDisplay(string name, DisplayStyle display)
    {
        if (Document.Root.Query(name) is { } element)
        {
            element.Style.Display = display;
        }
    }
}

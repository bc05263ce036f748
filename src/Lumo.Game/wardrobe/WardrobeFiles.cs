using System.Xml.Linq;
using Lumo.Platform.Assets;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// The files of the wardrobe screens that follow from their tables alone, made when the game's files are
/// opened so that an author writes each fact once: each screen's scene, and the item buttons of her panel.
/// A character's document takes her buttons with one line, <c>&lt;Include src="ui/slots.xml#Karoline"/&gt;</c>;
/// every icon is <c>art/&lt;name&gt;/icon_itemN.svg</c>.
/// </summary>
public static class WardrobeFiles
{
    /// <summary>The made document whose fragments, one per character, are the panels of item buttons.</summary>
    public const string SlotsDocument = "ui/slots.xml";

    private const string SharedScreen = "scenes/wardrobe.xml#screen";
    private const string SharedSlots = "ui/wardrobe.xml#";

    /// <summary>Hands the store every screen's scene, in the order of the ring, and the panels of buttons.</summary>
    public static void AddTo(AssetStore assets)
    {
        foreach (var screen in WardrobeScreens.All)
        {
            assets.AddScene(screen.Table.SceneName, SceneFile(screen.Table), SceneText(screen.Table));
        }

        assets.Add(SlotsDocument, SlotsText(WardrobeScreens.All.Select(s => s.Table)));
    }

    /// <summary>Where a screen's scene is read from: "scenes/Lumo_MainScene_Karoline.xml".</summary>
    public static string SceneFile(WardrobeTable table) => $"scenes/{table.SceneName}.xml";

    /// <summary>The screen's document: "ui/Lumo_MainScene_Karoline.xml".</summary>
    public static string DocumentFile(WardrobeTable table) => $"ui/{table.SceneName}.xml";

    /// <summary>The include line that puts a character's panel of buttons in her document.</summary>
    public static string SlotsInclude(WardrobeTable table) => $"{SlotsDocument}#{table.Character}";

    /// <summary>The scene: what every wardrobe scene shares, over her document and behaviour.</summary>
    public static string SceneText(WardrobeTable table) =>
        new XElement(
            "scene",
            new XElement(
                "Include",
                new XAttribute("src", SharedScreen),
                new XAttribute("document", DocumentFile(table)),
                new XAttribute("behaviour", table.ClassName))).ToString();

    /// <summary>A fragment for each character: her panel with a button for every slot she has, in slot order.</summary>
    public static string SlotsText(IEnumerable<WardrobeTable> tables) =>
        new XElement(
            "Document",
            tables.Select(table => new XElement(
                "Fragment",
                new XAttribute("name", table.Character),
                new XElement(
                    "Element",
                    new XAttribute("name", ShellNames.ButtonsFolder),
                    table.Slots.Select(slot => SlotButton(table, slot)))))).ToString();

    // The shared button: the view swap's own, or one with as many pairs of wing marks as the slot has.
    private static XElement SlotButton(WardrobeTable table, Slot slot)
    {
        var icon = new XAttribute("icon", $"art/{table.Character.ToLowerInvariant()}/icon_item{slot.Number}.svg");
        if (slot.Kind is ViewSwapSlot)
        {
            return new XElement("Include", new XAttribute("src", SharedSlots + "view-swap"), icon);
        }

        var fragment = (slot.WingMarkNames.Count / 2) switch
        {
            1 => "slot",
            2 => "slot-two-pair",
            _ => "slot-three-pair",
        };
        return new XElement("Include", new XAttribute("src", SharedSlots + fragment), new XAttribute("n", slot.Number), icon);
    }
}

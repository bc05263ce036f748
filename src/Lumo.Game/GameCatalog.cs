/*
 * Fills a new catalog with behaviour factories on each call; Program.Main passes it through Run to
 * the GameWorld that StartGame builds.
 */
using Lumo.Game.Behaviours;
using Lumo.Game.Behaviours.Records;
using Lumo.Game.Wardrobe;
using Lumo.Platform.Objects;

namespace Lumo.Game;

/// <summary>Every behaviour type the scene files may name.</summary>
public static class GameCatalog
{
    public static BehaviourCatalog Create()
    {
        var catalog = new BehaviourCatalog();
        catalog.Register(() => new Lumo_CharacterChoise());
        foreach (var screen in WardrobeScreens.All)
        {
            // The name comes from the screen's table, so a screen added to WardrobeScreens.All is
            // registered without a change here.
            catalog.Register(screen.Table.ClassName, screen.Create);
        }

        catalog.Register(() => new Lumo_AudioScript());
        catalog.Register(() => new Lumo_NewAudioScript());
        catalog.Register(() => new Lumo_CameraSettings());
        catalog.Register(() => new Lumo_SettingsButtons());
        catalog.Register(() => new Lumo_Link());
        // The behaviour's Start loads its sheet by this same constant, which keeps the two names
        // equal.
        catalog.Register(() => new Lumo_ButtonPushScript(), Lumo_ButtonPushScript.IconSheet);
        catalog.Register(() => new Lumo_UIMainScene_Scripts2());
        catalog.Register(() => new Lumo_UIMainScene_Scripts_next());
        catalog.Register(() => new UIScripts());
        return catalog;
    }
}

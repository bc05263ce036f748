using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Game.Behaviours;

/// <summary>The start screen: one button, "CelestineButton", which opens Celestine's screen.</summary>
public sealed class Lumo_CharacterChoise : Behaviour
{
    public const string CelestineScene = "Lumo_MainScene_Celestine";

    protected override void OnEnable()
    {
        Game.MayOpen(CelestineScene);
        Document.Root.Query(ShellNames.CelestineButton)?.RegisterCallback<ClickEvent>(DownloadCelestineScene);
    }

    /// <summary>Opens Celestine; leaving the start screen saves nothing.</summary>
    public void DownloadCelestineScene(ClickEvent e) => Game.LoadScene(CelestineScene);
}

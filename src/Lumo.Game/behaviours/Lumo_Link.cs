using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Game.Behaviours;

/// <summary>The "Logo": a click opens the maker's support page in the browser.</summary>
public sealed class Lumo_Link : Behaviour
{
    /// <summary>The support page, a setting authored in the scene.</summary>
    public string supportPageAddress = string.Empty;

    public Element? item1;

    protected override void OnEnable()
    {
        item1 = Document.Root.Query(ShellNames.Logo);
        item1?.RegisterCallback<ClickEvent>(OpenURL);
    }

    public void OpenURL(ClickEvent e) => Game.OpenUrl(supportPageAddress);
}

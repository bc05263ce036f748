using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Game.Behaviours.Records;

/// <summary>Authored lists of button names and scene paths; nothing reads them.</summary>
public sealed class UIScripts : Behaviour
{
    public List<string> BottonName = [];
    public List<string> scenePaths = [];
    public UiDocument? _document;
    public Button? _button;
}

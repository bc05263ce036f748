using Lumo.Platform;

namespace Lumo.Game.Behaviours;

/// <summary>Attaches the icon style sheet "Lumo_icons" and marks the first slot button with its class.</summary>
public sealed class Lumo_ButtonPushScript : Behaviour
{
    public const string SheetName = "Lumo_icons";
    public const string ClassName = "ButtonItem1";

    protected override void Start()
    {
        if (Game.LoadStyleSheetResource(SheetName) is { } sheet)
        {
            Document.AddStyleSheet(sheet);
        }

        Document.Root.Query("ButtonItem1")?.AddToClassList(ClassName);
    }
}

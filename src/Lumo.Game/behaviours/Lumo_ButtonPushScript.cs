using Lumo.Platform.Objects;

namespace Lumo.Game.Behaviours;

/// <summary>Attaches the icon style sheet "Lumo_icons" and marks the first slot button with its class.</summary>
public sealed class Lumo_ButtonPushScript : Behaviour
{
    public const string IconSheet = "Lumo_icons";

    protected override void Start()
    {
        if (Game.LoadStyleSheetResource(IconSheet) is { } sheet)
        {
            Document.AddStyleSheet(sheet);
        }

        Document.Root.Query("ButtonItem1")?.AddToClassList("ButtonItem1");
    }
}

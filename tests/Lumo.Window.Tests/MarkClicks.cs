using Lumo.Platform.Objects;

namespace Lumo.Window.Tests;

/// <summary>Marks the button "Target" with a class for each click it gets: clicked-1, clicked-2, ...</summary>
public sealed class MarkClicks : Behaviour
{
    private int clicks;

    protected override void Start()
    {
        var button = Document.QueryButton("Target")!;
        button.Clicked += () => button.AddToClassList($"clicked-{++clicks}");
    }
}

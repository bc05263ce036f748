namespace Lumo.Platform.Ui;

/// <summary>A button: it captures the pointer on press and has its own click action.</summary>
public sealed class Button(string? name = null) : Element(name)
{
    private readonly List<Action> clickActions = [];

    public override ElementType Type => ElementType.Button;

    /// <summary>The button's own click action; it runs before the bubbling click handlers.</summary>
    public event Action Clicked
    {
        add => clickActions.Add(value);
        remove => clickActions.Remove(value);
    }

    internal void CopyClickActions(List<Action> into) => into.AddRange(clickActions);
}

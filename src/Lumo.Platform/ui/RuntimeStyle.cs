/*
 * Keeps the styles that code sets on one element: each setter stores into Values, then has Changed
 * mark the owner's document.
 */
namespace Lumo.Platform.Ui;

/// <summary>Run-time style setters; every change is seen by the renderer and the UI dump.</summary>
public sealed class RuntimeStyle(Element owner)
{
    /// <summary>
    /// A write made here directly, not through the setters, leaves the document unmarked.
    /// </summary>
    internal StyleValues Values { get; } = new();

    public Picture? BackgroundImage
    {
        get => Values.BackgroundImage;
        set
        {
            Values.BackgroundImage = value;
            Changed();
        }
    }

    public Color? BackgroundImageTint
    {
        get => Values.BackgroundImageTint;
        set
        {
            Values.BackgroundImageTint = value;
            Changed();
        }
    }

    public float? Opacity
    {
        get => Values.Opacity;
        set
        {
            Values.Opacity = value;
            Changed();
        }
    }

    public Vector2F? Scale
    {
        get => Values.Scale;
        set
        {
            Values.Scale = value;
            Changed();
        }
    }

    public DisplayStyle? Display
    {
        get => Values.Display;
        set
        {
            Values.Display = value;
            Changed();
        }
    }

    /// <summary>
    /// Runs even when the value set equals the old one. With no document there is nothing to mark,
    /// but the value stays stored.
    /// </summary>
    private void Changed() => owner.Document?.MarkChanged(sheetsToo: false);
}

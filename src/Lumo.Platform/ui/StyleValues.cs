namespace Lumo.Platform.Ui;

/// <summary>
/// One layer of style values. An element resolves every property from three layers: its style sheets,
/// then the inline style of its document, then values set at run time; an unset value falls through.
/// </summary>
public sealed class StyleValues
{
    public float? Left { get; set; }

    public float? Top { get; set; }

    public float? Width { get; set; }

    public float? Height { get; set; }

    public Picture? BackgroundImage { get; set; }

    public Color? BackgroundImageTint { get; set; }

    /// <summary>A picture stretched over the element's box, over its background picture and under its children.</summary>
    public Picture? BorderImage { get; set; }

    public float? Opacity { get; set; }

    public Vector2F? Scale { get; set; }

    public BorderRadius? BorderRadius { get; set; }

    public DisplayStyle? Display { get; set; }

    public bool? Pickable { get; set; }

    public void Clear()
    {
        Left = Top = Width = Height = null;
        BackgroundImage = null;
        BackgroundImageTint = null;
        BorderImage = null;
        Opacity = null;
        Scale = null;
        BorderRadius = null;
        Display = null;
        Pickable = null;
    }

    /// <summary>Copies every value that <paramref name="other"/> sets over this one.</summary>
    public void Overlay(StyleValues other)
    {
        Left = other.Left ?? Left;
        Top = other.Top ?? Top;
        Width = other.Width ?? Width;
        Height = other.Height ?? Height;
        BackgroundImage = other.BackgroundImage ?? BackgroundImage;
        BackgroundImageTint = other.BackgroundImageTint ?? BackgroundImageTint;
        BorderImage = other.BorderImage ?? BorderImage;
        Opacity = other.Opacity ?? Opacity;
        Scale = other.Scale ?? Scale;
        BorderRadius = other.BorderRadius?.Over(BorderRadius) ?? BorderRadius;
        Display = other.Display ?? Display;
        Pickable = other.Pickable ?? Pickable;
    }
}

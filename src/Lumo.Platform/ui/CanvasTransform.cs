namespace Lumo.Platform.Ui;

/// <summary>
/// Maps an element's local units to canvas units: x' = OffsetX + ScaleX * x. Each element adds its place
/// and its scale about its own centre; children are laid out in the scaled space of their parent.
/// </summary>
public readonly record struct CanvasTransform(float OffsetX, float OffsetY, float ScaleX, float ScaleY)
{
    public static readonly CanvasTransform Identity = new(0f, 0f, 1f, 1f);

    /// <summary>The transform of <paramref name="element"/>'s own local space, given its parent's.</summary>
    public CanvasTransform Enter(Element element)
    {
        var scale = element.Scale;
        var w = element.Width;
        var h = element.Height;
        return new CanvasTransform(
            OffsetX + (ScaleX * (element.Left + (w * 0.5f * (1f - scale.X)))),
            OffsetY + (ScaleY * (element.Top + (h * 0.5f * (1f - scale.Y)))),
            ScaleX * scale.X,
            ScaleY * scale.Y);
    }

    /// <summary>The element's box in the units of this transform's target (the element's own transform).</summary>
    public RectF Box(Element element) => new(OffsetX, OffsetY, element.Width * ScaleX, element.Height * ScaleY);

    /// <summary>The canvas transform of an element, found by walking up to the root.</summary>
    public static CanvasTransform Of(Element element)
    {
        return element.Parent is null ? Identity.Enter(element) : Of(element.Parent).Enter(element);
    }
}

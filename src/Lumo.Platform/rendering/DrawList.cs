using Lumo.Platform.Ui;

namespace Lumo.Platform.Rendering;

/// <summary>
/// Turns the documents' element trees into the frame's pictures, back to front. Kept and refilled every
/// frame so that a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> items = [];

    public int Count => items.Count;

    public DrawItem this[int index] => items[index];

    /// <summary>
    /// Refills the list for a window of the given size in pixels. With <paramref name="hiddenToo"/> the
    /// pictures of hidden and fully transparent elements are listed as well (to ready a screen whose
    /// look is not set yet).
    /// </summary>
    public void Build(IReadOnlyList<UiDocument> documents, int windowWidth, int windowHeight, bool hiddenToo = false)
    {
        items.Clear();
        var letterbox = Letterbox.For(windowWidth, windowHeight);
        for (var i = 0; i < documents.Count; i++)
        {
            Visit(documents[i].Root, CanvasTransform.Identity, 1f, letterbox, hiddenToo);
        }
    }

    /// <summary>
    /// Refills the list with the pictures of some subtrees only (in the order given), each placed and
    /// faded as in its document: for a picture of part of the screen.
    /// </summary>
    public void BuildSubtrees(IEnumerable<Element> roots, int windowWidth, int windowHeight)
    {
        items.Clear();
        var letterbox = Letterbox.For(windowWidth, windowHeight);
        foreach (var root in roots)
        {
            var opacity = 1f;
            var shown = true;
            for (var e = root.Parent; e is not null; e = e.Parent)
            {
                opacity *= Math.Clamp(e.Opacity, 0f, 1f);
                shown &= e.Display != DisplayStyle.None;
            }

            if (shown)
            {
                Visit(root, root.Parent is null ? CanvasTransform.Identity : CanvasTransform.Of(root.Parent), opacity, letterbox, hiddenToo: false);
            }
        }
    }

    private void Visit(Element element, CanvasTransform parent, float parentOpacity, Letterbox letterbox, bool hiddenToo)
    {
        if (element.Display == DisplayStyle.None && !hiddenToo)
        {
            return;
        }

        var own = parent.Enter(element);
        var opacity = parentOpacity * Math.Clamp(element.Opacity, 0f, 1f);
        var background = element.BackgroundImage;
        var border = element.BorderImage;
        if ((background is not null || border is not null) && (opacity > 0f || hiddenToo))
        {
            var box = letterbox.ToWindow(own.Box(element));
            if (background is not null)
            {
                // The tint is stored as authored (256 stays 256); only here is it brought into range.
                Add(background, element.BackgroundImageTint.Clamped(), opacity, box, hiddenToo);
            }

            // The border picture lies over the background and under the children, untinted.
            if (border is not null)
            {
                Add(border, Color.White, opacity, box, hiddenToo);
            }
        }

        var children = element.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], own, opacity, letterbox, hiddenToo);
        }
    }

    private void Add(Picture picture, Color tint, float opacity, RectF box, bool hiddenToo)
    {
        var alpha = tint.A * opacity;
        var flipX = box.W < 0f;
        var flipY = box.H < 0f;
        if (flipX)
        {
            box = box with { X = box.X + box.W, W = -box.W };
        }

        if (flipY)
        {
            box = box with { Y = box.Y + box.H, H = -box.H };
        }

        if ((alpha > 0f || hiddenToo) && box.W > 0f && box.H > 0f)
        {
            items.Add(new DrawItem(picture.Path, box, tint.R * alpha, tint.G * alpha, tint.B * alpha, alpha, flipX, flipY));
        }
    }
}

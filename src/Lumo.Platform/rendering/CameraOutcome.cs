using Lumo.Platform.Ui;

namespace Lumo.Platform.Rendering;

/// <summary>
/// How one picture came out: its thumbnail (<see cref="Saved"/>) or the crossed-out camera, as
/// premultiplied pixels at the window's scale when it was taken, and the box on the canvas they rest in.
/// </summary>
public sealed class CameraOutcome(bool saved, PictureRaster picture, RectF place)
{
    public bool Saved { get; } = saved;

    public PictureRaster Picture { get; } = picture;

    public RectF Place { get; } = place;
}

using Lumo.Platform.Ui;

namespace Lumo.Platform.Rendering;

/// <summary>
/// One picture to draw: where it goes in window pixels and the colour to modulate it with. The colour
/// is premultiplied (R, G and B already carry A), matching premultiplied rasters.
/// </summary>
public readonly record struct DrawItem(string PicturePath, RectF Box, float R, float G, float B, float A, bool FlipX, bool FlipY);

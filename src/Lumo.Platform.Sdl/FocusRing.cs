using Lumo.Platform.Ui;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// The keyboard's focus ring: a gold band with a dark outer edge, a little outside the focused button's box
/// and rounded as its corners are, so it follows the button's shape; its rims fade over a pixel.
/// Its sizes are canvas px, so it grows and shrinks with the window. The triangles are made in buffers kept
/// from one frame to the next: drawing it allocates nothing.
/// </summary>
internal sealed unsafe class FocusRing
{
    /// <summary>Canvas px between the button's box and the ring (the pictures keep a margin inside their box besides).</summary>
    public const float Gap = 1f;

    /// <summary>Canvas px of the gold band.</summary>
    public const float Band = 10f;

    /// <summary>Canvas px of the dark edge outside the gold, which keeps the ring clear on light backgrounds.</summary>
    public const float Edge = 4f;

    // Segments of each quarter round; enough for a smooth circle at the largest window.
    private const int Steps = 24;
    private const int Points = 4 * (Steps + 1);

    // Across the ring, from the inside out: fading in over the gap's last pixel (never over the button), gold,
    // gold meeting dark, dark, fading out.
    private const int Stops = 6;

    private static readonly SDL_FColor Gold = new() { r = 1f, g = 214f / 255f, b = 90f / 255f, a = 1f };
    private static readonly SDL_FColor Dark = new() { r = 40f / 255f, g = 24f / 255f, b = 60f / 255f, a = 1f };

    // The way round, corner by corner from the top left, clockwise on screen (y grows downward).
    private static readonly float[] Cos = new float[Points];
    private static readonly float[] Sin = new float[Points];

    private readonly SDL_Vertex[] vertices = new SDL_Vertex[Points * Stops];
    private readonly int[] indices = new int[Points * (Stops - 1) * 6];
    private readonly float[] offsets = new float[Stops];
    private readonly SDL_FColor[] colors = [Gold with { a = 0f }, Gold, Gold, Dark, Dark, Dark with { a = 0f }];

    static FocusRing()
    {
        for (var corner = 0; corner < 4; corner++)
        {
            for (var step = 0; step <= Steps; step++)
            {
                var angle = MathF.PI * (1f + (corner * 0.5f) + (step * 0.5f / Steps));
                Cos[(corner * (Steps + 1)) + step] = MathF.Cos(angle);
                Sin[(corner * (Steps + 1)) + step] = MathF.Sin(angle);
            }
        }
    }

    public FocusRing()
    {
        // The same strips every time: each point of the way round joins the next, stop by stop.
        var at = 0;
        for (var point = 0; point < Points; point++)
        {
            var next = (point + 1) % Points;
            for (var stop = 0; stop < Stops - 1; stop++)
            {
                int a = (point * Stops) + stop, b = a + 1, c = (next * Stops) + stop, d = c + 1;
                indices[at++] = a;
                indices[at++] = c;
                indices[at++] = d;
                indices[at++] = a;
                indices[at++] = d;
                indices[at++] = b;
            }
        }
    }

    /// <summary>
    /// Draws the ring round <paramref name="box"/> (window px), its corners rounded by
    /// <paramref name="corners"/> (window px), on a canvas drawn at <paramref name="scale"/> window px a canvas px.
    /// </summary>
    public void Draw(SDL_Renderer* renderer, RectF box, Corners corners, float scale)
    {
        // Never thinner than a pixel or two, however small the window.
        var gap = Gap * scale;
        var band = MathF.Max(2f, Band * scale);
        var edge = MathF.Max(1f, Edge * scale);
        offsets[0] = MathF.Max(0f, gap - 1f);
        offsets[1] = gap;
        offsets[2] = gap + band - 0.5f;
        offsets[3] = gap + band + 0.5f;
        offsets[4] = gap + band + edge - 0.5f;
        offsets[5] = gap + band + edge + 0.5f;

        for (var point = 0; point < Points; point++)
        {
            var corner = point / (Steps + 1);
            var (radiusX, radiusY) = corners[corner];
            var centreX = corner is 0 or 3 ? box.X + radiusX : box.X + box.W - radiusX;
            var centreY = corner is 0 or 1 ? box.Y + radiusY : box.Y + box.H - radiusY;
            for (var stop = 0; stop < Stops; stop++)
            {
                ref var vertex = ref vertices[(point * Stops) + stop];
                vertex.position.x = centreX + (MathF.Max(0f, radiusX + offsets[stop]) * Cos[point]);
                vertex.position.y = centreY + (MathF.Max(0f, radiusY + offsets[stop]) * Sin[point]);
                vertex.color = colors[stop];
            }
        }

        SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        fixed (SDL_Vertex* v = vertices)
        fixed (int* i = indices)
        {
            SDL_RenderGeometry(renderer, null, v, vertices.Length, i, indices.Length);
        }
    }
}

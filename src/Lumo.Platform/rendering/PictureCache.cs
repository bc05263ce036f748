namespace Lumo.Platform.Rendering;

/// <summary>
/// Textures of the game's pictures by (path, pixel width, pixel height), rasterised at the size they are
/// drawn so that they stay crisp at any window size.
/// <para>
/// A picture seen for the first time is rasterised at once, so a scene is complete on its first frame.
/// A picture already cached at another size is drawn from its nearest cached size while its drawn size is
/// still moving (a window being resized, an element being scaled), and rasterised anew once that size has
/// held for <see cref="SettleFrames"/> loop frames, drawn or not. Textures not drawn for a while are freed.
/// </para>
/// </summary>
public sealed class PictureCache<TTexture>(SvgRasterizer rasterizer, IPictureTextures<TTexture> textures, int maxSide = PictureCache<TTexture>.DefaultMaxSide) : IDisposable
    where TTexture : class
{
    public const int SettleFrames = 10;

    /// <summary>The largest side a picture is rasterised at unless the back end allows less; a bigger box stretches it.</summary>
    public const int DefaultMaxSide = 4096;

    private readonly int maxSide = Math.Max(1, maxSide);

    private const int SweepInterval = 120;
    private const int KeepUnusedFrames = 600;

    private readonly Dictionary<(string Path, int W, int H), CachedPicture<TTexture>> cached = [];
    private readonly Dictionary<string, List<CachedPicture<TTexture>>> byPath = new(StringComparer.Ordinal);

    // Sizes drawn from a stand-in, with the loop frame each was first asked for, and those the last drawn
    // frame asked for (a size the screen no longer has is forgotten).
    private readonly Dictionary<(string Path, int W, int H), long> wanted = [];
    private readonly HashSet<(string Path, int W, int H)> wantedThisDraw = [];
    private readonly List<(string Path, int W, int H)> stale = [];
    private readonly List<(string Path, int W, int H)> unseen = [];
    private readonly List<(string Path, int W, int H)> readying = [];
    private Task<PictureRaster?[]>? readyingTask;

    // What the readying made, once taken from its task, and how many of them have become textures.
    private PictureRaster?[]? readied;
    private int readiedStored;

    // Pictures at sizes that rasterising gave nothing for (a file that cannot be read or drawn): not made
    // ahead again, so a screen that shows one is readied once and drawn without it.
    private readonly HashSet<(string Path, int W, int H)> undrawable = [];

    // Textures of pictures let go of, not destroyed yet (see DestroyReleased).
    private readonly Queue<TTexture> released = new();
    private long frame;
    private long tick;

    /// <summary>Drawn frames so far: a picture kept in this frame stays kept until the next.</summary>
    public long DrawnFrames => frame;

    /// <summary>How many rasters are held.</summary>
    public int Count => cached.Count;

    /// <summary>The pictures of which a raster is held.</summary>
    public IEnumerable<string> Paths => cached.Keys.Select(k => k.Path).Distinct();

    /// <summary>The sizes of the textures held, in pixels (what drawing them keeps in memory).</summary>
    public IEnumerable<(int W, int H)> TextureSizes =>
        cached.Values.Where(p => p.Texture is not null).Select(p => (p.Trim.TrimWidth, p.Trim.TrimHeight));

    /// <summary>How many rasters have been made, freed ones included.</summary>
    public long Rasterised { get; private set; }

    /// <summary>How many of those the drawing had to make itself: none, when the prefetch did its work.</summary>
    public long RasterisedWhileDrawing { get; private set; }

    /// <summary>
    /// Whether a size the frame on screen drew from a stand-in has now held for <see cref="SettleFrames"/>
    /// loop frames: the next drawn frame rasterises it, so the screen is to be drawn once more. A size an
    /// earlier frame drew and the frame on screen no longer draws (a button's icon, larger only while it
    /// was held) asks for nothing.
    /// </summary>
    public bool StandInsDue
    {
        get
        {
            foreach (var key in wantedThisDraw)
            {
                if (wanted.TryGetValue(key, out var since) && Settled(since))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Call once per loop frame, drawn or not: settling is counted in these.</summary>
    public void Tick() => tick++;

    /// <summary>Call once per drawn frame, before the lookups of that frame.</summary>
    public void BeginFrame()
    {
        frame++;
        stale.Clear();
        foreach (var key in wanted.Keys)
        {
            if (!wantedThisDraw.Contains(key))
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            wanted.Remove(key);
        }

        stale.Clear();
        wantedThisDraw.Clear();
        if (frame % SweepInterval == 0)
        {
            Sweep();
        }
    }

    /// <summary>
    /// The raster to draw for a picture drawn into a box of this size in pixels: the exact size, or the
    /// nearest cached one until the size has held for <see cref="SettleFrames"/> loop frames. False when
    /// the picture cannot be drawn at all.
    /// </summary>
    public bool TryGet(string path, float width, float height, out CachedPicture<TTexture> picture)
    {
        var key = (path, PixelSide(width), PixelSide(height));
        if (cached.TryGetValue(key, out var exact))
        {
            exact.LastUsed = frame;
            picture = exact;
            return true;
        }

        if (!byPath.TryGetValue(path, out var sizes) || sizes.Count == 0)
        {
            RasterisedWhileDrawing++;
            return TryRasterize(key, out picture);
        }

        if (!wanted.TryGetValue(key, out var since))
        {
            since = tick;
            wanted[key] = since;
        }

        if (Settled(since))
        {
            wanted.Remove(key);
            RasterisedWhileDrawing++;
            return TryRasterize(key, out picture) || TryNearest(sizes, key, out picture);
        }

        wantedThisDraw.Add(key);
        return TryNearest(sizes, key, out picture);
    }

    /// <summary>
    /// Rasterises together, on all cores, the pictures of this frame's list that have no raster at any
    /// size yet, and those whose new size has just settled: a screen's first frame, and the frame after a
    /// resize, then wait for the slowest picture, not for the sum of them all.
    /// <paramref name="meanwhile"/> runs on the calling thread while they are rasterised. Call after
    /// <see cref="BeginFrame"/>; the lookups that follow find them ready.
    /// </summary>
    public void RasterizeUnseen(DrawList list, Action? meanwhile = null)
    {
        if (readyingTask is not null)
        {
            TakeReadied();
        }

        CollectUnseen(list);
        if (unseen.Count > 1)
        {
            // The calling thread does other work of its own while the pool's threads rasterise.
            var rasterising = Task.Run(() => rasterizer.RasterizeAll(unseen));
            meanwhile?.Invoke();
            StoreAll(unseen, rasterising.GetAwaiter().GetResult());
        }

        unseen.Clear();
    }

    /// <summary>
    /// Whether pictures this list draws are still being rasterised off the calling thread (as
    /// <see cref="RasterizeUnseen"/> would, on all cores), so that a frame can keep the screen it shows
    /// instead of waiting for them. The first call for a list that lacks pictures starts them; later ones
    /// make textures of them once made, one after another while <paramref name="haveTime"/> says so (at
    /// least one a call), and then start those a list changed since then lacks. A call that made textures
    /// says true: the frame that shows them has only itself to draw (see <see cref="MadeAndWaiting"/>).
    /// Until this says false, the rasteriser is the pictures' alone: the caller asks it for nothing else.
    /// </summary>
    public bool Readying(DrawList list, Func<bool> haveTime)
    {
        if (readyingTask is { } task)
        {
            if (!task.IsCompleted)
            {
                return true;
            }

            readied ??= task.GetAwaiter().GetResult();
            if (readiedStored < readying.Count)
            {
                do
                {
                    StoreReadied();
                }
                while (readiedStored < readying.Count && haveTime());

                return true;
            }

            TakeReadied();
        }

        CollectUnseen(list);
        if (unseen.Count == 0)
        {
            return false;
        }

        readying.AddRange(unseen);
        unseen.Clear();
        readyingTask = Task.Run(() => rasterizer.RasterizeAll(readying));
        return true;
    }

    /// <summary>Whether pictures are being rasterised off the calling thread (see <see cref="Readying"/>).</summary>
    public bool IsReadying => readyingTask is not null;

    /// <summary>
    /// Whether the pictures being readied are all rasterised, and wait only to become textures and be
    /// shown: the next call of <see cref="Readying"/> is best made at once, not a frame later.
    /// </summary>
    public bool MadeAndWaiting => readyingTask is { IsCompleted: true };

    /// <summary>Waits until the pictures being readied are made (they are stored by the next <see cref="Readying"/>).</summary>
    public void WaitForReadying() => ((IAsyncResult?)readyingTask)?.AsyncWaitHandle.WaitOne();

    // Waits for the pictures being readied, and stores those not stored yet.
    private void TakeReadied()
    {
        readied ??= readyingTask!.GetAwaiter().GetResult();
        while (readiedStored < readying.Count)
        {
            StoreReadied();
        }

        readyingTask = null;
        readied = null;
        readiedStored = 0;
        readying.Clear();
    }

    private void StoreReadied()
    {
        StoreMade(readying[readiedStored], readied![readiedStored]);
        readiedStored++;
    }

    // A raster made for the drawing (null when the picture gave none, which is then not made ahead again).
    private void StoreMade((string Path, int W, int H) key, PictureRaster? raster)
    {
        Rasterised++;
        RasterisedWhileDrawing++;
        if (!Store(key, raster, out _))
        {
            undrawable.Add(key);
        }

        wanted.Remove(key);
    }

    // The pictures of the list that have no raster at any size, or whose new size has just settled, into unseen.
    private void CollectUnseen(DrawList list)
    {
        unseen.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var key = (item.PicturePath, PixelSide(item.Box.W), PixelSide(item.Box.H));
            var unseenAtAll = !byPath.TryGetValue(key.PicturePath, out var sizes) || sizes.Count == 0;
            var settledAnew = !unseenAtAll && !cached.ContainsKey(key) && wanted.TryGetValue(key, out var since) && Settled(since);
            if ((unseenAtAll || settledAnew) && !unseen.Contains(key) && !undrawable.Contains(key))
            {
                unseen.Add(key);
            }
        }
    }

    private void StoreAll(List<(string Path, int W, int H)> keys, PictureRaster?[] rasters)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            StoreMade(keys[i], rasters[i]);
        }
    }

    private bool Settled(long since) => tick - since + 1 >= SettleFrames;

    /// <summary>
    /// Rasterises a picture at exactly this size unless it is held already, so a screen drawn later finds
    /// it ready. Null when the picture cannot be drawn.
    /// </summary>
    public CachedPicture<TTexture>? Prefetch(string path, float width, float height)
    {
        var key = (path, PixelSide(width), PixelSide(height));
        if (cached.TryGetValue(key, out var exact))
        {
            exact.LastUsed = frame;
            return exact;
        }

        return TryRasterize(key, out var picture) ? picture : null;
    }

    /// <summary>
    /// Takes a raster made elsewhere (the prefetch's worker) at exactly this size: it becomes the texture
    /// unless the picture is held at that size already. The raster's pixels are released either way.
    /// </summary>
    public CachedPicture<TTexture>? Adopt(string path, int width, int height, PictureRaster? raster)
    {
        var key = (path, PixelSide(width), PixelSide(height));
        try
        {
            if (cached.TryGetValue(key, out var exact))
            {
                exact.LastUsed = frame;
                return exact;
            }

            if (raster is null)
            {
                // The worker could not draw it: drawing it here reads it again and reports what is wrong.
                return TryRasterize(key, out var picture) ? picture : null;
            }

            Rasterised++;
            return Store(key, raster, out var adopted) ? adopted : null;
        }
        finally
        {
            raster?.Release();
        }
    }

    /// <summary>The size in pixels a box of this size is rasterised at.</summary>
    public (int W, int H) PixelSize(float width, float height) => (PixelSide(width), PixelSide(height));

    /// <summary>Whether the picture is held at exactly the size a box of this size is rasterised at.</summary>
    public bool Holds(string path, float width, float height) => cached.ContainsKey((path, PixelSide(width), PixelSide(height)));

    /// <summary>Counts a picture as drawn this frame, so that it is not freed while it is still wanted.</summary>
    public void Keep(CachedPicture<TTexture> picture) => picture.LastUsed = frame;

    /// <summary>
    /// Lets go at once of every raster of a picture not in <paramref name="paths"/> that this frame did
    /// not draw (their textures go with <see cref="DestroyReleased"/>), and of the rasteriser's reading of
    /// every picture not in them: when the screens that may come next change, what belongs to none of
    /// them goes.
    /// </summary>
    public void ReleaseAllBut(IReadOnlySet<string> paths)
    {
        stale.Clear();
        foreach (var (key, entry) in cached)
        {
            if (entry.LastUsed != frame && !paths.Contains(key.Path))
            {
                stale.Add(key);
            }
        }

        FreeStale();
        rasterizer.ForgetAllBut(paths);
    }

    public void Dispose()
    {
        // What is being rasterised still reads the rasteriser, which goes after this.
        WaitForReadying();
        readyingTask = null;
        foreach (var entry in cached.Values)
        {
            if (entry.Texture is { } texture)
            {
                textures.Destroy(texture);
            }
        }

        cached.Clear();
        byPath.Clear();
        wanted.Clear();
        DestroyReleased(() => true);
    }

    private int PixelSide(float size) => (int)Math.Clamp(MathF.Round(size), 1f, maxSide);

    private bool TryNearest(List<CachedPicture<TTexture>> sizes, (string Path, int W, int H) key, out CachedPicture<TTexture> picture)
    {
        picture = Nearest(sizes, key.W, key.H);
        picture.LastUsed = frame;
        return true;
    }

    private static CachedPicture<TTexture> Nearest(List<CachedPicture<TTexture>> sizes, int width, int height)
    {
        var best = sizes[0];
        var bestDistance = long.MaxValue;
        foreach (var candidate in sizes)
        {
            var distance = (long)Math.Abs(candidate.Width - width) + Math.Abs(candidate.Height - height);
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        return best;
    }

    private bool TryRasterize((string Path, int W, int H) key, out CachedPicture<TTexture> picture)
    {
        Rasterised++;
        return Store(key, rasterizer.Rasterize(key.Path, key.W, key.H), out picture);
    }

    private bool Store((string Path, int W, int H) key, PictureRaster? raster, out CachedPicture<TTexture> picture)
    {
        picture = null!;
        if (raster is null)
        {
            return false;
        }

        // A texture the back end could not make is kept as nothing to draw, not tried again every frame.
        var texture = raster.Trim.IsEmpty ? null : textures.Create(raster);
        picture = new CachedPicture<TTexture>(key.Path, raster.Trim, texture)
        {
            LastUsed = frame,
        };
        cached[key] = picture;

        // Room for every texture held to be let go of at once: letting go allocates nothing then.
        released.EnsureCapacity(cached.Count + released.Count);
        if (!byPath.TryGetValue(key.Path, out var sizes))
        {
            sizes = [];
            byPath[key.Path] = sizes;
        }

        sizes.Add(picture);
        return true;
    }

    // Lets go of the rasters listed in stale and empties the list; their textures go a few a frame.
    private void FreeStale()
    {
        foreach (var key in stale)
        {
            if (cached.Remove(key, out var entry))
            {
                byPath[key.Path].Remove(entry);
                if (entry.Texture is { } texture)
                {
                    released.Enqueue(texture);
                }
            }
        }

        stale.Clear();
    }

    /// <summary>
    /// Destroys textures of pictures let go of, at least one a call while any wait and more while
    /// <paramref name="haveTime"/> says so: a move that lets go of a whole screen's pictures does not
    /// wait for all of them in one frame. Call once per loop frame.
    /// </summary>
    public void DestroyReleased(Func<bool> haveTime)
    {
        while (released.TryDequeue(out var texture))
        {
            textures.Destroy(texture);
            if (!haveTime())
            {
                break;
            }
        }
    }

    /// <summary>How many textures of pictures let go of are still to be destroyed.</summary>
    public int ReleasedWaiting => released.Count;

    private void Sweep()
    {
        stale.Clear();
        foreach (var (key, entry) in cached)
        {
            if (frame - entry.LastUsed > KeepUnusedFrames)
            {
                stale.Add(key);
            }
        }

        FreeStale();
    }
}

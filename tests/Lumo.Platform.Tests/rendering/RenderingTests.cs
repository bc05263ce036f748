using Lumo.Platform.Assets;
using Lumo.Platform.Rendering;
using Lumo.Platform.Tests.Preferences;
using Lumo.Platform.Ui;

namespace Lumo.Platform.Tests.Rendering;

/// <summary>The rasteriser and the texture cache's sizing rules.</summary>
public sealed class RenderingTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly MemoryLog log = new();
    private readonly AssetStore assets;
    private readonly SvgRasterizer rasterizer;

    public RenderingTests()
    {
        TestGameFiles.Write(temp.Path, TestGameFiles.Document(string.Empty));
        assets = new AssetStore(temp.Path, log);
        rasterizer = new SvgRasterizer(assets);
    }

    public void Dispose()
    {
        rasterizer.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void A_raster_is_premultiplied_rgba_in_memory_order_and_trimmed_to_its_content()
    {
        var red = rasterizer.Rasterize("art/red.svg", 40, 20)!;
        Assert.Equal([255, 0, 0, 255], red.Pixels.AsSpan(((10 * 40) + 20) * 4, 4).ToArray());
        Assert.Equal((0, 0, 40, 20), (red.Trim.X, red.Trim.Y, red.Trim.TrimWidth, red.Trim.TrimHeight));
        rasterizer.ForgetAllBut(new HashSet<string>());
        Assert.Equal([255, 0, 0, 255], rasterizer.Rasterize("art/red.svg", 40, 20)!.Pixels.AsSpan(((10 * 40) + 20) * 4, 4).ToArray());

        var corner = rasterizer.Rasterize("art/corner.svg", 200, 100)!;
        Assert.Equal((100, 0, 100, 50), (corner.Trim.X, corner.Trim.Y, corner.Trim.TrimWidth, corner.Trim.TrimHeight));
    }

    /// <summary>
    /// A picture that names things outside it (a file of the machine, a file beside the assets, a
    /// network address, a style sheet import, an entity) is drawn without them and reported once; nothing
    /// is fetched: a listener on the loopback gets no connection.
    /// </summary>
    [Fact]
    public void A_picture_never_reaches_outside_itself()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var address = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/x.png";
        File.WriteAllText(Path.Combine(temp.Path, "outside.png"), "not a picture");
        File.WriteAllText(Path.Combine(temp.Path, "art", "reaching.svg"), $"""
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="40" height="20" viewBox="0 0 40 20">
              <style>@import url({address}); circle {"{"} fill: url({address}); {"}"}</style>
              <image href="{address}" width="40" height="20"/>
              <image xlink:href="file:///etc/hostname" width="40" height="20"/>
              <image href="../outside.png" width="40" height="20"/>
              <use href="../outside.svg#a"/>
              <rect width="40" height="20" fill="#ff0000" stroke="url({address})"/>
            </svg>
            """);
        File.WriteAllText(Path.Combine(temp.Path, "art", "entity.svg"), """
            <?xml version="1.0"?>
            <!DOCTYPE svg [<!ENTITY e SYSTEM "file:///etc/hostname">]>
            <svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><text>&e;</text></svg>
            """);

        var raster = rasterizer.Rasterize("art/reaching.svg", 40, 20)!;
        rasterizer.Rasterize("art/reaching.svg", 20, 10);
        Assert.Null(rasterizer.Rasterize("art/entity.svg", 4, 4));

        Assert.Equal([255, 0, 0, 255], raster.Pixels.AsSpan(((10 * 40) + 20) * 4, 4).ToArray());
        Assert.False(listener.Pending(), "the picture opened a connection");
        Assert.Collection(
            log.Entries,
            e => Assert.Equal(("warning", "picture 'art/reaching.svg' refers to something outside it (another file, a network address or an import): that part is left out"), e),
            e => Assert.StartsWith("picture 'art/entity.svg' could not be read: ", e.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_the_worker_has_read_is_copied_from_it_not_read_again_and_its_reach_still_named()
    {
        File.WriteAllText(Path.Combine(temp.Path, "art", "reaching.svg"), """
            <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"><rect width="40" height="20" fill="#f00"/><image href="../outside.png" width="4" height="4"/></svg>
            """);
        var workerLog = new MemoryLog();
        using var worker = new SvgRasterizer(new AssetStore(temp.Path, workerLog), reportsProblems: false);
        using var drawing = new SvgRasterizer(assets, sharesWith: worker);
        Assert.NotNull(worker.Rasterize("art/reaching.svg", 40, 20));
        Assert.NotNull(worker.Rasterize("art/red.svg", 40, 20));

        // Gone from the folder: only the worker's reading can still give it.
        File.Delete(Path.Combine(temp.Path, "art", "reaching.svg"));
        File.Delete(Path.Combine(temp.Path, "art", "red.svg"));
        var copied = drawing.Rasterize("art/reaching.svg", 40, 20)!;
        worker.ForgetAllBut(new HashSet<string>());

        Assert.Equal([255, 0, 0, 255], copied.Pixels.AsSpan(((10 * 40) + 20) * 4, 4).ToArray());
        Assert.NotNull(drawing.Rasterize("art/reaching.svg", 20, 10));
        Assert.Empty(workerLog.Entries);
        Assert.Equal(
            [("warning", "picture 'art/reaching.svg' refers to something outside it (another file, a network address or an import): that part is left out")],
            log.Entries.Select(e => (e.Level, e.Text)));
    }

    [Theory]
    [InlineData("art/missing.svg")]
    [InlineData("art/broken.svg")]
    [InlineData("../outside.svg")]
    public void A_picture_that_cannot_be_drawn_is_reported_once(string path)
    {
        Assert.Null(rasterizer.Rasterize(path, 10, 10));
        // Read again once forgotten (the screens that may come next no longer use it), and not reported again.
        rasterizer.ForgetAllBut(new HashSet<string>());
        Assert.Null(rasterizer.Rasterize(path, 20, 20));
        var warning = Assert.Single(log.Entries);
        Assert.Equal("warning", warning.Level);
        Assert.Contains(path, warning.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every picture of the game read and drawn together on all cores comes out exactly as it does one at
    /// a time, and pictures that cannot be drawn are reported once each, in the order asked for.
    /// </summary>
    [Fact]
    public void Pictures_drawn_together_match_those_drawn_one_at_a_time()
    {
        var root = AssetStore.Locate(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("assets");
        var gameLog = new MemoryLog();
        var game = new AssetStore(root, gameLog);
        var jobs = Directory.EnumerateFiles(Path.Combine(root, "art"), "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select((file, i) => (Path.GetRelativePath(root, file).Replace('\\', '/'), 24 + (i % 7 * 13), 40 + (i % 5 * 17)))
            .ToList();
        using var together = new SvgRasterizer(game);
        using var alone = new SvgRasterizer(game);

        var rasters = together.RasterizeAll(jobs);

        Assert.True(jobs.Count > 300, $"only {jobs.Count} pictures found");
        for (var i = 0; i < jobs.Count; i++)
        {
            var single = alone.Rasterize(jobs[i].Item1, jobs[i].Item2, jobs[i].Item3)!;
            Assert.Equal(single.Trim, rasters[i]!.Trim);
            Assert.True(single.Pixels.AsSpan(0, single.Stride * single.Trim.Height).SequenceEqual(rasters[i]!.Pixels), jobs[i].Item1);
        }

        Assert.Empty(gameLog.Entries);
        var mixed = rasterizer.RasterizeAll([("art/missing.svg", 10, 10), ("art/red.svg", 8, 4), ("art/broken.svg", 10, 10), ("art/missing.svg", 20, 20)]);
        Assert.Equal([false, true, false, false], mixed.Select(r => r is not null));
        Assert.Collection(
            log.Entries,
            e => Assert.Contains("art/missing.svg", e.Text, StringComparison.Ordinal),
            e => Assert.Contains("art/broken.svg", e.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_size_is_drawn_from_the_nearest_raster_until_it_has_settled()
    {
        var textures = new CountingTextures();
        using var cache = new PictureCache<object>(rasterizer, textures);

        cache.BeginFrame();
        Assert.True(cache.TryGet("art/red.svg", 100, 100, out var first));
        Assert.Equal((100, 100, 1), (first.Width, first.Height, textures.Made));

        // The window is being resized: every frame a different size, all drawn from what is there.
        for (var size = 101; size < 140; size++)
        {
            cache.Tick();
            cache.BeginFrame();
            Assert.True(cache.TryGet("art/red.svg", size, size, out var during));
            Assert.Same(first, during);
        }

        // The size holds: it is rasterised anew once it has held for the settling frames.
        CachedPicture<object>? settled = null;
        for (var frame = 1; frame <= PictureCache<object>.SettleFrames; frame++)
        {
            cache.Tick();
            cache.BeginFrame();
            Assert.True(cache.TryGet("art/red.svg", 150, 150, out settled));
            Assert.Equal(frame < PictureCache<object>.SettleFrames ? 100 : 150, settled.Width);
        }

        Assert.Equal(2, textures.Made);
        cache.BeginFrame();
        Assert.True(cache.TryGet("art/red.svg", 150.4f, 149.6f, out var again));
        Assert.Same(settled, again);
    }

    [Fact]
    public void Only_a_size_the_frame_on_screen_draws_from_a_stand_in_asks_for_another_frame()
    {
        var textures = new CountingTextures();
        using var cache = new PictureCache<object>(rasterizer, textures);
        cache.BeginFrame();
        Assert.True(cache.TryGet("art/red.svg", 100, 100, out _));

        // A frame draws it larger (a button's icon while the button is held), the next at its own size.
        cache.Tick();
        cache.BeginFrame();
        Assert.True(cache.TryGet("art/red.svg", 103, 103, out var standIn));
        Assert.Equal(100, standIn.Width);
        cache.Tick();
        cache.BeginFrame();
        Assert.True(cache.TryGet("art/red.svg", 100, 100, out _));
        for (var tick = 0; tick < 2 * PictureCache<object>.SettleFrames; tick++)
        {
            cache.Tick();
            Assert.False(cache.StandInsDue, $"a frame asked for at tick {tick}");
        }

        // Still on screen, the larger size asks for its frame once it has held.
        cache.BeginFrame();
        Assert.True(cache.TryGet("art/red.svg", 103, 103, out _));
        var ticks = 0;
        while (!cache.StandInsDue && ticks < 2 * PictureCache<object>.SettleFrames)
        {
            cache.Tick();
            ticks++;
        }

        Assert.Equal(PictureCache<object>.SettleFrames - 1, ticks);
        Assert.Equal(1, textures.Made);
    }

    [Fact]
    public void Pictures_let_go_of_are_gone_at_once_and_their_textures_go_a_few_a_frame()
    {
        var textures = new CountingTextures();
        var cache = new PictureCache<object>(rasterizer, textures);
        var document = RedAndCorner();
        var list = new DrawList();
        list.Build([document], 540, 960);
        cache.BeginFrame();
        cache.RasterizeUnseen(list);
        Assert.Equal(2, textures.Made);

        // The next screens share none of them: they are not held from now on, and no texture has gone yet.
        cache.BeginFrame();
        cache.ReleaseAllBut(new HashSet<string>());
        Assert.Equal(0, cache.Count);
        Assert.Equal((0, 2), (textures.Destroyed, cache.ReleasedWaiting));

        // With no time to spare, one a frame; the cache going takes the rest with it.
        cache.DestroyReleased(() => false);
        Assert.Equal(1, textures.Destroyed);
        cache.Dispose();
        Assert.Equal((2, 0), (textures.Destroyed, cache.ReleasedWaiting));
    }

    [Fact]
    public void Sizes_that_settle_together_are_rasterised_together_before_the_frame_looks_them_up()
    {
        var textures = new CountingTextures();
        using var cache = new PictureCache<object>(rasterizer, textures);
        var document = RedAndCorner();
        var list = new DrawList();
        // A frame as the host draws one; whether its pictures were all ready at their size before the lookups.
        bool Frame(int width, int height)
        {
            cache.Tick();
            cache.BeginFrame();
            list.Build([document], width, height);
            cache.RasterizeUnseen(list);
            var ready = Enumerable.Range(0, list.Count).All(i => cache.Holds(list[i].PicturePath, list[i].Box.W, list[i].Box.H));
            for (var i = 0; i < list.Count; i++)
            {
                Assert.True(cache.TryGet(list[i].PicturePath, list[i].Box.W, list[i].Box.H, out _));
            }

            return ready;
        }

        Assert.True(Frame(270, 480));
        var first = cache.Rasterised;
        for (var frame = 1; frame < PictureCache<object>.SettleFrames; frame++)
        {
            Assert.False(Frame(540, 960));
        }

        // Until the new size has held, both are drawn from their old rasters; then both are made at once,
        // before the frame looks them up.
        Assert.Equal(first, cache.Rasterised);
        Assert.True(Frame(540, 960));
        Assert.Equal(first + 2, cache.Rasterised);
        Assert.False(cache.StandInsDue);
        Assert.True(Frame(540, 960));
        Assert.Equal(first + 2, cache.Rasterised);
    }

    [Fact]
    public void A_screen_readied_off_the_thread_becomes_textures_a_slice_at_a_time()
    {
        var textures = new CountingTextures();
        using var cache = new PictureCache<object>(rasterizer, textures);
        var document = RedAndCorner("""<Element name="Small" style="left: 0px; top: 960px; width: 100px; height: 100px; background-image: url(art/red.svg)"/>""");
        var list = new DrawList();
        list.Build([document], 540, 960);

        // No time to spare: one texture a call once they are made, and only then is the screen ready.
        Assert.True(cache.Readying(list, () => false));
        cache.WaitForReadying();
        var calls = 1;
        while (cache.Readying(list, () => false))
        {
            calls++;
            Assert.True(textures.Made <= calls - 1, $"{textures.Made} textures in {calls} calls");
        }

        Assert.Equal(3, textures.Made);
        Assert.False(cache.IsReadying);
        Assert.All(Enumerable.Range(0, list.Count), i => Assert.True(cache.Holds(list[i].PicturePath, list[i].Box.W, list[i].Box.H)));

        // With time to spare, they come all in one call once made; the call after, which has nothing
        // left to make, shows them.
        using var another = new PictureCache<object>(rasterizer, textures);
        Assert.True(another.Readying(list, () => true));
        another.WaitForReadying();
        Assert.True(another.MadeAndWaiting);
        Assert.True(another.Readying(list, () => true));
        Assert.Equal(6, textures.Made);
        Assert.False(another.Readying(list, () => true));
        Assert.Equal(6, textures.Made);

        // A picture that cannot be drawn (here, none at its path) is tried once, and the screen shows without it.
        list.Build([RedAndCorner("""<Element name="Gone" style="left: 0px; top: 0px; width: 10px; height: 10px; background-image: url(art/gone.svg)"/>""")], 540, 960);
        Assert.True(cache.Readying(list, () => true));
        cache.WaitForReadying();
        Assert.True(cache.Readying(list, () => true));
        Assert.False(cache.Readying(list, () => true), "readied again and again");
    }

    [Fact]
    public void A_trimmed_raster_lands_where_the_whole_picture_would()
    {
        var textures = new CountingTextures();
        using var cache = new PictureCache<object>(rasterizer, textures);
        cache.BeginFrame();
        Assert.True(cache.TryGet("art/corner.svg", 200, 100, out var corner));
        Assert.Equal(new RectF(110, 5, 100, 50), corner.Place(new RectF(10, 5, 200, 100), flipX: false, flipY: false));
        Assert.Equal(new RectF(10, 5, 100, 50), corner.Place(new RectF(10, 5, 200, 100), flipX: true, flipY: false));

        // At its own size within half a pixel: on whole pixels, unscaled. Stretched further: as stretched.
        Assert.Equal(new RectF(110, 6, 100, 50), corner.Place(new RectF(10.4f, 5.6f, 200.3f, 99.8f), flipX: false, flipY: false));
        Assert.Equal(new RectF(10, 6, 100, 50), corner.Place(new RectF(10.4f, 5.6f, 200.3f, 99.8f), flipX: true, flipY: false));
        Assert.Equal(new RectF(135, 5, 125, 50), corner.Place(new RectF(10, 5, 250, 100), flipX: false, flipY: false));
    }

    // A canvas whose top left quarter is red.svg and bottom right corner.svg, with more elements after them.
    private UiDocument RedAndCorner(string more = "") => UiDocument.Parse(
        $"""
        <Document>
          <Element name="Red" style="left: 0px; top: 0px; width: 540px; height: 960px; background-image: url(art/red.svg)"/>
          <Element name="Corner" style="left: 540px; top: 960px; width: 540px; height: 960px; background-image: url(art/corner.svg)"/>
          {more}
        </Document>
        """,
        "test.xml",
        log,
        out _);

    private sealed class CountingTextures : IPictureTextures<object>
    {
        public int Made { get; private set; }

        public object? Create(PictureRaster raster)
        {
            Made++;
            return new object();
        }

        public int Destroyed { get; private set; }

        public void Destroy(object texture) => Destroyed++;
    }
}

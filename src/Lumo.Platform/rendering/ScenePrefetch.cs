using Lumo.Platform.Ui;

namespace Lumo.Platform.Rendering;

/// <summary>
/// Readies pictures at the size they will be drawn: those of the live screen that are not drawn yet
/// (hidden layers, the pictures its behaviours put on buttons), and those of the scenes it may open
/// (<see cref="GameWorld.NextScenes"/>), whose files are read as well. So neither a click nor a move to
/// the next screen waits for a picture. With a <see cref="PrefetchWorker"/> they are rasterised on its
/// thread and only made textures here, a few a frame in the host's idle time; without one, one at a time
/// here.
/// </summary>
public sealed class ScenePrefetch<TTexture>(PictureCache<TTexture> cache, PrefetchWorker? worker = null)
    where TTexture : class
{
    private readonly DrawList drawList = new();
    private readonly Queue<(string Path, float W, float H)> pending = new();
    private readonly List<CachedPicture<TTexture>> ready = [];
    private readonly HashSet<(string, float, float)> planned = [];
    private readonly HashSet<string> plannedPaths = new(StringComparer.Ordinal);
    private int plannedVersion = -1;
    private (int W, int H) plannedSize;
    private int workerPlan;
    private readonly List<(IReadOnlyList<UiDocument> Documents, IReadOnlyList<string> ButtonPictures)> scenesToPlan = [];
    private bool poolTrimmed;
    private long keptInFrame = -1;

    // The next scenes read for the plan to come, one a frame (each is a few documents to parse): the
    // frame that plans does not read them all as well.
    private readonly Dictionary<string, (IReadOnlyList<UiDocument> Documents, IReadOnlyList<string> ButtonPictures)> prepared = new(StringComparer.Ordinal);
    private int preparedVersion = -1;
    private bool planDue;

    /// <summary>Pictures rasterised and held for the live screen and the next scenes.</summary>
    public int ReadyCount => ready.Count;

    /// <summary>Whether pictures are still waiting to be rasterised or made textures.</summary>
    public bool IsBusy => planDue || plannedVersion < 0 || pending.Count > 0 || worker?.Outstanding > 0;

    /// <summary>Waits until the worker has a raster ready or nothing to do (for tests, which need no deadline then).</summary>
    public void WaitForWorker() => worker?.WaitForOne();

    /// <summary>
    /// Call once per frame after presenting, with the window's settled size in pixels. Plans anew when
    /// the scene, the next scenes or the size changed (first reading the next scenes, one a frame), then
    /// rasterises pictures while <paramref name="haveTime"/> says so (at least one a frame while any
    /// wait). Allocates nothing once all is ready.
    /// </summary>
    public void Step(GameWorld game, int width, int height, Func<bool> haveTime)
    {
        if (game.NextScenesVersion != plannedVersion || plannedSize != (width, height))
        {
            planDue = true;
            if (PreparedAll(game))
            {
                Plan(game, width, height);
            }

            return;
        }

        // Kept once a drawn frame: frames that draw nothing cannot free a picture, so need no walk.
        if (keptInFrame != cache.DrawnFrames)
        {
            keptInFrame = cache.DrawnFrames;
            foreach (var picture in ready)
            {
                cache.Keep(picture);
            }
        }

        if (worker is not null)
        {
            AdoptFromWorker(worker, haveTime);
            return;
        }

        while (pending.TryDequeue(out var job))
        {
            if (cache.Prefetch(job.Path, job.W, job.H) is { } picture)
            {
                ready.Add(picture);
            }

            if (!haveTime())
            {
                break;
            }
        }
    }

    // Reads one next scene not read yet for this plan; true once all are.
    private bool PreparedAll(GameWorld game)
    {
        if (preparedVersion != game.NextScenesVersion)
        {
            preparedVersion = game.NextScenesVersion;
            prepared.Clear();
        }

        foreach (var scene in game.NextScenes)
        {
            if (!prepared.ContainsKey(scene))
            {
                prepared[scene] = (game.PrepareScene(scene), game.ButtonPicturesOf(scene));
                return false;
            }
        }

        return true;
    }

    private void Plan(GameWorld game, int width, int height)
    {
        planDue = false;
        plannedVersion = game.NextScenesVersion;
        plannedSize = (width, height);
        pending.Clear();
        ready.Clear();
        planned.Clear();
        // What each screen shows when it opens comes first, for the live one and every next one; what
        // they hide (the other view, the strip of favourites) after: a quick move then finds its screen
        // ready even while the hidden pictures of all of them are still being made.
        scenesToPlan.Clear();
        if (game.CurrentScene is { } current)
        {
            scenesToPlan.Add((game.Documents, game.ButtonPicturesOf(current)));
        }

        foreach (var scene in game.NextScenes)
        {
            scenesToPlan.Add(prepared[scene]);
        }

        foreach (var hiddenToo in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var (documents, buttonPictures) in scenesToPlan)
            {
                Add(documents, hiddenToo ? [] : buttonPictures, width, height, hiddenToo);
            }
        }

        scenesToPlan.Clear();

        // Walking on round the ring must not pile up the pictures of every screen passed.
        plannedPaths.Clear();
        foreach (var (path, _, _) in planned)
        {
            plannedPaths.Add(path);
        }

        cache.ReleaseAllBut(plannedPaths);
        if (worker is not null)
        {
            // The worker's own readings go too, in order with its jobs: it holds a copy of the set.
            poolTrimmed = false;
            workerPlan = worker.NewPlan(new HashSet<string>(plannedPaths, StringComparer.Ordinal));
            while (pending.TryDequeue(out var job))
            {
                if (!cache.Holds(job.Path, job.W, job.H))
                {
                    var (w, h) = cache.PixelSize(job.W, job.H);
                    worker.Ask(workerPlan, job.Path, w, h);
                }
                else if (cache.Prefetch(job.Path, job.W, job.H) is { } held)
                {
                    ready.Add(held);
                }
            }
        }
    }

    // Makes textures of what the worker rasterised, at least one a frame while any are ready.
    private void AdoptFromWorker(PrefetchWorker from, Func<bool> haveTime)
    {
        while (from.TryTake(out var done))
        {
            if (done.Plan != workerPlan)
            {
                done.Raster?.Release();
            }
            else if (cache.Adopt(done.Path, done.W, done.H, done.Raster) is { } picture)
            {
                ready.Add(picture);
            }

            if (!haveTime())
            {
                break;
            }
        }

        // Once, when the plan is done: an idle frame allocates nothing.
        if (!poolTrimmed && from.Outstanding == 0)
        {
            poolTrimmed = true;
            from.TrimPool();
        }
    }

    private void Add(IReadOnlyList<UiDocument> documents, IReadOnlyList<string> buttonPictures, int width, int height, bool hiddenToo)
    {
        drawList.Build(documents, width, height, hiddenToo);
        for (var i = 0; i < drawList.Count; i++)
        {
            Enqueue(drawList[i].PicturePath, drawList[i].Box.W, drawList[i].Box.H);
        }

        // A behaviour's pictures go on buttons; each is readied at the size of every kind of button.
        if (buttonPictures.Count == 0)
        {
            return;
        }

        var letterbox = Letterbox.For(width, height);
        var sizes = new HashSet<(float, float)>();
        void Visit(Element element)
        {
            if (element is Button button)
            {
                var box = letterbox.ToWindow(CanvasTransform.Of(button).Box(button));
                sizes.Add((MathF.Abs(box.W), MathF.Abs(box.H)));
            }

            foreach (var child in element.Children)
            {
                Visit(child);
            }
        }

        foreach (var document in documents)
        {
            Visit(document.Root);
        }

        foreach (var picture in buttonPictures)
        {
            foreach (var (w, h) in sizes)
            {
                Enqueue(picture, w, h);
            }
        }
    }

    private void Enqueue(string path, float w, float h)
    {
        if (w > 0f && h > 0f && planned.Add((path, w, h)))
        {
            pending.Enqueue((path, w, h));
        }
    }
}

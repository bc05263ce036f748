namespace Lumo.Platform;

/// <summary>
/// Readies the scenes the current one may open (<see cref="Game.NextScenes"/>) in the host's idle time:
/// their files are read and their pictures rasterised at the size they will be drawn, one picture at a
/// time, so that a move to one of them shows it complete on the very next frame.
/// </summary>
public sealed class ScenePrefetch<TTexture>(PictureCache<TTexture> cache)
    where TTexture : class
{
    private readonly DrawList drawList = new();
    private readonly Queue<(string Path, float W, float H)> pending = new();
    private readonly List<CachedPicture<TTexture>> ready = [];
    private int plannedVersion = -1;
    private (int W, int H) plannedSize;

    /// <summary>Pictures rasterised and held for the next scenes.</summary>
    public int ReadyCount => ready.Count;

    /// <summary>Whether pictures are still waiting to be rasterised.</summary>
    public bool IsBusy => pending.Count > 0 || plannedVersion < 0;

    /// <summary>
    /// Call once per frame after presenting, with the window's settled size in pixels. Plans anew when
    /// the next scenes or the size changed, then rasterises pictures while <paramref name="haveTime"/>
    /// says so (at least one a frame while any wait). Returns at once, allocating nothing, when all is ready.
    /// </summary>
    public void Step(Game game, int width, int height, Func<bool> haveTime)
    {
        foreach (var picture in ready)
        {
            cache.Keep(picture);
        }

        if (game.NextScenesVersion != plannedVersion || plannedSize != (width, height))
        {
            Plan(game, width, height);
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

    private void Plan(Game game, int width, int height)
    {
        plannedVersion = game.NextScenesVersion;
        plannedSize = (width, height);
        pending.Clear();
        ready.Clear();
        var seen = new HashSet<(string, float, float)>();
        foreach (var scene in game.NextScenes)
        {
            drawList.Build(game.PrepareScene(scene), width, height, hiddenToo: true);
            for (var i = 0; i < drawList.Count; i++)
            {
                var item = drawList[i];
                var job = (item.PicturePath, item.Box.W, item.Box.H);
                if (seen.Add(job))
                {
                    pending.Enqueue(job);
                }
            }
        }
    }
}

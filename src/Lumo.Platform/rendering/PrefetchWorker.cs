using System.Buffers;
using System.Collections.Concurrent;

namespace Lumo.Platform.Rendering;

/// <summary>
/// Rasterises pictures ahead of need on a thread of its own, with a rasteriser of its own, so the frame
/// loop never waits for one: jobs go in from the main thread, rasters come out to it in the order they
/// were asked for, and the main thread makes the textures. A new plan drops what is still waiting of the
/// old one; a raster of an old plan that comes out is handed back unused.
/// </summary>
public sealed class PrefetchWorker : IDisposable
{
    private readonly SvgRasterizer rasterizer;
    private readonly BlockingCollection<Job> jobs = new(new ConcurrentQueue<Job>());
    private readonly ConcurrentQueue<Done> done = new();
    private readonly SemaphoreSlim finished = new(0);
    private readonly Thread thread;

    // Pixels for the rasters: reused while a plan runs, let go of once it is done (see TrimPool).
    private volatile ArrayPool<byte> pool = NewPool();
    private int plan;
    private int outstanding;

    public PrefetchWorker(SvgRasterizer rasterizer)
    {
        this.rasterizer = rasterizer;
        thread = new Thread(Work) { IsBackground = true, Name = "picture prefetch" };
        thread.Start();
    }

    /// <summary>A raster the worker made, for the plan it belongs to; null when the picture cannot be drawn.</summary>
    public readonly record struct Done(int Plan, string Path, int W, int H, PictureRaster? Raster);

    private readonly record struct Job(int Plan, string Path, int W, int H, IReadOnlySet<string>? Keep);

    /// <summary>Jobs asked for and not yet taken out with <see cref="TryTake"/>.</summary>
    public int Outstanding => Volatile.Read(ref outstanding);

    /// <summary>
    /// Starts a new plan: what waits of the old one is dropped, and the worker lets go of its readings of
    /// every picture not in <paramref name="keep"/>. Returns the plan's number.
    /// </summary>
    public int NewPlan(IReadOnlySet<string> keep)
    {
        var next = Interlocked.Increment(ref plan);
        Add(new Job(next, string.Empty, 0, 0, keep));
        return next;
    }

    public void Ask(int forPlan, string path, int w, int h) => Add(new Job(forPlan, path, w, h, null));

    /// <summary>The next raster made, if there is one; the caller releases its pixels once copied out.</summary>
    public bool TryTake(out Done result)
    {
        if (!done.TryDequeue(out result))
        {
            return false;
        }

        finished.Wait(0);
        Interlocked.Decrement(ref outstanding);
        return true;
    }

    /// <summary>Waits until a raster is ready or nothing is outstanding: for tests, which then need no deadline.</summary>
    public void WaitForOne()
    {
        while (Outstanding > 0 && done.IsEmpty)
        {
            finished.Wait(100);
        }
    }

    /// <summary>
    /// Lets go of the pixels kept for reuse, once every raster asked for is made: a still screen holds no
    /// more than its textures. Rasters still out go back to the pool they came from.
    /// </summary>
    public void TrimPool() => pool = NewPool();

    public void Dispose()
    {
        jobs.CompleteAdding();
        thread.Join();
        while (done.TryDequeue(out var left))
        {
            left.Raster?.Release();
        }

        jobs.Dispose();
        finished.Dispose();
        rasterizer.Dispose();
    }

    // A few arrays of each size: the worker fills one at a time, and the loop hands each back soon.
    private static ArrayPool<byte> NewPool() => ArrayPool<byte>.Create(maxArrayLength: 64 * 1024 * 1024, maxArraysPerBucket: 4);

    private void Add(Job job)
    {
        if (job.Keep is null)
        {
            Interlocked.Increment(ref outstanding);
        }

        jobs.Add(job);
    }

    private void Work()
    {
        foreach (var job in jobs.GetConsumingEnumerable())
        {
            if (job.Keep is { } keep)
            {
                rasterizer.ForgetAllBut(keep);
                continue;
            }

            // A job of a plan already replaced is passed over, but still answered, so the count stays true.
            PictureRaster? raster = null;
            if (job.Plan == Volatile.Read(ref plan))
            {
                try
                {
                    raster = rasterizer.RasterizeRented(job.Path, job.W, job.H, pool);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The frame that draws it reads it again, and says what is wrong with it.
                }
            }

            done.Enqueue(new Done(job.Plan, job.Path, job.W, job.H, raster));
            finished.Release();
        }
    }
}

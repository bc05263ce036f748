using System.Collections.Concurrent;
using Lumo.Platform.Assets;
using Lumo.Platform.Ui;

namespace Lumo.Platform.Rendering;

/// <summary>
/// Reads and parses the pictures of the first screen on other threads while the window opens, so that
/// its first frame only has to rasterise them. A rasteriser given one takes a picture from it, waiting for
/// it if it is still being read, instead of reading the file itself; problems are reported by that
/// rasteriser, as for a picture it read. What nobody took is let go of on <see cref="Dispose"/>.
/// </summary>
public sealed class PictureReadAhead : IDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<SvgRasterizer.Reading>> readings = new(StringComparer.Ordinal);
    private readonly Task started;

    private PictureReadAhead(Func<AssetStore> open, string? sceneName)
    {
        // Found on a thread of its own too: reading the scene list and documents is part of the work.
        started = Task.Run(() =>
        {
            // Only a head start: whatever goes wrong here, the game reads the pictures itself, and its
            // own store and rasteriser say what is wrong with them.
            try
            {
                ReadAhead(open, sceneName);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                readings.Clear();
            }
        });
    }

    private void ReadAhead(Func<AssetStore> open, string? sceneName)
    {
        // The libraries start here, on this thread alone, before any reading in parallel.
        SvgRasterizer.WarmUpOnce();
        var assets = open();
        var scenes = assets.LoadSceneList();
        var scene = scenes.FirstOrDefault(s => s.Name == sceneName);
        if (scene.Name is null && scenes.Count > 0)
        {
            scene = scenes[0];
        }

        if (scene.Name is null)
        {
            return;
        }

        foreach (var path in assets.PrepareScene(scene.Name, scene.File).SelectMany(d => UiDocument.PicturesUnder(d.Root)))
        {
            readings.TryAdd(path, new Lazy<SvgRasterizer.Reading>(() => SvgRasterizer.Read(assets, path)));
        }

        Parallel.ForEach(readings.Values, reading => _ = reading.Value);
    }

    /// <summary>
    /// Starts reading the pictures of <paramref name="sceneName"/> (or of the first scene of the list, when
    /// that is not one of it), from the files <paramref name="open"/> gives. It never reports: the game's
    /// own store and rasteriser say what is wrong with a file, once.
    /// </summary>
    public static PictureReadAhead Start(Func<AssetStore> open, string? sceneName) => new(open, sceneName);

    /// <summary>The picture read ahead for <paramref name="path"/>, once: false when it was not read ahead.</summary>
    internal bool TryTake(string path, out SvgRasterizer.Reading reading)
    {
        // The list of pictures is made first: until then no path is known to be among them.
        started.Wait();
        if (readings.TryRemove(path, out var lazy))
        {
            reading = lazy.Value;
            return true;
        }

        reading = default;
        return false;
    }

    public void Dispose()
    {
        started.Wait();
        foreach (var lazy in readings.Values)
        {
            if (lazy.IsValueCreated)
            {
                lazy.Value.Picture?.Dispose();
            }
        }

        readings.Clear();
    }
}

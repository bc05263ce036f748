/*
 * Walks the ring of wardrobe screens and compares the picture cache with the screens that can be
 * reached from each stop. Every round lets the prefetch settle, works out which scenes may open
 * next, checks the cached paths against their pictures and clicks on to the next character. The
 * same walk runs with a prefetch worker and without one. Textures takes the place of real graphics
 * textures.
 */
using Lumo.Game.Wardrobe;
using Lumo.Platform.Rendering;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>The pictures readied ahead of a move: the next screens', and no one else's, however long the walk.</summary>
public sealed class PrefetchTests
{
    private const int Width = 270, Height = 480;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walk_round_the_ring_keeps_only_the_pictures_of_the_open_screen_and_the_screens_it_may_open(bool onAWorker)
    {
        var game = TestGame.AtCelestine();
        using var rasterizer = new SvgRasterizer(game.Game.Assets);
        var textures = new Textures();
        using var cache = new PictureCache<object>(rasterizer, textures);
        using var worker = onAWorker ? new PrefetchWorker(new SvgRasterizer(game.Game.Assets, reportsProblems: false)) : null;
        var prefetch = new ScenePrefetch<object>(cache, worker);

        for (var move = 0; move < 24; move++)
        {
            Settle(game, cache, prefetch);
            var scene = game.Scene!;
            var table = WardrobeScreens.ForScene(scene)!.Table;
            // The linked scenes and the open one, plus the scene of the other costume where the
            // character has one.
            var mayOpen = WardrobeScreens.LinksOf(table)!.Scenes.Append(scene);
            if (table.Costume is { } costume)
            {
                mayOpen = mayOpen.Append(costume.OtherScene);
            }

            // Everything the next screens draw is ready before the move, and nothing else is held: a walk
            // does not pile up the pictures of the screens passed.
            var drawn = mayOpen.SelectMany(s => Pictures(game.Game.PrepareScene(s))).ToHashSet(StringComparer.Ordinal);
            // Button pictures only widen the upper limit: the cache must hold everything drawn,
            // may also hold these, and must hold nothing beyond the two sets.
            var authored = mayOpen.SelectMany(game.Game.ButtonPicturesOf);
            Assert.Superset(drawn, cache.Paths.ToHashSet(StringComparer.Ordinal));
            Assert.Subset(drawn.Concat(authored).ToHashSet(StringComparer.Ordinal), cache.Paths.ToHashSet(StringComparer.Ordinal));

            game.Click(WardrobeScreen.NextCharacter);
        }
    }

    private static void Settle(TestGame game, PictureCache<object> cache, ScenePrefetch<object> prefetch)
    {
        // Runs at least three frames even if the prefetch reports itself idle at once, then goes
        // on until it is no longer busy. Waiting for the worker in each frame keeps the result
        // from depending on thread timing.
        for (var i = 0; i < 3 || prefetch.IsBusy; i++)
        {
            cache.BeginFrame();
            game.Step();
            prefetch.WaitForWorker();
            prefetch.Step(game.Game, Width, Height, () => true);
        }
    }

    private static IEnumerable<string> Pictures(IReadOnlyList<UiDocument> documents)
    {
        var list = new DrawList();
        // Hidden elements count too, since a click can show them and their pictures must then be
        // ready.
        list.Build(documents, Width, Height, hiddenToo: true);
        for (var i = 0; i < list.Count; i++)
        {
            yield return list[i].PicturePath;
        }
    }

    private sealed class Textures : IPictureTextures<object>
    {
        /// <summary>
        /// The raster itself serves as the texture, so no graphics device is needed and Destroy has
        /// nothing to release.
        /// </summary>
        public object? Create(PictureRaster raster) => raster;

        public void Destroy(object texture)
        {
        }
    }
}

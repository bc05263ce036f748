using Lumo.Game;
using Lumo.Game.Wardrobe;
using Lumo.Platform;
using Lumo.Platform.Assets;
using Lumo.Platform.Objects;
using Lumo.Platform.Sdl;
using Lumo.Platform.Ui;
using Lumo.Window.Tests.Support;
using SkiaSharp;

namespace Lumo.Window.Tests;

/// <summary>The wardrobe screens drawn by the real renderer with SDL's offscreen driver, checked by their pixels.</summary>
[Collection(InProcessCollection.Name)]
public sealed class WardrobeRenderingTests : IDisposable
{
    // A pixel counts as changed when a channel moves by more than this; smaller moves are antialiasing.
    private const int Changed = 24;

    // Even the smallest accessory covers more pixels than this in the test window.
    private const int SmallestLayer = 20;

    private readonly TempFolder temp = new();
    private readonly MemoryLog log = new();
    private readonly SdlHost host;

    public WardrobeRenderingTests()
    {
        InProcess.UseDrivers("offscreen");
        host = SdlHost.TryCreate(log, out var error) ?? throw new InvalidOperationException(error);
    }

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    public static TheoryData<string, string> Views()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in WardrobeScreens.All)
        {
            data.Add(screen.Table.SceneName, WardrobeScreen.MainCharacter);
            data.Add(screen.Table.SceneName, WardrobeScreen.MainCharacterBack);
        }

        return data;
    }

    public static TheoryData<string> Screens() => [.. WardrobeScreens.All.Select(s => s.Table.SceneName)];

    public static TheoryData<string> ScreensWithSlot1() => [.. WardrobeScreens.All.Where(s => s.Table.SlotOf(1) is not null).Select(s => s.Table.SceneName)];

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_layer_of_the_view_on_screen_is_drawn_and_the_other_view_is_not(string scene, string shown)
    {
        var game = Open(InView(scene, shown), scene);
        var hidden = shown == WardrobeScreen.MainCharacter ? WardrobeScreen.MainCharacterBack : WardrobeScreen.MainCharacter;
        var screen = game.Documents.Single(d => d.Root.Query("MainCharacter") is not null).Root;
        var whole = Shot(game, "whole");
        var body = screen.Query(shown)!.Children.Single(l => l.Name!.StartsWith("body_", StringComparison.Ordinal));
        var garments = screen.Query(shown)!.Children.Where(l => l != body).ToList();

        // Each garment on the bare body, so that one lying under another still shows it is drawn.
        foreach (var g in garments)
        {
            g.Style.Display = DisplayStyle.None;
        }

        var bare = Shot(game, "bare");
        Assert.True(ChangedPixels(bare, Without(game, body)) > bare.Width * bare.Height / 20, "the body is drawn");
        foreach (var garment in garments)
        {
            // Shown, whatever look the first run gives its slot.
            var tint = garment.Style.BackgroundImageTint;
            garment.Style.Display = null;
            garment.Style.BackgroundImageTint = Tints.Shown;
            var changed = ChangedPixels(bare, Shot(game, garment.Name!));
            garment.Style.Display = DisplayStyle.None;
            garment.Style.BackgroundImageTint = tint;
            Assert.True(changed >= SmallestLayer, $"{scene}: {garment.Name} changes only {changed} pixels on the bare body");
        }

        foreach (var g in garments)
        {
            g.Style.Display = null;
        }

        Assert.True(ChangedPixels(whole, bare) > bare.Width * bare.Height / 20, "the first frame shows her dressed");

        foreach (var layer in screen.Query(hidden)!.Children)
        {
            Assert.Equal(0, ChangedPixels(whole, Without(game, layer)));
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Her_back_view_is_a_different_picture_from_her_front(string scene)
    {
        var back = Shot(Open(InView(scene, WardrobeScreen.MainCharacterBack), scene), "back");
        var front = Shot(Open(InView(scene, WardrobeScreen.MainCharacter), scene), "front");
        Assert.True(ChangedPixels(back, front) > back.Width * back.Height / 20, $"{scene}: the two views look alike");
    }

    /// <summary>
    /// From a first run, every click of every slot button (a cycle slot through all its looks) changes what
    /// a player sees of her, in the view on screen or the other one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_click_of_a_slot_changes_her_picture(string scene)
    {
        var game = Open(new MemoryPreferences(), scene);
        var table = WardrobeScreens.ForScene(scene)!.Table;
        var root = game.Documents.Single(d => d.Root.Query("MainCharacter") is not null).Root;
        (SKBitmap Front, SKBitmap Back) Views(string name)
        {
            var front = root.Query(WardrobeScreen.MainCharacter)!;
            var back = root.Query(WardrobeScreen.MainCharacterBack)!;
            var (wasFront, wasBack) = (front.Style.Display, back.Style.Display);
            (front.Style.Display, back.Style.Display) = (DisplayStyle.Flex, DisplayStyle.None);
            var f = Shot(game, name + "-front");
            (front.Style.Display, back.Style.Display) = (DisplayStyle.None, DisplayStyle.Flex);
            var b = Shot(game, name + "-back");
            (front.Style.Display, back.Style.Display) = (wasFront, wasBack);
            return (f, b);
        }

        var before = Views("start");
        foreach (var slot in table.Slots.Where(s => s.HasWingMarks))
        {
            var looks = slot.Kind is PairedSlot ? 2 : slot.HighestState + 1;
            for (var click = 1; click <= looks; click++)
            {
                var button = root.Query(slot.ButtonName)!;
                var box = CanvasTransform.Of(button).Box(button);
                game.Dispatcher.PointerDown(box.X + (box.W / 2), box.Y + (box.H / 2));
                game.Dispatcher.PointerUp(box.X + (box.W / 2), box.Y + (box.H / 2));
                var after = Views($"{slot.Number}-{click}");
                var changed = Math.Max(ChangedPixels(before.Front, after.Front), ChangedPixels(before.Back, after.Back));
                Assert.True(changed >= SmallestLayer, $"{scene}: click {click} of slot {slot.Number} changes only {changed} pixels");
                before = after;
            }
        }
    }

    // The stored state of the view swap that shows the given view first.
    private static MemoryPreferences InView(string scene, string view)
    {
        var table = WardrobeScreens.ForScene(scene)!.Table;
        var backViewState = ((ViewSwapSlot)table.SlotOf(9)!.Kind).BackViewState;
        var prefs = new MemoryPreferences();
        prefs.SetInt(table.StateKey(9), view == WardrobeScreen.MainCharacterBack ? backViewState : 1 - backViewState);
        return prefs;
    }

    [Fact]
    public void The_start_screen_readies_Celestine_so_opening_her_needs_no_picture_work()
    {
        var game = Open(new MemoryPreferences(), "Lumo_StartScene");
        for (var frame = 0; host.IsPrefetching && frame < 1000; frame++)
        {
            host.WaitForPrefetchWorker();
            host.Run(game, maxFrames: 1);
        }

        Assert.False(host.IsPrefetching, "Celestine's pictures were not readied");
        var before = host.PicturesRasterisedWhileDrawing;
        var button = game.Documents.Select(d => d.Root.Query("CelestineButton")).Single(b => b is not null)!;
        var box = CanvasTransform.Of(button).Box(button);
        game.Dispatcher.PointerDown(box.X + (box.W / 2), box.Y + (box.H / 2));
        game.Dispatcher.PointerUp(box.X + (box.W / 2), box.Y + (box.H / 2));
        host.Run(game, maxFrames: 3);

        Assert.Equal("Lumo_MainScene_Celestine", game.CurrentScene);
        Assert.Equal(before, host.PicturesRasterisedWhileDrawing);
    }

    [Fact]
    public void Once_her_screen_has_been_up_a_moment_no_press_waits_for_a_picture()
    {
        var game = Open(new MemoryPreferences());
        for (var frame = 0; host.IsPrefetching && frame < 1000; frame++)
        {
            host.WaitForPrefetchWorker();
            host.Run(game, maxFrames: 1);
        }

        var before = host.PicturesRasterisedWhileDrawing;
        foreach (var name in new[] { "ButtonItem1", "ButtonItem9", "ButtonItem3" })
        {
            // The press puts the pressed picture on the button; the view swap shows the hidden front view.
            var button = game.Documents.Select(d => d.Root.Query(name)).Single(b => b is not null)!;
            var box = CanvasTransform.Of(button).Box(button);
            game.Dispatcher.PointerDown(box.X + (box.W / 2), box.Y + (box.H / 2));
            host.Run(game, maxFrames: 1);
            game.Dispatcher.PointerUp(box.X + (box.W / 2), box.Y + (box.H / 2));
            host.Run(game, maxFrames: 1);
        }

        Assert.True(game.Documents.Single(d => d.Root.Query("MainCharacter") is not null).Root.Query("MainCharacter")!.Display == DisplayStyle.Flex);
        Assert.Equal(before, host.PicturesRasterisedWhileDrawing);
    }

    /// <summary>
    /// The first item button wears its warm rim over whatever picture the press feedback puts on it: before
    /// any press, and after a press and its release, the edge of its tile looks unlike the same edge of
    /// another item button, while two other item buttons (the same tile, no rim) look alike there.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreensWithSlot1))]
    public void The_first_item_button_keeps_its_warm_rim_through_a_press(string scene)
    {
        var game = Open(new MemoryPreferences(), scene);
        var root = game.Documents.Single(d => d.Root.Query("MainCharacter") is not null).Root;
        var screen = game.Objects.SelectMany(o => o.Behaviours).OfType<WardrobeScreen>().Single();
        var first = root.Query("ButtonItem1")!;

        // Plain buttons of the same tile to hold it against: the first of the rest in each column.
        var left = Enumerable.Range(2, 4).Select(n => root.Query($"ButtonItem{n}")).First(b => b is not null)!;
        var right = Enumerable.Range(6, 5).Select(n => root.Query($"ButtonItem{n}")).First(b => b is not null)!;
        void AssertRim(SKBitmap shot, string when)
        {
            var (warmer, strip) = AlongEdges(shot, first, left, (p, q) => Lightness(p) - Lightness(q) > Changed && Warmth(p) - Warmth(q) > Changed);
            var (differ, _) = AlongEdges(shot, right, left, (p, q) => !Alike(p, q));
            Assert.True(warmer > strip / 2, $"{scene} {when}: the first button's edge is lighter and warmer than {left.Name}'s in only {warmer} of {strip} pixels");
            Assert.True(differ < strip / 10, $"{scene} {when}: two plain buttons differ in {differ} of {strip} pixels of their edges");
        }

        AssertRim(Shot(game, "before"), "before a press");
        var box = CanvasTransform.Of(first).Box(first);
        game.Dispatcher.PointerDown(box.X + (box.W / 2), box.Y + (box.H / 2));
        host.Run(game, maxFrames: 1);
        Assert.Equal(screen.activeSprite, first.BackgroundImage);
        game.Dispatcher.PointerUp(box.X + (box.W / 2), box.Y + (box.H / 2));
        host.Run(game, maxFrames: 1);
        Assert.Equal(screen.defaultSprite, first.BackgroundImage);
        AssertRim(Shot(game, "after"), "after a press and release");
    }

    // How many points along the inner edge of two buttons' tiles (the left and right sides, clear of the
    // tile's own outline, the icon, the wing marks and the backdrop beside the tile) hold the relation, and
    // how many points there are. Each point of the 170-unit button picture is read from the pixel whose
    // centre is nearest.
    private static (int Count, int Points) AlongEdges(SKBitmap shot, Element a, Element b, Func<SKColor, SKColor, bool> relation)
    {
        var letterbox = Letterbox.For(shot.Width, shot.Height);
        var boxA = letterbox.ToWindow(CanvasTransform.Of(a).Box(a));
        var boxB = letterbox.ToWindow(CanvasTransform.Of(b).Box(b));
        SKColor At(RectF box, float u, float v) =>
            shot.GetPixel((int)MathF.Round(box.X + (u / 170f * box.W) - 0.5f), (int)MathF.Round(box.Y + (v / 170f * box.H) - 0.5f));
        var (count, points) = (0, 0);
        foreach (var (from, to) in new[] { (11.5f, 17.5f), (152.5f, 158f) })
        {
            for (var v = 40f; v <= 110f; v += 170f / boxA.H)
            {
                for (var u = from; u <= to; u += 170f / boxA.W)
                {
                    points++;
                    if (relation(At(boxA, u, v), At(boxB, u, v)))
                    {
                        count++;
                    }
                }
            }
        }

        return (count, points);
    }

    private static int Lightness(SKColor c) => c.Red + c.Green + c.Blue;

    private static int Warmth(SKColor c) => c.Red - c.Blue;

    private static bool Alike(SKColor p, SKColor q) =>
        Math.Abs(p.Red - q.Red) <= Changed && Math.Abs(p.Green - q.Green) <= Changed && Math.Abs(p.Blue - q.Blue) <= Changed;

    private static int ChangedPixels(SKBitmap a, SKBitmap b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (!Alike(a.GetPixel(x, y), b.GetPixel(x, y)))
                {
                    changed++;
                }
            }
        }

        return changed;
    }

    private GameWorld Open(IPreferences prefs, string scene = "Lumo_MainScene_Celestine")
    {
        var root = AssetStore.Locate(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("assets");
        var game = new GameWorld(GameAssets.Open(root, log, host.AudioDecoders), prefs, log, GameCatalog.Create(), host.UrlOpener);
        host.SyncScreen(game.Screen);
        Assert.True(game.LoadSceneNow(scene));
        host.Run(game, maxFrames: 2);
        Assert.DoesNotContain(log.Entries, e => e.Level == "warning");
        return game;
    }

    private SKBitmap Without(GameWorld game, Element layer)
    {
        layer.Style.Display = DisplayStyle.None;
        try
        {
            return Shot(game, layer.Name!);
        }
        finally
        {
            layer.Style.Display = null;
        }
    }

    private SKBitmap Shot(GameWorld game, string name)
    {
        var path = temp.File(name + ".png");
        Assert.True(host.SaveScreenshot(game, path, out var error), error);
        return SKBitmap.Decode(path);
    }
}

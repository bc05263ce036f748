using Lumo.Game.Behaviours;
using Lumo.Game.Wardrobe;
using Lumo.Platform;
using Lumo.Platform.Audio;
using Lumo.Platform.Logging;
using Lumo.Platform.Objects;
using Lumo.Platform.Rendering;
using Lumo.Platform.Ui;

namespace Lumo.Game.Checks;

/// <summary>
/// Checks the authored files without a window: every scene of the scene list is built and run for its
/// first frame, and what it names is looked for. One line a problem: an element a behaviour names that its
/// document lacks (or of the wrong kind), a picture, sound, template, document or style sheet that is
/// missing or does not parse, a picture past the bounds of a picture (see <see cref="SvgSafety"/>) or
/// reaching outside itself, a ring target not in the scene list, a behaviour type the game does not know.
/// A document that cannot be read is its one line: what its screen then lacks is not named again.
/// </summary>
public static class AuthoringCheck
{
    /// <summary>The problems of every scene under <paramref name="assetsRoot"/>, "scene: problem" each.</summary>
    public static IReadOnlyList<string> Run(string assetsRoot, IReadOnlyList<IAudioDecoder> decoders)
    {
        var assetLog = new CollectingLog();
        var log = new CollectingLog();
        var assets = GameAssets.Open(assetsRoot, assetLog, decoders);
        var game = new GameWorld(assets, new ScratchPreferences(), log, GameCatalog.Create());
        using var pictures = new SvgRasterizer(assets);
        var problems = new List<string>();
        if (game.SceneNames.Count == 0)
        {
            problems.Add("scenes/scenes.xml: the scene list names no scene");
        }

        foreach (var scene in game.SceneNames.ToList())
        {
            assetLog.Lines.Clear();
            log.Lines.Clear();
            game.LoadSceneNow(scene);
            game.Step();
            foreach (var document in game.Documents)
            {
                foreach (var picture in UiDocument.PicturesUnder(document.Root))
                {
                    pictures.IsUsable(picture);
                }
            }

            foreach (var picture in game.ButtonPicturesOf(scene))
            {
                pictures.IsUsable(picture);
            }

            // A document that could not be read is its one line: what its screen then lacks is not named again.
            var standIn = game.Documents.Any(assets.IsStandIn);
            var screens = game.Objects.SelectMany(o => o.Behaviours).OfType<WardrobeScreen>().ToList();
            var notFound = screens.SelectMany(s => s.NotFound).ToList();
            var found = new List<string>(assetLog.Lines);
            found.AddRange(log.Lines.Where(l => !notFound.Contains(l)));
            found.AddRange(standIn ? [] : notFound);
            found.AddRange(AddressProblems(game));
            if (WardrobeScreens.ForScene(scene) is { } entry)
            {
                found.AddRange(standIn ? RingProblems(game, entry.Table) : ScreenProblems(game, entry.Table));
            }

            problems.AddRange(found.Distinct().Select(p => $"{scene}: {p}"));
        }

        return problems;
    }

    /// <summary>
    /// What a wardrobe screen's open document lacks of what its table names, or has in the wrong kind:
    /// layers that take presses or have no picture, slot buttons that are not buttons of the panel or
    /// hold the wrong wing marks, a button drawn for a slot the screen lacks, missing ring buttons or flag,
    /// a heart or dice button missing from the top row, a strip of favourites that lacks a place or draws
    /// other than her layers.
    /// </summary>
    public static IReadOnlyList<string> ScreenProblems(GameWorld game, WardrobeTable table)
    {
        var problems = RingProblems(game, table).ToList();
        Element? Find(string name) => game.Documents.Select(d => d.Query(name)).FirstOrDefault(e => e is not null);
        void Need(bool condition, string problem)
        {
            if (!condition)
            {
                problems.Add(problem);
            }
        }

        foreach (var name in new[] { WardrobeScreen.MainCharacter, WardrobeScreen.MainCharacterBack, ShellNames.ButtonsFolder, ShellNames.Music, ShellNames.MusicBack, ShellNames.Clother, ShellNames.Logo })
        {
            Need(Find(name) is not null, $"no element '{name}'");
        }

        foreach (var name in new[] { WardrobeScreen.NextCharacter, WardrobeScreen.LastCharacter })
        {
            Need(Find(name) is Button, $"'{name}' is not a button");
        }

        if (table.Costume is { } costume)
        {
            Need(Find(costume.ButtonName) is Button, $"the costume flag '{costume.ButtonName}' is not a button");
        }

        problems.AddRange(TopRowProblems(Find, table));
        FavouritesProblems(game, table, Find, Need);

        foreach (var layer in table.Layers)
        {
            var element = Find(layer);
            Need(element is not null, $"no layer '{layer}'");
            Need(element is null || (!element.Pickable && element.BackgroundImage is not null), $"layer '{layer}' takes presses or has no picture");
            Need(element is null || IsInside(element, WardrobeScreen.MainCharacter) != IsInside(element, WardrobeScreen.MainCharacterBack), $"layer '{layer}' is not in exactly one view");
        }

        for (var number = 1; number <= 10; number++)
        {
            var slot = table.SlotOf(number);
            var button = Find("ButtonItem" + number);
            if (slot is null)
            {
                // A slot the screen lacks draws no button at all; its place stays empty.
                Need(button is null, $"'ButtonItem{number}' is drawn for a slot the screen does not have");
                continue;
            }

            Need(button is Button && IsInside(button, ShellNames.ButtonsFolder), $"'{slot.ButtonName}' is not a button of the panel");
            if (button is null)
            {
                continue;
            }

            if (slot.HasWingMarks)
            {
                Need(Find(slot.FeedbackTarget!) is { } target && IsInside(target, slot.ButtonName), $"no press-feedback target '{slot.FeedbackTarget}' in '{slot.ButtonName}'");
            }

            var marks = Descendants(button).Select(e => e.Name).Where(n => n?.StartsWith("flier", StringComparison.Ordinal) == true).Order(StringComparer.Ordinal).ToList();
            var wanted = slot.WingMarkNames.Order(StringComparer.Ordinal).ToList();
            Need(marks.SequenceEqual(wanted), $"'{slot.ButtonName}' holds the marks [{string.Join(", ", marks)}], not [{string.Join(", ", wanted)}]");
        }

        return problems;
    }

    /// <summary>
    /// The heart and the dice are buttons of the top row: inside the band the logo spans, on the canvas,
    /// and clear of every other button of the row.
    /// </summary>
    private static IEnumerable<string> TopRowProblems(Func<string, Element?> find, WardrobeTable table)
    {
        if (find(ShellNames.Logo) is not { } logo)
        {
            yield break;
        }

        var band = Box(logo);
        string[] row = [ShellNames.Logo, ShellNames.Heart, ShellNames.Dice, WardrobeScreen.Camera, ShellNames.Music, ShellNames.Clother, .. table.Costume is { } c ? [c.ButtonName] : (string[])[]];
        foreach (var name in new[] { ShellNames.Heart, ShellNames.Dice })
        {
            if (find(name) is not Button button)
            {
                yield return $"'{name}' is not a button";
                continue;
            }

            var box = Box(button);
            var inRow = box.Y >= band.Y && box.Y + box.H <= band.Y + band.H && box.X >= 0 && box.X + box.W <= UiDocument.CanvasWidth;
            var overlapped = row.Where(other => other != name && find(other) is { } e && Overlap(box, Box(e))).ToList();
            if (!inRow || overlapped.Count > 0)
            {
                yield return $"'{name}' is not in the top row" + (overlapped.Count > 0 ? $": it overlaps {string.Join(", ", overlapped)}" : string.Empty);
            }
        }
    }

    private static RectF Box(Element element) => CanvasTransform.Of(element).Box(element);

    private static bool Overlap(RectF a, RectF b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    // The strip the heart opens, hidden until then, six places in it, and in each place a small picture
    // drawn from the screen's own layers (the heart's own place is one of the top row's).
    private static void FavouritesProblems(GameWorld game, WardrobeTable table, Func<string, Element?> find, Action<bool, string> need)
    {
        need(find(WardrobeScreen.Favourites) is { Display: DisplayStyle.None }, $"no '{WardrobeScreen.Favourites}' hidden until the heart opens it");
        need(find(WardrobeScreen.FavouritesStrip) is { } strip && IsInside(strip, WardrobeScreen.Favourites), $"no strip '{WardrobeScreen.FavouritesStrip}' in '{WardrobeScreen.Favourites}'");
        var screen = game.Objects.SelectMany(o => o.Behaviours).OfType<WardrobeScreen>().FirstOrDefault(s => ReferenceEquals(s.Table, table));
        for (var i = 0; i < WardrobeScreen.FavouritePlaces.Count; i++)
        {
            var name = WardrobeScreen.FavouritePlaces[i];
            need(find(name) is Button place && IsInside(place, WardrobeScreen.FavouritesStrip), $"'{name}' is not a button of the strip of favourites");
            if (screen is null)
            {
                continue;
            }

            var picture = screen.FavouritePicture(i);
            need(
                picture.Count > 0 && table.Layers.All(layer => picture.Any(p => p.Layer.Name == layer && p.Copy.BackgroundImage?.Path == p.Layer.BackgroundImage?.Path)),
                $"the small picture in '{name}' does not draw from the screen's layers");
        }
    }

    /// <summary>Arrows that lead nowhere: a screen outside the ring, or a scene it leads to that the game cannot open.</summary>
    public static IReadOnlyList<string> RingProblems(GameWorld game, WardrobeTable table)
    {
        if (WardrobeScreens.LinksOf(table) is not { } links)
        {
            return [$"the arrows lead nowhere: {table.SceneName} is not in the list of screens"];
        }

        var scenes = game.SceneNames.ToHashSet(StringComparer.Ordinal);
        return [.. links.Scenes.Concat(table.Costume is { } c ? [c.OtherScene] : (string[])[])
            .Where(target => !scenes.Contains(target))
            .Select(target => $"the ring leads to {target}, which is not in the scene list")];
    }

    /// <summary>The support page addresses of the open scene that the game would refuse to hand to the browser.</summary>
    private static IEnumerable<string> AddressProblems(GameWorld game) =>
        game.Objects.SelectMany(o => o.Behaviours).OfType<Lumo_Link>()
            .Where(link => !GameWorld.IsWebAddress(link.supportPageAddress))
            .Select(link => $"the support page address '{link.supportPageAddress}' is not an absolute http or https address");

    private static bool IsInside(Element element, string ancestor)
    {
        for (var e = element.Parent; e is not null; e = e.Parent)
        {
            if (e.Name == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<Element> Descendants(Element element) =>
        element.Children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>The warnings of a run.</summary>
    private sealed class CollectingLog : ILog
    {
        public List<string> Lines { get; } = [];

        public void Info(string text)
        {
        }

        public void Warning(string text) => Lines.Add(text);
    }

    /// <summary>Settings for the check's run: kept while it runs, never saved.</summary>
    private sealed class ScratchPreferences : IPreferences
    {
        private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

        public int GetInt(string key, int defaultValue = 0) => values.GetValueOrDefault(key, defaultValue);

        public void SetInt(string key, int value) => values[key] = value;

        public bool HasKey(string key) => values.ContainsKey(key);

        public bool Save() => true;
    }
}

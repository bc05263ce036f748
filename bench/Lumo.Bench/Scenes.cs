using System.Globalization;
using Lumo.Game.Wardrobe;
using Lumo.Platform;
using Lumo.Platform.Rendering;

namespace Lumo.Bench;

/// <summary>
/// What the floors are given to do: the pictures a screen shows at a window size, as the game's draw
/// list names them (the work, not the game's way of doing it), written as files of layers and of raster
/// jobs for the floor program. Every screen at its first look, as a cold start with a new data folder has it.
/// </summary>
internal sealed class Scenes(Stage stage, string folder)
{
    public const string Start = "Lumo_MainScene_Celestine";

    private readonly Dictionary<string, GameWorld> worlds = [];
    private int files;

    /// <summary>The screen the Right key opens from Celestine.</summary>
    public static string Next => WardrobeScreens.All[1].Table.SceneName;

    /// <summary>The scenes the start screen may open, whose pictures the game readies.</summary>
    public IReadOnlyList<string> Neighbours => [.. World(Start).NextScenes];

    /// <summary>A file of the layers <paramref name="scene"/> shows in a window of this size.</summary>
    public string Layers(string scene, int width, int height) => Write(Drawn(scene, width, height).Select(Line));

    /// <summary>
    /// The pictures <paramref name="scene"/> shows in a window of this size, back to front; with
    /// <paramref name="hiddenToo"/>, those of what it hides until a press shows it as well (the other
    /// view, the strip of favourites, the question before a reset).
    /// </summary>
    public List<DrawItem> Drawn(string scene, int width, int height, bool hiddenToo = false)
    {
        var list = new DrawList();
        list.Build(World(scene).Documents, width, height, hiddenToo);
        return [.. Items(list)];
    }

    /// <summary>The SVG file of a picture.</summary>
    public string File(DrawItem item) => Path.Combine(stage.Repo, "assets", item.PicturePath);

    /// <summary>A file of the layers of the outfit picture of <paramref name="scene"/>: background and character, at 1080 x 1920.</summary>
    public string OutfitPictureLayers(string scene)
    {
        var w = World(scene);
        var roots = new[] { "Background", WardrobeScreen.MainCharacterBack, WardrobeScreen.MainCharacter }.Select(n => w.Documents.Select(d => d.Query(n)).FirstOrDefault(e => e is not null)).OfType<Lumo.Platform.Ui.Element>();
        var list = new DrawList();
        list.BuildSubtrees(roots, OutfitPicture.Width, OutfitPicture.Height);
        return Write(Items(list).Select(Line));
    }

    /// <summary>
    /// A file of raster jobs: every picture the scenes show at this window size or hide until a press
    /// shows it, at the size it is drawn, each picture and size once.
    /// </summary>
    public string RasterJobs(IEnumerable<string> scenes, int width, int height)
    {
        var jobs = new List<string>();
        foreach (var scene in scenes)
        {
            jobs.AddRange(Drawn(scene, width, height, hiddenToo: true).Select(i => string.Create(CultureInfo.InvariantCulture, $"{File(i)}\t{Side(i.Box.W)}\t{Side(i.Box.H)}")));
        }

        return Write(jobs.Distinct());
    }

    private static int Side(float size) => Math.Max(1, (int)MathF.Round(size));

    private static IEnumerable<DrawItem> Items(DrawList list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].A > 0f)
            {
                yield return list[i];
            }
        }
    }

    private string Line(DrawItem i) =>
        string.Create(CultureInfo.InvariantCulture, $"{File(i)}\t{i.Box.X}\t{i.Box.Y}\t{i.Box.W}\t{i.Box.H}\t{i.R}\t{i.G}\t{i.B}\t{i.A}\t{(i.FlipX ? 1 : 0)}\t{(i.FlipY ? 1 : 0)}");

    private string Write(IEnumerable<string> lines)
    {
        var path = Path.Combine(folder, $"floor-work-{files++}.txt");
        System.IO.File.WriteAllLines(path, lines);
        return path;
    }

    private GameWorld World(string scene)
    {
        if (!worlds.TryGetValue(scene, out var w))
        {
            w = stage.Open(scene);
            // Its first frame, in which the screen takes the look it restores.
            stage.Host.Run(w, maxFrames: 1);
            worlds[scene] = w;
        }

        return w;
    }
}

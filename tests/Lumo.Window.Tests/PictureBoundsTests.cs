/*
 * WriteFiles turns a kind's name into a picture, a style sheet, the line they should give and
 * whether the picture is refused, and the tests hold that answer against three readers. The
 * rasteriser and asset store run in-process with a memory log, while --check and a short run with
 * a screenshot go through the built program in an app folder of their own. Two further tests stand
 * apart from the kinds: one draws a picture at the limits and expects silence, the other damages a
 * copy of the shipped documents. The files of a test all go under its temp folder, so they have to
 * be written before the store or program that reads them starts.
 */
using Lumo.Platform.Assets;
using Lumo.Platform.Rendering;
using Lumo.Window.Tests.Support;
using static Lumo.Testing.TestGameFiles;
using static Lumo.Window.Tests.Support.HostileFiles;

namespace Lumo.Window.Tests;

/// <summary>
/// Pictures past the bounds every picture keeps to, style sheet rules the game does not read, and
/// documents that cannot be read: the real rasteriser and asset store, the game and the built program's
/// --check name each in one line, and a picture past its bounds is not drawn.
/// </summary>
public sealed class PictureBoundsTests : IDisposable
{
    /// <summary>
    /// Relative to the assets folder, with forward slashes: the same text is written to disk,
    /// handed to the rasteriser and expected word for word in the warning.
    /// </summary>
    private const string Picture = "art/bounded.svg";
    private const string Sheet = "styles/bounded.css";

    private readonly TempFolder temp = new();

    public static TheoryData<string> Kinds => [.. KindNames];

    /// <summary>
    /// The third value is only the start of the line, since the reader's own words on the damage
    /// follow it. Both rows name the Celestine scene, also where the damaged document is the shared
    /// one.
    /// </summary>
    public static TheoryData<string, string, string> BrokenDocuments => new()
    {
        // the document, what it is broken with, and the one line --check gives
        { "ui/Lumo_MainScene_Celestine.xml", "<Document", "Lumo_MainScene_Celestine: UI document 'ui/Lumo_MainScene_Celestine.xml' is damaged: " },
        { "ui/wardrobe.xml", "<Element", "Lumo_MainScene_Celestine: shared UI document 'ui/wardrobe.xml' is damaged: " },
    };

    /// <summary>
    /// These names are the keys of the switches in WriteFiles, so a name changed here must change
    /// there too. The position counts as well: on the screen with all the kinds, entry i is shown
    /// in cell i.
    /// </summary>
    private static string[] KindNames =>
    [
        "a file past 2 MB",
        "more than 20,000 elements",
        "elements of a picture it holds counted in",
        "100,000 px wide",
        "a picture it holds 100,000 px wide",
        "a raster it holds 5,000 px wide",
        "a blur of stdDeviation 100000",
        "a filter region past the picture",
        "an import in a style sheet",
        "a rule that is not a style rule",
    ];

    /// <summary>
    /// xUnit makes a new instance for each test case, so each kind starts with an empty folder and
    /// removes it here.
    /// </summary>
    public void Dispose() => temp.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Past_the_bounds_is_one_warning_and_nothing_drawn(string kind)
    {
        var assets = temp.File("assets");
        var (line, refused) = WriteGame(assets, kind, Picture, Sheet, "Bounded");
        var log = new MemoryLog();
        var store = new AssetStore(assets, log);
        // The two style sheet kinds have a sound picture, so rasterising alone would not bring up
        // their warning; loading the document is what brings in the sheet.
        store.LoadDocument("ui/test.xml");
        using var rasterizer = new SvgRasterizer(store);

        var raster = rasterizer.Rasterize(Picture, 40, 40);
        // A second size asks for the picture anew, and the single log entry expected below then
        // shows that the warning is not repeated for each size.
        rasterizer.Rasterize(Picture, 20, 20);

        // Holds both ways: a refused picture gives null, and the style sheet kinds must still give
        // a raster.
        Assert.Equal(refused, raster is null);
        Assert.Equal(("warning", line), Assert.Single(log.Entries));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Check_names_each_in_one_line(string kind)
    {
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        var (line, _) = WriteGame(Path.Combine(app, "assets"), kind, Picture, Sheet, "Bounded");

        var result = AppProcess.Run(["--check"], appFolder: app);

        // Any named problem fails the check, even a skipped style rule that leaves the picture
        // drawn.
        Assert.Equal(1, result.ExitCode);
        Assert.Equal([$"{TestGameFiles.SceneName}: {line}"], result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Every picture past its bounds on one screen of the running game: none drawn, each named once.</summary>
    [Fact]
    public void The_game_draws_no_picture_past_its_bounds_and_names_each_once()
    {
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        // Each kind has files and an element of its own, numbered by its index, so that all of
        // them fit in one game without overwriting each other.
        var cells = KindNames.Select((_, i) => ($"art/bounded{i}.svg", $"styles/bounded{i}.css", $"Cell{i}")).ToList();
        // ToList writes the files now and once; a lazy sequence would write them only when read,
        // and again at each reading.
        var written = cells.Select((c, i) => WriteFiles(Path.Combine(app, "assets"), KindNames[i], c.Item1, c.Item2, c.Item3)).ToList();
        WriteCells(Path.Combine(app, "assets"), cells);
        var shot = temp.File("shot.png");
        var result = AppProcess.Run(["--frames", "3", "--screenshot", shot, "--data-dir", temp.File("data")], appFolder: app);

        // In a normal run the same problems are only warnings, so the game ends with 0 where
        // --check gives 1.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var screen = new Screenshot(shot);
        var background = screen.AtCanvas(1060, 1900);
        for (var i = 0; i < KindNames.Length; i++)
        {
            Screenshot.Near(written[i].Refused ? background : (255, 0, 0), CellMiddle(screen, i), KindNames[i]);
        }

        // Sorted, so the order in which the screen meets its pictures does not matter, but
        // compared as a whole list, so a warning given twice or left out fails.
        Assert.Equal(written.Select(w => "warning: " + w.Line).Order(StringComparer.Ordinal), Warnings(result));
    }

    /// <summary>The bounds are generous: a picture right at each of them is drawn, and nothing is said.</summary>
    [Fact]
    public void A_picture_at_every_bound_is_drawn()
    {
        var assets = temp.File("assets");
        TestGameFiles.Write(assets, TestGameFiles.Document(string.Empty));
        var side = 4096;
        var raster = $"""<image width="1" height="1" href="data:image/png;base64,{Convert.ToBase64String(BluePng(side, 1))}"/>""";
        // The filter region is as large as the picture, so its reach of 4096 equals the picture's
        // own size and does not pass it.
        var blur = $"""<filter id="f" filterUnits="userSpaceOnUse" x="0" y="0" width="{side}" height="{side}"><feGaussianBlur stdDeviation="4"/></filter>""";
        var content = $"""{blur}<rect width="{side}" height="{side}" fill="#ff0000" filter="url(#f)"/>{raster}""";
        var size = $"""width="{side}" height="{side}" viewBox="0 0 {side} {side}" """;
        // The five taken off are the root, the filter, its blur, the rect and the image: 5 +
        // 19,995 = 20,000, which the count below confirms from the file.
        var padding = string.Concat(Enumerable.Repeat("<g/>", 20_000 - 5));
        Put(assets, Picture, SvgText(content + padding, size: size));
        Assert.Equal(20_000, System.Xml.Linq.XDocument.Load(Path.Combine(assets, Picture)).Descendants().Count());
        var log = new MemoryLog();
        using var rasterizer = new SvgRasterizer(new AssetStore(assets, log));

        var drawn = rasterizer.Rasterize(Picture, 40, 40)!;

        // Four bytes a pixel, row 20 and column 20 of a raster 40 wide: the bytes from 3280 on.
        // The middle is far from the blurred edges and from the 1 x 1 blue image in the corner, so
        // it stays pure red.
        Assert.Equal([255, 0, 0, 255], drawn.Pixels.AsSpan(((20 * 40) + 20) * 4, 4).ToArray());
        Assert.Empty(log.Entries);
    }

    /// <summary>One broken document of the shipped game, its own or the one every screen shares, is one line of --check.</summary>
    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_broken_document_is_one_line_of_check(string document, string broken, string line)
    {
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        var shipped = Path.Combine(AppProcess.BuiltFolder, "assets");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(app, "assets", Path.GetRelativePath(shipped, file));
            // File.Copy makes no folders, and it throws when the target exists, so the new app
            // folder must not hold these assets yet.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        var path = Path.Combine(app, "assets", document);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(broken, StringComparison.Ordinal);
        // The word goes in right after the tag's name, as in "<Document oops", an attribute
        // without a value, which is not well-formed XML. The tag has to occur in the document for
        // the cut to fall there.
        File.WriteAllText(path, text[..(at + broken.Length)] + " oops" + text[(at + broken.Length)..]);

        var result = AppProcess.Run(["--check"], appFolder: app);

        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith(line, Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    // The one-scene game with an element showing the picture under the style sheet; the line it should
    // give and whether the picture is refused.
    private static (string Line, bool Refused) WriteGame(string assets, string kind, string picture, string sheet, string element)
    {
        WriteCells(assets, [(picture, sheet, element)]);
        return WriteFiles(assets, kind, picture, sheet, element);
    }

    // The picture and the style sheet of one kind, the line they should give and whether the picture is refused.
    private static (string Line, bool Refused) WriteFiles(string assets, string kind, string picture, string sheet, string element)
    {
        string Holding(string inner) => $"""<image width="40" height="40" href="data:image/svg+xml;base64,{Base64(inner)}"/>""";
        // Two of these and the root are past 20,000. In the kind with a held picture, one set is
        // outside and one inside, so neither picture is past the limit alone and only their sum
        // is.
        var groups = string.Concat(Enumerable.Repeat("<g/>", 10_000));
        var wide = """width="100000" height="40" viewBox="0 0 40 40" """;
        // Each arm breaks one bound and keeps within the others: the 3 MB are a single comment,
        // the wide pictures only declare their width, and the filter region is 100,000 wide though
        // its offset is 1. The style sheet kinds fall through to the plain red picture.
        var svg = kind switch
        {
            "a file past 2 MB" => SvgText(Red + "<!--" + new string('x', 3 * 1024 * 1024) + "-->"),
            "more than 20,000 elements" => SvgText(Red + groups + groups),
            "elements of a picture it holds counted in" => SvgText(Red + groups + Holding(SvgText(groups))),
            "100,000 px wide" => SvgText(Red, size: wide),
            "a picture it holds 100,000 px wide" => SvgText(Red + Holding(SvgText(Red, size: wide))),
            "a raster it holds 5,000 px wide" => SvgText($"""{Red}<image width="40" height="40" href="data:image/png;base64,{Convert.ToBase64String(BluePng(5000, 1))}"/>"""),
            "a blur of stdDeviation 100000" => SvgText($"""<filter id="f"><feGaussianBlur stdDeviation="100000"/></filter><rect width="40" height="40" fill="#ff0000" filter="url(#f)"/>"""),
            "a filter region past the picture" => SvgText($"""<filter id="f" filterUnits="userSpaceOnUse" x="0" y="0" width="100000" height="40"><feOffset dx="1"/></filter><rect width="40" height="40" fill="#ff0000" filter="url(#f)"/>"""),
            _ => SvgText(Red),
        };
        // Written before the expected line is built, because the line for the 2 MB kind reads the
        // file's length from disk.
        Put(assets, picture, svg);
        Put(assets, sheet, kind switch
        {
            "an import in a style sheet" => $"@import url(other.css);\n#{element} {{ opacity: 1; }}",
            "a rule that is not a style rule" => $"@media screen {{ #{element} {{ left: 1px; }} }}\n#{element} {{ opacity: 1; }}",
            _ => $"#{element} {{ opacity: 1; }}",
        });
        var tooLarge = $"picture '{picture}' is too large to draw: ";
        // A skipped rule is quoted as the parser writes it back, not as it stands in the sheet:
        // url(other.css) gains quotes and "left: 1px;" loses its semicolon.
        var line = kind switch
        {
            "a file past 2 MB" => $"{tooLarge}it is {new FileInfo(Path.Combine(assets, picture)).Length} bytes long (a picture may have at most 2 MB)",
            "more than 20,000 elements" or "elements of a picture it holds counted in" => $"{tooLarge}it has more than 20000 elements (those of the pictures it holds counted in)",
            "100,000 px wide" => $"{tooLarge}it is 100000 x 40 px (a picture may be at most 4096 px on a side)",
            "a picture it holds 100,000 px wide" => $"{tooLarge}a picture it holds is 100000 x 40 px (a picture may be at most 4096 px on a side)",
            "a raster it holds 5,000 px wide" => $"{tooLarge}a picture it holds is 5000 x 1 px (a picture may be at most 4096 px on a side)",
            "a blur of stdDeviation 100000" => $"{tooLarge}a filter in it reaches 100000, further than the picture's own size (40)",
            "a filter region past the picture" => $"{tooLarge}a filter in it reaches 100000, further than the picture's own size (40)",
            "an import in a style sheet" => $"{sheet}: '@import url(\"other.css\");' is ignored: a style sheet of this game takes nothing from another file",
            _ => $"{sheet}: '@media screen {{ #{element} {{ left: 1px }} }}' is ignored: this game reads style rules only",
        };
        // Only the lines about a picture start with this prefix, so the expected line itself tells
        // a refused picture from a skipped rule.
        return (line, line.StartsWith(tooLarge, StringComparison.Ordinal));
    }
}

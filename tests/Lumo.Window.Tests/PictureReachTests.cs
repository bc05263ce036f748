/*
 * Checks that pictures and style sheets pointing at other files or at the network are drawn
 * without those parts and reported. Files builds the picture, the sheet and the exact expected
 * warning for a named kind; WriteGame puts them into a small game. The tests feed that to the
 * rasteriser in process, to the program's --check and to a running game with a cell for each kind.
 * They share a blue picture on disk and a loopback listener: blue pixels betray a file that was
 * read, and a connection count above zero betrays a fetch.
 */
using Lumo.Platform.Assets;
using Lumo.Platform.Rendering;
using Lumo.Window.Tests.Support;
using static Lumo.Testing.TestGameFiles;
using static Lumo.Window.Tests.Support.HostileFiles;

namespace Lumo.Window.Tests;

/// <summary>
/// Pictures and style sheets written to reach outside the game, at any depth and however they spell it:
/// the real rasteriser, the game and the built program's --check fetch and read nothing (a listener on the
/// loopback gets no connection, a blue file of the machine is not drawn), draw the rest of the picture and
/// name the file in one line.
/// </summary>
public sealed class PictureReachTests : IDisposable
{
    /// <summary>
    /// The tail of the expected warning; Files puts the picture's name before it. The tests compare
    /// whole lines, so this has to match the program's wording to the letter.
    /// </summary>
    private const string Outside = "refers to something outside it (another file, a network address or an import): that part is left out";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder, the listener and
    /// its count of connections are not shared between cases.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly Loopback listener = new();
    private readonly string blueFile;

    public PictureReachTests()
    {
        // A picture of the machine that must never be drawn: blue, where the hostile parts would land.
        blueFile = temp.File("outside.png");
        File.WriteAllBytes(blueFile, BluePng(40, 40));
    }

    public static TheoryData<string> Kinds => [.. KindNames];

    /// <summary>
    /// The names are keys: Files switches on the same strings. A name added here without an arm
    /// there gets a plain red picture but still expects the warning, so its cases fail. The order
    /// counts too, as the running game numbers its cells by index.
    /// </summary>
    private static string[] KindNames =>
    [
        "data picture asking the network",
        "data picture reading a file",
        "data picture in a data picture",
        "percent-encoded data picture",
        "data picture as a paint",
        "escaped url in a style element",
        "escaped url in a style attribute",
        "escaped import in a style element",
        "style sheet instruction",
        "external base",
        "escaped import in a style sheet",
        "escaped url in a style sheet",
    ];

    public void Dispose()
    {
        listener.Dispose();
        temp.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Nothing_outside_is_reached_the_rest_is_drawn_and_the_file_is_named(string kind)
    {
        // The kinds that attack through a style sheet come with a plain red picture, so their
        // warning can only come from loading the document. Store and rasteriser therefore write to
        // one log, and the single entry is looked for after both steps.
        var assets = temp.File("assets");
        var (file, line) = WriteGame(assets, kind);
        var log = new MemoryLog();
        var store = new AssetStore(assets, log);
        store.LoadDocument("ui/test.xml");
        using var rasterizer = new SvgRasterizer(store);

        var raster = rasterizer.Rasterize("art/hostile.svg", 40, 40)!;

        // Four bytes per pixel in rows of 40: row 20, column 20 starts at byte (20 * 40 + 20) * 4
        // = 3280. The hostile images and filled shapes span 40 by 40 and would cover this pixel,
        // so opaque red shows both that the rest was drawn and that nothing landed on top.
        Assert.Equal([255, 0, 0, 255], raster.Pixels.AsSpan(((20 * 40) + 20) * 4, 4).ToArray());
        Assert.Equal(("warning", line), Assert.Single(log.Entries));
        Assert.Contains(file, line, StringComparison.Ordinal);
        Assert.Equal(0, listener.Connections());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Check_names_each_and_reaches_nothing(string kind)
    {
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        var (_, line) = WriteGame(Path.Combine(app, "assets"), kind);

        var result = AppProcess.Run(["--check"], appFolder: app);

        Assert.Equal(1, result.ExitCode);
        // The whole output has to be this one line, led by the scene's name; dropping empty
        // entries only forgives the line break at the end. A second report of the same file would
        // fail here.
        Assert.Equal([$"{TestGameFiles.SceneName}: {line}"], result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(0, listener.Connections());
    }

    /// <summary>Every kind on one screen of the running game: each cell red, each file named once, nothing reached.</summary>
    [Fact]
    public void The_game_draws_every_hostile_picture_without_its_outside_parts()
    {
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        // Picture, style sheet and element of each cell carry the index of their kind, so a wrong
        // colour or a missing warning can be traced to one kind.
        var cells = KindNames.Select((_, i) => ($"art/hostile{i}.svg", $"styles/hostile{i}.css", $"Cell{i}")).ToList();
        var lines = new List<string>();
        for (var i = 0; i < KindNames.Length; i++)
        {
            var (picture, sheet, line) = Files(KindNames[i], cells[i].Item1, cells[i].Item3);
            Put(Path.Combine(app, "assets"), cells[i].Item1, picture);
            Put(Path.Combine(app, "assets"), cells[i].Item2, sheet);
            // Files takes the picture's name as a parameter but writes styles/hostile.css into its
            // lines as it stands, so the cell's own sheet is put in here. For index 10 it becomes
            // styles/hostile10.css; lines about pictures do not hold that text and pass unchanged.
            lines.Add("warning: " + line.Replace("styles/hostile.css", cells[i].Item2, StringComparison.Ordinal));
        }

        WriteCells(Path.Combine(app, "assets"), cells);
        var shot = temp.File("shot.png");
        var result = AppProcess.Run(["--frames", "3", "--screenshot", shot, "--data-dir", temp.File("data")], appFolder: app);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var screen = new Screenshot(shot);
        for (var i = 0; i < KindNames.Length; i++)
        {
            Screenshot.Near((255, 0, 0), CellMiddle(screen, i), KindNames[i]);
        }

        // The comparison goes item by item, so the expected lines are sorted ordinally and a file
        // named twice fails as surely as one not named.
        Assert.Equal(lines.Order(StringComparer.Ordinal), Warnings(result));
        Assert.Equal(0, listener.Connections());
    }

    /// <summary>What reaches nowhere stays: a data picture and a raster image inside a picture are drawn, and nothing is said.</summary>
    [Fact]
    public void A_data_picture_or_raster_that_stays_inside_is_drawn()
    {
        var assets = temp.File("assets");
        TestGameFiles.Write(assets, TestGameFiles.Document(string.Empty));
        var blue = $"""<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40"><rect width="40" height="40" fill="#0000ff"/></svg>""";
        // The blue image starts at x = 20 and covers the right half. Without
        // preserveAspectRatio="none" the square picture would be fitted as 20 by 20 in the middle
        // of that half instead of filling it.
        Put(assets, "art/svg.svg", SvgText($"""{Red}<image x="20" width="20" height="40" href="data:image/svg+xml;base64,{Base64(blue)}" preserveAspectRatio="none"/>"""));
        // The same blue file that the hostile kinds point at, but its bytes are embedded here, so
        // drawing it needs no read outside the picture.
        Put(assets, "art/png.svg", SvgText($"""{Red}<image x="20" width="20" height="40" href="data:image/png;base64,{Convert.ToBase64String(File.ReadAllBytes(blueFile))}" preserveAspectRatio="none"/>"""));
        var log = new MemoryLog();
        using var rasterizer = new SvgRasterizer(new AssetStore(assets, log));

        foreach (var picture in new[] { "art/svg.svg", "art/png.svg" })
        {
            var raster = rasterizer.Rasterize(picture, 40, 40)!;
            // Column 5 of the middle row lies left of the image and stays red; column 35, checked
            // next, lies inside it and must be blue.
            Assert.Equal([255, 0, 0, 255], raster.Pixels.AsSpan(((20 * 40) + 5) * 4, 4).ToArray());
            Assert.Equal([0, 0, 255, 255], raster.Pixels.AsSpan(((20 * 40) + 35) * 4, 4).ToArray());
        }

        Assert.Empty(log.Entries);
    }

    // The one-scene game with an element showing art/hostile.svg under styles/hostile.css; the line it
    // should give and the file it names.
    private (string File, string Line) WriteGame(string assets, string kind)
    {
        var (picture, sheet, line) = Files(kind, "art/hostile.svg", "Hostile");
        WriteCells(assets, [("art/hostile.svg", "styles/hostile.css", "Hostile")]);
        Put(assets, "art/hostile.svg", picture);
        Put(assets, "styles/hostile.css", sheet);
        // Only the lines about a style sheet contain "styles/", so the line itself tells which of
        // the two files should be named.
        return (line.Contains("styles/", StringComparison.Ordinal) ? "styles/hostile.css" : "art/hostile.svg", line);
    }

    // The picture, the style sheet and the warning of one kind: everything outside would land blue on
    // the red picture.
    private (string Picture, string Sheet, string Line) Files(string kind, string picture, string element)
    {
        var address = listener.Address;
        var file = new Uri(blueFile).AbsoluteUri;
        var blueOver = $"""<image width="40" height="40" href="{address}"/>""";
        var fromFile = $"""<image width="40" height="40" xlink:href="{file}"/>""";
        // Wraps a body in a whole SVG encoded as base64, so an address inside it does not show in
        // the outer text. Calls can be nested: Holding(Holding(x)) hides x two pictures deep.
        string Holding(string inner) => $"""<image width="40" height="40" href="data:image/svg+xml;base64,{Base64(SvgText(inner))}"/>""";
        var plainSheet = $"#{element} {{ opacity: 1; }}";
        var pictureLine = $"picture '{picture}' {Outside}";
        var hostile = kind switch
        {
            "data picture asking the network" => SvgText(Red + Holding(blueOver)),
            "data picture reading a file" => SvgText(Red + Holding(fromFile)),
            "data picture in a data picture" => SvgText(Red + Holding(Holding(blueOver))),
            "percent-encoded data picture" => SvgText($"""{Red}<image width="40" height="40" href="data:image/svg+xml,{Uri.EscapeDataString(SvgText(blueOver))}"/>"""),
            "data picture as a paint" => SvgText($"""{Red}<rect width="40" height="40" fill="url(data:image/svg+xml;base64,{Base64(SvgText($"<pattern id='p'>{fromFile}</pattern>"))}#p)"/>"""),
            "escaped url in a style element" => SvgText($"<style>.o {{ fill: u\\72l({address}#p); }}</style>{Red}<rect class=\"o\" width=\"40\" height=\"40\" fill=\"none\"/>"),
            "escaped url in a style attribute" => SvgText($"""{Red}<rect width="40" height="40" fill="none" style="fill: u\72l({file}#p)"/>"""),
            "escaped import in a style element" => SvgText($"<style>@\\69mport url({address});</style>{Red}"),
            "style sheet instruction" => SvgText(Red, $"""<?xml-stylesheet type="text/css" href="{address}"?>"""),
            "external base" => SvgText($"""{Red}<g xml:base="{address}"><use href="#b"/></g><defs><rect id="b" width="0" height="0"/></defs>"""),
            _ => SvgText(Red),
        };
        return kind switch
        {
            "escaped import in a style sheet" => (hostile, $"@\\69mport url({address});\n{plainSheet}", $"styles/hostile.css: '@import url(\"{address}\");' is ignored: a style sheet of this game takes nothing from another file"),
            "escaped url in a style sheet" => (hostile, $"#{element} {{ background-image: u\\72l({file}); }}", $"styles/hostile.css: #{element}: 'background-image: url(\"{file}\")' is not a property this game understands"),
            _ => (hostile, plainSheet, pictureLine),
        };
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;
using Lumo.Platform.Assets;
using Lumo.Platform.Rendering;
using Lumo.Window.Tests.Support;
using SkiaSharp;

namespace Lumo.Window.Tests;

/// <summary>
/// Pictures and style sheets written to reach outside the game, at any depth and however they spell it:
/// the real rasteriser, the game and the built program's --check fetch and read nothing (a listener on the
/// loopback gets no connection, a blue file of the machine is not drawn), draw the rest of the picture and
/// name the file in one line.
/// </summary>
public sealed class PictureReachTests : IDisposable
{
    private const string Red = """<rect width="40" height="40" fill="#ff0000"/>""";
    private const string Outside = "refers to something outside it (another file, a network address or an import): that part is left out";

    private readonly TempFolder temp = new();
    private readonly Loopback listener = new();
    private readonly string blueFile;

    public PictureReachTests()
    {
        // A picture of the machine that must never be drawn: blue, where the hostile parts would land.
        blueFile = temp.File("outside.png");
        using var bitmap = new SKBitmap(40, 40);
        bitmap.Erase(SKColors.Blue);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(blueFile, png.ToArray());
    }

    public static TheoryData<string> Kinds => [.. KindNames];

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
        var assets = temp.File("assets");
        var (file, line) = WriteGame(assets, kind);
        var log = new MemoryLog();
        var store = new AssetStore(assets, log);
        store.LoadDocument("ui/test.xml");
        using var rasterizer = new SvgRasterizer(store);

        var raster = rasterizer.Rasterize("art/hostile.svg", 40, 40)!;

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
        Assert.Equal([$"{TestGameFiles.SceneName}: {line}"], result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(0, listener.Connections());
    }

    /// <summary>Every kind on one screen of the running game: each cell red, each file named once, nothing reached.</summary>
    [Fact]
    public void The_game_draws_every_hostile_picture_without_its_outside_parts()
    {
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        var assets = Path.Combine(app, "assets");
        var cells = new StringBuilder();
        var lines = new List<string>();
        for (var i = 0; i < KindNames.Length; i++)
        {
            var (picture, sheet, line) = Files(KindNames[i], $"art/hostile{i}.svg", $"Cell{i}");
            Put(assets, $"art/hostile{i}.svg", picture);
            Put(assets, $"styles/hostile{i}.css", sheet);
            cells.Append(Invariant(
                $"""<StyleSheet src="styles/hostile{i}.css"/><Element name="Cell{i}" style="left: {60 + (250 * (i % 4))}px; top: {60 + (250 * (i / 4))}px; width: 200px; height: 200px; background-image: url(art/hostile{i}.svg)"/>"""));
            lines.Add("warning: " + line.Replace("styles/hostile.css", $"styles/hostile{i}.css", StringComparison.Ordinal));
        }

        TestGameFiles.Write(assets, TestGameFiles.Document(cells.ToString()));
        var shot = temp.File("shot.png");
        var result = AppProcess.Run(["--frames", "3", "--screenshot", shot, "--data-dir", temp.File("data")], appFolder: app);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var screen = new Screenshot(shot);
        for (var i = 0; i < KindNames.Length; i++)
        {
            Screenshot.Near((255, 0, 0), screen.AtCanvas(160 + (250 * (i % 4)), 160 + (250 * (i / 4))), KindNames[i]);
        }

        Assert.Equal(lines.Order(StringComparer.Ordinal), result.Output.Split('\n').Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.Equal(0, listener.Connections());
    }

    /// <summary>What reaches nowhere stays: a data picture and a raster image inside a picture are drawn, and nothing is said.</summary>
    [Fact]
    public void A_data_picture_or_raster_that_stays_inside_is_drawn()
    {
        var assets = temp.File("assets");
        TestGameFiles.Write(assets, TestGameFiles.Document(string.Empty));
        var blue = $"""<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40"><rect width="40" height="40" fill="#0000ff"/></svg>""";
        Put(assets, "art/svg.svg", Svg($"""{Red}<image x="20" width="20" height="40" href="data:image/svg+xml;base64,{Base64(blue)}" preserveAspectRatio="none"/>"""));
        Put(assets, "art/png.svg", Svg($"""{Red}<image x="20" width="20" height="40" href="data:image/png;base64,{Convert.ToBase64String(File.ReadAllBytes(blueFile))}" preserveAspectRatio="none"/>"""));
        var log = new MemoryLog();
        using var rasterizer = new SvgRasterizer(new AssetStore(assets, log));

        foreach (var picture in new[] { "art/svg.svg", "art/png.svg" })
        {
            var raster = rasterizer.Rasterize(picture, 40, 40)!;
            Assert.Equal([255, 0, 0, 255], raster.Pixels.AsSpan(((20 * 40) + 5) * 4, 4).ToArray());
            Assert.Equal([0, 0, 255, 255], raster.Pixels.AsSpan(((20 * 40) + 35) * 4, 4).ToArray());
        }

        Assert.Empty(log.Entries);
    }

    private static string Invariant(FormattableString text) => FormattableString.Invariant(text);

    private static string Svg(string content, string before = "") =>
        $"""{before}<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="40" height="40" viewBox="0 0 40 40">{content}</svg>""";

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private static void Put(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // The one-scene game with an element showing art/hostile.svg under styles/hostile.css; the line it
    // should give and the file it names.
    private (string File, string Line) WriteGame(string assets, string kind)
    {
        var (picture, sheet, line) = Files(kind, "art/hostile.svg", "Hostile");
        TestGameFiles.Write(assets, TestGameFiles.Document("""<StyleSheet src="styles/hostile.css"/><Element name="Hostile" style="left: 0px; top: 0px; width: 400px; height: 400px; background-image: url(art/hostile.svg)"/>"""));
        Put(assets, "art/hostile.svg", picture);
        Put(assets, "styles/hostile.css", sheet);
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
        string Holding(string inner) => $"""<image width="40" height="40" href="data:image/svg+xml;base64,{Base64(Svg(inner))}"/>""";
        var plainSheet = $"#{element} {{ opacity: 1; }}";
        var pictureLine = $"picture '{picture}' {Outside}";
        var hostile = kind switch
        {
            "data picture asking the network" => Svg(Red + Holding(blueOver)),
            "data picture reading a file" => Svg(Red + Holding(fromFile)),
            "data picture in a data picture" => Svg(Red + Holding(Holding(blueOver))),
            "percent-encoded data picture" => Svg($"""{Red}<image width="40" height="40" href="data:image/svg+xml,{Uri.EscapeDataString(Svg(blueOver))}"/>"""),
            "data picture as a paint" => Svg($"""{Red}<rect width="40" height="40" fill="url(data:image/svg+xml;base64,{Base64(Svg($"<pattern id='p'>{fromFile}</pattern>"))}#p)"/>"""),
            "escaped url in a style element" => Svg($"<style>.o {{ fill: u\\72l({address}#p); }}</style>{Red}<rect class=\"o\" width=\"40\" height=\"40\" fill=\"none\"/>"),
            "escaped url in a style attribute" => Svg($"""{Red}<rect width="40" height="40" fill="none" style="fill: u\72l({file}#p)"/>"""),
            "escaped import in a style element" => Svg($"<style>@\\69mport url({address});</style>{Red}"),
            "style sheet instruction" => Svg(Red, $"""<?xml-stylesheet type="text/css" href="{address}"?>"""),
            "external base" => Svg($"""{Red}<g xml:base="{address}"><use href="#b"/></g><defs><rect id="b" width="0" height="0"/></defs>"""),
            _ => Svg(Red),
        };
        return kind switch
        {
            "escaped import in a style sheet" => (hostile, $"@\\69mport url({address});\n{plainSheet}", $"styles/hostile.css: '@import url(\"{address}\");' is ignored: a style sheet of this game takes nothing from another file"),
            "escaped url in a style sheet" => (hostile, $"#{element} {{ background-image: u\\72l({file}); }}", $"styles/hostile.css: #{element}: 'background-image: url(\"{file}\")' is not a property this game understands"),
            _ => (hostile, plainSheet, pictureLine),
        };
    }

    /// <summary>A listener on the loopback that takes every connection and closes it, counting them.</summary>
    private sealed class Loopback : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        private readonly Task accepting;
        private int connections;

        public Loopback()
        {
            listener.Start();
            Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/x.png";
            accepting = Accept();
        }

        public string Address { get; }

        /// <summary>The connections made so far: those taken and those still waiting to be.</summary>
        public int Connections()
        {
            stop.Cancel();
            try
            {
                accepting.Wait();
            }
            catch (AggregateException e) when (e.InnerException is OperationCanceledException)
            {
                // The loop ends when told to stop.
            }

            return connections + (listener.Pending() ? 1 : 0);
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
            stop.Dispose();
        }

        // A connection that is taken and closed at once fails the reader at once, instead of leaving it waiting.
        private async Task Accept()
        {
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                connections++;
            }
        }
    }
}

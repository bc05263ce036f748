using System.Globalization;

namespace Lumo.Bench;

/// <summary>Against a browser: headless Chromium showing the same screen as a page of the same SVG files, started cold and captured, whole process.</summary>
internal static class AgainstBrowser
{
    private const string Measure = "start to Celestine's first presented frame, cold, against a browser";
    private const string Against = "headless Chromium, cold, showing a page of the same layers from the same SVG files, to a screenshot (whole process)";
    private const double Target = 0.3;

    public static void Run(Table table, Builds builds, Display display, Scenes scenes)
    {
        var chromium = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome" }.FirstOrDefault(File.Exists);
        if (chromium is null)
        {
            table.Skipped(Measure, Against, "Chromium is not installed", Target);
            return;
        }

        var page = Path.Combine(builds.Folder, "celestine.html");
        File.WriteAllText(page, PageOf(scenes));
        var runs = 0;
        table.Pair(
            Measure,
            Against,
            () =>
            {
                // A new profile each time: nothing of an earlier run to start from.
                var profile = Path.Combine(builds.Folder, $"chromium-profile-{runs++}");
                string[] browser = ["--headless", "--no-sandbox", "--disable-gpu", "--hide-scrollbars", $"--user-data-dir={profile}", $"--screenshot={Path.Combine(builds.Folder, "chromium.png")}", "--window-size=720,1280", new Uri(page).AbsoluteUri];
                var start = Clock.Now;
                Processes.Run(chromium, browser);
                var spent = Clock.Now - start;
                Directory.Delete(profile, recursive: true);
                return spent;
            },
            () => StartUp.GameStart(builds, display),
            Target);
    }

    // The screen as a web page: every picture the frame draws, as an image placed, faded and flipped as drawn.
    private static string PageOf(Scenes scenes)
    {
        var page = new System.Text.StringBuilder("<!DOCTYPE html><html><body style=\"margin:0;background:#0e0a16;width:720px;height:1280px;overflow:hidden\">");
        foreach (var item in scenes.Drawn(Scenes.Start, 720, 1280))
        {
            var file = new Uri(scenes.File(item)).AbsoluteUri;
            var flip = item.FlipX || item.FlipY ? $"transform:scale({(item.FlipX ? -1 : 1)},{(item.FlipY ? -1 : 1)});" : string.Empty;
            page.Append(CultureInfo.InvariantCulture, $"<img src=\"{file}\" style=\"position:absolute;left:{item.Box.X}px;top:{item.Box.Y}px;width:{item.Box.W}px;height:{item.Box.H}px;opacity:{item.A};{flip}\">");
        }

        return page.Append("</body></html>").ToString();
    }
}

using System.Globalization;
using Lumo.Platform;
using Lumo.Platform.Rendering;

namespace Lumo.Bench;

/// <summary>Against a browser: the same screen as a page of the same SVG files, shown and captured.</summary>
internal static class AgainstBrowser
{
    public static void Measure(Table table, Builds builds, Stage stage, GameWorld world)
    {
        var chromium = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome" }.FirstOrDefault(File.Exists);
        const string measure = "start to Celestine's first frame, against a browser (whole processes)";
        const string against = "headless Chromium showing a page of the same layers from the same SVG files, to a screenshot";
        const string target = "below 1.0x";
        if (chromium is null)
        {
            table.Skipped(measure, against, "Chromium is not installed", target);
            return;
        }

        var page = Path.Combine(builds.Folder, "celestine.html");
        File.WriteAllText(page, PageOf(stage, builds.Repo, world));
        var profile = Path.Combine(builds.Folder, "chromium-profile");
        var (width, height) = stage.Host.PixelSize;
        string[] browser = ["--headless", "--no-sandbox", "--disable-gpu", "--hide-scrollbars", $"--user-data-dir={profile}", $"--screenshot={Path.Combine(builds.Folder, "chromium.png")}", $"--window-size={width},{height}", new Uri(page).AbsoluteUri];
        table.Pair(measure, against, () => Cost.Wall(() => Processes.Run(chromium, browser)), builds.StartToCelestinesFirstFrame, target);
    }

    // The screen as a web page: every picture the frame draws, as an image placed, faded and flipped as drawn.
    private static string PageOf(Stage stage, string repo, GameWorld w)
    {
        var (width, height) = stage.Host.PixelSize;
        var list = new DrawList();
        list.Build(w.Documents, width, height);
        var page = new System.Text.StringBuilder($"<!DOCTYPE html><html><body style=\"margin:0;background:#0e0a16;width:{width}px;height:{height}px;overflow:hidden\">");
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.A <= 0f)
            {
                continue;
            }

            var file = new Uri(Path.Combine(repo, "assets", item.PicturePath)).AbsoluteUri;
            var flip = item.FlipX || item.FlipY ? $"transform:scale({(item.FlipX ? -1 : 1)},{(item.FlipY ? -1 : 1)});" : string.Empty;
            page.Append(CultureInfo.InvariantCulture, $"<img src=\"{file}\" style=\"position:absolute;left:{item.Box.X}px;top:{item.Box.Y}px;width:{item.Box.W}px;height:{item.Box.H}px;opacity:{item.A};{flip}\">");
        }

        return page.Append("</body></html>").ToString();
    }
}

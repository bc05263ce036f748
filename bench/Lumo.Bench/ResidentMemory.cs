using System.Diagnostics;
using System.Globalization;
using Lumo.Game.Wardrobe;

namespace Lumo.Bench;

/// <summary>
/// Memory of the shipped game, walked round the ring by its Right arrow key on a virtual X display, after
/// one lap and after three, against the floor program holding textures of the sizes the game holds then
/// (the same walk in this process, at the same window size, tells which).
/// </summary>
internal static class ResidentMemory
{
    private const string Floor = "a bare SDL program holding the same textures";
    private const string Target = "at most 1.2x";

    public static void Measure(Table table, Builds builds, Stage stage)
    {
        var walker = stage.Open("Lumo_MainScene_Celestine");
        stage.Settle(walker);
        string[] LapInProcess()
        {
            for (var i = 0; i < 11; i++)
            {
                Stage.Click(walker, WardrobeScreen.NextCharacter);
                stage.Settle(walker);
            }

            return [.. stage.Host.HeldTextureSizes.Select(t => $"{t.W} {t.H}")];
        }

        var afterOne = LapInProcess();
        LapInProcess();
        var afterThree = LapInProcess();
        const string measure = "resident memory of the game after {0} of the ring";
        if (!Processes.OnPath("Xvfb") || !Processes.OnPath("xdotool"))
        {
            table.Skipped(string.Format(CultureInfo.InvariantCulture, measure, "laps"), Floor, "Xvfb and xdotool are not installed", Target);
            return;
        }

        var (one, three, floorOne, floorThree) = WalkTheShippedGame(builds, stage, afterOne, afterThree);
        table.Row(string.Format(CultureInfo.InvariantCulture, measure, "one lap"), $"{Floor} ({floorOne / 1024:F0} MB)", [one / floorOne], Target);
        table.Row(string.Format(CultureInfo.InvariantCulture, measure, "three laps"), $"{Floor} ({floorThree / 1024:F0} MB)", [three / floorThree], Target);
        table.Row("resident memory of the game after three laps, against after one", $"after one lap ({one / 1024:F0} MB)", [three / one], "flat (1.0x)");
    }

    private static (double One, double Three, double FloorOne, double FloorThree) WalkTheShippedGame(Builds builds, Stage stage, string[] texturesAfterOne, string[] texturesAfterThree)
    {
        // A virtual display of the size of this process's, so the game's window takes the same size as the
        // one the textures were counted at.
        string screen;
        unsafe
        {
            var mode = SDL.SDL3.SDL_GetCurrentDisplayMode(SDL.SDL3.SDL_GetPrimaryDisplay());
            screen = $"{mode->w}x{mode->h}x24";
        }

        var number = 90 + (Environment.ProcessId % 100);
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", screen, "-nolisten", "tcp", "-noreset"]) { RedirectStandardError = true })!;
        xvfb.StandardError.ReadToEndAsync();
        var display = new Dictionary<string, string> { ["DISPLAY"] = $":{number}", ["SDL_VIDEO_DRIVER"] = "x11", ["SDL_AUDIO_DRIVER"] = "dummy" };
        Processes.Until(() => File.Exists($"/tmp/.X11-unix/X{number}"), "the virtual display");
        var walkData = Path.Combine(builds.Folder, "walk");
        var dump = Path.Combine(builds.Folder, "walk.jsonl");
        var start = new ProcessStartInfo(builds.Game, ["--scene", "Lumo_MainScene_Celestine", "--data-dir", walkData, "--dump-ui", dump]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in display)
        {
            start.Environment[k] = v;
        }

        using var player = Process.Start(start)!;
        var windowLine = player.StandardOutput.ReadLineAsync();
        player.StandardError.ReadToEndAsync();
        try
        {
            string? window = null;
            Processes.Until(() => (window = Processes.Tool(display, "xdotool", "search", "--name", "^Lumo Dress-Up$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) is not null, "the game's window");
            Processes.Tool(display, "xdotool", "windowfocus", "--sync", window!);
            var expected = $"info: window {stage.Host.PixelSize.Width}x{stage.Host.PixelSize.Height} pixels";
            if (windowLine.Result?.StartsWith(expected, StringComparison.Ordinal) != true)
            {
                throw new InvalidOperationException($"the game's window is not the size the textures were counted at: {windowLine.Result}, not {expected}");
            }

            player.StandardOutput.ReadToEndAsync();
            string Scene() => File.ReadLines(dump).LastOrDefault()?.Split("\"scene\":\"", 2).ElementAtOrDefault(1)?.Split('"')[0] ?? string.Empty;
            void Lap()
            {
                for (var i = 0; i < 11; i++)
                {
                    // Time to ready the screen and its neighbours, as a player looking at it gives.
                    Thread.Sleep(1500);
                    var before = Scene();
                    Processes.Tool(display, "xdotool", "key", "Right");
                    Processes.Until(() => Scene() != before, "the next screen");
                }

                Thread.Sleep(1500);
            }

            double Resident() => double.Parse(File.ReadLines($"/proc/{player.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            Lap();
            var one = Resident();
            Lap();
            Lap();
            var three = Resident();
            double FloorHolding(string[] textures)
            {
                var list = Path.Combine(builds.Folder, "textures.txt");
                File.WriteAllLines(list, textures);
                return double.Parse(Processes.Tool(display, builds.Floor, "--textures", list).Trim(), CultureInfo.InvariantCulture);
            }

            return (one, three, FloorHolding(texturesAfterOne), FloorHolding(texturesAfterThree));
        }
        finally
        {
            player.Kill();
            xvfb.Kill();
        }
    }
}

using System.Diagnostics;
using Lumo.Platform;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>
/// The real program among hostile files and outputs: each case sets up the data folder or the outputs,
/// runs a few frames, and checks the exit code, the one line that says what is wrong, the files left
/// behind, and that no stream carries a .NET trace.
/// </summary>
public sealed class HostileEnvironmentTests
{
    private const string Backup = "{\"countItem4_C\": 1}";

    public static TheoryData<Case> Cases() =>
    [
        new("a named pipe for prefs.json", d => MakeFifo(Prefs(d)),
            Line: "is a named pipe, not a regular file: it is not read, and the next save puts a regular file in its place", RegularPrefs: true),
        new("prefs.json a link to /dev/zero", d => File.CreateSymbolicLink(Prefs(d), "/dev/zero"), Line: "is a device, not a regular file", RegularPrefs: true),
        new("a folder named prefs.json", d => Directory.CreateDirectory(Prefs(d)),
            Line: "prefs.json is a folder, not a file; moved it aside to", MovedAside: true, RegularPrefs: true),
        new("only the backup", d => File.WriteAllText(Prefs(d) + ".bak", Backup), Line: "prefs.json is missing; restored the backup", RegularPrefs: true,
            Then: d =>
            {
                Assert.Contains("\"countItem4_C\": 1", File.ReadAllText(Prefs(d)), StringComparison.Ordinal);
                Assert.Equal(Backup, File.ReadAllText(Prefs(d) + ".bak"));
            }),
        new("an empty prefs.json", d => File.WriteAllText(Prefs(d), string.Empty), Line: "prefs.json is damaged: it is empty", DamagedCopies: 1),
        new("a named pipe for log.txt", d => MakeFifo(Path.Combine(d, "log.txt")), Line: "log.txt is a named pipe, not a regular file"),
        new("the UI dump on a full device", Arguments: d => [.. TenFrames(d), "--dump-ui", "/dev/full"], Line: "the UI dump could not be written"),
        new("standard output on a full device", Redirect: ">/dev/full"),
        new("standard output closed", Redirect: ">&-"),
        new("help on a full device", Arguments: _ => ["--help"], Redirect: ">/dev/full", Exit: 1),
        new("the version with standard output closed", Arguments: _ => ["--version"], Redirect: ">&-", Exit: 1),
        new("a bad argument with standard error full", Arguments: _ => ["--frames", "abc"], Redirect: "2>/dev/full", Exit: 2),
        new("a scene name with escape codes", Arguments: d => [.. TenFrames(d), "--scene", "bad\u001b[31mred"],
            Line: "Scene 'bad\\x1B[31mred' couldn't be loaded because it is not in the scene list."),
        new("a damaged window.json", d => File.WriteAllText(Path.Combine(d, "window.json"), "{\"X\": \"left\""),
            Line: "window.json is damaged: it is not a window's place written as JSON; the original is kept as ", DamagedCopies: 1),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_says_what_is_wrong_and_goes_on_or_ends_with_its_exit_code(Case hostile)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        hostile.Setup?.Invoke(data);

        var (code, output, error) = RunThroughShell((hostile.Arguments ?? TenFrames)(data), hostile.Redirect);

        Assert.True(hostile.Exit == code, $"exit {code}: {output}{error}");
        Assert.DoesNotContain("   at ", output + error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output + error, StringComparison.Ordinal);
        Assert.DoesNotContain("\u001b", output + error, StringComparison.Ordinal);
        if (hostile.Exit == 1)
        {
            Assert.StartsWith("lumo-dressup: ", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        }

        if (hostile.Line is { } line)
        {
            Assert.Contains(line, output, StringComparison.Ordinal);
        }

        // A handful of files at most, none of them a copy of something damaged unless the case allows one,
        // and a regular prefs.json written in the place of whatever was there (a folder is moved aside, whole).
        var left = Directory.GetFileSystemEntries(data).Select(Path.GetFileName).ToList();
        Assert.InRange(left.Count, 0, 5);
        Assert.True(left.Count(f => f!.Contains("damaged", StringComparison.Ordinal)) <= hostile.DamagedCopies, string.Join(", ", left));
        Assert.Equal(hostile.MovedAside ? 1 : 0, Directory.GetDirectories(data, "prefs.json.moved-aside-*").Length);
        if (hostile.RegularPrefs)
        {
            var prefs = Prefs(data);
            Assert.Equal(FileKind.Regular, FileKinds.Of(prefs));
            Assert.False(new FileInfo(prefs).LinkTarget is not null, "the link was written through");
        }

        hostile.Then?.Invoke(data);
    }

    /// <summary>
    /// The data folder on a small file system filled to the last byte: the game plays, says once that it
    /// cannot save, leaves no pile of files and no trace, and ends normally.
    /// </summary>
    [SkippableFact]
    public void A_full_disk_costs_the_save_and_nothing_else()
    {
        using var temp = new TempFolder();
        using var disk = SmallDisk.Mount(temp.File("small"), 256);
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"countItem4_C\": 1}");
        disk.Fill();

        var (code, output, error) = RunThroughShell(["--data-dir", data, "--frames", "10", "--scene", "Lumo_MainScene_Celestine"], string.Empty);

        Assert.True(code == 0, $"exit {code}: {output}{error}");
        Assert.DoesNotContain("   at ", output + error, StringComparison.Ordinal);
        Assert.Contains("warning: preferences not saved to", output, StringComparison.Ordinal);
        Assert.InRange(Directory.GetFileSystemEntries(data).Length, 1, 5);
        Assert.Equal("{\"countItem4_C\": 1}", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>
    /// An error of the game's own in a frame, or on a thread of its own: exit 1, the one line, its reason
    /// in log.txt, and the looks saved before still there.
    /// </summary>
    [Theory]
    [InlineData("12", "the game stopped on an unexpected error: ")]
    [InlineData("12,worker", "the game stopped on an unexpected error on a worker thread: ")]
    public void An_unexpected_error_ends_the_run_with_its_line_in_the_log_and_the_looks_kept(string fault, string reason)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, "{\"countItem4_C\": 1, \"musicCount\": 1}");

        var (code, output, error) = RunThroughShell(
            ["--data-dir", data, "--frames", "100", "--scene", "Lumo_MainScene_Celestine"],
            string.Empty,
            new Dictionary<string, string> { ["LUMO_TEST_FAULT"] = fault });

        Assert.True(code == 1, $"exit {code}: {output}{error}");
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"lumo-dressup: {reason}a fault in frame 12, as asked for a test", line);
        Assert.DoesNotContain("   at ", output + error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output + error, StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        Assert.Single(log, l => l == $"warning: {reason}InvalidOperationException: a fault in frame 12, as asked for a test");
        var saved = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefs))!;
        Assert.Equal((1, 1), (saved["countItem4_C"], saved["musicCount"]));
    }

    /// <summary>
    /// A folder or file named on the command line that cannot serve: the program says why in one line
    /// before the game starts, waiting on nothing, and exits 1; a FIFO it was given is left as it was.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "a FIFO", "cannot use the data folder {path}: it is a FIFO, not a folder")]
    [InlineData("--data-dir", "a file", "cannot use the data folder {path}: it is a file, not a folder")]
    [InlineData("--data-dir", "inside a file", "cannot use the data folder {path}: {parent} is a file, not a folder")]
    [InlineData("--screenshot", "a FIFO", "cannot save the screenshot {path}: it is a FIFO, not a file")]
    [InlineData("--screenshot", "a folder", "cannot save the screenshot {path}: it is a folder, not a file")]
    [InlineData("--screenshot", "in a missing folder", "cannot save the screenshot {path}: the folder {parent} does not exist")]
    [InlineData("--dump-ui", "a FIFO", "cannot write the UI dump {path}: it is a FIFO that nothing reads")]
    [InlineData("--dump-ui", "a folder", "cannot write the UI dump {path}: it is a folder, not a file")]
    [InlineData("--dump-ui", "inside a file", "cannot write the UI dump {path}: {parent} is a file, not a folder")]
    public void A_path_named_on_the_command_line_that_cannot_serve_is_one_line_before_the_game_starts(string option, string what, string reason)
    {
        using var temp = new TempFolder();
        var parent = temp.File(what == "in a missing folder" ? "missing" : "file");
        var path = what switch
        {
            "inside a file" or "in a missing folder" => Path.Combine(parent, "out"),
            _ => temp.File("named"),
        };
        switch (what)
        {
            case "a FIFO":
                MakeFifo(path);
                break;
            case "a file":
                File.WriteAllText(path, "kept");
                break;
            case "inside a file":
                File.WriteAllText(parent, "kept");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
        }

        string[] args = option == "--data-dir" ? [option, path, "--frames", "2"] : [option, path, "--data-dir", temp.File("data"), "--frames", "2"];
        var result = AppProcess.Run(args);

        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Output}{result.Error}");
        Assert.Equal($"lumo-dressup: {reason.Replace("{path}", path, StringComparison.Ordinal).Replace("{parent}", parent, StringComparison.Ordinal)}", Assert.Single(result.ErrorLines));
        Assert.DoesNotContain("info: window", result.Output, StringComparison.Ordinal);
        if (what == "a FIFO")
        {
            Assert.Equal(FileKind.NamedPipe, FileKinds.Of(path));
        }
    }

    /// <summary>A FIFO that something reads takes the UI dump: the open waits on nothing, the lines go through.</summary>
    [Fact]
    public void A_FIFO_that_something_reads_takes_the_UI_dump()
    {
        using var temp = new TempFolder();
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        TestGameFiles.Write(Path.Combine(app, "assets"), TestGameFiles.Document(string.Empty));
        var fifo = temp.File("dump");
        MakeFifo(fifo);
        using var reader = NonBlockingOpen.ForReading(fifo, out var errno);
        Assert.True(reader is not null, $"the test cannot open its FIFO: errno {errno}");

        // One short line: it waits in the FIFO until read once the game has ended.
        var result = AppProcess.Run(["--frames", "2", "--dump-ui", fifo, "--data-dir", temp.File("data")], appFolder: app);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        using var lines = new StreamReader(reader);
        Assert.Contains($"\"scene\":\"{TestGameFiles.SceneName}\"", lines.ReadToEnd(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The display goes away (its connection cut from outside) at a moment of the test's choosing, the
    /// game standing still meanwhile: while the first screen is built, or while presses wait in SDL for
    /// the screen a ring press has opened. Either way the game says so in its one line, exits 1, and its
    /// last save holds every look asked for, the waiting presses' too.
    /// </summary>
    [SkippableTheory]
    [InlineData("while the first screen is built", "\"countItem3_C\": 1")]
    [InlineData("while presses wait for the next screen", "\"countItem3_N\": 1")]
    public void A_display_lost_at_any_moment_keeps_every_look_asked_for(string when, string look)
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"countItem3_C\": 1}");

        // A kept place: putting the window there is the first thing the game asks of the display once built.
        File.WriteAllText(Path.Combine(data, "window.json"), "{\"X\": 10, \"Y\": 10, \"Width\": 450, \"Height\": 800, \"Display\": null}");

        // What the test does while the game stands still after each frame named: the last one cuts the connection.
        void Cut(RunningGame g) => display.XDoTool("windowkill", g.Window);
        (int Frame, Action<RunningGame> Act)[] steps = when == "while the first screen is built"
            ? [(0, Cut)]
            : [(30, g => Assert.True(g.ClickInTurn(["NextCharacter", "ButtonItem3"], TimeSpan.Zero).WaitForExit(60_000))), (31, Cut)];
        var hold = string.Join(';', steps.Select(s => $"{s.Frame},{temp.File($"go-{s.Frame}")}"));
        using var game = RunningGame.Start(
            display,
            data,
            temp.File("dump.jsonl"),
            args: ["--scene", "Lumo_MainScene_Celestine"],
            environment: new Dictionary<string, string?> { ["LUMO_TEST_HOLD"] = hold },
            firstFrame: steps[0].Frame > 0);
        foreach (var (frame, act) in steps)
        {
            game.WaitForOutput(l => l.StartsWith($"info: the game stands still after frame {frame} ", StringComparison.Ordinal), $"the hold after frame {frame}");
            act(game);
            File.WriteAllText(temp.File($"go-{frame}"), string.Empty);
        }

        Assert.Equal(1, game.WaitForExit("the connection cut"));
        Assert.Equal("lumo-dressup: the connection to the display was lost", Assert.Single(game.Errors));
        Assert.Contains(look, File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// A picture that cannot be read, first wanted after the first frame (the favourites strip's empty
    /// place, shown by F): the strip opens without it, and the file is named once.
    /// </summary>
    [SkippableFact]
    public void A_picture_that_cannot_be_read_does_not_hold_the_screen_that_shows_it()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        CopyFolder(Path.Combine(AppProcess.BuiltFolder, "assets"), Path.Combine(app, "assets"));
        File.WriteAllText(Path.Combine(app, "assets", "art", "ui", "favourite_empty.svg"), "<svg this is not");
        using var game = RunningGame.Start(display, temp.File("data"), temp.File("dump.jsonl"), args: ["--scene", "Lumo_MainScene_Celestine"], appFolder: app);

        game.Keys("f");
        game.WaitFor(f => f["Favourites"].Display == "flex", "the strip open");
        game.Keys("Escape");
        game.WaitFor(f => f["Favourites"].Display == "none", "the strip closed");
        Assert.Single(game.Output, l => l.StartsWith("warning: picture 'art/ui/favourite_empty.svg' could not be read", StringComparison.Ordinal));
        Assert.Equal(0, game.Terminate());

        static void CopyFolder(string from, string to)
        {
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }

    private static string Prefs(string data) => Path.Combine(data, "prefs.json");

    private static string[] TenFrames(string data) => ["--data-dir", data, "--frames", "10"];

    private static (int Code, string Output, string Error) RunThroughShell(string[] args, string redirect, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var command = string.Join(' ', new[] { dotnet, Path.Combine(AppProcess.BuiltFolder, "lumo-dressup.dll") }.Concat(args).Select(Quote)) + " " + redirect;
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command);
        start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game hung: {output.Result}{error.Result}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    private static string Quote(string word) => "'" + word.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// One hostile case: what it puts in the data folder, the arguments of the run (ten frames on that
    /// folder unless it says otherwise) and the shell's redirection of its streams; then what it expects:
    /// the exit code, a text of the output, how many copies named damaged may be left, whether a folder
    /// named prefs.json is moved aside, whether a regular prefs.json stands at the end, and what else.
    /// </summary>
    public sealed record Case(
        string Name,
        Action<string>? Setup = null,
        Func<string, string[]>? Arguments = null,
        string Redirect = "",
        int Exit = 0,
        string? Line = null,
        int DamagedCopies = 0,
        bool MovedAside = false,
        bool RegularPrefs = false,
        Action<string>? Then = null)
    {
        public override string ToString() => Name;
    }
}

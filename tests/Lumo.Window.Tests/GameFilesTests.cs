/*
 * Prepares files, links, pipes or a nearly full disk where the program is about to write, runs it,
 * and checks what is left on disk and which line it printed. The plain cases run to the end
 * through AppProcess.Run; the outfit pictures need a key press, so they play in a RunningGame on a
 * virtual display. A file named outside stands beyond the game's folders as a witness: its text
 * must be the same after the run. SmallDisk gives the tests a folder with a set amount of free
 * space, and Kind and MakeFifo deal with links and pipes.
 */
using System.Text.Json;
using Lumo.Platform;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>
/// The files the real program writes besides the preferences (the window's place, the log, the
/// screenshot, the pictures of outfits), among what a hostile folder or a full disk puts in their way:
/// nothing found at a name is followed or opened, a damaged window place is moved aside once, the log
/// stays bounded, and a write that fails leaves nothing behind and says why.
/// </summary>
public sealed class GameFilesTests
{
    private const string Outside = "a file outside the game's folders\n";
    private const string Celestine = "Lumo_MainScene_Celestine";

    /// <summary>
    /// These texts are also the labels of the switch in the test, which has no default. A case
    /// added or reworded here must be changed there too, or it would run with nothing in the way.
    /// </summary>
    public static TheoryData<string> InTheWay() =>
    [
        "a link at window.json.tmp",
        "a named pipe at window.json.tmp",
        "window.json a link to a place outside",
        "log.txt a link",
        "a link at the screenshot's temporary name",
        "a named pipe at the screenshot's temporary name",
        "the screenshot a link",
        "log.txt past its limit with a folder at log.txt.1",
    ];

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void Nothing_found_at_a_name_the_game_writes_is_followed_or_opened(string found)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var outside = temp.File("outside");
        File.WriteAllText(outside, Outside);
        var window = Path.Combine(data, "window.json");
        var log = Path.Combine(data, "log.txt");
        var shot = temp.File("shot.png");
        // Stays null in the cases that expect no particular warning; the others set the beginning
        // of the line to look for.
        string? line = null;
        switch (found)
        {
            case "a link at window.json.tmp":
                File.CreateSymbolicLink(window + ".tmp", outside);
                break;
            case "a named pipe at window.json.tmp":
                // Opening a pipe for writing blocks until somebody reads from it, so a program
                // that opened this one would hang and not just write to the wrong place.
                MakeFifo(window + ".tmp");
                break;
            case "window.json a link to a place outside":
                // The link leads to a well-formed window place, so it is the link that stands in
                // the way here and not damaged content.
                File.WriteAllText(outside, "{\"X\": 5, \"Y\": 6, \"Width\": 450, \"Height\": 800}");
                File.CreateSymbolicLink(window, outside);
                break;
            case "log.txt a link":
                File.CreateSymbolicLink(log, outside);
                line = $"warning: cannot write the log file {log}: {log} is a symbolic link, not a regular file";
                break;
            case "a link at the screenshot's temporary name":
                File.CreateSymbolicLink(shot + ".tmp", outside);
                break;
            case "a named pipe at the screenshot's temporary name":
                MakeFifo(shot + ".tmp");
                break;
            case "the screenshot a link":
                File.CreateSymbolicLink(shot, outside);
                break;
            case "log.txt past its limit with a folder at log.txt.1":
                // One mebibyte and a newline, 1,048,577 bytes, takes the log past its limit. The
                // folder made next occupies the name the old log would move to, so the move fails.
                File.WriteAllText(log, new string('x', 1024 * 1024) + "\n");
                Directory.CreateDirectory(log + ".1");
                // The text stops at the bracket because the cause that follows it comes from the
                // system and is not compared.
                line = $"warning: the log {log} could not become {log}.1 (";
                break;
        }

        // Read only after the switch, because one case gives the outside file a different text.
        var before = File.ReadAllText(outside);
        var run = AppProcess.Run(["--data-dir", data, "--frames", "10", "--screenshot", shot]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output}{run.Error}");
        Assert.DoesNotContain("   at ", run.Output + run.Error, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(outside));
        if (line is not null)
        {
            Assert.Contains(run.Output.Split('\n'), l => l.StartsWith(line, StringComparison.Ordinal));
        }

        // What the game wrote is a regular file of its own in the place of what was there, and no temporary is left.
        Assert.Equal(FileKind.Regular, Kind(window));
        Assert.True(JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(window)).GetProperty("Width").GetInt32() > 0);
        Assert.Equal(FileKind.Regular, Kind(shot));
        Assert.True(new Screenshot(shot).Width > 0, "the screenshot is no picture");
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp", SearchOption.AllDirectories));
        if (found == "log.txt past its limit with a folder at log.txt.1")
        {
            Assert.True(Directory.Exists(log + ".1"), "the folder in the way was removed");
            // At most 65,536 bytes shows that the old mebibyte is gone although it could not be
            // moved aside. The next check wants the warning as the very first line of the new log.
            Assert.InRange(new FileInfo(log).Length, 1, 64 * 1024);
            Assert.StartsWith(line!, File.ReadLines(log).First(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row holds a label, the bytes to place in window.json and the reason the warning must
    /// give. Well-formed JSON can be refused as well: a list is not a place, a width of 0 is no
    /// window, and the last row is a usable place padded with 5000 spaces, so that only its size is
    /// wrong.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedPlaces() => new()
    {
        { "empty", [], "it is empty" },
        { "cut short", "{\"X\": 10, \"Y\": 20, \"Wid"u8.ToArray(), "it is not a window's place written as JSON" },
        { "not text", [0xFF, 0xFE, 0x00, 0x7B, 0x01], "it is not a window's place written as JSON" },
        { "no window", "{\"X\": 10, \"Y\": 20, \"Width\": 0, \"Height\": 800}"u8.ToArray(), "it does not describe a window" },
        { "a list", "[1, 2, 3]"u8.ToArray(), "it is not a window's place written as JSON" },
        { "too large", [.. "{\"X\": 1, \"Y\": 2, \"Width\": 450, \"Height\": 800"u8, .. Enumerable.Repeat((byte)' ', 5000), (byte)'}'], "it is too large to be a window's place" },
    };

    /// <summary>
    /// A damaged window.json is moved aside once, named in one plain warning with where it went, and a
    /// good one takes its place at quit, which the next start reads without a word.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedPlaces))]
    public void A_damaged_window_place_is_kept_aside_once_with_a_plain_warning(string why, byte[] content, string problem)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var window = Path.Combine(data, "window.json");
        File.WriteAllBytes(window, content);

        var first = AppProcess.Run(["--data-dir", data, "--frames", "10"]);
        var second = AppProcess.Run(["--data-dir", data, "--frames", "10"]);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, $"{why}: exit {first.ExitCode}, {second.ExitCode}: {first.Output}{first.Error}");
        // Counted after both runs, so a single file shows that the second start moved nothing
        // aside. Its bytes must equal the damaged ones, since it is the player's only copy.
        var kept = Assert.Single(Directory.GetFiles(data, "window.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(kept));
        var warning = Assert.Single(first.Output.Split('\n'), l => l.Contains("window's place", StringComparison.Ordinal));
        Assert.Equal($"warning: the window's place in {window} is damaged: {problem}; the original is kept as {kept}; the window opens where a first start puts it", warning);
        Assert.DoesNotContain(second.Output.Split('\n'), l => l.Contains("window's place", StringComparison.Ordinal));
        Assert.True(JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(window)).GetProperty("Height").GetInt32() > 0, why);
    }

    /// <summary>A screenshot on a disk with less room than the file: exit 1, the cause on one line, nothing left of the attempt.</summary>
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(60)]
    public void A_screenshot_that_does_not_fit_on_the_disk_fails_and_leaves_nothing(int freeKb)
    {
        // The disk is declared after the folder that holds its mount point, so it is released
        // first when the test ends.
        using var temp = new TempFolder();
        using var disk = SmallDisk.Mount(temp.File("small"), freeKb);
        var shot = Path.Combine(disk.Path, "shot.png");

        // The data folder is outside the small disk, so the screenshot is the write that runs out
        // of room.
        var run = AppProcess.Run(["--data-dir", temp.File("data"), "--frames", "10", "--screenshot", shot]);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Output}{run.Error}");
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"lumo-dressup: cannot save the screenshot {shot}: No space left on device", line, StringComparison.Ordinal);
        // With 0 KB free the disk holds a file named filler from the start, and it must be the one
        // entry left. With 20 or 60 KB free the disk starts empty and must end empty.
        Assert.Equal(freeKb == 0 ? ["filler"] : [], Directory.GetFileSystemEntries(disk.Path).Select(Path.GetFileName));
    }

    /// <summary>The window's place on a full disk: a warning with the cause, the place kept before stays, no temporary is left.</summary>
    [SkippableFact]
    public void The_window_s_place_on_a_full_disk_is_a_warning_with_its_cause_and_the_old_place_stays()
    {
        using var temp = new TempFolder();
        using var disk = SmallDisk.Mount(temp.File("small"), 64);
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        var window = Path.Combine(data, "window.json");
        const string old = "{\"X\": 1, \"Y\": 2, \"Width\": 300, \"Height\": 533}";
        File.WriteAllText(window, old);
        // The old place has to be written before the disk is filled, or there would be no room for
        // it. Unlike a failed screenshot, a place that cannot be saved leaves the exit code at 0.
        disk.Fill();

        var run = AppProcess.Run(["--data-dir", data, "--frames", "10"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output}{run.Error}");
        Assert.Contains($"warning: the window's place could not be kept in {window}: No space left on device", run.Output, StringComparison.Ordinal);
        Assert.Equal(old, File.ReadAllText(window));
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    public static TheoryData<string> PictureCases() =>
    [
        "a full pictures folder",
        "100 KB free",
        "a link at the picture's temporary name",
        "a named pipe at the picture's temporary name",
    ];

    /// <summary>
    /// Ctrl+S as a player presses it: into a folder without room for the picture, one warning that names
    /// the cause and nothing left in the folder; past a link or a pipe at its temporary name, a whole picture.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(PictureCases))]
    public void A_picture_of_the_outfit_is_whole_or_not_there(string found)
    {
        using var temp = new TempFolder();
        var full = found is "a full pictures folder" or "100 KB free";
        // The two full cases mount a disk with 100 KB or nothing free; in the link and pipe cases
        // disk is null, which using accepts, and an ordinary folder serves instead.
        using var disk = full ? SmallDisk.Mount(temp.File("pictures"), found == "100 KB free" ? 100 : 0) : null;
        var pictures = disk?.Path ?? temp.File("pictures");
        Directory.CreateDirectory(pictures);
        var outside = temp.File("outside");
        File.WriteAllText(outside, Outside);
        var tempName = Path.Combine(pictures, ".Celestine.png.tmp");
        if (found == "a link at the picture's temporary name")
        {
            File.CreateSymbolicLink(tempName, outside);
        }
        else if (found == "a named pipe at the picture's temporary name")
        {
            MakeFifo(tempName);
        }

        // The entry planted at the temporary name is left out, as it must be gone at the end,
        // while a filler file counts as there before. What Except leaves below is therefore what
        // the game added.
        var before = Directory.GetFileSystemEntries(pictures).Where(f => f != tempName).ToList();
        using var display = VirtualDisplay.Start();
        using var game = RunningGame.Start(display, temp.File("data"), temp.File("dump.jsonl"), args: ["--scene", Celestine], environment: new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures });
        game.Keys("ctrl+s");
        // Success and failure both contain this phrase, so the wait ends with either, and the
        // exact text is checked once the game has quit.
        var line = game.WaitForOutput(l => l.Contains("picture of the outfit", StringComparison.Ordinal), "the picture's line");
        Assert.Equal(0, game.Terminate());

        Assert.Equal(Outside, File.ReadAllText(outside));
        Assert.False(Path.Exists(tempName), "the temporary file was left");
        var added = Directory.GetFileSystemEntries(pictures).Except(before).ToList();
        if (full)
        {
            Assert.StartsWith($"warning: the picture of the outfit could not be saved in {pictures}: No space left on device", line, StringComparison.Ordinal);
            Assert.Empty(added);
        }
        else
        {
            var saved = Assert.Single(added);
            Assert.Equal($"info: picture of the outfit saved as {saved}", line);
            // Decoding the file shows that it is a complete picture at the full 1080 x 1920 and
            // not just a name in the folder.
            using var png = SkiaSharp.SKBitmap.Decode(saved);
            Assert.Equal((1080, 1920), (png.Width, png.Height));
        }
    }

    /// <summary>
    /// LinkTarget is not null for a link, even one whose target is missing, so links are answered
    /// here and FileKinds.Of is asked about other paths only.
    /// </summary>
    private static FileKind? Kind(string path) => new FileInfo(path).LinkTarget is null ? FileKinds.Of(path) : FileKind.SymbolicLink;

    /// <summary>
    /// Runs the system's mkfifo command, which fails when the path already exists; the exit code is
    /// checked so that a test cannot go on without its pipe.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}

using System.Diagnostics;
using Lumo.Platform.Preferences;
using Lumo.Window.Tests.Support;
using Xunit.Abstractions;

namespace Lumo.Window.Tests;

/// <summary>
/// The preferences of the real program in play: killed on the spot in the middle of quick clicks, and
/// quitting while another copy of the game holds the preferences lock.
/// </summary>
public sealed class PreferencesInPlayTests(ITestOutputHelper log)
{
    private const string Celestine = "Lumo_MainScene_Celestine";
    private const int MinKills = 200;
    private const int MostClicksARound = 24;

    // What a data folder may hold at any moment: the store's files, its lock and the temporary files of a
    // save cut short, the log and its one previous file, the window's place.
    private static readonly string[] DataFiles =
    [
        "prefs.json", "prefs.json.bak", "prefs.json.lock", "prefs.json.tmp", "prefs.json.bak.tmp",
        "log.txt", "log.txt.1", "window.json", "window.json.tmp",
    ];

    /// <summary>
    /// Kills the game (SIGKILL) after a random number of clicks and milliseconds, over and over, several
    /// games at once, each on a display of its own. The ring buttons save, so many kills land in a save.
    /// Wherever a kill lands, the folder must hold only whole files of the game's own format, a bounded
    /// set of them, and the next start must read them without a word about them.
    /// </summary>
    [SkippableFact]
    public void Killed_at_any_moment_of_quick_play_the_game_leaves_preferences_the_next_start_reads_whole()
    {
        var workers = Math.Clamp(Environment.ProcessorCount * 2 / 3, 2, 10);
        var killsEach = (MinKills + workers - 1) / workers;
        var clock = Stopwatch.StartNew();
        var lanes = Enumerable.Range(0, workers)
            .Select(lane => Task.Factory.StartNew(() => KillLane(lane, killsEach), TaskCreationOptions.LongRunning))
            .ToArray();
        Task.WaitAll(lanes);

        var results = lanes.Select(l => l.Result).ToList();
        var kills = results.Sum(r => r.Kills);
        log.WriteLine($"{workers} games at once, {kills} kills in {clock.Elapsed.TotalSeconds:0.0} s; " +
                      $"{results.Sum(r => r.RoundsThatSaved)} rounds saved before their kill, {results.Sum(r => r.InASave)} kills left a save's temporary file behind; " +
                      $"{results.Sum(r => r.Clicks)} clicks sent");
        var problems = results.SelectMany(r => r.Problems).ToList();
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n{string.Join('\n', problems.Take(20))}");
        Assert.True(kills >= MinKills, $"only {kills} kills");
    }

    /// <summary>
    /// The last save of a run finds the lock taken by another copy of the game: it says it waits, and
    /// once the other copy lets go (on that line, not after some time) the run's changes are saved.
    /// </summary>
    [SkippableFact]
    public void A_lock_another_copy_holds_at_quit_is_waited_for_and_the_run_is_still_saved()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var prefs = Path.Combine(data, PreferencesStore.FileName);
        using var game = RunningGame.Start(display, data, temp.File("dump.jsonl"), args: ["--scene", Celestine]);
        game.Click("ButtonItem3");
        game.WaitFor(f => !f.Shows("item10_t"), "slot 3 off");

        // Taken as another running copy takes it: through the store's own locking.
        using (var held = DiskPrefsFileSystem.Instance.TryLock(prefs + ".lock"))
        {
            Assert.NotNull(held);
            game.AskToQuit();
            game.WaitForOutput(
                l => l == $"info: waiting up to {PreferencesStore.QuitLockTimeout.TotalSeconds} s for {prefs}.lock: another copy of the game holds it",
                "the last save waiting for the lock");
            Assert.False(Saved(prefs), "saved while the lock was held");
        }

        Assert.Equal(0, game.WaitForExit("SIGTERM"));
        Assert.True(Saved(prefs), "the run's change was not saved once the lock was free");
        Assert.DoesNotContain(game.Output, l => l.StartsWith("warning: ", StringComparison.Ordinal));

        static bool Saved(string prefs) =>
            File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"countItem3_C\": 1", StringComparison.Ordinal);
    }

    private static LaneResult KillLane(int lane, int kills)
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var scratch = temp.File("scratch");

        // A click that strays onto the logo finds no browser launcher: a warning, and no browser.
        var path = new Dictionary<string, string?> { ["PATH"] = Directory.CreateDirectory(temp.File("no-programs")).FullName };
        Directory.CreateDirectory(data);
        var random = new Random(lane);
        var result = new LaneResult();
        var tempFilesSeen = new Dictionary<string, DateTime>();
        var prefs = Path.Combine(data, PreferencesStore.FileName);
        var lastSaved = default(DateTime);
        for (var round = 0; round < kills; round++)
        {
            var dump = temp.File($"dump{round}.jsonl");
            using (var game = RunningGame.Start(display, data, dump, args: ["--scene", Celestine], environment: path))
            {
                var buttons = game.Latest.Elements
                    .Select(e => e.Name)
                    .Where(n => n.StartsWith("ButtonItem", StringComparison.Ordinal) || n is "NextCharacter" or "LastCharacter")
                    .Distinct()
                    .ToArray();
                var ring = buttons.Where(n => n.EndsWith("Character", StringComparison.Ordinal)).ToArray();

                // A third of the clicks on the ring, each of which saves; one round in eight killed at once.
                var clicks = round % 8 == 0 ? [] : Enumerable.Range(0, random.Next(1, MostClicksARound + 1))
                    .Select(_ => random.Next(3) == 0 ? ring[random.Next(ring.Length)] : buttons[random.Next(buttons.Length)])
                    .ToArray();
                var gap = TimeSpan.FromMilliseconds(random.Next(5, 40));
                var clicking = (int)(clicks.Length * (gap.TotalMilliseconds + 10));
                var killAfter = clicks.Length == 0 ? 0 : random.Next(0, clicking + 100);

                // Every other round waits for a save to begin and kills the game in it; a round whose
                // clicks start no save is killed once they are over.
                var aimAtASave = clicks.Length > 0 && random.Next(2) == 0;
                using var saving = new ManualResetEventSlim();
                using var watcher = new FileSystemWatcher(data, "*.tmp");
                watcher.Created += (_, e) =>
                {
                    if (e.Name?.StartsWith(PreferencesStore.FileName, StringComparison.Ordinal) == true)
                    {
                        saving.Set();
                    }
                };
                watcher.EnableRaisingEvents = aimAtASave;
                using var chain = clicks.Length == 0 ? null : game.ClickInTurn(clicks, gap);
                if (aimAtASave)
                {
                    saving.Wait(TimeSpan.FromMilliseconds(clicking + 300));
                }
                else
                {
                    Thread.Sleep(killAfter);
                }

                game.KillNow();
                if (chain is not null && !chain.HasExited)
                {
                    chain.Kill();
                }

                chain?.WaitForExit();
                result.Kills++;
                result.Clicks += clicks.Length;

                // This run read the folder the last kill left: not a word about the preferences.
                result.Problems.AddRange(game.Output
                    .Where(l => l.Contains(PreferencesStore.FileName, StringComparison.Ordinal) || l.StartsWith("warning: preferences", StringComparison.Ordinal))
                    .Select(l => $"lane {lane} round {round}, at the start: {l}"));
            }

            File.Delete(dump);
            var saved = File.Exists(prefs) ? File.GetLastWriteTimeUtc(prefs) : default;
            result.RoundsThatSaved += saved != lastSaved ? 1 : 0;
            lastSaved = saved;
            result.InASave += CountNewTempFiles(data, tempFilesSeen);
            result.Problems.AddRange(CheckFolder(data, scratch).Select(p => $"lane {lane} round {round} ({result.Clicks} clicks so far): {p}"));
        }

        // And one more start after the last kill, quitting in order.
        using (var last = RunningGame.Start(display, data, temp.File("last.jsonl"), args: ["--scene", Celestine], environment: path))
        {
            var code = last.Terminate();
            result.Problems.AddRange(last.Output
                .Where(l => l.Contains(PreferencesStore.FileName, StringComparison.Ordinal))
                .Select(l => $"lane {lane}, the start after the last kill: {l}"));
            if (code != 0)
            {
                result.Problems.Add($"lane {lane}: the start after the last kill quit with {code}");
            }
        }

        result.Problems.AddRange(CheckFolder(data, scratch).Select(p => $"lane {lane} after the last start: {p}"));
        return result;
    }

    /// <summary>What is wrong with the data folder, read with the game's own store: nothing when all is well.</summary>
    private static IEnumerable<string> CheckFolder(string data, string scratch)
    {
        if (!Directory.Exists(data))
        {
            yield break;
        }

        var names = Directory.GetFileSystemEntries(data).Select(Path.GetFileName).ToArray();
        foreach (var stray in names.Where(n => !DataFiles.Contains(n)))
        {
            yield return $"a file that does not belong: {stray} (all: {string.Join(", ", names)})";
        }

        var store = new MemoryLog();
        using (PreferencesStore.Open(data, store))
        {
            foreach (var line in store.Lines)
            {
                yield return $"the store, opening the folder, said: {line}";
            }
        }

        foreach (var name in new[] { PreferencesStore.FileName, PreferencesStore.FileName + ".bak" })
        {
            var file = Path.Combine(data, name);
            if (File.Exists(file) && WholeFileProblem(File.ReadAllBytes(file), scratch) is { } problem)
            {
                yield return $"{name}: {problem}";
            }
        }
    }

    /// <summary>
    /// Whether the bytes are a whole file of the game's own: the store opens them alone without a word,
    /// and writing back what it read gives the same bytes.
    /// </summary>
    private static string? WholeFileProblem(byte[] content, string scratch)
    {
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        Directory.CreateDirectory(scratch);
        var copy = Path.Combine(scratch, PreferencesStore.FileName);
        File.WriteAllBytes(copy, content);
        var opened = new MemoryLog();
        using var store = PreferencesStore.Open(scratch, opened);
        if (opened.Entries.Count > 0)
        {
            return string.Join(" | ", opened.Lines);
        }

        if (!store.Save())
        {
            return "the store could not write back what it read";
        }

        return File.ReadAllBytes(copy).AsSpan().SequenceEqual(content) ? null : "not as the game writes its values: a part is missing or foreign";
    }

    /// <summary>Temporary files of a save that a kill cut short, new or rewritten since the last look.</summary>
    private static int CountNewTempFiles(string data, Dictionary<string, DateTime> seen)
    {
        var count = 0;
        foreach (var name in new[] { "prefs.json.tmp", "prefs.json.bak.tmp" })
        {
            var file = new FileInfo(Path.Combine(data, name));
            if (file.Exists && (!seen.TryGetValue(name, out var at) || at != file.LastWriteTimeUtc))
            {
                seen[name] = file.LastWriteTimeUtc;
                count++;
            }
        }

        return count;
    }

    private sealed class LaneResult
    {
        public int Kills { get; set; }

        public int Clicks { get; set; }

        public int InASave { get; set; }

        public int RoundsThatSaved { get; set; }

        public List<string> Problems { get; } = [];
    }
}

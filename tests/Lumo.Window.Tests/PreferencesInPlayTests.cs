using System.Diagnostics;
using Lumo.Platform.Preferences;
using Lumo.Window.Tests.Support;
using Xunit.Abstractions;

namespace Lumo.Window.Tests;

/// <summary>
/// The preferences of the real program in play: killed on the spot in the middle of quick clicks,
/// quitting while another copy of the game holds the preferences lock, a file cut short beside a whole
/// backup, and leftovers at the preferences' names.
/// </summary>
public sealed class PreferencesInPlayTests(ITestOutputHelper log)
{
    private const string Celestine = "Lumo_MainScene_Celestine";
    private const string Natalina = "Lumo_MainScene_Natalina";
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

    /// <summary>
    /// prefs.json cut to its first fifth, its backup whole with all 52 entries: a run that plays round the
    /// ring and quits leaves both files with every key, the cut file's values over the backup's, and says
    /// so in one line.
    /// </summary>
    [SkippableFact]
    public void A_file_cut_short_beside_a_whole_backup_loses_no_look_over_a_run()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        var prefs = Path.Combine(data, PreferencesStore.FileName);
        string[] keys =
        [
            "clotherCount", "musicCount",
            .. new[] { "C", "E", "I", "L", "S" }.SelectMany(who => Enumerable.Range(1, 10).Select(slot => $"countItem{slot}_{who}")),
        ];
        Assert.Equal(52, keys.Length);

        // The backup is the older file, with every item on; prefs.json the newer one, every item off.
        var older = keys.ToDictionary(k => k, k => k.StartsWith("countItem", StringComparison.Ordinal) ? 1 : 0);
        var newer = WrittenAsTheGameWrites(keys.ToDictionary(k => k, _ => 0));
        File.WriteAllText(prefs + ".bak", WrittenAsTheGameWrites(older));
        var cut = newer[..(newer.Length / 5)];
        File.WriteAllText(prefs, cut);
        var readable = cut.Count(c => c == ',');
        var expected = keys.Order(StringComparer.Ordinal).Select((k, i) => (k, i < readable ? 0 : older[k])).ToDictionary();

        using (var game = RunningGame.Start(display, data, temp.File("dump.jsonl"), args: ["--scene", Celestine]))
        {
            PlayRoundTheRing(game);
            Assert.Equal(0, game.Terminate());
            var line = Assert.Single(game.Output, l => l.StartsWith("warning: preferences", StringComparison.Ordinal));
            Assert.EndsWith($"; kept the readable entries ({readable}) over the backup {prefs}.bak (52 entries)", line);
        }

        foreach (var file in new[] { prefs, prefs + ".bak" })
        {
            var saved = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(file))!;
            Assert.All(expected, e => Assert.True(saved.TryGetValue(e.Key, out var value) && value == e.Value, $"{file}: {e.Key} is not {e.Value}"));
        }

        Assert.Equal(cut, File.ReadAllText(Assert.Single(Directory.GetFiles(data, "prefs.json.damaged-*"))));
    }

    /// <summary>A name of the preferences, what is left there, and whether it costs its one warning.</summary>
    public static TheoryData<string, string, bool> Leftovers() => new()
    {
        { "prefs.json", "a folder", true },
        { "prefs.json", "a loop of links", true },
        { "prefs.json.lock", "a folder", true },
        { "prefs.json.lock", "a link to nothing outside", true },
        { "prefs.json.tmp", "a folder", true },
        { "prefs.json.tmp", "a named pipe", false },
        { "prefs.json.tmp", "a link to a file outside", false },
        { "prefs.json.bak", "a folder", true },
        { "prefs.json.bak.tmp", "a folder", true },
        { "prefs.json.bak.tmp", "a named pipe", false },
        { "prefs.json.bak.tmp", "a link to a file outside", false },
    };

    /// <summary>
    /// Something left at one of the preferences' names: the run plays, saves at every ring move and at
    /// quit, never hangs nor writes outside the data folder, and says at most one line about it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Leftovers))]
    public void A_leftover_at_a_preferences_name_costs_one_line_at_most_and_the_run_is_saved(string name, string leftover, bool warns)
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        var outside = Directory.CreateDirectory(temp.File("outside")).FullName;
        var target = Path.Combine(outside, "target");
        File.WriteAllText(target, "not the game's");
        var prefs = Path.Combine(data, PreferencesStore.FileName);
        File.WriteAllText(prefs, "{\"countItem4_C\": 1}");
        File.WriteAllText(prefs + ".bak", "{\"countItem4_C\": 1}");
        var at = Path.Combine(data, name);
        File.Delete(at);
        switch (leftover)
        {
            case "a folder":
                Directory.CreateDirectory(at);
                break;
            case "a loop of links":
                File.CreateSymbolicLink(at, at);
                break;
            case "a named pipe":
                using (var mkfifo = Process.Start("mkfifo", [at]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "a link to a file outside":
                File.CreateSymbolicLink(at, target);
                break;
            case "a link to nothing outside":
                File.CreateSymbolicLink(at, Path.Combine(outside, "made"));
                break;
        }

        using (var game = RunningGame.Start(display, data, temp.File("dump.jsonl"), args: ["--scene", Celestine]))
        {
            game.Click("ButtonItem3");
            game.WaitFor(f => !f.Shows("item10_t"), "slot 3 off");
            PlayRoundTheRing(game);
            Assert.Equal(0, game.Terminate());
            var lines = game.Output.Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == (warns ? 1 : 0), string.Join('\n', lines));
            Assert.All(lines, l => Assert.Contains(at, l, StringComparison.Ordinal));
        }

        Assert.Equal(["target"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        Assert.Equal("not the game's", File.ReadAllText(target));
        var saved = File.ReadAllText(prefs);
        Assert.Contains("\"countItem3_C\": 1", saved, StringComparison.Ordinal);
        Assert.Contains("\"countItem4_C\": 1", saved, StringComparison.Ordinal);
        foreach (var file in new[] { prefs, prefs + ".bak", prefs + ".lock" })
        {
            Assert.True(File.Exists(file) && new FileInfo(file).LinkTarget is null, $"{file} is not a regular file");
        }

        Assert.False(Path.Exists(prefs + ".tmp") || Path.Exists(prefs + ".bak.tmp"), "a temporary name is still taken");
        Assert.Equal(warns ? 1 : 0, Directory.GetFileSystemEntries(data, name + ".moved-aside-*").Length);
    }

    /// <summary>Right round the ring to Natalina and back, each move a save.</summary>
    private static void PlayRoundTheRing(RunningGame game)
    {
        game.Click("NextCharacter");
        game.WaitFor(f => f.Scene == Natalina, "Natalina by the right arrow");
        game.Click("LastCharacter");
        game.WaitFor(f => f.Scene == Celestine, "Celestine by the left arrow");
    }

    /// <summary>The file as the game writes it: one key per line, in ordinal order.</summary>
    private static string WrittenAsTheGameWrites(Dictionary<string, int> entries) =>
        "{\n" + string.Join(",\n", entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"  \"{e.Key}\": {e.Value}")) + "\n}\n";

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

/*
 * Eight lanes run side by side, each with its own folder, and each repeats one round 64 times:
 * start the child on the folder, kill it, read back the counters it printed, and inspect what is
 * left on disk. The highest counter known to be on disk is carried from round to round, so a later
 * round that falls behind it counts as a loss. Problems are collected per lane and asserted only
 * after all lanes end, so a failure lists every bad round with its lane and number.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumo.Platform.Preferences;
using Xunit.Abstractions;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>
/// Kills a saving child process at random moments, then checks with a fresh store that the file is
/// readable and holds at least the last save the child reported complete.
/// </summary>
public sealed class PreferencesCrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// The lanes times the kills must stay at 500 or more, or the test fails on its own count: 8 *
    /// 64 = 512.
    /// </summary>
    private const int Lanes = 8;
    private const int KillsPerLane = 64;
    private const int MaxDelayMs = 40;

    [Fact]
    public async Task Killed_while_saving_never_leaves_an_unreadable_file_nor_loses_a_completed_save()
    {
        var child = ChildProgramPath();
        // Task.Run puts each lane on the thread pool, so the blocking file checks of one lane do
        // not hold up the start of the others.
        var lanes = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(child, lane))));

        var kills = lanes.Sum(l => l.Kills);
        var unreadable = lanes.Sum(l => l.Unreadable.Count);
        var lost = lanes.Sum(l => l.Lost.Count);
        output.WriteLine($"kills {kills}, unreadable {unreadable}, lost completed saves {lost}, " +
                         $"completed saves {lanes.Sum(l => l.CompletedSaves)}, kills after a completed save in that run {lanes.Sum(l => l.KillsAfterASave)}");
        Assert.True(kills >= 500, $"only {kills} kills");
        Assert.Empty(lanes.SelectMany(l => l.Unreadable));
        Assert.Empty(lanes.SelectMany(l => l.Lost));
    }

    /// <summary>
    /// The folder is kept for the whole lane, so each child starts on whatever the previous kill
    /// left behind. The seed is the lane number, which repeats the delays drawn but not the exact
    /// moment a kill lands.
    /// </summary>
    private static async Task<LaneResult> RunLane(string child, int lane)
    {
        using var folder = new TempFolder();
        var random = new Random(lane);
        var result = new LaneResult();
        var durable = 0;
        for (var round = 0; round < KillsPerLane; round++)
        {
            // Rounds 0, 8, 16 and so on do not wait for the child's first line, so their kill can
            // also land during its start.
            var reported = await RunAndKill(child, folder.Path, random, waitForReady: round % 8 != 0);
            result.Kills++;
            result.CompletedSaves += reported.Count;
            if (reported.Count > 0)
            {
                result.KillsAfterASave++;
                // The child's last whole line is the newest save it reported, so the file may not
                // hold a lower counter from here on.
                durable = reported[^1];
            }

            var problem = CheckFolder(folder, durable, out var counter);
            if (problem is not null)
            {
                (problem.StartsWith("lost", StringComparison.Ordinal) ? result.Lost : result.Unreadable)
                    .Add($"lane {lane} round {round}: {problem}");
            }

            // A kill can fall between a save and its report, so the file may be ahead of the
            // output. If 41 was reported and the file holds 42, later rounds must find at least
            // 42. A check that failed before reading the counter gives 0 and leaves the mark as it
            // was.
            durable = Math.Max(durable, counter);
        }

        return result;
    }

    /// <summary>Starts the child, kills it after a random short delay, returns the counters it reported durable.</summary>
    private static async Task<List<int>> RunAndKill(string child, string directory, Random random, bool waitForReady)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(directory);
        start.ArgumentList.Add("1000000");
        using var process = Process.Start(start)!;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Both pipes are drained from the start, because a child whose output pipe is full would
        // block in its write instead of saving.
        var stdout = ReadAll(process.StandardOutput.BaseStream, ready);
        var stderr = process.StandardError.ReadToEndAsync();
        if (waitForReady)
        {
            // Waiting for the exit as well keeps a child that dies before its first line from
            // hanging the lane.
            await Task.WhenAny(ready.Task, process.WaitForExitAsync());
        }

        // The upper bound of Next is exclusive: 0 to 40 ms after the first line, or 50 to 140 ms
        // after the start when that line is not awaited.
        await Task.Delay(random.Next(waitForReady ? 0 : 50, MaxDelayMs + 1 + (waitForReady ? 0 : 100)));
        // This must be read before Kill, since afterwards the process has exited in either case. A
        // child that ended by itself was not killed while saving, so the round proves nothing and
        // is thrown as an error.
        var exitedByItself = process.HasExited;
        process.Kill();
        await process.WaitForExitAsync();
        var text = Encoding.ASCII.GetString(await stdout);
        var errors = await stderr;
        if (exitedByItself || errors.Length > 0)
        {
            throw new InvalidOperationException($"the child ended on its own or complained (exit {process.ExitCode}): {errors}");
        }

        // Only whole lines count: the kill may cut the last one short.
        var lines = text[..(text.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return [.. lines.Where(l => l != "ready").Select(l => int.Parse(l, CultureInfo.InvariantCulture))];
    }

    private static async Task<byte[]> ReadAll(Stream stream, TaskCompletionSource ready)
    {
        using var content = new MemoryStream();
        var buffer = new byte[4096];
        int read;
        while ((read = await stream.ReadAsync(buffer)) > 0)
        {
            content.Write(buffer, 0, read);
            if (Array.IndexOf(buffer, (byte)'\n', 0, read) >= 0)
            {
                // Later chunks with a newline come here again, and TrySetResult then does nothing
                // where SetResult would throw.
                ready.TrySetResult();
            }
        }

        return content.ToArray();
    }

    /// <summary>Null when the folder is sound; otherwise what is wrong, starting with "lost" for a lost save.</summary>
    private static string? CheckFolder(TempFolder folder, int durable, out int counter)
    {
        // The early return below leaves the counter at 0, which cannot raise the caller's mark.
        counter = 0;
        var log = new MemoryLog();
        using (var store = PreferencesStore.Open(folder.Path, log))
        {
            if (log.Entries.Count > 0)
            {
                return $"opening warned: {string.Join(" | ", log.Lines)}";
            }

            counter = store.GetInt("counter");
            // Every key of one save arrives together or not at all.
            if (store.GetInt("counterTimesSeven") != unchecked(counter * 7) || store.GetInt("counterNegated") != -counter
                || (counter > 0 && store.GetInt($"slot{counter % 5}") != counter))
            {
                return $"torn save at counter {counter}";
            }
        }

        // This comes after the open above, because opening is what moves a damaged file aside.
        if (folder.KeptAsideFiles().Length > 0)
        {
            return "a file was kept aside as damaged";
        }

        if (File.Exists(folder.PrefsFile))
        {
            try
            {
                PrefsText.AssertWellFormed(File.ReadAllBytes(folder.PrefsFile));
            }
            catch (Exception e)
            {
                return $"not in the stored format: {e.Message}";
            }
        }
        else if (durable > 0)
        {
            // Before the first known save a missing file is a valid result. The word "lost" at the
            // start sends the message to the Lost list in RunLane; any other text goes to
            // Unreadable.
            return $"lost: no file, but {durable} was reported durable";
        }

        return counter < durable ? $"lost: counter {counter} after {durable} was reported durable" : null;
    }

    /// <summary>The child is built beside the tests: tests/Lumo.PrefsStress/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    private static string ChildProgramPath()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testOutput.Name;
        var configuration = testOutput.Parent!.Name;
        // From the framework folder the parents are the configuration, bin, the test project and
        // then the tests folder.
        var testsFolder = testOutput.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(testsFolder, "Lumo.PrefsStress", "bin", configuration, framework, "Lumo.PrefsStress.dll");
        Assert.True(File.Exists(path), $"the crash test's child program is not built at {path}");
        return path;
    }

    private sealed class LaneResult
    {
        public int Kills { get; set; }

        public int KillsAfterASave { get; set; }

        public int CompletedSaves { get; set; }

        public List<string> Unreadable { get; } = [];

        public List<string> Lost { get; } = [];
    }
}

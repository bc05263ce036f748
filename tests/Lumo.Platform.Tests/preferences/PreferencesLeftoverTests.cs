/*
 * Each case plants one obstacle at a name the store uses, runs three saves of the looks 2, 3 and
 * 4, and checks the results, the log and both folders. A second folder holds the target of the
 * planted links, so any write through a link shows up there. The first theory uses obstacles that
 * can be moved or replaced; the second mounts a file system on the name, which makes the rename
 * fail, and checks what the run still manages. Planting pipes and mounts relies on Unix commands.
 */
using System.Diagnostics;
using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>
/// Something left at one of the store's names (a folder, a link, a named pipe) by a crash, a tool or
/// another program: it is never followed, never opened, never blocks a save, and costs one warning at
/// most for the whole run.
/// </summary>
public sealed class PreferencesLeftoverTests : IDisposable
{
    private const string Outside = "outside";

    private readonly TempFolder folder = new();
    /// <summary>
    /// Must stay exactly as the test set it up: one file with its text unchanged.
    /// </summary>
    private readonly TempFolder outside = new();
    private readonly MemoryLog log = new();

    public enum Leftover
    {
        Folder,
        LinkToAFileOutside,
        /// <summary>
        /// Opening such a link to create a file would make the missing target, which the listing of
        /// the outside folder would reveal.
        /// </summary>
        LinkToNothingOutside,
        /// <summary>
        /// The link names its own path, so following it can never reach a file.
        /// </summary>
        LinkLoop,
        /// <summary>
        /// Opening a pipe to read blocks until something opens it to write, and nothing here does.
        /// </summary>
        NamedPipe,
    }

    /// <summary>Name, what is there, the warning it costs (null: none), and whether it is moved aside rather than removed or replaced.</summary>
    public static TheoryData<string, Leftover, string?, bool> Cases() => new()
    {
        { "prefs.json", Leftover.Folder, "prefs.json is a folder, not a file; moved it aside to", true },
        { "prefs.json", Leftover.LinkLoop, "prefs.json is a loop of symbolic links; moved it aside to", true },
        { "prefs.json", Leftover.NamedPipe, "prefs.json is a named pipe, not a regular file: it is not read", false },
        { "prefs.json.lock", Leftover.Folder, "lock", true },
        { "prefs.json.lock", Leftover.LinkToAFileOutside, "prefs.json.lock is a symbolic link, which is not followed; moved it aside to", true },
        { "prefs.json.lock", Leftover.LinkToNothingOutside, "prefs.json.lock is a symbolic link, which is not followed; moved it aside to", true },
        { "prefs.json.lock", Leftover.LinkLoop, "prefs.json.lock is a symbolic link, which is not followed; moved it aside to", true },
        { "prefs.json.lock", Leftover.NamedPipe, "prefs.json.lock is a named pipe, not a regular file; moved it aside to", true },
        { "prefs.json.tmp", Leftover.Folder, "temporary file", true },
        { "prefs.json.tmp", Leftover.LinkToAFileOutside, null, false },
        { "prefs.json.tmp", Leftover.LinkToNothingOutside, null, false },
        { "prefs.json.tmp", Leftover.LinkLoop, null, false },
        { "prefs.json.tmp", Leftover.NamedPipe, null, false },
        { "prefs.json.bak", Leftover.Folder, "backup", true },
        { "prefs.json.bak", Leftover.LinkToAFileOutside, null, false },
        { "prefs.json.bak", Leftover.LinkLoop, null, false },
        { "prefs.json.bak", Leftover.NamedPipe, null, false },
        { "prefs.json.bak.tmp", Leftover.Folder, "temporary file", true },
        { "prefs.json.bak.tmp", Leftover.LinkToAFileOutside, null, false },
        { "prefs.json.bak.tmp", Leftover.LinkToNothingOutside, null, false },
        { "prefs.json.bak.tmp", Leftover.NamedPipe, null, false },
    };

    /// <summary>A folder that cannot be moved (a mount point): the name, what the run does without it, and whether saves still succeed.</summary>
    public static TheoryData<string, string, bool> Immovable() => new()
    {
        { "prefs.json", "it is left as it is, and nothing is saved in this run", false },
        { "prefs.json.tmp", "nothing is saved in this run", false },
        { "prefs.json.lock", "saves go on without it", true },
        { "prefs.json.bak", "saves go on without a backup", true },
        { "prefs.json.bak.tmp", "saves go on without a backup", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_leftover_at_a_name_is_never_followed_and_costs_one_warning_at_most(string name, Leftover leftover, string? warning, bool movedAside)
    {
        // Both good files are written first, and Plant then replaces one of them if the case uses
        // its name. With prefs.json taken, the backup still holds look 1.
        File.WriteAllBytes(folder.PrefsFile, PrefsText.Expected(("look", 1)));
        File.WriteAllBytes(folder.BackupFile, PrefsText.Expected(("look", 1)));
        var target = Path.Combine(outside.Path, Outside);
        File.WriteAllText(target, "not the game's");
        var at = Path.Combine(folder.Path, name);
        Plant(at, leftover);

        // Three saves, as a run makes, each of another look; a pipe opened for good would hang here.
        var saved = Task.Run(() =>
        {
            using var store = PreferencesStore.Open(folder.Path, log);
            // ToArray forces the saves to run here, one after another, before the using closes the
            // store; a lazy sequence would run them too late.
            return Enumerable.Range(2, 3).Select(look =>
            {
                store.SetInt("look", look);
                return store.Save();
            }).ToArray();
        });
        Assert.True(await Task.WhenAny(saved, Task.Delay(TimeSpan.FromMinutes(1))) == saved, "a save hung on what was at the name");

        // The task is already complete; awaiting it gives the results or rethrows what the run
        // threw.
        var results = await saved;
        Assert.Equal([true, true, true], results);
        // The count covers the open and all three saves, so a warning repeated by each save would
        // fail here.
        Assert.Equal(warning is null ? 0 : 1, log.Entries.Count);
        if (warning is not null)
        {
            Assert.Equal("warning", log.Entries[0].Level);
            Assert.Contains(warning, log.Entries[0].Text);
            Assert.Contains(at, log.Entries[0].Text);
        }

        // Nothing outside was written, nor made.
        Assert.Equal([Outside], Directory.GetFileSystemEntries(outside.Path).Select(Path.GetFileName));
        Assert.Equal("not the game's", File.ReadAllText(target));

        // The store's files are its own regular files again, and the last save is in place.
        Assert.Equal(PrefsText.Expected(("look", 4)), File.ReadAllBytes(folder.PrefsFile));
        // The backup is one save behind: the third save keeps the file with look 3 before it
        // writes look 4.
        Assert.Equal(PrefsText.Expected(("look", 3)), File.ReadAllBytes(folder.BackupFile));
        foreach (var file in new[] { folder.PrefsFile, folder.BackupFile, folder.PrefsFile + ".lock" })
        {
            Assert.Equal(FileKind.Regular, FileKinds.Of(file));
            // Reading the link target looks at the entry itself, so a link to a regular file
            // cannot pass for one.
            Assert.Null(new FileInfo(file).LinkTarget);
        }

        var aside = Directory.GetFileSystemEntries(folder.Path, name + ".moved-aside-*");
        Assert.Equal(movedAside ? 1 : 0, aside.Length);
        if (movedAside)
        {
            AssertStillThere(aside[0], at, leftover);
        }

        string[] expected = ["prefs.json", "prefs.json.bak", "prefs.json.lock", .. aside.Select(f => Path.GetFileName(f))];
        // Comparing the full listing also proves that no temporary file stayed and nothing else
        // was moved aside.
        Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Mounting needs root, hence the special attribute.
    /// </summary>
    [RootTheory]
    [MemberData(nameof(Immovable))]
    public void A_folder_that_cannot_be_moved_is_said_once_and_the_run_goes_on(string name, string otherwise, bool saves)
    {
        File.WriteAllBytes(folder.PrefsFile, PrefsText.Expected(("look", 1)));
        File.WriteAllBytes(folder.BackupFile, PrefsText.Expected(("look", 0)));
        var at = Path.Combine(folder.Path, name);
        // Only prefs.json and its backup exist so far; for the other names there is nothing to
        // delete.
        if (File.Exists(at))
        {
            File.Delete(at);
        }

        Directory.CreateDirectory(at);
        // A directory in use as a mount point cannot be renamed, which is what blocks the move
        // aside.
        Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", at);
        // The store is disposed at the end of this block, before the unmount, and the unmount runs
        // even if an assertion fails; otherwise the temporary folder could not be deleted.
        try
        {
            using var store = PreferencesStore.Open(folder.Path, log);
            var results = Enumerable.Range(2, 3).Select(look =>
            {
                store.SetInt("look", look);
                return store.Save();
            }).ToArray();

            Assert.Equal([saves, saves, saves], results);
            var warning = Assert.Single(log.Entries);
            Assert.Equal("warning", warning.Level);
            Assert.Contains($"{at} is a folder, not a file; ", warning.Text);
            Assert.Contains("could not be kept aside (", warning.Text);
            Assert.EndsWith(otherwise, warning.Text);
            // Memory keeps the last look even in the cases where every save reports failure.
            Assert.Equal(4, store.GetInt("look"));
            Assert.True(Directory.Exists(at));
            Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.moved-aside-*"));
            // The planted folder may itself match the pattern, so it is the one entry allowed.
            Assert.DoesNotContain(Directory.GetFileSystemEntries(folder.Path, "*.tmp"), f => f != at);

            // The good file becomes the backup before the new one is written, if a backup can be kept.
            if (name != "prefs.json")
            {
                // With its temporary name blocked, prefs.json is never replaced and keeps look 1.
                Assert.Equal(PrefsText.Expected(("look", saves ? 4 : 1)), File.ReadAllBytes(folder.PrefsFile));
            }

            // With only the lock blocked, backups work as usual and end one save behind, at 3.
            // With prefs.json.tmp blocked, the good file with look 1 still reaches the backup
            // before the save fails. With prefs.json or prefs.json.bak.tmp blocked, no new backup
            // can be made and look 0 remains.
            var backup = name switch
            {
                "prefs.json.lock" => 3,
                "prefs.json.tmp" => 1,
                _ => 0,
            };
            if (name != "prefs.json.bak")
            {
                Assert.Equal(PrefsText.Expected(("look", backup)), File.ReadAllBytes(folder.BackupFile));
            }
        }
        finally
        {
            Run("umount", at);
        }
    }

    public void Dispose()
    {
        folder.Dispose();
        outside.Dispose();
    }

    /// <summary>
    /// Removes the good file at the name, if there is one, since neither a link nor a pipe can be
    /// created over it.
    /// </summary>
    private void Plant(string at, Leftover leftover)
    {
        if (File.Exists(at))
        {
            File.Delete(at);
        }

        switch (leftover)
        {
            case Leftover.Folder:
                Directory.CreateDirectory(at);
                // The file inside lets AssertStillThere prove that the folder was moved with its
                // content.
                File.WriteAllText(Path.Combine(at, "inside"), "kept");
                break;
            case Leftover.LinkToAFileOutside:
                File.CreateSymbolicLink(at, Path.Combine(outside.Path, Outside));
                break;
            case Leftover.LinkToNothingOutside:
                File.CreateSymbolicLink(at, Path.Combine(outside.Path, "made"));
                break;
            case Leftover.LinkLoop:
                File.CreateSymbolicLink(at, at);
                break;
            case Leftover.NamedPipe:
                Run("mkfifo", at);
                break;
        }
    }

    private static void AssertStillThere(string aside, string at, Leftover leftover)
    {
        switch (leftover)
        {
            case Leftover.Folder:
                Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
                break;
            case Leftover.NamedPipe:
                Assert.Equal(FileKind.NamedPipe, FileKinds.Of(aside));
                break;
            case Leftover.LinkLoop:
                // A rename does not change the path stored in a link, so the moved link still
                // names its old place.
                Assert.Equal(at, new FileInfo(aside).LinkTarget);
                break;
            default:
                // Both links to the outside folder come here; it is enough that the entry is still
                // a link.
                Assert.NotNull(new FileInfo(aside).LinkTarget);
                break;
        }
    }

    /// <summary>
    /// A command that fails ends the test at once, so no case runs without its obstacle in place.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} exited {process.ExitCode}");
    }
}

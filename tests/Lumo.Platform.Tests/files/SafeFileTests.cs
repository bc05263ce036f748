using System.Diagnostics;
using System.Text.RegularExpressions;
using Lumo.Platform.Files;
using Lumo.Platform.Tests.Preferences;

namespace Lumo.Platform.Tests.Files;

/// <summary>
/// The one way the game's files reach the disk, on the real file system: whatever is found at a name is
/// never followed nor opened when it is not a regular file, temporaries are made afresh, an existing lock
/// file is opened and never removed, and what stands in the way is moved aside whole under a free name.
/// </summary>
public sealed partial class SafeFileTests : IDisposable
{
    private const string Outside = "a file outside the game's folders";

    private readonly TempFolder folder = new();
    private readonly TempFolder outside = new();

    public enum Found
    {
        Nothing,
        RegularFile,
        Folder,
        LinkToAFileOutside,
        LinkToNothingOutside,
        LinkLoop,
        NamedPipe,
    }

    public enum Op
    {
        OpenToRead,
        ReadAtMost,
        OpenToAppend,
        TryLock,
    }

    private string OutsideFile => Path.Combine(outside.Path, "outside");

    /// <summary>What is found at the name, what opens it, and what comes of it (NAME for the name).</summary>
    public static TheoryData<Found, Op, string> Opens() => new()
    {
        { Found.Nothing, Op.OpenToRead, "none" },
        { Found.Nothing, Op.ReadAtMost, "none" },
        { Found.Nothing, Op.OpenToAppend, "opened: " },
        { Found.Nothing, Op.TryLock, "locked: " },
        { Found.RegularFile, Op.OpenToRead, "opened: kept" },
        { Found.RegularFile, Op.ReadAtMost, "opened: kept" },
        { Found.RegularFile, Op.OpenToAppend, "opened: kept" },
        { Found.RegularFile, Op.TryLock, "locked: kept" },
        { Found.Folder, Op.OpenToRead, "NotARegularFileException: NAME is a folder, not a file" },
        { Found.Folder, Op.ReadAtMost, "NotARegularFileException: NAME is a folder, not a file" },
        { Found.Folder, Op.OpenToAppend, "NotARegularFileException: NAME is a folder, not a file" },
        { Found.Folder, Op.TryLock, "NotARegularFileException: NAME is a folder, not a file" },
        { Found.LinkToAFileOutside, Op.OpenToRead, $"opened: {Outside}" },
        { Found.LinkToAFileOutside, Op.ReadAtMost, $"opened: {Outside}" },
        { Found.LinkToAFileOutside, Op.OpenToAppend, "NotARegularFileException: NAME is a symbolic link, not a regular file" },
        { Found.LinkToAFileOutside, Op.TryLock, "SymbolicLinkException: NAME is a symbolic link, which is not followed" },
        { Found.LinkToNothingOutside, Op.OpenToRead, "none" },
        { Found.LinkToNothingOutside, Op.ReadAtMost, "none" },
        { Found.LinkToNothingOutside, Op.OpenToAppend, "NotARegularFileException: NAME is a symbolic link, not a regular file" },
        { Found.LinkToNothingOutside, Op.TryLock, "SymbolicLinkException: NAME is a symbolic link, which is not followed" },
        { Found.LinkLoop, Op.OpenToRead, "NotARegularFileException: NAME is a symbolic link, not a regular file" },
        { Found.LinkLoop, Op.ReadAtMost, "SymbolicLinkException: NAME is a loop of symbolic links" },
        { Found.LinkLoop, Op.OpenToAppend, "NotARegularFileException: NAME is a symbolic link, not a regular file" },
        { Found.LinkLoop, Op.TryLock, "SymbolicLinkException: NAME is a symbolic link, which is not followed" },
        { Found.NamedPipe, Op.OpenToRead, "NotARegularFileException: NAME is a named pipe, not a regular file" },
        { Found.NamedPipe, Op.ReadAtMost, "NotARegularFileException: NAME is a named pipe, not a regular file" },
        { Found.NamedPipe, Op.OpenToAppend, "NotARegularFileException: NAME is a named pipe, not a regular file" },
        { Found.NamedPipe, Op.TryLock, "NotARegularFileException: NAME is a named pipe, not a regular file" },
    };

    public static TheoryData<Found> EveryKind() => [.. Enum.GetValues<Found>()];

    /// <summary>
    /// A link is followed only to read; a folder, a pipe or a loop is refused unopened, in the words its
    /// caller's warnings carry; an existing lock file is opened as it is, never removed or emptied.
    /// </summary>
    [Theory]
    [MemberData(nameof(Opens))]
    public void What_is_found_at_a_name_is_opened_only_when_it_is_a_regular_file(Found found, Op op, string expected)
    {
        var name = Path.Combine(folder.Path, "file");
        Put(found, name);

        string outcome;
        try
        {
            outcome = op switch
            {
                Op.OpenToRead => SafeFile.OpenToRead(name) is { } read ? Opened(read) : "none",
                Op.ReadAtMost => SafeFile.ReadAtMost(name, 1024) is { } bytes ? $"opened: {System.Text.Encoding.UTF8.GetString(bytes)}" : "none",
                Op.OpenToAppend => AppendedTo(name),
                _ => SafeFile.TryLock(name) is { } held ? Locked(held, name) : "held elsewhere",
            };
        }
        catch (IOException e)
        {
            outcome = $"{e.GetType().Name}: {e.Message.Replace(name, "NAME", StringComparison.Ordinal)}";
        }

        Assert.Equal(expected, outcome);
        Assert.Equal(Outside, File.ReadAllText(OutsideFile));
        Assert.False(File.Exists(Path.Combine(outside.Path, "made")), "a link was followed to make its target");
    }

    /// <summary>
    /// A temporary is made afresh over whatever had its name, with nothing outside touched; a folder there
    /// is refused and left whole. Putting a file in place goes the same way and leaves no temporary.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_temporary_is_made_afresh_over_whatever_had_its_name(Found found)
    {
        var temp = Path.Combine(folder.Path, "made.tmp");
        var placed = Path.Combine(folder.Path, "placed");
        Put(found, temp);
        Put(found, SafeFile.TemporaryOf(placed));

        if (found == Found.Folder)
        {
            Assert.Equal(FileKind.Folder, Assert.Throws<NotARegularFileException>(() => SafeFile.WriteTemporary(temp, "new"u8)).Kind);
            Assert.Equal(FileKind.Folder, Assert.Throws<NotARegularFileException>(() => SafeFile.Replace(placed, "new"u8)).Kind);
            Assert.Equal("kept", File.ReadAllText(Path.Combine(temp, "inside")));
            Assert.False(Path.Exists(placed));
        }
        else
        {
            SafeFile.WriteTemporary(temp, "new"u8);
            SafeFile.Replace(placed, "new"u8);
            Assert.Equal((FileKind.Regular, "new"), (Kind(temp), File.ReadAllText(temp)));
            Assert.Equal((FileKind.Regular, "new"), (Kind(placed), File.ReadAllText(placed)));
            Assert.False(Path.Exists(SafeFile.TemporaryOf(placed)), "the temporary was left");
        }

        Assert.Equal(Outside, File.ReadAllText(OutsideFile));
        Assert.False(File.Exists(Path.Combine(outside.Path, "made")), "a link was followed to make its target");
    }

    /// <summary>A rename replaces a file or a link (not what it leads to) at the destination; a folder there is refused and kept.</summary>
    [Theory]
    [InlineData(Found.RegularFile)]
    [InlineData(Found.LinkToAFileOutside)]
    [InlineData(Found.LinkLoop)]
    [InlineData(Found.NamedPipe)]
    [InlineData(Found.Folder)]
    public void A_rename_replaces_anything_but_a_folder(Found found)
    {
        var source = Path.Combine(folder.Path, "source");
        var destination = Path.Combine(folder.Path, "destination");
        File.WriteAllText(source, "new");
        Put(found, destination);

        if (found == Found.Folder)
        {
            Assert.Equal(FileKind.Folder, Assert.Throws<NotARegularFileException>(() => SafeFile.RenameOver(source, destination)).Kind);
            Assert.Equal(("new", "kept"), (File.ReadAllText(source), File.ReadAllText(Path.Combine(destination, "inside"))));
        }
        else
        {
            SafeFile.RenameOver(source, destination);
            Assert.Equal((FileKind.Regular, "new"), (Kind(destination), File.ReadAllText(destination)));
            Assert.False(Path.Exists(source));
        }

        Assert.Equal(Outside, File.ReadAllText(OutsideFile));
    }

    /// <summary>
    /// Anything at all is moved aside whole, by one rename of its own entry, to NAME.damaged-UTC or
    /// NAME.moved-aside-UTC (the names players' folders already hold).
    /// </summary>
    [Theory]
    [InlineData(SafeFile.Damaged, Found.RegularFile)]
    [InlineData(SafeFile.MovedAside, Found.RegularFile)]
    [InlineData(SafeFile.MovedAside, Found.Folder)]
    [InlineData(SafeFile.MovedAside, Found.LinkToNothingOutside)]
    [InlineData(SafeFile.MovedAside, Found.LinkLoop)]
    [InlineData(SafeFile.MovedAside, Found.NamedPipe)]
    public void What_is_moved_aside_goes_whole_under_its_label_and_the_time(string label, Found found)
    {
        var name = Path.Combine(folder.Path, "prefs.json");
        Put(found, name);
        var link = new FileInfo(name).LinkTarget;

        var aside = SafeFile.MoveAside(name, label);

        Assert.NotNull(aside);
        Assert.Matches(AsideName(), Path.GetFileName(aside));
        Assert.StartsWith($"prefs.json.{label}-", Path.GetFileName(aside), StringComparison.Ordinal);
        Assert.False(Path.Exists(name));
        Assert.Equal(link, new FileInfo(aside).LinkTarget);
        switch (found)
        {
            case Found.RegularFile:
                Assert.Equal("kept", File.ReadAllText(aside));
                break;
            case Found.Folder:
                Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
                break;
            case Found.NamedPipe:
                Assert.Equal(FileKind.NamedPipe, FileKinds.Of(aside));
                break;
        }
    }

    /// <summary>
    /// Never over an earlier copy: a taken name, or one taken between the look and the rename, passes to
    /// the next (NAME.label-UTC-n); with all twenty taken nothing moves.
    /// </summary>
    [Theory]
    [InlineData(0, "-1")]
    [InlineData(3, "-4")]
    [InlineData(19, null)]
    public void A_name_already_taken_is_never_moved_over(int takenBefore, string? endsWith)
    {
        var name = Path.Combine(folder.Path, "window.json");
        File.WriteAllText(name, "kept");
        var looked = new List<string>();
        string? snatched = null;

        var aside = SafeFile.MoveAside(
            name,
            SafeFile.Damaged,
            target =>
            {
                looked.Add(target);
                return looked.Distinct().Count() <= takenBefore || target == snatched || Path.Exists(target);
            },
            (source, target) =>
            {
                // The first free name is taken by another copy just before the rename.
                if (snatched is null)
                {
                    snatched = target;
                    File.WriteAllText(target, "earlier copy");
                }

                SafeFile.RenameToNew(source, target);
            });

        if (endsWith is null)
        {
            Assert.Null(aside);
            Assert.Equal("kept", File.ReadAllText(name));
        }
        else
        {
            Assert.EndsWith(endsWith, aside, StringComparison.Ordinal);
            Assert.Equal("kept", File.ReadAllText(aside!));
            Assert.Equal("earlier copy", File.ReadAllText(snatched!));
        }
    }

    /// <summary>A lock another holder has is not taken, and is free again once let go; the file stays.</summary>
    [Fact]
    public void A_lock_held_is_not_taken_twice_and_its_file_is_never_removed()
    {
        var name = Path.Combine(folder.Path, "prefs.json.lock");
        File.WriteAllText(name, "kept");
        var inode = Inode(name);

        using (var held = SafeFile.TryLock(name))
        {
            Assert.NotNull(held);
            Assert.Null(SafeFile.TryLock(name));
        }

        using (var again = SafeFile.TryLock(name))
        {
            Assert.NotNull(again);
        }

        Assert.Equal(("kept", inode), (File.ReadAllText(name), Inode(name)));
    }

    /// <summary>A folder's entries are flushed; a folder that is not there says so.</summary>
    [Fact]
    public void A_folder_is_flushed_and_a_missing_one_is_an_error()
    {
        SafeFile.SyncFolder(folder.Path);

        var missing = Path.Combine(folder.Path, "missing");
        var error = Assert.Throws<IOException>(() => SafeFile.SyncFolder(missing));
        Assert.StartsWith($"cannot open the folder {missing} to flush it: ", error.Message, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        folder.Dispose();
        outside.Dispose();
    }

    [GeneratedRegex(@"^prefs\.json\.(damaged|moved-aside)-\d{8}T\d{6}Z$")]
    private static partial Regex AsideName();

    private static string Opened(FileStream stream)
    {
        using (stream)
        {
            return $"opened: {new StreamReader(stream).ReadToEnd()}";
        }
    }

    private static string AppendedTo(string name)
    {
        using (var stream = SafeFile.OpenToAppend(name))
        {
            Assert.Equal(stream.Length, stream.Position);
        }

        return $"opened: {File.ReadAllText(name)}";
    }

    private static string Locked(IDisposable held, string name)
    {
        held.Dispose();
        return $"locked: {File.ReadAllText(name)}";
    }

    private static FileKind? Kind(string path) => new FileInfo(path).LinkTarget is null ? FileKinds.Of(path) : FileKind.SymbolicLink;

    private static string Inode(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%i", path]) { RedirectStandardOutput = true })!;
        var inode = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return inode;
    }

    private void Put(Found found, string at)
    {
        File.WriteAllText(OutsideFile, Outside);
        switch (found)
        {
            case Found.RegularFile:
                File.WriteAllText(at, "kept");
                break;
            case Found.Folder:
                Directory.CreateDirectory(at);
                File.WriteAllText(Path.Combine(at, "inside"), "kept");
                break;
            case Found.LinkToAFileOutside:
                File.CreateSymbolicLink(at, OutsideFile);
                break;
            case Found.LinkToNothingOutside:
                File.CreateSymbolicLink(at, Path.Combine(outside.Path, "made"));
                break;
            case Found.LinkLoop:
                File.CreateSymbolicLink(at, at);
                break;
            case Found.NamedPipe:
                using (var mkfifo = Process.Start("mkfifo", [at]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
        }
    }
}

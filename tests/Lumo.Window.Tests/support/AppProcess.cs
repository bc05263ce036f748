using System.Diagnostics;

namespace Lumo.Window.Tests.Support;

/// <summary>Runs the built lumo-dressup program as a child process.</summary>
public static class AppProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>The folder the program was built into for these tests (beside the test assembly).</summary>
    public static string BuiltFolder => AppContext.BaseDirectory;

    public static AppResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? appFolder = null)
    {
        using var process = Start(args, environment, appFolder);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"lumo-dressup did not finish within {Limit}: {output.Result}{error.Result}");
        }

        process.WaitForExit();
        return new AppResult(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Starts the program and leaves it running, in <paramref name="workingDirectory"/> when one is given;
    /// standard input is closed, the outputs are the caller's to read. With
    /// <paramref name="stopSignalsAtDefault"/>, SIGINT and SIGQUIT reach it as they reach a program
    /// started from a terminal, even when the tests themselves were started with them ignored (in the
    /// background of a script, say): an ignored signal is inherited, and the program rightly keeps it so.
    /// </summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? appFolder = null, string? workingDirectory = null, bool stopSignalsAtDefault = false)
    {
        var native = NativeProgram(appFolder);
        var program = native ?? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(stopSignalsAtDefault ? "env" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? string.Empty,
        };
        if (stopSignalsAtDefault)
        {
            // env replaces itself with the program: the process is the program's, its id the same.
            start.ArgumentList.Add("--default-signal=INT,QUIT");
            start.ArgumentList.Add(program);
        }

        if (native is null)
        {
            start.ArgumentList.Add(Path.Combine(appFolder ?? BuiltFolder, "lumo-dressup.dll"));
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Headless by default: no window system, no sound card.
        start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
        }

        var process = Process.Start(start)!;
        process.StandardInput.Close();
        return process;
    }

    /// <summary>
    /// The natively compiled program named by LUMO_NATIVE_APP, when the tests are to run it instead of the
    /// built one. For an app folder of its own, the program is copied there (it looks for assets/ beside its
    /// real path) with links to the native libraries that lie beside it. A link to the program (an
    /// installed command) counts as the program it leads to.
    /// </summary>
    private static string? NativeProgram(string? appFolder)
    {
        var named = Environment.GetEnvironmentVariable("LUMO_NATIVE_APP");
        if (named is null || appFolder is null)
        {
            return named;
        }

        var native = new FileInfo(named).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? named;

        // The folder links the built program's launcher under the same name; the native one takes its place.
        var copy = Path.Combine(appFolder, "lumo-dressup");
        if (new FileInfo(copy).LinkTarget is not null || !File.Exists(copy))
        {
            File.Delete(copy);
            CopyOutsideThisProcess(native, copy);
            foreach (var library in Directory.EnumerateFiles(Path.GetDirectoryName(native)!, "*.so"))
            {
                var target = Path.Combine(appFolder, Path.GetFileName(library));
                if (!File.Exists(target))
                {
                    File.CreateSymbolicLink(target, library);
                }
            }
        }

        return copy;
    }

    /// <summary>
    /// Copies a program by a child process, so that no file of ours is ever open for writing: a child that
    /// another test thread forks meanwhile would inherit that handle until it runs its own program, and
    /// starting the copy in that moment fails with "Text file busy".
    /// </summary>
    private static void CopyOutsideThisProcess(string from, string to)
    {
        using var cp = Process.Start("cp", ["--", from, to]);
        cp.WaitForExit();
        Assert.True(cp.ExitCode == 0, $"cp {from} {to} failed with {cp.ExitCode}");
    }

    /// <summary>
    /// A copy of the program that finds its own assets folder: the entry files are copied (the program
    /// looks for assets/ beside them) and everything else is linked to the build.
    /// </summary>
    public static string MakeAppFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        string[] copied = ["lumo-dressup.dll", "lumo-dressup.deps.json", "lumo-dressup.runtimeconfig.json"];
        foreach (var entry in Directory.EnumerateFileSystemEntries(BuiltFolder))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(folder, name);
            if (name == "assets")
            {
                continue;
            }

            if (copied.Contains(name))
            {
                File.Copy(entry, target);
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }

        return folder;
    }
}

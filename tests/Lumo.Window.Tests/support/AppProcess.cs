using System.Diagnostics;

namespace Lumo.Window.Tests.Support;

/// <summary>What a finished run of the program left behind.</summary>
public sealed record AppResult(int ExitCode, string Output, string Error)
{
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}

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

    /// <summary>Starts the program and leaves it running; standard input is closed, the outputs are the caller's to read.</summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? appFolder = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(appFolder ?? BuiltFolder, "lumo-dressup.dll"));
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

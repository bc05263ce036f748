namespace Lumo.Bench;

/// <summary>
/// The shipped build of the game and the floor program, built as ./play builds the game, and the C
/// library's allocation counter, built with gcc, into a folder of this run's own.
/// </summary>
internal sealed record Builds(string Repo, string Folder, string Game, string Floor, string MallocCounter, string Data)
{
    public static Builds Publish(string repo)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"lumo-bench-{Environment.ProcessId}");
        var game = Publish(repo, "src/Lumo.App", Path.Combine(folder, "game"), "lumo-dressup");
        var floor = Publish(repo, "bench/Lumo.Floor", Path.Combine(folder, "floor"), "Lumo.Floor");
        var counter = Path.Combine(folder, "malloc-count.so");
        Processes.Run("gcc", "-O2", "-shared", "-fPIC", "-Wall", "-Wextra", "-Werror", "-o", counter, Path.Combine(repo, "bench", "malloc-count", "malloc-count.c"));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        return new Builds(repo, folder, game, floor, counter, data);
    }

    /// <summary>The repository the benchmark is built in: the nearest folder above it holding Lumo.slnx.</summary>
    public static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lumo.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository (Lumo.slnx) was not found above the benchmark");
    }

    private static string Publish(string repo, string project, string output, string exe)
    {
        // Built as ./play builds the game.
        Processes.Run(Path.Combine(repo, "tools", "publish"), Path.Combine(repo, project), output);
        return Path.Combine(output, exe);
    }
}

namespace Lumo.Bench;

/// <summary>
/// The shipped build of the game and the floor program, built as ./play builds the game into a folder of
/// this run's own, with the data folder the game's runs use.
/// </summary>
internal sealed record Builds(string Repo, string Folder, string Game, string Floor, string Data)
{
    public static Builds Publish(string repo)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"lumo-bench-{Environment.ProcessId}");
        var game = Publish(repo, "src/Lumo.App", Path.Combine(folder, "game"), "lumo-dressup");
        var floor = Publish(repo, "bench/Lumo.Floor", Path.Combine(folder, "floor"), "Lumo.Floor");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        return new Builds(repo, folder, game, floor, data);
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

    /// <summary>Milliseconds of wall time the shipped game takes from its start to Celestine's first frame, whole process.</summary>
    public double StartToCelestinesFirstFrame() =>
        Cost.Wall(() => Processes.Run(Game, "--scene", "Lumo_MainScene_Celestine", "--frames", "1", "--data-dir", Data));

    private static string Publish(string repo, string project, string output, string exe)
    {
        // Built as ./play builds the game.
        Processes.Run(Path.Combine(repo, "tools", "publish"), Path.Combine(repo, project), output);
        return Path.Combine(output, exe);
    }
}

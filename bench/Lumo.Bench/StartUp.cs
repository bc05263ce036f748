namespace Lumo.Bench;

/// <summary>Start-up: the shipped build of the game against a bare SDL program built the same way.</summary>
internal static class StartUp
{
    public static void Measure(Table table, Builds builds) =>
        table.Pair(
            "start to Celestine's first frame, whole process",
            "a bare SDL program presenting one cleared frame",
            () => Cost.Wall(() => Processes.Run(builds.Floor)),
            builds.StartToCelestinesFirstFrame,
            "at most 2.5x");
}

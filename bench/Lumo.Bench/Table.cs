using System.Globalization;

namespace Lumo.Bench;

/// <summary>
/// The benchmarks' table. A measure is paired with a floor that does a strict part of the same work, the
/// two run in turn (A B A B ...) so a busy machine moves both alike; its row gives the minimum, median and
/// maximum ratio of its pairs, its target (at most so much), and whether the median meets it. Each row is
/// said on standard error as it is made, and the whole table is printed at the end.
/// </summary>
internal sealed class Table(int pairs)
{
    private readonly List<string> rows = [];

    public int PairCount => pairs;

    /// <summary>Runs <paramref name="measureRun"/> against <paramref name="floorRun"/> in pairs, and adds its row of ratios.</summary>
    public void Pair(string measure, string against, Func<double> floorRun, Func<double> measureRun, double? limit) =>
        Row(measure, against, [.. Pairs(() => [floorRun()], () => [measureRun()]).Select(r => r[0])], limit);

    /// <summary>
    /// The ratios of <paramref name="measureRun"/> to <paramref name="floorRun"/>, run in turn after one run
    /// of each to warm up, one array a pair: runs that measure several things at once give them all.
    /// </summary>
    public List<double[]> Pairs(Func<double[]> floorRun, Func<double[]> measureRun)
    {
        floorRun();
        measureRun();
        var ratios = new List<double[]>();
        for (var i = 0; i < pairs; i++)
        {
            var f = floorRun();
            var m = measureRun();
            ratios.Add([.. m.Zip(f, (a, b) => a / b)]);
            Console.Error.WriteLine($"  pair {i + 1}: {string.Join(", ", m.Zip(f, (a, b) => string.Create(CultureInfo.InvariantCulture, $"{a:0.##} against {b:0.##}")))}");
        }

        return ratios;
    }

    /// <summary>A row of ratios, or of plain values when <paramref name="absolute"/>, with its target: at most <paramref name="limit"/> (none when null).</summary>
    public void Row(string measure, string against, IReadOnlyList<double> values, double? limit, bool absolute = false)
    {
        var sorted = values.Order().ToArray();
        string F(double v) => absolute ? v.ToString("0.##", CultureInfo.InvariantCulture) : v.ToString("0.00", CultureInfo.InvariantCulture) + "x";
        var median = sorted[sorted.Length / 2];
        var value = sorted.Length == 1 ? F(sorted[0]) : $"{F(sorted[0])} / {F(median)} / {F(sorted[^1])}";
        var target = limit is not { } l ? "(no target)" : absolute ? F(l) : $"at most {F(l)}";
        var met = limit is not { } m ? "-" : median <= m ? "yes" : "no";
        rows.Add($"| {measure} | {against} | {value} | {target} | {met} |");
        Console.Error.WriteLine($"{measure}: {value} (target {target}: {met})");
    }

    /// <summary>A row for a measure this machine cannot take, and why.</summary>
    public void Skipped(string measure, string against, string why, double? limit) =>
        rows.Add($"| {measure} | {against} | skipped: {why} | {(limit is { } l ? $"at most {l.ToString("0.00", CultureInfo.InvariantCulture)}x" : "(no target)")} | - |");

    /// <summary>The table, under lines naming the machine, its load, and what the measures ran on.</summary>
    public void Print(string setup)
    {
        Console.WriteLine($"Lumo Dress-Up benchmarks, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, {CpuModel()}, {pairs} pairs a measure");
        Console.WriteLine($"load: {Processes.Run("uptime").Trim()}");
        Console.WriteLine(setup);
        Console.WriteLine();
        Console.WriteLine("| measure | floor | ratio min / median / max | target | met (median) |");
        Console.WriteLine("|---|---|---|---|---|");
        rows.ForEach(Console.WriteLine);
    }

    private static string CpuModel()
    {
        try
        {
            return File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? "unknown processor";
        }
        catch (IOException)
        {
            return "unknown processor";
        }
    }
}

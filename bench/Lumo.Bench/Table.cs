using System.Globalization;

namespace Lumo.Bench;

/// <summary>
/// The benchmarks' table. A measure is paired with a floor that does a strict part of the same work, the
/// two run in turn (A B A B ...) so a busy machine moves both alike; its row gives the minimum, median and
/// maximum ratio of its pairs. Each row is said on standard error as it is made, and the whole table is
/// printed at the end.
/// </summary>
internal sealed class Table(int pairs)
{
    private readonly List<string> rows = [];

    /// <summary>Runs <paramref name="measureRun"/> against <paramref name="floorRun"/> in pairs, and adds its row of ratios.</summary>
    public void Pair(string measure, string against, Func<double> floorRun, Func<double> measureRun, string target) =>
        Row(measure, against, Pairs(floorRun, measureRun), target);

    /// <summary>The ratios of <paramref name="measureRun"/> to <paramref name="floorRun"/>, run in turn after one run of each to warm up.</summary>
    public List<double> Pairs(Func<double> floorRun, Func<double> measureRun)
    {
        floorRun();
        measureRun();
        var ratios = new List<double>();
        for (var i = 0; i < pairs; i++)
        {
            var f = floorRun();
            var m = measureRun();
            ratios.Add(m / f);
        }

        return ratios;
    }

    /// <summary>A row of ratios, or of plain values when <paramref name="absolute"/>.</summary>
    public void Row(string measure, string against, IReadOnlyList<double> ratios, string target, bool absolute = false)
    {
        var sorted = ratios.Order().ToArray();
        string F(double v) => absolute ? v.ToString("0.##", CultureInfo.InvariantCulture) : v.ToString("0.00", CultureInfo.InvariantCulture) + "x";
        var value = sorted.Length == 1 ? F(sorted[0]) : $"{F(sorted[0])} / {F(sorted[sorted.Length / 2])} / {F(sorted[^1])}";
        rows.Add($"| {measure} | {against} | {value} | {target} |");
        Console.Error.WriteLine($"{measure}: {value}");
    }

    /// <summary>A row for a measure this machine cannot take, and why.</summary>
    public void Skipped(string measure, string against, string why, string target) =>
        rows.Add($"| {measure} | {against} | skipped: {why} | {target} |");

    /// <summary>The table, under a line naming the machine and the renderer the measures ran on.</summary>
    public void Print(string renderer)
    {
        Console.WriteLine($"Lumo Dress-Up benchmarks, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, {CpuModel()}, {renderer} renderer, {pairs} pairs a measure");
        Console.WriteLine();
        Console.WriteLine("| measure | floor | ratio min / median / max | target |");
        Console.WriteLine("|---|---|---|---|");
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

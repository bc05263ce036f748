using System.Diagnostics;

namespace Lumo.Bench;

/// <summary>The programs the benchmarks run beside this one, and waiting on what they do.</summary>
internal static class Processes
{
    /// <summary>Runs a program to its end and returns what it printed; one that fails stops the benchmarks.</summary>
    public static string Run(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} exited {process.ExitCode}");
        }

        return output.Result;
    }

    /// <summary>Runs a tool to its end with these additions to its environment, and returns what it printed.</summary>
    public static string Tool(Dictionary<string, string> environment, string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in environment)
        {
            start.Environment[k] = v;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return output.Result;
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Waits until <paramref name="done"/>, asking every <paramref name="pollMs"/>; after 30 s without it, stops the benchmarks naming <paramref name="what"/>.</summary>
    public static void Until(Func<bool> done, string what, int pollMs = 50)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException($"no sign of {what} in 30 s");
            }

            Thread.Sleep(pollMs);
        }
    }
}

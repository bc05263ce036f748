using System.Diagnostics;
using System.Globalization;

namespace Lumo.Bench;

/// <summary>
/// A program (the shipped game or a floor) started cold on the display: a new empty shader cache, cache
/// folder, data folder and pictures folder of its own (the page cache is not dropped); optionally with the
/// C library's allocations counted. In its arguments, {data} stands for its data folder and {folder} for
/// its own folder. Ends the program and deletes its folders when disposed.
/// </summary>
internal sealed class ColdRun : IDisposable
{
    private readonly Process process;
    private readonly string countFile;

    public ColdRun(Display display, Builds builds, string program, IEnumerable<string> arguments, bool countMallocs = false)
    {
        Folder = Directory.CreateTempSubdirectory("lumo-bench-run-").FullName;
        Data = Path.Combine(Folder, "data");
        PicturesFolder = Path.Combine(Folder, "pictures");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(PicturesFolder);
        countFile = Path.Combine(Folder, "mallocs");
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a.Replace("{data}", Data, StringComparison.Ordinal).Replace("{folder}", Folder, StringComparison.Ordinal));
        }

        foreach (var (k, v) in display.Environment)
        {
            start.Environment[k] = v;
        }

        start.Environment["XDG_CACHE_HOME"] = Path.Combine(Folder, "cache");
        start.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(Folder, "cache", "mesa_shader_cache");
        start.Environment["XDG_PICTURES_DIR"] = PicturesFolder;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Folder, "share");
        if (countMallocs)
        {
            start.Environment["LD_PRELOAD"] = builds.MallocCounter;
            start.Environment["MALLOC_COUNT_FILE"] = countFile;
        }

        StartedAt = Clock.Now;
        process = Process.Start(start)!;
        Output = process.StandardOutput;
        process.StandardError.ReadToEndAsync();
    }

    public string Folder { get; }

    public string Data { get; }

    public string PicturesFolder { get; }

    /// <summary>The monotonic time just before the program was started.</summary>
    public double StartedAt { get; }

    public StreamReader Output { get; }

    public int Id => process.Id;

    /// <summary>Milliseconds of processor time the program's live threads have run.</summary>
    public double Cpu()
    {
        double ns = 0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{process.Id}/task"))
        {
            try
            {
                ns += double.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // A thread that has just ended.
            }
        }

        return ns / 1e6;
    }

    /// <summary>The C library's allocations so far (when counted).</summary>
    public long Mallocs()
    {
        using var file = new FileStream(countFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> count = stackalloc byte[8];
        file.ReadExactly(count);
        return BitConverter.ToInt64(count);
    }

    /// <summary>
    /// Waits until the program has settled: less than a tenth of a core used over the last half second
    /// (so the pictures of the screen's neighbours are ready). Returns the processor time it used per
    /// second over that last half second.
    /// </summary>
    public double WaitUntilIdle()
    {
        var samples = new Queue<(double At, double Cpu)>();
        var watch = Stopwatch.StartNew();
        while (true)
        {
            samples.Enqueue((Clock.Now, Cpu()));
            while (samples.Count > 6)
            {
                samples.Dequeue();
            }

            var (at, cpu) = samples.Peek();
            var rate = (Cpu() - cpu) / (Clock.Now - at);
            if (samples.Count == 6 && rate < 0.1)
            {
                return rate * 1000;
            }

            if (watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException("the program did not settle in 60 s");
            }

            Thread.Sleep(100);
        }
    }

    public void WaitForExit()
    {
        if (!process.WaitForExit(60_000))
        {
            throw new TimeoutException("the program did not end in 60 s");
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
        process.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

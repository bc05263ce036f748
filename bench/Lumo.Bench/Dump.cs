using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lumo.Bench;

/// <summary>The head of one line of the game's UI dump: when its frame was presented, the longest frame since the line before, the scene and the window.</summary>
internal sealed record DumpLine(double T, double LongestMs, string Scene, int Width, int Height);

/// <summary>The game's UI dump file read as it grows, a line at a time.</summary>
internal sealed partial class Dump(string file)
{
    private readonly List<DumpLine> lines = [];
    private long read;

    /// <summary>Every whole line written so far.</summary>
    public IReadOnlyList<DumpLine> Lines
    {
        get
        {
            if (File.Exists(file))
            {
                // Bytes up to the last whole line only: the game may be half way through writing the next
                // one, and what follows is read from where the whole lines ended.
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                stream.Seek(read, SeekOrigin.Begin);
                using var more = new MemoryStream();
                stream.CopyTo(more);
                var bytes = more.GetBuffer().AsSpan(0, (int)more.Length);
                var end = bytes.LastIndexOf((byte)'\n');
                if (end >= 0)
                {
                    read += end + 1;
                    foreach (var line in Encoding.UTF8.GetString(bytes[..end]).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var m = Head().Match(line);
                        if (!m.Success)
                        {
                            throw new InvalidDataException($"a UI dump line without its time: {line[..Math.Min(80, line.Length)]}");
                        }

                        double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                        lines.Add(new DumpLine(D(1), D(2), m.Groups[3].Value, (int)D(4), (int)D(5)));
                    }
                }
            }

            return lines;
        }
    }

    /// <summary>Waits for the first line after the first <paramref name="after"/> that <paramref name="wanted"/> picks, and returns it with its index.</summary>
    public (DumpLine Line, int Index) WaitFor(int after, Func<DumpLine, bool> wanted, string what)
    {
        (DumpLine, int)? found = null;
        Processes.Until(
            () =>
            {
                var all = Lines;
                for (var i = after; i < all.Count; i++)
                {
                    if (wanted(all[i]))
                    {
                        found = (all[i], i);
                        return true;
                    }
                }

                return false;
            },
            what,
            pollMs: 2);
        return found!.Value;
    }

    /// <summary>The index of the first line after the first <paramref name="after"/>, once there is one, or null after <paramref name="wait"/>.</summary>
    public int? TryWaitFor(int after, TimeSpan wait)
    {
        var until = Clock.Now + wait.TotalMilliseconds;
        while (Lines.Count <= after)
        {
            if (Clock.Now > until)
            {
                return null;
            }

            Thread.Sleep(2);
        }

        return after;
    }

    /// <summary>The longest frame the lines from <paramref name="from"/> to <paramref name="to"/> (both included) tell of.</summary>
    public double Longest(int from, int to) => Lines.Skip(from).Take(to - from + 1).Max(l => l.LongestMs);

    [GeneratedRegex("""^\{"frame":\d+,"t":([0-9.]+),"longest_ms":([0-9.]+),"scene":"([^"]*)","window":\[(\d+),(\d+)\]""")]
    private static partial Regex Head();
}

using System.ComponentModel;
using System.Diagnostics;

namespace Lumo.MusicSynth;

/// <summary>Runs Debian's oggenc (package vorbis-tools) to turn a WAV into Ogg Vorbis.</summary>
internal static class OggEncoder
{
    private const string ToolName = "oggenc";
    private const string Quality = "5";

    // A fixed stream serial number makes the encoded file the same on every run.
    private const string Serial = "1818324591";

    /// <summary>Encodes; returns false with a message when oggenc cannot be run or fails.</summary>
    public static bool TryEncode(string wavPath, string oggPath, string title, out string error)
    {
        var start = new ProcessStartInfo(ToolName)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--quiet", "-q", Quality, "-s", Serial, "-t", title, "-o", oggPath, wavPath })
        {
            start.ArgumentList.Add(argument);
        }

        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception)
        {
            process = null;
        }

        if (process is null)
        {
            error = $"{ToolName} was not found; install it with: apt-get install vorbis-tools";
            return false;
        }

        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                error = $"{ToolName} failed with exit code {process.ExitCode}: {stderr.Result.Trim()} {stdout.Result.Trim()}";
                return false;
            }
        }

        error = string.Empty;
        return true;
    }
}

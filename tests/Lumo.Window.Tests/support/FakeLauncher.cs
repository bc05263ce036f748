using System.Runtime.Versioning;

namespace Lumo.Window.Tests.Support;

/// <summary>
/// A stand-in for the desktop's launcher (xdg-open) in a folder of its own, to put first on the game's
/// PATH: it notes how many arguments it got and what they were, one line a call.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class FakeLauncher
{
    private readonly string calls;

    public FakeLauncher(TempFolder temp)
    {
        Folder = Directory.CreateDirectory(temp.File("bin")).FullName;
        calls = temp.File("calls.txt");
        var launcher = Path.Combine(Folder, "xdg-open");
        File.WriteAllText(launcher, $"#!/bin/sh\nprintf '%s|%s\\n' \"$#\" \"$*\" >> '{calls}'\n");
        File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The folder that holds it.</summary>
    public string Folder { get; }

    /// <summary>The game's environment with the stand-in first on its PATH.</summary>
    public Dictionary<string, string?> Environment => new() { ["PATH"] = $"{Folder}:{System.Environment.GetEnvironmentVariable("PATH")}" };

    /// <summary>The calls so far, "COUNT|ARGUMENTS" each.</summary>
    public string[] Calls => File.Exists(calls) ? File.ReadAllLines(calls) : [];

    /// <summary>Waits until the launcher has been called this many times.</summary>
    public void WaitForCalls(int count)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (Calls.Length >= count)
            {
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"the launcher was not called {count} times");
    }
}

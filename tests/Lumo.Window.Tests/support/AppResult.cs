namespace Lumo.Window.Tests.Support;

/// <summary>What a finished run of the program left behind.</summary>
public sealed record AppResult(int ExitCode, string Output, string Error)
{
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}

using Lumo.Platform.Objects;

namespace Lumo.Testing;

/// <summary>An opener that notes every address it is handed; with <see cref="Refusal"/>, it fails with that reason.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public string? Refusal { get; init; }

    public bool Open(string url, out string? error)
    {
        Opened.Add(url);
        error = Refusal;
        return Refusal is null;
    }
}

namespace Lumo.Window.Tests.Support;

/// <summary>One named element of a <c>--dump-ui</c> line.</summary>
public sealed record DumpElement(string Name, string[] Path, string Type, float X, float Y, float W, float H, string Display, float[] Tint, float[] Scale, string[] Classes)
{
    public bool IsLayer => Classes.Contains("layer");

    /// <summary>The element's own display and tint, enough to tell whether its look changed.</summary>
    public string Look => $"{Display} [{string.Join(',', Tint)}] [{string.Join(',', Scale)}]";

    public string Where => string.Join('/', Path.Append(Name));
}

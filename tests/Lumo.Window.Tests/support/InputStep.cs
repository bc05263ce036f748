namespace Lumo.Window.Tests.Support;

/// <summary>One step of a chain of input: a click on a named element, or a key stroke (xdotool's key names).</summary>
public sealed record InputStep(string? Element, string? Keys, string? PlaceOf = null)
{
    /// <summary>A click on the element, where <paramref name="at"/> stands when it is not on the last frame seen.</summary>
    public static InputStep Click(string element, string? at = null) => new(element, null, at);

    public static InputStep Key(string keys) => new(null, keys);

    public override string ToString() => Element ?? Keys!;
}

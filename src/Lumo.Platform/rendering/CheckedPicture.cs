namespace Lumo.Platform.Rendering;

/// <summary>What the safety check made of a picture's text.</summary>
/// <param name="Text">The text to draw: the picture without anything that would reach outside it.</param>
/// <param name="Removed">Whether something that reached outside was taken out.</param>
/// <param name="TooLarge">Why the picture is past the bounds of a picture (it is then not drawn at all), or null.</param>
public readonly record struct CheckedPicture(string Text, bool Removed, string? TooLarge);

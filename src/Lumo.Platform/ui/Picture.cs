namespace Lumo.Platform.Ui;

/// <summary>A picture asset by its path under assets/ (for example "art/ui/button_default.svg").</summary>
public sealed record Picture(string Path);

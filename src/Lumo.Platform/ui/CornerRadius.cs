namespace Lumo.Platform.Ui;

/// <summary>How round one corner is: its radius across (a percentage of the width) and down (of the height).</summary>
public readonly record struct CornerRadius(Length X, Length Y);

namespace Lumo.Platform.Ui;

/// <summary>A length of the style sheets: px of the element's own units, or a percentage of one side of its box.</summary>
public readonly record struct Length(float Value, bool IsPercent)
{
    /// <summary>The length along a side of <paramref name="side"/>, where one px of the element measures <paramref name="unit"/>.</summary>
    public float Along(float side, float unit) => IsPercent ? Value / 100f * side : Value * unit;
}

namespace Lumo.Game.Wardrobe;

/// <summary>The ways a screen's wing marks show a slot state.</summary>
public enum WingMarkVariant
{
    OnePair,
    OnePairSilent,
    TwoPair,
    TwoPairSilent,
    InvertedTwoPair,
    FourStateTwoPair,
}

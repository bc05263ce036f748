namespace Lumo.Game.Wardrobe;

/// <summary>Where a screen's two arrows lead: "NextCharacter" and "LastCharacter".</summary>
public sealed record RingLinks(RingTarget Next, RingTarget Last)
{
    /// <summary>Every scene the arrows may open.</summary>
    public IEnumerable<string> Scenes => Next.Scenes.Concat(Last.Scenes);
}

using Lumo.Platform.Objects;

namespace Lumo.Window.Tests;

/// <summary>Sets a preference, then fails on its third frame, as a fault in a behaviour would.</summary>
public sealed class FailOnThirdFrame : Behaviour
{
    private int frames;

    protected override void Start() => Game.Preferences.SetInt("beforeTheFault", 7);

    protected override void Update()
    {
        if (++frames == 3)
        {
            throw new InvalidOperationException("a fault\non two lines");
        }
    }
}

using Lumo.Platform.Objects;

namespace Lumo.Window.Tests;

/// <summary>Asks for a window size every frame, as a camera-settings behaviour does.</summary>
public sealed class AskForSize : Behaviour
{
    public int Width = 5000;
    public int Height = 600;

    protected override void Update() => Game.Screen.SetResolution(Width, Height, false);
}

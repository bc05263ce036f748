namespace Lumo.Platform.Ui;

/// <summary>Takes keys before the focus and the bindings do: the open screen's commands.</summary>
public interface IKeyCommands
{
    /// <summary>True when the key was taken; then nothing else happens for it.</summary>
    bool KeyDown(GameKey key);
}

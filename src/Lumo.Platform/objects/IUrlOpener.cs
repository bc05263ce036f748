namespace Lumo.Platform.Objects;

/// <summary>Hands an address to the browser. The host implements it.</summary>
public interface IUrlOpener
{
    /// <summary>False when the browser could not be asked; the reason goes in <paramref name="error"/>.</summary>
    bool Open(string url, out string? error);
}

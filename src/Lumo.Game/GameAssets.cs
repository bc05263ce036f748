using Lumo.Game.Wardrobe;
using Lumo.Platform.Assets;
using Lumo.Platform.Audio;
using Lumo.Platform.Logging;

namespace Lumo.Game;

/// <summary>The game's files: the assets folder, with the files the game makes from its tables.</summary>
public static class GameAssets
{
    public static AssetStore Open(string root, ILog log, IReadOnlyList<IAudioDecoder>? decoders = null)
    {
        var assets = new AssetStore(root, log, decoders);
        WardrobeFiles.AddTo(assets);
        return assets;
    }
}

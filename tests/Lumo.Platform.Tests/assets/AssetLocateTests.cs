using Lumo.Platform.Assets;

namespace Lumo.Platform.Tests.Assets;

/// <summary>Where the game finds its assets from the folder of its program, in each way it is laid out.</summary>
public sealed class AssetLocateTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lumo-locate-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Folders with a scene list (a path ending in /assets has assets/scenes/scenes.xml made in it; any
    /// other is a bare folder), the program's folder, and the assets folder that must be found (none: "").
    /// </summary>
    [Theory]
    [InlineData("a release folder: beside the program", "game/assets", "game", "game/assets")]
    [InlineData("the source tree: above the build", "repo/assets;repo/src/Lumo.App/bin/Debug/net10.0", "repo/src/Lumo.App/bin/Debug/net10.0", "repo/assets")]
    [InlineData("a macOS application: Contents/Resources beside Contents/MacOS", "Lumo Dress-Up.app/Contents/Resources/assets;Lumo Dress-Up.app/Contents/MacOS", "Lumo Dress-Up.app/Contents/MacOS", "Lumo Dress-Up.app/Contents/Resources/assets")]
    [InlineData("the nearest wins: beside the program before above it", "repo/assets;repo/out/assets", "repo/out", "repo/out/assets")]
    [InlineData("an assets folder without a scene list is passed by", "repo/assets;repo/out/assets/scenes", "repo/out", "repo/assets")]
    [InlineData("none at all", "game", "game", "")]
    public void The_assets_folder_is_found_beside_above_or_in_the_resources_of_the_program(string layout, string folders, string program, string expected)
    {
        foreach (var folder in folders.Split(';'))
        {
            var full = Path.Combine(root, folder);
            Directory.CreateDirectory(full);
            if (folder.EndsWith("/assets", StringComparison.Ordinal))
            {
                Directory.CreateDirectory(Path.Combine(full, "scenes"));
                File.WriteAllText(Path.Combine(full, "scenes", "scenes.xml"), "<Scenes/>");
            }
        }

        var found = AssetStore.Locate(Path.Combine(root, program));
        Assert.True((expected == "" ? null : Path.Combine(root, expected)) == found, $"{layout}: found {found ?? "none"}");
    }
}

/*
 * Starts the game once for each scene in the scene list and fails if loading logged a warning or
 * if a picture, press sprite or press sound has no file. Scenes supplies the theory's rows, and
 * Pictures walks each document's element tree for the pictures to look up.
 */
using Lumo.Game.Wardrobe;
using Lumo.Platform.Assets;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>The authored files hold together: every scene loads cleanly and every picture it names exists.</summary>
public sealed class AssetTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        var root = AssetStore.Locate(AppContext.BaseDirectory)!;
        foreach (var (name, _) in GameAssets.Open(root, new MemoryLog()).LoadSceneList())
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_loads_without_warnings_and_every_picture_exists(string scene)
    {
        var game = new TestGame(scene: scene);

        Assert.DoesNotContain(game.Log.Entries, e => e.Level == "warning");
        foreach (var document in game.Game.Documents)
        {
            foreach (var picture in Pictures(document.Root))
            {
                Assert.True(game.Game.Assets.Exists(picture.Path), $"{scene}: {picture.Path} is missing");
            }
        }

        // The screen holds these three assets in its own fields, so the walk over the element
        // trees does not check them there. A null field fails the test, while a scene without such
        // a screen skips the loop.
        foreach (var screen in game.Game.Objects.SelectMany(o => o.Behaviours).OfType<WardrobeScreen>())
        {
            Assert.True(game.Game.Assets.Exists(screen.activeSprite!.Path));
            Assert.True(game.Game.Assets.Exists(screen.defaultSprite!.Path));
            Assert.True(game.Game.Assets.Exists(screen.buttonPressSound!.Path));
        }
    }

    /// <summary>
    /// Display is not consulted, so the pictures of hidden elements must exist too.
    /// </summary>
    private static IEnumerable<Picture> Pictures(Element element)
    {
        if (element.BackgroundImage is { } picture)
        {
            yield return picture;
        }

        if (element.BorderImage is { } border)
        {
            yield return border;
        }

        foreach (var child in element.Children)
        {
            foreach (var p in Pictures(child))
            {
                yield return p;
            }
        }
    }
}

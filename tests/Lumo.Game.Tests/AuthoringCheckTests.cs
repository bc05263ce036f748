/*
 * Runs the authoring check on the located asset folder, which must give an empty report, and on a
 * temporary copy with eleven faults put in, whose report must name them. The copy keeps the real
 * files untouched and is deleted even when an assertion fails. A last test calls the check of the
 * arrows between screens directly on a running game.
 */
using Lumo.Game.Checks;
using Lumo.Game.Wardrobe;
using Lumo.Platform.Assets;
using Lumo.Platform.Audio;

namespace Lumo.Game.Tests;

/// <summary>The authoring check: silent on the game's own files, and naming one fault of each kind in a broken copy.</summary>
public sealed class AuthoringCheckTests
{
    private static string Assets => AssetStore.Locate(AppContext.BaseDirectory)!;

    [Fact]
    public void The_game_s_own_files_pass()
    {
        Assert.Empty(AuthoringCheck.Run(Assets, [new OggDecoder()]));
    }

    [Fact]
    public void A_broken_copy_is_reported_one_line_a_fault()
    {
        var root = Directory.CreateTempSubdirectory("lumo-check-").FullName;
        try
        {
            Copy(Assets, root);
            // The text to replace must be present, so a change in the authored files fails here
            // and not later as a fault the report seems to have missed. Replace then changes each
            // occurrence in the file.
            void Edit(string file, string from, string to)
            {
                var path = Path.Combine(root, file);
                var text = File.ReadAllText(path);
                Assert.Contains(from, text, StringComparison.Ordinal);
                File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
            }

            // One renamed layer is expected to give two lines: the check's own "no layer" and the
            // "not found!" message with the layer's name.
            Edit("ui/Lumo_MainScene_Celestine.xml", "name=\"item4_t\" ", "name=\"item4_gone\" ");
            Edit("ui/Lumo_MainScene_Natalina.xml", "art/natalina/background.svg", "art/natalina/nothing.svg");
            // The rect tag is never closed, so the file exists but is not well-formed XML: "could
            // not be read" is wanted, not "not found".
            File.WriteAllText(Path.Combine(root, "art", "karoline", "item1_t.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect</svg>");
            File.WriteAllBytes(Path.Combine(root, "audio", "music_loop.ogg"), [1, 2, 3]);
            File.Delete(Path.Combine(root, "audio", "press.wav"));
            Edit("scenes/Lumo_StartScene.xml", "templates/BGMusic.xml", "templates/none.xml");
            Edit("ui/Lumo_StartScene.xml", "styles/start.css", "styles/none.css");
            Edit("ui/Lumo_MainScene_Elen.xml", "<Include src=\"ui/slots.xml#Elen\"/>", string.Empty);
            // The element keeps its name, so a lookup by name still finds it and only its type is
            // wrong.
            Edit("ui/wardrobe.xml", "<Button name=\"Dice\"/>", "<Element name=\"Dice\"/>");
            Edit("styles/wardrobe.css", "#Heart { left: 287px;", "#Heart { left: 560px;");
            // The real behaviour stays beside the unknown one, so this edit takes nothing else
            // away from the start scene.
            Edit("scenes/Lumo_StartScene.xml", "<behaviour type=\"Lumo_CharacterChoise\"/>", "<behaviour type=\"Lumo_CharacterChoise\"/><behaviour type=\"Lumo_NoSuchThing\"/>");

            var report = AuthoringCheck.Run(root, [new OggDecoder()]);

            // These are fragments: a report line may say more around them, and further lines are
            // allowed.
            Assert.All(
                new[]
                {
                    "Lumo_MainScene_Celestine: no layer 'item4_t'",
                    "Lumo_MainScene_Celestine: Layer with name 'item4_t' not found!",
                    "Lumo_MainScene_Natalina: picture 'art/natalina/nothing.svg' not found",
                    "Lumo_MainScene_Karoline: picture 'art/karoline/item1_t.svg' could not be read",
                    "sound 'audio/music_loop.ogg' could not be decoded",
                    "sound 'audio/press.wav' not found",
                    "Lumo_StartScene: template 'templates/none.xml'",
                    "Lumo_StartScene: style sheet 'styles/none.css'",
                    "Lumo_MainScene_Elen: no element 'ButtonsFolder'",
                    "Lumo_MainScene_Rosa: 'Dice' is not a button",
                    "Lumo_MainScene_Iona: 'Heart' is not in the top row: it overlaps Camera",
                },
                wanted => Assert.Contains(report, line => line.Contains(wanted, StringComparison.Ordinal)));
            // Here the whole line must match, including the scene and object path in front of the
            // message.
            Assert.Contains("Lumo_StartScene: Lumo_StartScene/UIDocument: unknown behaviour type 'Lumo_NoSuchThing' skipped", report);
            Assert.All(report, line => Assert.DoesNotContain('\n', line));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_screen_outside_the_list_of_screens_has_arrows_that_lead_nowhere()
    {
        // The game runs Karoline's real scene both times. Only the table's Character changes, and
        // the name in the message, Lumo_MainScene_Tessa, follows from it.
        var game = new TestGame(scene: KarolineTable.Table.SceneName);

        Assert.Empty(AuthoringCheck.RingProblems(game.Game, KarolineTable.Table));
        Assert.Equal(
            ["the arrows lead nowhere: Lumo_MainScene_Tessa is not in the list of screens"],
            AuthoringCheck.RingProblems(game.Game, KarolineTable.Table with { Character = "Tessa" }));
    }

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}

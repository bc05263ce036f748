using System.Globalization;
using System.Text;
using Lumo.Platform.Objects;

namespace Lumo.Testing;

/// <summary>
/// Writes a one-scene game into an assets folder: the scene "Test" with one object carrying the given
/// document, plus a few plain pictures and a tone.
/// </summary>
public static class TestGameFiles
{
    public const string SceneName = "Test";

    public static void Write(string assetsRoot, string documentXml, string objectContent = "")
    {
        Put(assetsRoot, "scenes/scenes.xml", $"""<scenes><scene name="{SceneName}" file="scenes/test.xml"/></scenes>""");
        Put(assetsRoot, "scenes/test.xml", $"""<scene><object name="Screen" document="ui/test.xml">{objectContent}</object></scene>""");
        Put(assetsRoot, "ui/test.xml", documentXml);
        Put(assetsRoot, "art/red.svg", Square("#ff0000"));
        Put(assetsRoot, "art/white.svg", Square("#ffffff"));
        Put(assetsRoot, "art/blue.svg", Square("#0000ff"));

        // A full-frame layer with its only content in the top-right quarter, like a character layer.
        Put(assetsRoot, "art/corner.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100"><rect x="50" y="0" width="50" height="50" fill="#ff0000"/></svg>""");
        Put(assetsRoot, "art/broken.svg", "<svg this is not xml");
        var wav = Path.Combine(assetsRoot, "audio", "tone.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        File.WriteAllBytes(wav, ToneWav(22050, 0.5));
    }

    /// <summary>
    /// The one-scene game with the given elements and one behaviour of type <typeparamref name="T"/> on its
    /// object; the catalog that makes it.
    /// </summary>
    public static BehaviourCatalog WriteWith<T>(string assetsRoot, string elements)
        where T : Behaviour, new()
    {
        Write(assetsRoot, Document(elements), $"""<behaviour type="{typeof(T).Name}"/>""");
        var catalog = new BehaviourCatalog();
        catalog.Register(() => new T());
        return catalog;
    }

    /// <summary>A canvas-sized document root holding the given elements.</summary>
    public static string Document(string elements) =>
        $"""<Document style="left: 0px; top: 0px; width: 1080px; height: 1920px">{elements}</Document>""";

    /// <summary>16-bit mono PCM: a sine at 440 Hz.</summary>
    public static byte[] ToneWav(int sampleRate, double seconds)
    {
        var frames = (int)(sampleRate * seconds);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + (frames * 2));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(sampleRate);
            w.Write(sampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            for (var i = 0; i < frames; i++)
            {
                w.Write((short)(Math.Sin(2 * Math.PI * 440 * i / sampleRate) * 20000));
            }
        }

        return stream.ToArray();
    }

    private static string Square(string fill) =>
        string.Create(CultureInfo.InvariantCulture, $"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100"><rect width="100" height="100" fill="{fill}"/></svg>""");

    public static void Put(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

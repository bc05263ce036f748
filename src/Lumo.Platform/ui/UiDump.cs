using System.Text.Json;
using Lumo.Platform.Logging;

namespace Lumo.Platform.Ui;

/// <summary>
/// One JSON line describing every named element on screen: where it is in window pixels and its style,
/// with the time the frame was presented ("t", milliseconds of the monotonic clock, so that it lines up
/// with times taken outside the game) and the longest frame since the line before ("longest_ms", from
/// the start of a frame's work to its present). Written after the present of each frame in which the
/// tree or a style changed, straight into the stream. A stream that cannot be written (a full disk)
/// ends the dump with one warning; the game goes on.
/// </summary>
public sealed class UiDump(Stream output, ILog? log = null)
{
    private bool failed;
    private readonly Utf8JsonWriter json = new(output);
    private readonly List<string> path = [];
    private readonly Dictionary<UiDocument, int> seen = [];
    private (int, int) lastWindow;
    private string? lastScene;

    /// <summary>Writes a line if anything changed since the last one; returns whether it wrote.</summary>
    public bool WriteIfChanged(long frame, FrameTimes times, string? scene, int windowWidth, int windowHeight, IReadOnlyList<UiDocument> documents)
    {
        var changed = scene != lastScene || lastWindow != (windowWidth, windowHeight) || seen.Count != documents.Count;
        for (var i = 0; i < documents.Count && !changed; i++)
        {
            changed = !seen.TryGetValue(documents[i], out var version) || version != documents[i].Version;
        }

        if (!changed)
        {
            return false;
        }

        seen.Clear();
        for (var i = 0; i < documents.Count; i++)
        {
            seen[documents[i]] = documents[i].Version;
        }

        lastScene = scene;
        lastWindow = (windowWidth, windowHeight);
        if (failed)
        {
            return false;
        }

        try
        {
            WriteLine(frame, times, scene, windowWidth, windowHeight, documents);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failed = true;
            log?.Warning($"the UI dump could not be written ({e.Message}) and stops here");
            return false;
        }

        return true;
    }

    // Lists are walked by index throughout: a foreach over a list's interface allocates its enumerator.
    private void WriteLine(long frame, FrameTimes times, string? scene, int windowWidth, int windowHeight, IReadOnlyList<UiDocument> documents)
    {
        json.Reset(output);
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        json.WriteNumber("t", Math.Round(times.PresentedMs, 3));
        json.WriteNumber("longest_ms", Math.Round(times.LongestMs, 3));
        json.WriteString("scene", scene);
        json.WriteStartArray("window");
        json.WriteNumberValue(windowWidth);
        json.WriteNumberValue(windowHeight);
        json.WriteEndArray();
        json.WriteStartArray("elements");
        var letterbox = Letterbox.For(windowWidth, windowHeight);
        for (var i = 0; i < documents.Count; i++)
        {
            path.Clear();
            Write(json, documents[i].Root, CanvasTransform.Identity, letterbox);
        }

        json.WriteEndArray();
        json.WriteEndObject();

        json.Flush();
        output.WriteByte((byte)'\n');
        output.Flush();
    }

    private void Write(Utf8JsonWriter json, Element element, CanvasTransform parent, Letterbox letterbox)
    {
        var own = parent.Enter(element);
        if (element.Name is { } name)
        {
            var rect = letterbox.ToWindow(own.Box(element));
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteStartArray("path");
            foreach (var p in path)
            {
                json.WriteStringValue(p);
            }

            json.WriteEndArray();
            json.WriteString("type", element.Type == ElementType.Button ? "button" : "element");
            json.WriteNumber("x", rect.X);
            json.WriteNumber("y", rect.Y);
            json.WriteNumber("w", rect.W);
            json.WriteNumber("h", rect.H);
            json.WriteString("display", element.Display == DisplayStyle.None ? "none" : "flex");
            var tint = element.BackgroundImageTint;
            json.WriteStartArray("tint");
            json.WriteNumberValue(tint.R);
            json.WriteNumberValue(tint.G);
            json.WriteNumberValue(tint.B);
            json.WriteNumberValue(tint.A);
            json.WriteEndArray();
            json.WriteNumber("opacity", element.Opacity);
            var scale = element.Scale;
            json.WriteStartArray("scale");
            json.WriteNumberValue(scale.X);
            json.WriteNumberValue(scale.Y);
            json.WriteEndArray();
            json.WriteStartArray("classes");
            var classes = element.ClassList;
            for (var i = 0; i < classes.Count; i++)
            {
                json.WriteStringValue(classes[i]);
            }

            json.WriteEndArray();
            json.WriteEndObject();
            path.Add(name);
        }

        var children = element.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Write(json, children[i], own, letterbox);
        }

        if (element.Name is not null)
        {
            path.RemoveAt(path.Count - 1);
        }
    }
}

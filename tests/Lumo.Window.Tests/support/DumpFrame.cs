using System.Text.Json;

namespace Lumo.Window.Tests.Support;

/// <summary>One <c>--dump-ui</c> line: the screen after a frame that changed it.</summary>
public sealed record DumpFrame(long Frame, string Scene, int Width, int Height, IReadOnlyList<DumpElement> Elements)
{
    public static DumpFrame Parse(string line)
    {
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        var window = root.GetProperty("window");
        var elements = root.GetProperty("elements").EnumerateArray().Select(e => new DumpElement(
            e.GetProperty("name").GetString()!,
            [.. e.GetProperty("path").EnumerateArray().Select(p => p.GetString()!)],
            e.GetProperty("type").GetString()!,
            e.GetProperty("x").GetSingle(),
            e.GetProperty("y").GetSingle(),
            e.GetProperty("w").GetSingle(),
            e.GetProperty("h").GetSingle(),
            e.GetProperty("display").GetString()!,
            [.. e.GetProperty("tint").EnumerateArray().Select(v => v.GetSingle())],
            [.. e.GetProperty("scale").EnumerateArray().Select(v => v.GetSingle())],
            [.. e.GetProperty("classes").EnumerateArray().Select(c => c.GetString()!)])).ToList();
        return new DumpFrame(root.GetProperty("frame").GetInt64(), root.GetProperty("scene").GetString()!, window[0].GetInt32(), window[1].GetInt32(), elements);
    }

    /// <summary>The first element of that name in document order.</summary>
    public DumpElement this[string name] => Elements.FirstOrDefault(e => e.Name == name)
        ?? throw new KeyNotFoundException($"no element '{name}' on {Scene} at frame {Frame}");

    /// <summary>Whether the element draws: its tint's alpha is above zero and it and its ancestors are displayed.</summary>
    public bool Shows(string name)
    {
        var element = this[name];
        return element.Tint[3] > 0f && element.Display == "flex" && element.Path.All(a => this[a].Display == "flex");
    }
}

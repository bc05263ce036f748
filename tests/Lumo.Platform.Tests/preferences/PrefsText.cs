using System.Text;
using System.Text.Json;

namespace Lumo.Platform.Tests.Preferences;

internal static class PrefsText
{
    /// <summary>The file as the game writes it, built by hand so the test does not trust the writer.</summary>
    public static byte[] Expected(params (string Key, int Value)[] entries)
    {
        var sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        var text = new StringBuilder("{\n");
        for (var i = 0; i < sorted.Length; i++)
        {
            text.Append($"  \"{sorted[i].Key}\": {sorted[i].Value}").Append(i < sorted.Length - 1 ? ",\n" : "\n");
        }

        return Encoding.UTF8.GetBytes(sorted.Length == 0 ? "{}\n" : text.Append("}\n").ToString());
    }

    /// <summary>The entries of a backup, or none when it is not in the stored format.</summary>
    public static Dictionary<string, int> AssertWellFormedOrEmpty(byte[] content)
    {
        try
        {
            return AssertWellFormed(content);
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException or JsonException)
        {
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Checks the file is in the stored format: UTF-8 without BOM, one object of 32-bit integers, one
    /// key per line in ordinal order, trailing newline. Returns its entries.
    /// </summary>
    public static Dictionary<string, int> AssertWellFormed(byte[] content)
    {
        Assert.False(content.AsSpan().StartsWith("\uFEFF"u8), "the file starts with a BOM");
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(content);
        Assert.EndsWith("}\n", text);
        using var document = JsonDocument.Parse(content);
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        var entries = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            Assert.True(property.Value.TryGetInt32(out var value), $"{property.Name} is not a 32-bit integer");
            Assert.True(entries.TryAdd(property.Name, value), $"{property.Name} appears twice");
        }

        Assert.Equal(entries.Keys.Order(StringComparer.Ordinal), entries.Keys);
        Assert.Equal(entries.Count == 0 ? 1 : entries.Count + 2, text.Count(c => c == '\n'));
        return entries;
    }
}

using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lumo.Platform.Preferences;

/// <summary>
/// The prefs.json format: one JSON object of key to 32-bit integer, one key per line, keys in ordinal
/// order, UTF-8 without BOM, trailing newline.
/// </summary>
internal static class PrefsFormat
{
    /// <summary>Real preferences are a few kilobytes; anything past this is not ours and is not parsed.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private const int MaxDepth = 64;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentSize = 2,
        NewLine = "\n",
        // The file is never embedded in a web page, so keys may stay readable for someone opening it.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, int> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteNumber(key, values[key]);
            }

            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Never throws. Keeps every entry it can read: when the file parses as an object, the integer
    /// entries are kept and the rest skipped; when it breaks off part way, the entries before the break
    /// are kept. A key given more than once takes its last integer value.
    /// </summary>
    public static PrefsParseResult Parse(ReadOnlySpan<byte> content)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (content.Length > MaxFileBytes)
        {
            return new(values, $"it is larger than {MaxFileBytes / (1024 * 1024)} MB");
        }

        // A text editor may add a BOM; the content is still ours, so it is read as if it were absent.
        if (content.StartsWith("\uFEFF"u8))
        {
            content = content[3..];
        }

        var problems = new List<string>();
        var skipped = 0;
        var repeated = 0;
        var cutShort = false;
        try
        {
            var reader = new Utf8JsonReader(content, new JsonReaderOptions { MaxDepth = MaxDepth });
            if (!reader.Read())
            {
                return new(values, "it is empty");
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return new(values, "it is not a JSON object");
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
                {
                    if (!values.TryAdd(key, value))
                    {
                        values[key] = value;
                        repeated++;
                    }
                }
                else
                {
                    reader.Skip();
                    skipped++;
                }
            }

            // The loop ends on the closing brace; anything but whitespace after it is foreign.
            if (reader.Read())
            {
                problems.Add("there is more after the object");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problems.Add($"it is not valid JSON ({e.Message})");
            cutShort = EndsBeforeItsObjectCloses(content);
        }

        if (skipped > 0)
        {
            problems.Add(skipped == 1 ? "1 entry is not a 32-bit integer" : $"{skipped} entries are not 32-bit integers");
        }

        if (repeated > 0)
        {
            problems.Add(repeated == 1 ? "1 key appears more than once" : $"{repeated} keys appear more than once");
        }

        return new(values, problems.Count == 0 ? null : string.Join("; ", problems), cutShort);
    }

    /// <summary>
    /// Whether the text runs out inside its object with nothing wrong before that: read as a block that
    /// more data would follow, it asks for more instead of failing.
    /// </summary>
    private static bool EndsBeforeItsObjectCloses(ReadOnlySpan<byte> content)
    {
        var reader = new Utf8JsonReader(content, isFinalBlock: false, new JsonReaderState(new JsonReaderOptions { MaxDepth = MaxDepth }));
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 0)
                {
                    return false;
                }
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

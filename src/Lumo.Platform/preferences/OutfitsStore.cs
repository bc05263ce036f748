using System.Text.Json;
using Lumo.Platform.Files;
using Lumo.Platform.Logging;

namespace Lumo.Platform.Preferences;

/// <summary>
/// The outfits a player keeps: for each wardrobe screen (by its owner's name) <see cref="Places"/> places,
/// each empty or a look (the stored state of each of her slots, by slot number). They live in
/// <see cref="FileName"/> beside prefs.json and never in it.
/// <para>
/// Reading never throws and never stops the game: a damaged, foreign, oversized or non-regular file is
/// moved aside by one rename with one warning and the game goes on with no kept outfits; a place that names
/// a slot its owner lacks or a look that slot cannot show is dropped with one warning. A change is written
/// on a worker (a temporary file, flushed, renamed, the previous good file kept as the backup), so the
/// frame that made it does no file work; <see cref="Save"/> at quit waits for that and writes what is left.
/// </para>
/// </summary>
public sealed class OutfitsStore
{
    public const string FileName = "outfits.json";

    /// <summary>How many outfits one screen keeps.</summary>
    public const int Places = 6;

    /// <summary>Far above what eleven characters' places take; a larger file is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private const string OutfitsProperty = "outfits";

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    private readonly Dictionary<string, IReadOnlyDictionary<int, int>?[]> owners = new(StringComparer.Ordinal);
    private readonly object writeGate = new();
    private readonly string? folder;
    private readonly ILog log;
    private Task writer = Task.CompletedTask;

    // What the file holds now, for the backup; null when there is no good file.
    private byte[]? onDisk;
    private byte[]? unsaved;
    private bool savesStopped;

    private OutfitsStore(string? folder, ILog log)
    {
        this.folder = folder;
        this.log = log;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
    }

    /// <summary>Whether a look may stand in a place of <paramref name="owner"/>: she has the slot and it can show the look.</summary>
    public delegate bool LookCheck(string owner, int slot, int look);

    /// <summary>Where the outfits are written; null for a store that keeps them in memory only.</summary>
    public string? FilePath { get; }

    private string BackupPath => FilePath + ".bak";

    /// <summary>Outfits kept for this run only (a game without a data folder, a test).</summary>
    public static OutfitsStore InMemory() => new(null, SilentLog.Instance);

    /// <summary>Reads <see cref="FileName"/> in <paramref name="dataDirectory"/>, keeping only the places <paramref name="check"/> accepts.</summary>
    public static OutfitsStore Open(string dataDirectory, ILog log, LookCheck check)
    {
        var store = new OutfitsStore(dataDirectory, log);
        store.Load(check);
        return store;
    }

    /// <summary>The look kept in a place (0 to <see cref="Places"/> - 1), or null when the place is empty.</summary>
    public IReadOnlyDictionary<int, int>? Look(string owner, int place) =>
        owners.TryGetValue(owner, out var places) ? places[place] : null;

    /// <summary>Keeps a look in a place, or empties it with null, and has the file written on a worker.</summary>
    public void Keep(string owner, int place, IReadOnlyDictionary<int, int>? look)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(place);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(place, Places);
        if (!owners.TryGetValue(owner, out var places))
        {
            places = new IReadOnlyDictionary<int, int>?[Places];
            owners[owner] = places;
        }

        places[place] = look is null ? null : new SortedDictionary<int, int>(look.ToDictionary());
        if (FilePath is null)
        {
            return;
        }

        var content = Write();
        lock (writeGate)
        {
            unsaved = content;
            writer = writer.ContinueWith(_ => WritePending(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>At quit: waits for the worker, then writes what is not on the disk yet. False when that failed.</summary>
    public bool Save()
    {
        Task pending;
        lock (writeGate)
        {
            pending = writer;
        }

        pending.Wait();
        return WritePending();
    }

    private bool WritePending()
    {
        lock (writeGate)
        {
            if (unsaved is not { } content || savesStopped || FilePath is null)
            {
                return unsaved is null;
            }

            try
            {
                Directory.CreateDirectory(folder!);
                if (onDisk is { } previous)
                {
                    SafeFile.Replace(BackupPath, previous);
                }

                SafeFile.Replace(FilePath, content);
                SafeFile.SyncFolder(folder!);
                onDisk = content;
                unsaved = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"kept outfits not saved to {FilePath}: {e.Message}");
                return false;
            }
        }
    }

    private void Load(LookCheck check)
    {
        var path = FilePath!;
        byte[]? content;
        try
        {
            content = SafeFile.ReadAtMost(path, MaxFileBytes + 1);
        }
        catch (IOException e) when (e is NotARegularFileException or SymbolicLinkException)
        {
            PutAside($"kept outfits file {e.Message}", SafeFile.MovedAside);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left alone: a save would write over outfits it could not see.
            savesStopped = true;
            log.Warning($"kept outfits file {path} cannot be read, so none are shown or saved in this run: {e.Message}");
            return;
        }

        if (content is null)
        {
            return;
        }

        var problem = content.Length > MaxFileBytes ? $"is larger than {MaxFileBytes / 1024} KB"
            : content.Length == 0 ? "is empty"
            : Parse(content);
        if (problem is not null)
        {
            PutAside($"kept outfits file {path} {problem}", SafeFile.Damaged);
            return;
        }

        onDisk = content;
        foreach (var (owner, places) in owners)
        {
            for (var i = 0; i < places.Length; i++)
            {
                if (places[i] is { } look && look.FirstOrDefault(e => !check(owner, e.Key, e.Value)) is { Key: not 0 } wrong)
                {
                    places[i] = null;
                    log.Warning($"kept outfit {i + 1} of {owner} in {path} names slot {wrong.Key} with look {wrong.Value}, which {owner} does not have; it is dropped");
                }
            }
        }
    }

    /// <summary>Fills <see cref="owners"/> from the file; what is wrong with it, or null when it is a file of ours.</summary>
    private string? Parse(byte[] content)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(content, ReadOptions);
        }
        catch (JsonException)
        {
            return "is damaged: it is not JSON";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(OutfitsProperty, out var outfits)
                || outfits.ValueKind != JsonValueKind.Object || root.EnumerateObject().Count() != 1)
            {
                return $"is not a file of kept outfits: it holds no \"{OutfitsProperty}\" object alone";
            }

            foreach (var owner in outfits.EnumerateObject())
            {
                if (owner.Value.ValueKind != JsonValueKind.Array || owner.Value.GetArrayLength() > Places)
                {
                    owners.Clear();
                    return $"is not a file of kept outfits: {owner.Name} has no list of at most {Places} places";
                }

                var places = new IReadOnlyDictionary<int, int>?[Places];
                var i = 0;
                foreach (var place in owner.Value.EnumerateArray())
                {
                    if (ReadLook(place) is not { } look)
                    {
                        owners.Clear();
                        return $"is not a file of kept outfits: place {i + 1} of {owner.Name} is neither empty nor slots and looks";
                    }

                    places[i++] = look.Count == 0 ? null : look;
                }

                owners[owner.Name] = places;
            }
        }

        return null;
    }

    // A place: null (empty), or an object of slot numbers to looks; anything else is not ours.
    private static SortedDictionary<int, int>? ReadLook(JsonElement place)
    {
        var look = new SortedDictionary<int, int>();
        if (place.ValueKind == JsonValueKind.Null)
        {
            return look;
        }

        if (place.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        foreach (var entry in place.EnumerateObject())
        {
            if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var slot)
                || slot == 0 || entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
            {
                return null;
            }

            look[slot] = value;
        }

        return look.Count == 0 ? null : look;
    }

    private void PutAside(string message, string label)
    {
        var target = SafeFile.MoveAside(FilePath!, label);
        if (target is null)
        {
            savesStopped = true;
        }

        log.Warning(target is null
            ? $"{message}; it could not be moved aside and is left as it is, so no outfits are kept in this run"
            : $"{message}; moved it aside to {target}; the game goes on with no kept outfits");
    }

    /// <summary>The file's text: the owners with a kept outfit, in name order, each with all its places.</summary>
    private byte[] Write()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject(OutfitsProperty);
            foreach (var (owner, places) in owners.OrderBy(o => o.Key, StringComparer.Ordinal))
            {
                if (places.All(p => p is null))
                {
                    continue;
                }

                json.WriteStartArray(owner);
                foreach (var look in places)
                {
                    if (look is null)
                    {
                        json.WriteNullValue();
                        continue;
                    }

                    json.WriteStartObject();
                    foreach (var (slot, value) in look)
                    {
                        json.WriteNumber(slot.ToString(System.Globalization.CultureInfo.InvariantCulture), value);
                    }

                    json.WriteEndObject();
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}

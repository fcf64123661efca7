/*
 * Turns level records into the bytes of the records file and back. Write serialises the whole
 * dictionary in one go, and RecordsStore calls it on each save. TryRead checks the version, hands
 * each level entry to ReadLevel, and gathers the results in a dictionary of its own. Only when the
 * last entry has passed are they copied to the caller's dictionary, so a fault found halfway
 * leaves that one as it was. Faults in the content come back as text for the store to log, with
 * null meaning success.
 */
using System.Globalization;
using System.Text.Json;

namespace Rollaway.Game.Records;

/// <summary>
/// The records file format: <c>{ "version": 1, "levels": { "level01.json": { "bestTime": 47.36, "mostDiamonds": 12,
/// "date": "2026-12-25", "finishes": 3 } } }</c>, times in seconds to the millisecond.
/// </summary>
/// <remarks>Fields and levels this game does not know are ignored, so the format can grow; a higher version is refused.</remarks>
internal static class RecordsFile
{
    public const int Version = 1;

    /// <summary>
    /// Levels are sorted by ordinal name, so equal records give identical bytes whatever order the
    /// dictionary holds them in.
    /// </summary>
    public static byte[] Write(IReadOnlyDictionary<string, LevelRecord> records)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes when disposed, so this inner block must close
        // before the stream is turned into an array.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("levels");
            foreach (KeyValuePair<string, LevelRecord> kv in records.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(kv.Key);
                // Decimal division keeps the milliseconds exact: 47360 is written as 47.36, with
                // no binary rounding tail.
                w.WriteNumber("bestTime", kv.Value.BestMs / 1000m);
                w.WriteNumber("mostDiamonds", kv.Value.MostDiamonds);
                w.WriteString("date", kv.Value.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                w.WriteNumber("finishes", kv.Value.Finishes);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads a whole file into <paramref name="into"/>.</summary>
    /// <returns>Null when the file is sound, else what is wrong with it (nothing is added then).</returns>
    public static string? TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, LevelRecord> into)
    {
        // The JSON parser rejects a UTF-8 byte order mark, which some text editors add, so it is
        // cut off first.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom)) bytes = bytes[3..];
        var read = new Dictionary<string, LevelRecord>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the file is not a JSON object";
            if (!root.TryGetProperty("version", out JsonElement version) || !version.TryGetInt32(out int v) || v < 1)
                return "it has no \"version\"";
            // Checked before the levels are looked at, since a later version may give them another
            // shape.
            if (v > Version) return $"it is version {v}, written by a newer game (this one reads up to {Version})";
            // A file without "levels" is sound and simply holds no records.
            if (root.TryGetProperty("levels", out JsonElement levels))
            {
                if (levels.ValueKind != JsonValueKind.Object) return "\"levels\" is not an object";
                foreach (JsonProperty level in levels.EnumerateObject())
                {
                    string? fault = ReadLevel(level.Value, out LevelRecord? record);
                    if (fault is not null) return $"\"{level.Name}\": {fault}";
                    // If a level name occurs twice, the later entry wins.
                    read[level.Name] = record!;
                }
            }
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        // Entries already in the caller's dictionary stay unless the file has the same level.
        foreach (KeyValuePair<string, LevelRecord> kv in read) into[kv.Key] = kv.Value;
        return null;
    }

    private static string? ReadLevel(JsonElement e, out LevelRecord? record)
    {
        record = null;
        if (e.ValueKind != JsonValueKind.Object) return "not an object";
        // The upper limit keeps the milliseconds inside an int: 1,000,000 s becomes 1,000,000,000
        // ms, below the maximum of 2,147,483,647.
        if (!e.TryGetProperty("bestTime", out JsonElement t) || !t.TryGetDecimal(out decimal seconds) || seconds < 0 || seconds > 1_000_000)
            return "\"bestTime\" is not a time in seconds";
        // Used when the fields are absent: an entry exists only for a finished level, so its
        // finishes default to 1.
        int diamonds = 0, finishes = 1;
        if (e.TryGetProperty("mostDiamonds", out JsonElement d) && (!d.TryGetInt32(out diamonds) || diamonds < 0))
            return "\"mostDiamonds\" is not a count";
        if (e.TryGetProperty("finishes", out JsonElement f) && (!f.TryGetInt32(out finishes) || finishes < 0))
            return "\"finishes\" is not a count";
        DateOnly date = default;
        if (e.TryGetProperty("date", out JsonElement day)
            && (day.ValueKind != JsonValueKind.String || !DateOnly.TryParseExact(day.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date)))
            return "\"date\" is not a day (yyyy-MM-dd)";
        // Digits finer than a millisecond are rounded, halves to the even neighbour: 47.3605 s
        // gives 47360 ms.
        record = new LevelRecord((int)Math.Round(seconds * 1000m), diamonds, date, finishes);
        return null;
    }
}

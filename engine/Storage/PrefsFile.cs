using System.Buffers;
using System.Text.Json;

namespace Rollaway.Engine.Storage;

/// <summary>
/// The preferences file format: a JSON object with an "ints" object and a "floats" object, each mapping
/// keys to values. Floats are written in their shortest exact form; NaN and the infinities as the strings
/// "NaN", "Infinity" and "-Infinity". The game writes nothing else; what a hand-edited file adds is read as far
/// as it can be (see <see cref="TryRead"/>).
/// </summary>
internal static class PrefsFile
{
    public const string IntsMember = "ints";
    public const string FloatsMember = "floats";

    /// <summary>Writes <paramref name="values"/> to <paramref name="writer"/> (which the caller has reset).</summary>
    public static void Write(Utf8JsonWriter writer, Dictionary<string, PrefValue> values)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(IntsMember);
        foreach (KeyValuePair<string, PrefValue> kv in values)
        {
            if (kv.Value.Kind == PrefKind.Int) writer.WriteNumber(kv.Key, kv.Value.Bits);
        }
        writer.WriteEndObject();
        writer.WriteStartObject(FloatsMember);
        foreach (KeyValuePair<string, PrefValue> kv in values)
        {
            if (kv.Value.Kind != PrefKind.Float) continue;
            float f = kv.Value.Float;
            if (float.IsFinite(f)) writer.WriteNumber(kv.Key, f);
            else writer.WriteString(kv.Key, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Reads a whole file's bytes into <paramref name="into"/>, keeping every value it can read.</summary>
    /// <returns>
    /// Null when the file is not a JSON object at all (nothing is added then), else what was read: the values are in
    /// <paramref name="into"/> and the result names what was dropped and what was read from outside "ints" and "floats".
    /// </returns>
    /// <remarks>
    /// A number at the top level (a hand-edited <c>{"Score": 300}</c>) is kept as an integer when it is one, else as a
    /// float; a key already read from "ints" or "floats" keeps that value. Any other top-level member, a non-object
    /// "ints" or "floats", and values of the wrong kind are dropped one by one.
    /// </remarks>
    public static PrefsReadResult? TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, PrefValue> into, out string? fault)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom)) bytes = bytes[3..];
        var read = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var result = new PrefsReadResult();
        fault = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                fault = "the file is not a JSON object";
                return null;
            }
            foreach (JsonProperty member in root.EnumerateObject())
            {
                if (member.NameEquals(IntsMember)) ReadInts(member.Value, read, result);
                else if (member.NameEquals(FloatsMember)) ReadFloats(member.Value, read, result);
            }
            foreach (JsonProperty member in root.EnumerateObject())
            {
                if (member.NameEquals(IntsMember) || member.NameEquals(FloatsMember)) continue;
                if (read.ContainsKey(member.Name))
                {
                    result.Dropped.Add(Quoted(member.Name) + " (a second value at the top level)");
                }
                else if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int i))
                {
                    read[member.Name] = PrefValue.OfInt(i);
                    result.TopLevel.Add(Quoted(member.Name));
                }
                else if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    read[member.Name] = PrefValue.OfFloat(f);
                    result.TopLevel.Add(Quoted(member.Name));
                }
                else
                {
                    result.Dropped.Add(Quoted(member.Name) + " (not a number)");
                }
            }
        }
        catch (JsonException e)
        {
            fault = "not valid JSON: " + e.Message;
            return null;
        }
        foreach (KeyValuePair<string, PrefValue> kv in read) into[kv.Key] = kv.Value;
        result.Kept = read.Count;
        return result;
    }

    private static void ReadInts(JsonElement ints, Dictionary<string, PrefValue> read, PrefsReadResult result)
    {
        if (ints.ValueKind != JsonValueKind.Object)
        {
            result.Dropped.Add(Quoted(IntsMember) + " (not an object)");
            return;
        }
        foreach (JsonProperty p in ints.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) read[p.Name] = PrefValue.OfInt(i);
            else result.Dropped.Add(Quoted(p.Name) + " (not a 32-bit integer)");
        }
    }

    private static void ReadFloats(JsonElement floats, Dictionary<string, PrefValue> read, PrefsReadResult result)
    {
        if (floats.ValueKind != JsonValueKind.Object)
        {
            result.Dropped.Add(Quoted(FloatsMember) + " (not an object)");
            return;
        }
        foreach (JsonProperty p in floats.EnumerateObject())
        {
            if (TryReadFloat(p.Value, out float f)) read[p.Name] = PrefValue.OfFloat(f);
            else result.Dropped.Add(Quoted(p.Name) + " (not a 32-bit float)");
        }
    }

    private static string Quoted(string key) => "\"" + key + "\"";

    private static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                return e.TryGetSingle(out value) && float.IsFinite(value);
            case JsonValueKind.String:
                switch (e.GetString())
                {
                    case "NaN": value = float.NaN; return true;
                    case "Infinity": value = float.PositiveInfinity; return true;
                    case "-Infinity": value = float.NegativeInfinity; return true;
                    default: return false;
                }
            default:
                return false;
        }
    }

    /// <summary>A fresh reusable buffer and writer for one store.</summary>
    public static (ArrayBufferWriter<byte> Buffer, Utf8JsonWriter Writer) CreateWriter()
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, SkipValidation = true });
        return (buffer, writer);
    }
}

/// <summary>What a read of a file that is a JSON object found besides the values it kept.</summary>
internal sealed class PrefsReadResult
{
    /// <summary>Members that could not be read, quoted, each with the reason: <c>"Score" (not a 32-bit integer)</c>.</summary>
    public List<string> Dropped { get; } = new();

    /// <summary>Keys read from numbers at the top level rather than from "ints" and "floats", quoted.</summary>
    public List<string> TopLevel { get; } = new();

    /// <summary>How many values were kept.</summary>
    public int Kept { get; set; }

    /// <summary>True when the file was exactly what the game writes.</summary>
    public bool IsClean => Dropped.Count == 0 && TopLevel.Count == 0;
}

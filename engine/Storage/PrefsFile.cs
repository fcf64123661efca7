using System.Buffers;
using System.Text.Json;

namespace Rollaway.Engine.Storage;

/// <summary>
/// The preferences file format: a JSON object with an "ints" object and a "floats" object, each mapping
/// keys to values. Floats are written in their shortest exact form; NaN and the infinities as the strings
/// "NaN", "Infinity" and "-Infinity". Other top-level members are ignored, so the format can grow.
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

    /// <summary>Reads a whole file's bytes into <paramref name="into"/>.</summary>
    /// <returns>Null when the file is sound, else what is wrong with it (nothing is added then).</returns>
    public static string? TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, PrefValue> into)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom)) bytes = bytes[3..];
        var read = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the file is not a JSON object";
            if (root.TryGetProperty(IntsMember, out JsonElement ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
                foreach (JsonProperty p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                        return "\"" + p.Name + "\" is not a 32-bit integer";
                    read[p.Name] = PrefValue.OfInt(i);
                }
            }
            if (root.TryGetProperty(FloatsMember, out JsonElement floats))
            {
                if (floats.ValueKind != JsonValueKind.Object) return "\"floats\" is not an object";
                foreach (JsonProperty p in floats.EnumerateObject())
                {
                    if (!TryReadFloat(p.Value, out float f)) return "\"" + p.Name + "\" is not a 32-bit float";
                    read[p.Name] = PrefValue.OfFloat(f);
                }
            }
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        foreach (KeyValuePair<string, PrefValue> kv in read) into[kv.Key] = kv.Value;
        return null;
    }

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

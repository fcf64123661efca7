/*
 * Holds the settings with which LevelLoader reads level and backdrop files, in two stages.
 * DocumentOptions governs the first parse of the text into a document; Options then turns that
 * document, and later each piece in it, into records. The converters report bad values as
 * JsonException, the one type LevelLoader catches around deserializing, so each becomes a problem
 * naming its field. Both vector converters share ReadNumbers, which enforces the exact element
 * count.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Json;
using Rollaway.Engine.Media;

namespace Rollaway.Game.Levels;

/// <summary>The JSON settings of level files: camelCase names, no unknown fields, vectors as [x, y, z], colours as "#rrggbb".</summary>
internal static class LevelJson
{
    /// <summary>
    /// Disallow makes a misspelt field an error instead of a silently kept default, and
    /// allowIntegerValues: false refuses an enum given as a number.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { LeaveOutFileName } },
        Converters =
        {
            new Vector3Converter(),
            new Vector2Converter(),
            new ColorConverter(),
            new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false),
        },
    };

    /// <summary>A level's (or backdrop's) file name comes from the file itself, never from a field in it: "fileName" is an unknown field.</summary>
    private static void LeaveOutFileName(JsonTypeInfo info)
    {
        // With the property gone from the contract, Disallow above rejects "fileName" like any
        // unknown field. Other types keep theirs.
        if (info.Type != typeof(LevelFile) && info.Type != typeof(BackdropFile)) return;
        // Runs from the end because RemoveAt shifts later entries down. The name compared is
        // already camelCase, as modifiers run after the naming policy.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].Name == "fileName") info.Properties.RemoveAt(i);
        }
    }

    /// <summary>
    /// Nesting deeper than MaxDepth fails in this parse, before any record is built.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = LevelLimits.MaxDepth,
    };

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            float[] v = ReadNumbers(ref reader, 3, "a list of three numbers [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The second number, z in the file, is kept in Y: [4, 9] gives X = 4, Y = 9.
            float[] v = ReadNumbers(ref reader, 2, "a list of two numbers [x, z]");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private static float[] ReadNumbers(ref Utf8JsonReader reader, int count, string expected)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {expected}");
        var values = new float[count];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The token type is tested first because TryGetSingle throws InvalidOperationException
            // on a non-number. The n test stops a fourth number before it overruns the array, and
            // IsFinite catches values such as 1e39 that overflow a float.
            if (reader.TokenType != JsonTokenType.Number || n >= count || !reader.TryGetSingle(out float f) || !float.IsFinite(f))
                throw new JsonException($"expected {expected}");
            values[n++] = f;
        }
        // Catches lists that end early: [1, 2] read as a Vector3 leaves n at 2.
        if (n != count) throw new JsonException($"expected {expected}");
        return values;
    }

    private sealed class ColorConverter : JsonConverter<Rgba>
    {
        public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            if (text is null || !text.StartsWith('#')) throw new JsonException("expected a colour written \"#rrggbb\"");
            try
            {
                return Rgba.Hex(text);
            }
            catch (FormatException)
            {
                // A FormatException would pass through LevelLoader's catch and lose the field
                // name.
                throw new JsonException("expected a colour written \"#rrggbb\"");
            }
        }

        public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Rollaway.Game.Levels.Pieces;

namespace Rollaway.Game.Levels;

/// <summary>
/// How big a level file may be: pieces, pieces of each kind, pillars, sizes, numbers and nesting. The largest level
/// within them still loads inside the load budget; content/levels/README.md lists them for level authors.
/// </summary>
public static class LevelLimits
{
    /// <summary>Pieces a level may have (the largest shipped level has 137).</summary>
    public const int MaxPieces = 400;

    /// <summary>Every number in a file lies within plus or minus this (metres, degrees, speeds alike).</summary>
    public const float MaxNumber = 5000f;

    /// <summary>Largest extent of a piece on any axis, in metres; the sea may be larger (<see cref="MaxSeaSize"/>).</summary>
    public const float MaxPieceSize = 200f;

    /// <summary>Largest extent of a water volume on any axis, in metres.</summary>
    public const float MaxSeaSize = 4000f;

    /// <summary>Pillars the platforms of a level may stand on, counted as they are built (one about every 8 m).</summary>
    public const int MaxPillars = 400;

    /// <summary>Cannons in all the batteries of a level.</summary>
    public const int MaxCannons = 64;

    /// <summary>How deep objects and lists may nest in a file (a level needs five levels).</summary>
    public const int MaxDepth = 12;

    /// <summary>Pieces of each kind a level may have.</summary>
    public static readonly IReadOnlyDictionary<string, int> MaxPerKind = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["platform"] = 300,
        ["ramp"] = 100,
        ["wall"] = 200,
        ["scenery"] = 200,
        ["diamond"] = 200,
        ["boat"] = 1,
        ["water"] = 8,
        ["blade"] = 40,
        ["pendulum"] = 40,
        ["drum"] = 60,
        ["spinner"] = 40,
        ["cannonBattery"] = 16,
        ["movingPlatform"] = 12,
        ["checkpoint"] = 30,
    };

    /// <summary>Every number of the document within <see cref="MaxNumber"/>; each one outside is a problem naming its field.</summary>
    internal static void CheckNumbers(JsonElement element, string path, List<string> problems)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty p in element.EnumerateObject()) CheckNumbers(p.Value, path.Length == 0 ? p.Name : path + "." + p.Name, problems);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement e in element.EnumerateArray()) CheckNumbers(e, $"{path}[{i++}]", problems);
                break;
            case JsonValueKind.Number:
                if (!element.TryGetDouble(out double v) || !double.IsFinite(v) || Math.Abs(v) > MaxNumber)
                    problems.Add($"{(path.Length == 0 ? "(top level)" : path)}: {element.GetRawText()} is out of range (numbers lie within \u00b1{MaxNumber.ToString(CultureInfo.InvariantCulture)})");
                break;
        }
    }

    /// <summary>Counts, sizes and pillars of the pieces read.</summary>
    internal static void CheckPieces(IReadOnlyList<Piece> pieces, IReadOnlyList<string> paths, List<string> problems)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        int pillars = 0, cannons = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            Piece p = pieces[i];
            counts[p.Type] = counts.GetValueOrDefault(p.Type) + 1;
            if (p is CannonBatteryPiece battery) cannons += battery.Cannons.Count;
            if (p is PlatformPiece { PillarsTo: float bottom } platform) pillars += PieceRails.PillarCount(platform.Size);
            float max = p is WaterPiece ? MaxSeaSize : MaxPieceSize;
            foreach ((string field, System.Numerics.Vector3 size) in SizesOf(p))
            {
                float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
                if (largest > max) problems.Add($"{paths[i]}.{field}: larger than {max.ToString(CultureInfo.InvariantCulture)} m on an axis (got {largest.ToString(CultureInfo.InvariantCulture)})");
            }
        }
        foreach ((string kind, int n) in counts)
        {
            if (kind != "boat" && MaxPerKind.TryGetValue(kind, out int limit) && n > limit)
                problems.Add($"pieces: {n} \"{kind}\" pieces, more than the {limit} a level may have");
        }
        if (pillars > MaxPillars) problems.Add($"pieces: the platforms stand on {pillars} pillars, more than the {MaxPillars} a level may have (pillarsTo on fewer or smaller platforms)");
        if (cannons > MaxCannons) problems.Add($"pieces: {cannons} cannons, more than the {MaxCannons} a level may have");
    }

    private static IEnumerable<(string Field, System.Numerics.Vector3 Size)> SizesOf(Piece p)
    {
        switch (p)
        {
            case PlatformPiece x: yield return ("size", x.Size); break;
            case WallPiece x: yield return ("size", x.Size); break;
            case WaterPiece x: yield return ("size", x.Size); break;
            case SpinnerPiece x: yield return ("size", x.Size); break;
            case CheckpointPiece x: yield return ("size", x.Size); break;
            case BoatPiece x: yield return ("size", x.Size); break;
            case MovingPlatformPiece x:
                yield return ("size", x.Size);
                yield return ("markerSize", x.MarkerSize);
                break;
            case CannonBatteryPiece x: yield return ("zone.size", x.Zone.Size); break;
        }
    }

    /// <summary>
    /// Keys given twice in one object, each a problem naming the field and both lines. The reader would otherwise
    /// take one of them without a word.
    /// </summary>
    internal static List<string> DuplicateKeys(string json)
    {
        var problems = new List<string>();
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        var stack = new Stack<Frame>();
        int line = 1;
        long counted = 0;
        try
        {
            while (reader.Read())
            {
                long at = reader.TokenStartIndex;
                for (long k = counted; k < at; k++)
                {
                    if (bytes[k] == (byte)'\n') line++;
                }
                counted = at;
                Frame? top = stack.Count > 0 ? stack.Peek() : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        string name = reader.GetString()!;
                        string field = top!.Path.Length == 0 ? name : top.Path + "." + name;
                        if (top.Keys!.TryGetValue(name, out int first))
                            problems.Add($"{field}: given twice (line {first} and line {line})");
                        else
                            top.Keys[name] = line;
                        top.Pending = field;
                        break;
                    case JsonTokenType.StartObject:
                        stack.Push(new Frame(NextPath(top), new Dictionary<string, int>(StringComparer.Ordinal)));
                        break;
                    case JsonTokenType.StartArray:
                        stack.Push(new Frame(NextPath(top), null));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.Pop();
                        break;
                    default:
                        NextPath(top);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Not valid JSON: the parse that follows says where
        }
        return problems;
    }

    // The path of the value that starts now inside top, moving top on past it
    private static string NextPath(Frame? top)
    {
        if (top is null) return "";
        if (top.Keys is null) return $"{top.Path}[{top.Index++}]";
        return top.Pending;
    }

    private sealed class Frame(string path, Dictionary<string, int>? keys)
    {
        public string Path { get; } = path;
        public Dictionary<string, int>? Keys { get; } = keys;
        public int Index { get; set; }
        public string Pending { get; set; } = "";
    }
}

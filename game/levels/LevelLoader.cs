using System.Text.Json;
using System.Text.RegularExpressions;
using Rollaway.Engine.Media;
using Rollaway.Engine.Storage;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Game.Media;

namespace Rollaway.Game.Levels;

/// <summary>
/// Reads and checks the level files of content/levels: levelNN.json, played in file-name order.
/// </summary>
/// <remarks>
/// Every file is checked as it loads; a bad file throws <see cref="LevelFileException"/> naming the file, each
/// bad field and what is wrong with it. Route files beside the levels (levelNN.route.json) are not levels.
/// </remarks>
public static partial class LevelLoader
{
    /// <summary>Largest level file accepted, in bytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>How much wider than the course the sea must be on every side.</summary>
    public const float SeaMargin = 2f;

    [GeneratedRegex(@"^level\d+\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileName();

    [GeneratedRegex(@"The JSON property '([^']*)' could not be mapped")]
    private static partial Regex UnknownField();

    [GeneratedRegex(@"missing required properties including: (.*?)\.?$")]
    private static partial Regex MissingFields();

    [GeneratedRegex(@"could not be converted to ([\w.`\[\]]+)")]
    private static partial Regex WrongType();

    [GeneratedRegex(@"The property or field '([^']*)' on type '[^']*' doesn't allow (?:setting|getting) null values")]
    private static partial Regex NullField();

    /// <summary>The level files of a folder in play order (file-name order).</summary>
    public static IReadOnlyList<string> FindLevelFiles(string levelsDirectory)
    {
        ArgumentNullException.ThrowIfNull(levelsDirectory);
        if (!Directory.Exists(levelsDirectory)) throw new LevelFileException(levelsDirectory, new[] { "folder: not found" });
        // Directories count too: one called levelNN.json is a level that cannot load, not one left out without a word
        var files = Directory.GetFileSystemEntries(levelsDirectory, "level*.json")
            .Where(f => LevelFileName().IsMatch(Path.GetFileName(f)))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0) throw new LevelFileException(levelsDirectory, new[] { "folder: holds no level files (levelNN.json)" });
        return files;
    }

    /// <summary>Loads and checks every level of a folder, in play order.</summary>
    public static IReadOnlyList<LevelFile> LoadAll(string levelsDirectory) =>
        FindLevelFiles(levelsDirectory).Select(LoadFile).ToList();

    /// <summary>Loads and checks one level file.</summary>
    /// <remarks>Only a regular file is read, and without blocking: a directory, a pipe or a device at the path is a bad level.</remarks>
    public static LevelFile LoadFile(string path) => Parse(Path.GetFileName(path), ReadText(path, "a level file"));

    /// <summary>The text of a regular file of at most <see cref="MaxFileBytes"/> in UTF-8; a fault names the file.</summary>
    private static string ReadText(string path, string what)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = Path.GetFileName(path);
        FileReadResult file = SafeFile.ReadRegular(path, (int)MaxFileBytes);
        string? fault = file.Status switch
        {
            FileReadStatus.Missing => "file: not found",
            FileReadStatus.NotAFile => $"file: is {SafeFile.Describe(file.Kind)}, not {what}",
            FileReadStatus.TooLarge => $"file: larger than {MaxFileBytes / (1024 * 1024)} MB",
            FileReadStatus.Failed => $"file: cannot be read ({file.Error})",
            _ => null,
        };
        if (fault is not null) throw new LevelFileException(name, new[] { fault });
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(file.Bytes!);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new LevelFileException(name, new[] { "file: not UTF-8 text" });
        }
    }

    /// <summary>Reads and checks the text of a level file; <paramref name="fileName"/> names it in errors.</summary>
    public static LevelFile Parse(string fileName, string json) =>
        ParseFile<LevelFile>(fileName, json, "level",
            (read, pieces) => read with { FileName = fileName, ContentHash = ContentHashOf(json), Pieces = pieces },
            Check);

    /// <summary>Loads and checks a backdrop file (content/backdrops/NAME.json).</summary>
    public static BackdropFile LoadBackdrop(string path) => ParseBackdrop(Path.GetFileName(path), ReadText(path, "a backdrop file"));

    /// <summary>Reads and checks the text of a backdrop file; <paramref name="fileName"/> names it in errors.</summary>
    public static BackdropFile ParseBackdrop(string fileName, string json) =>
        ParseFile<BackdropFile>(fileName, json, "backdrop",
            (read, pieces) => read with { FileName = fileName, Pieces = pieces },
            (backdrop, paths, _, problems) =>
            {
                if (string.IsNullOrWhiteSpace(backdrop.Name)) problems.Add("name: must not be empty");
                CheckTheme(backdrop.Theme, problems);
                for (int i = 0; i < backdrop.Pieces.Count; i++) backdrop.Pieces[i].Check(new PieceCheck(paths[i], backdrop, problems));
            });

    /// <summary>
    /// Reads a file of pieces: the top level as <typeparamref name="T"/>, its pieces one by one; then
    /// <paramref name="complete"/> gives the record its name and pieces and <paramref name="check"/> checks it.
    /// </summary>
    private static T ParseFile<T>(string fileName, string json, string kind, Func<T, Piece[], T> complete,
        Action<T, IReadOnlyList<string>, bool, List<string>> check) where T : class, IPieceFile
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(json);
        if (string.IsNullOrWhiteSpace(json.TrimStart('\uFEFF'))) throw new LevelFileException(fileName, new[] { "file: empty" });
        List<string> duplicates = LevelLimits.DuplicateKeys(json);
        if (duplicates.Count > 0) throw new LevelFileException(fileName, duplicates);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, LevelJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "file";
            throw new LevelFileException(fileName, new[] { $"{where}: not valid JSON ({Trim(e.Message)})" });
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new LevelFileException(fileName, new[] { $"(top level): expected an object with the {kind}'s fields" });

            var problems = new List<string>();
            LevelLimits.CheckNumbers(doc.RootElement, "", problems);
            if (problems.Count > 0) throw new LevelFileException(fileName, problems);
            T? read = Read<T>(doc.RootElement, "", problems);
            if (read is null) throw new LevelFileException(fileName, problems);
            var pieces = (PieceList)read.Pieces;
            problems.AddRange(pieces.Problems);
            bool wellFormed = problems.Count == 0;
            T file = complete(read, pieces.ToArray());
            // Values are checked on every piece that could be read; the file as a whole only once all could
            check(file, pieces.Paths, wellFormed, problems);
            if (problems.Count > 0) throw new LevelFileException(fileName, problems);
            return file;
        }
    }

    private static Piece? ReadPiece(JsonElement element, string path, List<string> problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{path}: expected an object with a \"type\"");
            return null;
        }
        if (!element.TryGetProperty("type", out JsonElement typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            problems.Add($"{path}.type: missing (one of {string.Join(", ", PieceTypes.Names)})");
            return null;
        }
        string typeName = typeElement.GetString()!;
        Type? type = PieceTypes.Find(typeName);
        if (type is null)
        {
            problems.Add($"{path}.type: unknown piece type \"{typeName}\" (one of {string.Join(", ", PieceTypes.Names)})");
            return null;
        }
        return (Piece?)Read(element, type, path, problems);
    }

    private static T? Read<T>(JsonElement element, string path, List<string> problems) where T : class =>
        (T?)Read(element, typeof(T), path, problems);

    private static object? Read(JsonElement element, Type type, string path, List<string> problems)
    {
        try
        {
            return element.Deserialize(type, LevelJson.Options);
        }
        catch (JsonException e)
        {
            problems.Add(Describe(e, path));
            return null;
        }
    }

    /// <summary>Turns a reader error into "field: what is wrong".</summary>
    private static string Describe(JsonException e, string prefix)
    {
        string field = Join(prefix, (e.Path ?? "$").TrimStart('$').TrimStart('.'));
        string message = e.Message;
        Match m = UnknownField().Match(message);
        if (m.Success)
        {
            string name = m.Groups[1].Value;
            string at = field.EndsWith(name, StringComparison.Ordinal) ? field : Join(field, name);
            return $"{at}: unknown field";
        }
        m = NullField().Match(message);
        if (m.Success)
        {
            string name = m.Groups[1].Value;
            return $"{(field.EndsWith(name, StringComparison.Ordinal) ? field : Join(field, name))}: must not be null";
        }
        m = MissingFields().Match(Trim(message));
        if (m.Success)
        {
            string names = m.Groups[1].Value.Replace("'", "");
            string first = names.Split(',')[0].Trim();
            return $"{Join(field, first)}: missing";
        }
        m = WrongType().Match(message);
        if (m.Success) return $"{Show(field)}: {Expected(m.Groups[1].Value)}";
        return $"{Show(field)}: {Trim(message)}";
    }

    private static string Expected(string typeName)
    {
        string t = typeName.TrimEnd('.').Split('.').Last();
        if (t.Contains("SurfacePattern", StringComparison.Ordinal)) return "expected one of " + EnumNames<SurfacePattern>();
        if (t.Contains("SceneryShape", StringComparison.Ordinal)) return "expected one of " + EnumNames<SceneryShape>();
        if (t.Contains("PropShape", StringComparison.Ordinal)) return "expected one of " + EnumNames<PropShape>();
        return t switch
        {
            "Single" or "Double" => "expected a number",
            "Int32" or "Int64" => "expected a whole number",
            "String" => "expected text in quotes",
            "Boolean" => "expected true or false",
            _ when t.StartsWith("List", StringComparison.Ordinal) || t.StartsWith("IReadOnlyList", StringComparison.Ordinal) => "expected a list [...]",
            _ => "expected an object {...}",
        };
    }

    private static string EnumNames<TEnum>() where TEnum : struct, Enum =>
        string.Join(", ", Enum.GetNames<TEnum>().Select(n => $"\"{JsonNamingPolicy.CamelCase.ConvertName(n)}\""));

    private static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : b.StartsWith('[') ? a + b : a + "." + b;

    private static string Show(string field) => field.Length == 0 ? "(top level)" : field;

    private static string Trim(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }

    /// <summary>The content hash of a level file's text (see <see cref="LevelFile.ContentHash"/>).</summary>
    public static string ContentHashOf(string json) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(json)));

    /// <summary>Checks a level beyond the shape of its fields: piece values, the boat and the sea under the course.</summary>
    private static void Check(LevelFile level, IReadOnlyList<string> paths, bool wellFormed, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(level.Name)) problems.Add("name: must not be empty");
        CheckTheme(level.Theme, problems);
        var startCheck = new PieceCheck("ballStart", level, problems);
        startCheck.Finite("position", level.BallStart.Position);
        new PieceCheck("cameraStart", level, problems).Finite("position", level.CameraStart.Position);
        if (level.Medals is { } medals)
        {
            var medalCheck = new PieceCheck("medals", level, problems);
            medalCheck.Positive("gold", medals.Gold);
            medalCheck.Positive("silver", medals.Silver);
            medalCheck.Positive("bronze", medals.Bronze);
            if (!(medals.Gold < medals.Silver && medals.Silver < medals.Bronze))
                problems.Add($"medals: gold must be quicker than silver, and silver than bronze (got {PieceCheck.Show(medals.Gold)}, {PieceCheck.Show(medals.Silver)}, {PieceCheck.Show(medals.Bronze)})");
        }

        for (int i = 0; i < level.Pieces.Count; i++) level.Pieces[i].Check(new PieceCheck(paths[i], level, problems));
        LevelLimits.CheckPieces(level.Pieces, paths, problems);
        CheckIds(level.Pieces, paths, problems);
        if (!wellFormed) return;

        int boats = level.PiecesOf<BoatPiece>().Count();
        if (boats != 1) problems.Add($"pieces: a level needs exactly one boat (found {boats})");

        CheckSea(level, problems);
    }

    /// <summary>A piece's id names its object, and routes and lookups find it by that name: two pieces may not share one.</summary>
    private static void CheckIds(IReadOnlyList<Piece> pieces, IReadOnlyList<string> paths, List<string> problems)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Id is not { } id) continue;
            if (seen.TryGetValue(id, out string? first)) problems.Add($"{paths[i]}.id: \"{id}\" is already the id of {first}");
            else seen[id] = paths[i];
        }
    }

    private static void CheckTheme(LevelTheme theme, List<string> problems)
    {
        NamedBank<LightingTheme> themes = GameThemes.Catalogue;
        if (!themes.Contains(theme.Preset))
            problems.Add($"theme.preset: must be one of {string.Join(", ", themes.Names.Select(n => $"\"{n}\""))} (got \"{theme.Preset}\")");
        else if (theme.Lighting(themes) is var lighting && !(lighting.FogEnd > lighting.FogStart))
            problems.Add("theme.fogFar: must be greater than fogNear");
    }

    /// <summary>The sea: one "Water" volume under the whole course, wider on every side and below every surface.</summary>
    private static void CheckSea(LevelFile level, List<string> problems)
    {
        Bounds3 course = Bounds3.OfPoint(level.BallStart.Position);
        float lowestTop = level.BallStart.Position.Y - 0.5f;
        foreach (Piece p in level.Pieces)
        {
            if (p.CourseBounds is not Bounds3 b) continue;
            course = course.Union(b);
            lowestTop = MathF.Min(lowestTop, b.Max.Y);
        }
        WaterPiece? sea = null;
        foreach (WaterPiece w in level.PiecesOf<WaterPiece>())
        {
            var box = new Bounds3(w.Position - w.Size * 0.5f, w.Position + w.Size * 0.5f);
            bool covers = box.Min.X <= course.Min.X - SeaMargin && box.Max.X >= course.Max.X + SeaMargin
                && box.Min.Z <= course.Min.Z - SeaMargin && box.Max.Z >= course.Max.Z + SeaMargin;
            if (covers && w.Top < lowestTop) sea = w;
        }
        if (sea is null)
        {
            problems.Add($"pieces: no \"water\" volume lies under the whole course; the sea must cover {course} with {PieceCheck.Show(SeaMargin)} to spare on every side and its top must lie below {PieceCheck.Show(lowestTop)}, the lowest surface of the course");
        }
    }

    /// <summary>The pieces of a file as read, with where each came from and what was wrong with the others.</summary>
    private sealed class PieceList : List<Piece>
    {
        /// <summary>"pieces[i]" of each piece read, in order.</summary>
        public List<string> Paths { get; } = new();

        public List<string> Problems { get; } = new();
    }

    /// <summary>Reads a level's "pieces" list one record at a time: a bad record is noted and left out, the rest still read.</summary>
    internal sealed class PieceListReader : System.Text.Json.Serialization.JsonConverter<IReadOnlyList<Piece>>
    {
        public override IReadOnlyList<Piece> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a list [...]");
            var pieces = new PieceList();
            for (int i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
            {
                if (i >= LevelLimits.MaxPieces)
                {
                    // The rest is not even read: a huge list must not cost its reading
                    if (i == LevelLimits.MaxPieces) pieces.Problems.Add($"pieces: more than the {LevelLimits.MaxPieces} pieces a level may have");
                    reader.Skip();
                    continue;
                }
                string path = $"pieces[{i}]";
                Piece? p = ReadPiece(JsonElement.ParseValue(ref reader), path, pieces.Problems);
                if (p is null) continue;
                pieces.Add(p);
                pieces.Paths.Add(path);
            }
            return pieces;
        }

        public override void Write(Utf8JsonWriter writer, IReadOnlyList<Piece> value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Level files are only read.");
    }
}

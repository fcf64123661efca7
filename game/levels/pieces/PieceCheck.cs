using System.Globalization;
using System.Numerics;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>Collects the problems of one piece, each naming the field ("pieces[3].size: must be positive").</summary>
public sealed class PieceCheck
{
    private readonly List<string> _problems;

    internal PieceCheck(string path, IPieceFile level, List<string> problems)
    {
        Path = path;
        Level = level;
        _problems = problems;
    }

    /// <summary>Where the piece is in the file ("pieces[3]").</summary>
    public string Path { get; }

    /// <summary>The level (or backdrop) being checked, for checks across pieces.</summary>
    public IPieceFile Level { get; }

    /// <summary>The check of a record inside this piece ("pieces[3].parts[1]"); its problems go with this piece's.</summary>
    public PieceCheck Within(string field) => new($"{Path}.{field}", Level, _problems);

    public void Fail(string field, string fault) => _problems.Add($"{Path}.{field}: {fault}");

    public void Positive(string field, float value)
    {
        if (!(value > 0f) || !float.IsFinite(value)) Fail(field, $"must be a positive number (got {Show(value)})");
    }

    public void NotNegative(string field, float value)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) Fail(field, $"must be 0 or more (got {Show(value)})");
    }

    public void Positive(string field, Vector3 size)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !Finite(size))
            Fail(field, $"every part must be positive (got {Show(size)})");
    }

    public void Finite(string field, Vector3 v)
    {
        if (!Finite(v)) Fail(field, $"must hold finite numbers (got {Show(v)})");
    }

    public void Range(string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) Fail(field, $"must lie within {Show(min)} to {Show(max)} (got {Show(value)})");
    }

    public void OneOf(string field, string? value, IReadOnlyCollection<string> allowed)
    {
        if (value is null || !allowed.Contains(value))
            Fail(field, $"must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))} (got {(value is null ? "nothing" : $"\"{value}\"")})");
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    internal static string Show(Vector3 v) => $"[{Show(v.X)}, {Show(v.Y)}, {Show(v.Z)}]";
}

using System.Text.Json.Serialization;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>
/// One record of a level's "pieces" list: a "type" and that type's parameters.
/// </summary>
/// <remarks>
/// Each type lives in its own file with its checks and its builder, and is listed in <see cref="PieceTypes"/>.
/// Positions are world positions in metres, rotations Euler angles in degrees.
/// </remarks>
public abstract record Piece
{
    /// <summary>The type name as written in the file ("platform", "water", ...).</summary>
    public string Type { get; init; } = "";

    /// <summary>An optional name; the built object is called by it.</summary>
    public string? Id { get; init; }

    /// <summary>
    /// The part of the course the ball can roll or stand on; the sea must lie under all of it.
    /// Null for pieces the ball never stands on (scenery, water, pickups).
    /// </summary>
    [JsonIgnore]
    public virtual Bounds3? CourseBounds => null;

    /// <summary>Checks the values beyond their types (sizes positive, names known).</summary>
    public virtual void Check(PieceCheck check) { }

    /// <summary>Creates the piece's objects under the level object.</summary>
    public abstract void Build(PieceContext context);
}

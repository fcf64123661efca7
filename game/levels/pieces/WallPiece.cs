using System.Numerics;
using System.Text.Json.Serialization;
using Rollaway.Engine.Media;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"wall": a solid box that edges the path (rails, barriers); drawn in the theme's edge colour.</summary>
public sealed record WallPiece : Piece
{
    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }

    public Vector3 Rotation { get; init; }

    public Rgba? Color { get; init; }

    public Rgba? Color2 { get; init; }

    public SurfacePattern Pattern { get; init; } = SurfacePattern.Stripes;

    /// <summary>An optional tag ("Hit" plays the bump sound on contact).</summary>
    public string? Tag { get; init; }

    [JsonIgnore]
    public override Bounds3? CourseBounds => Bounds3.OfBox(Position, Size, Rotation);

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("size", Size);
    }

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, Position, Rotation);
        if (Tag is not null) obj.Tag = Tag;
        Rgba edge = Color ?? context.Theme.Edge;
        PieceLooks.Box(obj, Size, edge, Pattern, Color2 ?? new Rgba(250, 250, 250));
        PieceBodies.SolidBox(obj, Size);
    }
}

using System.Numerics;
using System.Text.Json.Serialization;
using Rollaway.Engine.Media;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"platform": a solid box of path the ball rolls on.</summary>
/// <remarks>Position is the box's centre; its top is at Position.y + Size.y / 2.</remarks>
public sealed record PlatformPiece : Piece
{
    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }

    public Vector3 Rotation { get; init; }

    /// <summary>Surface colour; the theme's path colour when absent.</summary>
    public Rgba? Color { get; init; }

    /// <summary>Second colour of the pattern; the theme's second path colour when absent.</summary>
    public Rgba? Color2 { get; init; }

    public SurfacePattern Pattern { get; init; } = SurfacePattern.Plain;

    /// <summary>An optional tag ("Hit" plays the bump sound on contact).</summary>
    public string? Tag { get; init; }

    /// <summary>Sides that carry a low rail: "-x", "+x", "-z", "+z" (the box's own sides).</summary>
    public IReadOnlyList<string> Rails { get; init; } = Array.Empty<string>();

    /// <summary>When given, pillars reach from the underside down to this height (into the sea).</summary>
    public float? PillarsTo { get; init; }

    [JsonIgnore]
    public override Bounds3? CourseBounds => Bounds3.OfBox(Position, Size, Rotation);

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("size", Size);
        for (int i = 0; i < Rails.Count; i++) check.OneOf($"rails[{i}]", Rails[i], PieceRails.Sides);
        if (PillarsTo is float bottom && bottom >= Position.Y - Size.Y * 0.5f) check.Fail("pillarsTo", "must lie below the platform");
    }

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, Position, Rotation);
        if (Tag is not null) obj.Tag = Tag;
        LevelTheme theme = context.Theme;
        PieceLooks.Box(obj, Size, Color ?? theme.Path, Pattern, Color2 ?? theme.PathAlt ?? theme.Path.Scaled(0.88f));
        PieceBodies.SolidBox(obj, Size);
        PieceRails.Build(context, obj, Size, Rails);
        if (PillarsTo is float bottom) PieceRails.Pillars(context, obj, Position, Size, bottom);
    }
}

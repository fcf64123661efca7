using System.Numerics;
using System.Text.Json.Serialization;
using Rollaway.Engine.Media;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"water": a trigger volume tagged "Water" (the sea under the course, or a pool in a gap).</summary>
/// <remarks>
/// Position is the volume's centre. With "surface" on, the visible water lies 0.3 above the volume's top, so a
/// ball that falls reaches the volume just after it breaks the surface. Every level needs one volume under the
/// whole course (the loader checks it).
/// </remarks>
public sealed record WaterPiece : Piece
{
    /// <summary>How far the visible surface lies above the volume's top.</summary>
    public const float SurfaceLift = 0.3f;

    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }

    public bool Surface { get; init; } = true;

    /// <summary>Colour of shallow water and crests; the theme's when absent.</summary>
    public Rgba? Color { get; init; }

    /// <summary>Colour of deep water; the theme's when absent.</summary>
    public Rgba? DeepColor { get; init; }

    [JsonIgnore]
    public float Top => Position.Y + Size.Y * 0.5f;

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("size", Size);
    }

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, Position, Vector3.Zero);
        obj.Tag = Tags.Water;
        PieceBodies.TriggerBox(obj, Size);
        // A sea bed under the volume: a ball that falls in comes to rest a few metres down instead of sinking
        // for ever, so the camera that follows it stays above the surface until the ball is put back
        var bed = context.Runtime.CreateObject("Sea Bed", obj);
        bed.Transform.LocalPosition = new Vector3(0, -Size.Y * 0.5f - 0.25f, 0);
        PieceBodies.SolidBox(bed, new Vector3(Size.X, 0.5f, Size.Z));
        if (Surface)
        {
            var surface = context.Runtime.CreateObject("Surface", obj);
            surface.Transform.LocalPosition = new Vector3(0, Size.Y * 0.5f + SurfaceLift, 0);
            LightingTheme lighting = context.Theme.Lighting(context.Runtime.LightingThemes);
            PieceLooks.Water(surface, new Vector2(Size.X, Size.Z), Color ?? lighting.WaterShallow, DeepColor ?? lighting.WaterDeep);
        }
    }
}

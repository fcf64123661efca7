using Rollaway.Engine.Media;
using System.Numerics;
using Rollaway.Game.Scenes.Levels;

namespace Rollaway.Game.Scenes.Pieces;

/// <summary>"drum": an exploding drum standing on the path; its box collider is a trigger volume.</summary>
/// <remarks>Position is the middle of the drum's base.</remarks>
public sealed record DrumPiece : Piece
{
    public required Vector3 Position { get; init; }

    public float Radius { get; init; } = 0.6f;

    public float Height { get; init; } = 1.3f;

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("radius", Radius);
        check.Positive("height", Height);
    }

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, Position + new Vector3(0, Height * 0.5f, 0), Vector3.Zero);
        PieceLooks.Cylinder(obj, new Vector3(Radius * 2f, Height, Radius * 2f), new Rgba(220, 38, 38), SurfacePattern.Stripes, new Rgba(255, 204, 0));
        PieceBodies.TriggerBox(obj, new Vector3(Radius * 2f, Height, Radius * 2f));
        context.Results.Drums.Add(obj);
    }
}

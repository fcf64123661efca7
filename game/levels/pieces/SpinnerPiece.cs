using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"spinner": a striped bar that sweeps the path, spinning about its own z axis, tagged "Hit".</summary>
/// <remarks>The default rotation points its z axis down, so the bar sweeps flat over the path.</remarks>
public sealed record SpinnerPiece : Piece
{
    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }

    public Vector3 Rotation { get; init; } = new(90f, 0f, 0f);

    /// <summary>Spin about its own z axis in degrees per frame.</summary>
    public float Spin { get; init; } = 2f;

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("size", Size);
    }

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, Position, Rotation);
        obj.Tag = Tags.Hit;
        PieceLooks.Box(obj, Size, new Rgba(250, 204, 21), SurfacePattern.Stripes, new Rgba(30, 30, 30));
        PieceBodies.KinematicBox(obj, Size);
        obj.AddComponent<BladeRotation>().rotateSpeed = Spin;
    }
}

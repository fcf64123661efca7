using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes.Levels;

namespace Rollaway.Game.Scenes.Pieces;

/// <summary>"pendulum": a heavy ball on an arm that swings about the pivot's own z axis, tagged "Hit".</summary>
/// <remarks>
/// Position is the pivot; the arm hangs "length" down from it. "angle" is the swing amplitude in degrees on each
/// side, "speed" the angular frequency in radians per second, "startTime" the starting phase in seconds.
/// The frame (two posts and a beam) is built around the pivot.
/// </remarks>
public sealed record PendulumPiece : Piece
{
    public required Vector3 Position { get; init; }

    public Vector3 Rotation { get; init; }

    public float Length { get; init; } = 4f;

    public float BobRadius { get; init; } = 0.8f;

    public float Angle { get; init; } = 60f;

    public float Speed { get; init; } = 2f;

    public float StartTime { get; init; }

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("length", Length);
        check.Positive("bobRadius", BobRadius);
        check.Range("angle", Angle, 0f, 360f);
        check.Range("startTime", StartTime, 0f, 10f);
        check.NotNegative("speed", Speed);
    }

    public override void Build(PieceContext context)
    {
        // The pivot object is what swings; the frame stays put beside it
        var frame = context.CreateNamed((Id ?? "pendulum") + " frame", Position, Rotation);
        var pivot = context.Create(this, Position, Rotation);
        var arm = context.Runtime.CreateObject("Arm", pivot);
        arm.Transform.LocalPosition = new Vector3(0, -Length * 0.5f, 0);
        PieceLooks.Cylinder(arm, new Vector3(0.18f, Length, 0.18f), new Rgba(90, 90, 96), SurfacePattern.Plain, new Rgba(90, 90, 96));
        var bob = context.Runtime.CreateObject("Bob", pivot);
        bob.Tag = Tags.Hit;
        bob.Transform.LocalPosition = new Vector3(0, -Length, 0);
        PieceLooks.Sphere(bob, new Vector3(BobRadius * 2f), new Rgba(230, 60, 40), SurfacePattern.Stripes, new Rgba(250, 210, 40));
        PieceBodies.KinematicSphere(bob, BobRadius);
        var swing = pivot.AddComponent<Pendulum>();
        swing._angle = Angle;
        swing.Speed = Speed;
        swing.StartTime = StartTime;

        foreach (float side in new[] { -1f, 1f })
        {
            var post = context.Runtime.CreateObject("Post", frame);
            post.Transform.LocalPosition = new Vector3(0, -Length * 0.5f - BobRadius * 0.5f, side * (BobRadius + 1.2f));
            PieceLooks.Box(post, new Vector3(0.3f, Length + BobRadius + 0.6f, 0.3f), new Rgba(70, 70, 76), SurfacePattern.Plain, new Rgba(70, 70, 76));
        }
        var beam = context.Runtime.CreateObject("Beam", frame);
        beam.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        PieceLooks.Box(beam, new Vector3(0.3f, 0.3f, 2f * (BobRadius + 1.2f) + 0.3f), new Rgba(70, 70, 76), SurfacePattern.Stripes, new Rgba(250, 210, 40));
    }
}

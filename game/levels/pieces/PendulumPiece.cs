using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"pendulum": a heavy ball on an arm that swings about the pivot's own z axis, tagged "Hit".</summary>
/// <remarks>
/// Position is the pivot; the arm hangs "length" down from it. "angle" is the swing amplitude in degrees on each
/// side, "speed" the angular frequency in radians per second, "startTime" the starting phase in seconds.
/// The frame (two posts and a beam) is built around the pivot: with "frame" "posts" (the default) the posts stand
/// in front of and behind the swing, with "gantry" they stand beside it, clear of the bob at full swing, and reach
/// down to "postsTo" (a world height; the bob's lowest point when left out), so a pendulum can swing across a path
/// between posts at its sides.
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

    public const string FramePosts = "posts";
    public const string FrameGantry = "gantry";

    public string Frame { get; init; } = FramePosts;

    public float? PostsTo { get; init; }

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("length", Length);
        check.Positive("bobRadius", BobRadius);
        check.Range("angle", Angle, 0f, 360f);
        check.Range("startTime", StartTime, 0f, 10f);
        check.NotNegative("speed", Speed);
        check.OneOf("frame", Frame, new[] { FramePosts, FrameGantry });
        if (PostsTo is float to && !(to < Position.Y)) check.Fail("postsTo", $"must lie below the pivot (got {to})");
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

        if (Frame == FrameGantry) BuildGantry(context, frame);
        else BuildPosts(context, frame);
    }

    private static readonly Rgba Steel = new(70, 70, 76);

    private void BuildPosts(PieceContext context, Rollaway.Engine.Scenes.SceneObject frame)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var post = context.Runtime.CreateObject("Post", frame);
            post.Transform.LocalPosition = new Vector3(0, -Length * 0.5f - BobRadius * 0.5f, side * (BobRadius + 1.2f));
            PieceLooks.Box(post, new Vector3(0.3f, Length + BobRadius + 0.6f, 0.3f), Steel, SurfacePattern.Plain, Steel);
        }
        var beam = context.Runtime.CreateObject("Beam", frame);
        beam.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        PieceLooks.Box(beam, new Vector3(0.3f, 0.3f, 2f * (BobRadius + 1.2f) + 0.3f), Steel, SurfacePattern.Stripes, new Rgba(250, 210, 40));
    }

    /// <summary>Posts beside the swing, out of the bob's reach, joined by a beam along the swing over the pivot.</summary>
    private void BuildGantry(PieceContext context, Rollaway.Engine.Scenes.SceneObject frame)
    {
        float reach = Length * MathF.Sin(MathF.Min(Angle, 90f) * MathF.PI / 180f) + BobRadius + 0.6f;
        float bottom = (PostsTo ?? Position.Y - Length - BobRadius) - Position.Y;
        float height = 0.3f - bottom;
        foreach (float side in new[] { -1f, 1f })
        {
            var post = context.Runtime.CreateObject("Post", frame);
            post.Transform.LocalPosition = new Vector3(side * reach, bottom + height * 0.5f, 0);
            PieceLooks.Box(post, new Vector3(0.35f, height, 0.35f), Steel, SurfacePattern.Plain, Steel);
        }
        var beam = context.Runtime.CreateObject("Beam", frame);
        beam.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        PieceLooks.Box(beam, new Vector3(2f * reach + 0.35f, 0.3f, 0.35f), Steel, SurfacePattern.Stripes, new Rgba(250, 210, 40));
        var hub = context.Runtime.CreateObject("Hub", frame);
        hub.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        PieceLooks.Cylinder(hub, new Vector3(0.5f, 0.5f, 0.5f), new Rgba(250, 210, 40), SurfacePattern.Plain, new Rgba(250, 210, 40));
    }
}

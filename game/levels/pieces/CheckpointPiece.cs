using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"checkpoint": a gate over the path whose trigger box moves the ball's respawn point on.</summary>
/// <remarks>
/// "class" names the checkpoint kind ("RespawnPosition" … "RespawnPosition12"), which fixes the camera offset it
/// writes, so the stretch after it must run the way that kind makes the camera look. Position and Size are the
/// trigger box; "respawn" is where the ball comes back; "cameraMarker" is the orientation a
/// "RespawnPosition8" hands to the touch-drag camera.
/// </remarks>
public sealed record CheckpointPiece : Piece
{
    /// <summary>The checkpoint kinds, in order.</summary>
    public static readonly string[] Classes =
    {
        "RespawnPosition", "RespawnPosition1", "RespawnPosition2", "RespawnPosition3", "RespawnPosition4",
        "RespawnPosition5", "RespawnPosition6", "RespawnPosition7", "RespawnPosition8", "RespawnPosition9",
        "RespawnPosition10", "RespawnPosition11", "RespawnPosition12",
    };

    public required string Class { get; init; }

    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }

    public required Placement Respawn { get; init; }

    /// <summary>Euler angles of the touch-drag camera's new start direction (a "RespawnPosition8" needs it).</summary>
    public Vector3? CameraMarker { get; init; }

    public override void Check(PieceCheck check)
    {
        check.OneOf("class", Class, Classes);
        check.Finite("position", Position);
        check.Positive("size", Size);
        check.Finite("respawn.position", Respawn.Position);
        if (Class == "RespawnPosition8" && CameraMarker is null) check.Fail("cameraMarker", "a RespawnPosition8 needs a camera marker");
    }

    public override void Build(PieceContext context)
    {
        var gate = context.Create(this, Position, Vector3.Zero);
        PieceBodies.TriggerBox(gate, Size);
        // Two posts and a banner over the path; the yaw follows the box's longer side
        bool acrossX = Size.X >= Size.Z;
        float halfSpan = (acrossX ? Size.X : Size.Z) * 0.5f;
        float bottom = -Size.Y * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            var post = context.Runtime.CreateObject("Post", gate);
            post.Transform.LocalPosition = acrossX ? new Vector3(side * halfSpan, bottom + 1.5f, 0) : new Vector3(0, bottom + 1.5f, side * halfSpan);
            PieceLooks.Cylinder(post, new Vector3(0.25f, 3f, 0.25f), new Rgba(250, 250, 250), SurfacePattern.Stripes, new Rgba(46, 134, 222));
        }
        var banner = context.Runtime.CreateObject("Banner", gate);
        banner.Transform.LocalPosition = new Vector3(0, bottom + 3.1f, 0);
        PieceLooks.Box(banner, acrossX ? new Vector3(halfSpan * 2f, 0.45f, 0.1f) : new Vector3(0.1f, 0.45f, halfSpan * 2f),
            new Rgba(46, 134, 222), SurfacePattern.Checks, new Rgba(250, 250, 250));

        var respawn = context.CreateNamed(gate.Name + " respawn", Respawn.Position, Respawn.Rotation);
        var marker = context.CreateNamed(gate.Name + " camera marker", Respawn.Position, CameraMarker ?? Vector3.Zero);
        AddKind(gate, respawn.Transform, marker.Transform);
        context.Results.Checkpoints.Add(new CheckpointBuild(Class, gate, respawn, marker));
    }

    /// <summary>Puts the checkpoint kind named by <see cref="Class"/> on the gate.</summary>
    private void AddKind(SceneObject gate, Transform respawn, Transform marker)
    {
        _ = Class switch
        {
            "RespawnPosition" => Wire(gate.AddComponent<RespawnPosition>()),
            "RespawnPosition1" => Wire(gate.AddComponent<RespawnPosition1>()),
            "RespawnPosition2" => Wire(gate.AddComponent<RespawnPosition2>()),
            "RespawnPosition3" => Wire(gate.AddComponent<RespawnPosition3>()),
            "RespawnPosition4" => Wire(gate.AddComponent<RespawnPosition4>()),
            "RespawnPosition5" => Wire(gate.AddComponent<RespawnPosition5>()),
            "RespawnPosition6" => Wire(gate.AddComponent<RespawnPosition6>()),
            "RespawnPosition7" => Wire(gate.AddComponent<RespawnPosition7>()),
            "RespawnPosition8" => Wire(gate.AddComponent<RespawnPosition8>()),
            "RespawnPosition9" => Wire(gate.AddComponent<RespawnPosition9>()),
            "RespawnPosition10" => Wire(gate.AddComponent<RespawnPosition10>()),
            "RespawnPosition11" => Wire(gate.AddComponent<RespawnPosition11>()),
            "RespawnPosition12" => Wire(gate.AddComponent<RespawnPosition12>()),
            _ => throw new InvalidOperationException("Unknown checkpoint class " + Class),
        };

        Component Wire<T>(T checkpoint) where T : Checkpoint<T>
        {
            checkpoint.respawnPos = respawn;
            checkpoint.CamrespawnPos = marker;
            return checkpoint;
        }
    }
}

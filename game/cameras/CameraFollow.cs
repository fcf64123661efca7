using System.Numerics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Cameras;

/// <summary>
/// The follow camera: eases toward the ball plus the level's offset and always looks at the ball, once a frame or,
/// while the ball rides a moving platform, once a physics step.
/// </summary>
/// <remarks>
/// The offset in use is rebuilt from the per-level tables each time the component is enabled, so a checkpoint's
/// new entries take effect at the next respawn and quarter turns are undone.
/// </remarks>
public sealed class CameraFollow : Component
{
    /// <summary>The registered follow camera.</summary>
    [ThreadStatic]
    public static CameraFollow? Instance;

    /// <summary>The followed object: the active ball, found by its tag before the first frame.</summary>
    public Transform Target = null!;

    /// <summary>Height of the offset, the same for every level.</summary>
    public float offSetY;

    /// <summary>X part of the offset per level.</summary>
    public float[] offSetX = Array.Empty<float>();

    /// <summary>Z part of the offset per level.</summary>
    public float[] offSetZ = Array.Empty<float>();

    /// <summary>The offset in use: from the ball to the camera's goal, in world axes.</summary>
    public Vector3 offSet;

    /// <summary>Share of the remaining distance covered per second.</summary>
    public float moveSpeed = 7.5f;

    /// <summary>Follow once a frame.</summary>
    public bool update = true;

    /// <summary>Follow once a physics step.</summary>
    public bool fixedupdate;

    /// <summary>Keeps the camera out of the scenery and above the sea.</summary>
    internal CameraClearance Clearance { get; } = new();

    protected override void OnEnabled()
    {
        offSet = FollowSteps.LevelOffset(offSetY, offSetX, offSetZ);
        Clearance.Reset();
    }

    protected override void OnFirstFrame()
    {
        if (!IsAlive(Instance)) Instance = this;
        Target = Runtime.FindWithTag(Tags.Player)!.Transform;
        // The window keeps the followed ball in sight through whatever stands in the way
        if (GetComponent<Rollaway.Engine.Media.Camera>() is { } camera) camera.Target = Target.SceneObject;
    }

    protected override void OnFrame()
    {
        if (update && !fixedupdate) Follow();
    }

    protected override void OnPhysicsStep()
    {
        if (fixedupdate && !update) Follow();
    }

    private void Follow() => FollowSteps.EaseToward(this, Target, offSet, moveSpeed, Clearance);

    /// <summary>Turns the offset in use a quarter turn about the vertical: +90 degrees for 0, -90 for any other value.</summary>
    public void SlideRotation(int i)
    {
        offSet = i == 0
            ? new Vector3(offSet.Z, offSet.Y, -offSet.X)
            : new Vector3(-offSet.Z, offSet.Y, offSet.X);
    }
}

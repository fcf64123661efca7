using System.Numerics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Cameras;

/// <summary>A follow camera that always follows in the physics step and has no mode switches.</summary>
public sealed class CameraFollow1 : Component
{
    [ThreadStatic]
    public static CameraFollow1? Instance;

    /// <summary>The followed object: the active ball, found by its tag before the first frame.</summary>
    public Transform Target = null!;

    public float offSetY;

    public float[] offSetX = Array.Empty<float>();

    public float[] offSetZ = Array.Empty<float>();

    /// <summary>The offset in use, rebuilt from the tables each time the component is enabled.</summary>
    public Vector3 offSet;

    public float moveSpeed = 7.5f;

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
    }

    protected override void OnPhysicsStep() => FollowSteps.EaseToward(this, Target, offSet, moveSpeed, Clearance);

    /// <summary>Turns the offset in use a quarter turn (+90 degrees) about the vertical.</summary>
    public void SlideRotation()
    {
        offSet = new Vector3(offSet.Z, offSet.Y, -offSet.X);
    }
}

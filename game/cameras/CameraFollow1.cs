using System.Numerics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Flow;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Cameras;

/// <summary>A follow camera that always follows in the physics step and has no mode switches.</summary>
public sealed class CameraFollow1 : Component
{
    public static CameraFollow1? Instance;

    /// <summary>The followed object: the active ball, found by its tag before the first frame.</summary>
    public Transform Target = null!;

    public float offSetY;

    public float[] offSetX = Array.Empty<float>();

    public float[] offSetZ = Array.Empty<float>();

    /// <summary>The offset in use, rebuilt from the tables each time the component is enabled.</summary>
    public Vector3 offSet;

    public float moveSpeed = 7.5f;

    private Vector3 desiredPos;

    protected override void OnEnabled()
    {
        int level = GameLevels.instance!.currentLevelIndex;
        offSet = new Vector3(offSetX[level], offSetY, offSetZ[level]);
    }

    protected override void OnFirstFrame()
    {
        if (!IsAlive(Instance)) Instance = this;
        Target = Runtime.FindWithTag(Tags.Player)!.Transform;
    }

    protected override void OnPhysicsStep()
    {
        if (!Target.SceneObject.ActiveInHierarchy) return;
        desiredPos = Target.Position + offSet;
        float f = Math.Clamp(moveSpeed * Clock.DeltaTime, 0f, 1f);
        Vector3 p = Transform.Position;
        Transform.Position = p + (desiredPos - p) * f;
        Transform.LookAt(Target.Position, Vector3.UnitY);
    }

    /// <summary>Turns the offset in use a quarter turn (+90 degrees) about the vertical.</summary>
    public void SlideRotation()
    {
        offSet = new Vector3(offSet.Z, offSet.Y, -offSet.X);
    }
}

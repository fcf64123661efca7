using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Flow;

namespace Rollaway.Game.Cameras;

/// <summary>What the follow cameras share: the offset from the per-level tables and the eased follow step.</summary>
internal static class FollowSteps
{
    /// <summary>The offset for the level being played: its X and Z table entries and the shared height.</summary>
    internal static Vector3 LevelOffset(float offSetY, float[] offSetX, float[] offSetZ)
    {
        int level = GameLevels.instance!.currentLevelIndex;
        return new Vector3(offSetX[level], offSetY, offSetZ[level]);
    }

    /// <summary>
    /// Moves the camera <paramref name="moveSpeed"/> shares of the remaining way per second toward the target plus
    /// the offset, kept in the open by <paramref name="clearance"/>, then looks at the target; does nothing while the
    /// target is inactive.
    /// </summary>
    internal static void EaseToward(Component camera, Transform target, Vector3 offset, float moveSpeed, CameraClearance clearance)
    {
        if (!target.SceneObject.ActiveInHierarchy) return;
        Vector3 aim = AimPoint(camera, target);
        Vector3 goal = aim + offset;
        float f = Math.Clamp(moveSpeed * camera.Clock.DeltaTime, 0f, 1f);
        Vector3 p = camera.Transform.Position;
        camera.Transform.Position = clearance.Keep(camera, aim, p + (goal - p) * f, target.SceneObject.GetComponent<RigidBody>());
        camera.Transform.LookAt(clearance.LookPoint(camera, aim), Vector3.UnitY);
    }

    /// <summary>
    /// Where the ball is seen: in per-frame work the ball is drawn between its last two physics steps, so the
    /// camera aims at that drawn place; aiming at the stepped place would make the ball wobble on screen.
    /// </summary>
    private static Vector3 AimPoint(Component camera, Transform target)
    {
        if (camera.Clock.InPhysicsStep || target.SceneObject.GetComponent<RigidBody>() is not { } body) return target.Position;
        body.GetDrawPose(camera.Clock.PhysicsAlpha, out Vector3 drawn, out _);
        return drawn;
    }
}

/*
 * Simulate runs the Before methods ahead of the Jitter step and the After methods behind it,
 * kinematic bodies first both times, because a dynamic body may ride a kinematic one. Kinematic
 * bodies are steered toward a target pose through velocities, while dynamic bodies take up
 * teleports, moves and gathered accelerations. The synced stamp, version and parent on RigidBody
 * tell a transform changed by code from one the engine wrote itself, so they must be refreshed
 * after the engine's own writes. All four methods need a non-null Entry.
 */
using System.Numerics;
using Rollaway.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

// Rigid bodies around the step: transforms carried into Jitter before it, poses written back after it
public sealed partial class PhysicsWorld
{
    // A kinematic or static collider moved further than this in one step is placed, not driven
    private const float TeleportDistance = 10f;
    private const float TeleportAngle = 2.1f;
    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, here
    /// cos(1.05), about 0.498. A smaller absolute value means a larger turn, and the absolute value
    /// is needed because q and −q are the same rotation.
    /// </summary>
    private static readonly float TeleportCosHalfAngle = MathF.Cos(TeleportAngle / 2f);

    private static bool IsJump(JBody body, Vector3 position, Quaternion rotation) =>
        Vector3.DistanceSquared(body.Position, position) > TeleportDistance * TeleportDistance
        || MathF.Abs(Quaternion.Dot(body.Orientation, rotation)) < TeleportCosHalfAngle;

    /// <summary>Sets a kinematic body's velocities so it reaches the pose at the end of the step; false when it is there already.</summary>
    private static bool Drive(JBody body, Vector3 position, Quaternion rotation, float dt) =>
        Drive(body, body.Position, body.Orientation, position, rotation, dt);

    private static bool Drive(JBody body, Vector3 current, Quaternion turn, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 delta = position - current;
        Vector3 spin = PhysicsMath.AngularVelocity(turn, rotation, dt);
        // Spin times dt is the angle turned this step, so both tests ignore changes below about
        // 1e-5 (units or radians). If either passes, both velocities are kept.
        bool moving = delta.LengthSquared() > 1e-10f || spin.LengthSquared() * dt * dt > 1e-10f;
        Vector3 velocity = moving ? delta / dt : Vector3.Zero;
        if (!moving) spin = Vector3.Zero;
        if ((Vector3)body.Velocity != velocity) body.Velocity = velocity;
        if ((Vector3)body.AngularVelocity != spin) body.AngularVelocity = spin;
        return moving;
    }

    private void BeforeKinematicStep(RigidBody rb, float dt)
    {
        BodyEntry entry = rb.Entry!;
        JBody body = entry.Body;
        Transform t = rb.Transform;
        if (!rb.Stepped)
        {
            // Decided at the body's first step, when its object's components are in place
            bool senses = ContactListeners.Has(rb.SceneObject, ContactListeners.Entered | ContactListeners.Left);
            // Counts only a change of the flag, so it must run before the flag is overwritten.
            // Simulate looks for non-dynamic overlaps only while this count is above zero.
            if (senses != entry.SensesNonDynamic) _sensingKinematics += senses ? 1 : -1;
            entry.SensesNonDynamic = senses;
        }
        Vector3 current = body.Position;
        Quaternion turn = body.Orientation;
        long stamp = PhysicsMath.Stamp(t);
        // With stamp and parent unchanged, the earlier target stays in force and the body is still
        // driven toward it.
        if (!rb.Stepped || stamp != rb.SyncedStamp || !ReferenceEquals(t.Parent, rb.SyncedParent))
        {
            rb.SyncedStamp = stamp;
            rb.SyncedParent = t.Parent;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            rb.KinematicTargetPosition = position;
            rb.KinematicTargetRotation = rotation;
            if (!rb.Stepped || Vector3.DistanceSquared(current, position) > TeleportDistance * TeleportDistance
                || MathF.Abs(Quaternion.Dot(turn, rotation)) < TeleportCosHalfAngle)
            {
                body.Position = position;
                body.Orientation = rotation;
                // The locals follow the placement too, so Drive measures from the new pose and the
                // jump itself yields no velocity.
                rb.Position = current = position;
                rb.Rotation = turn = rotation;
            }
        }
        // Applied after the jump test, so a requested move is driven by velocity however far it
        // goes.
        if (rb.HasMovePosition) rb.KinematicTargetPosition = rb.MoveTargetPosition;
        if (rb.HasMoveRotation) rb.KinematicTargetRotation = rb.MoveTargetRotation;
        rb.PendingAcceleration = Vector3.Zero;
        rb.PendingAngularAcceleration = Vector3.Zero;
        rb.PreviousPosition = current;
        rb.PreviousRotation = turn;
        // Must be read before Drive overwrites the velocities.
        rb.LastStepVelocity = body.Velocity;
        rb.LastStepSpin = body.AngularVelocity;
        Drive(body, current, turn, rb.KinematicTargetPosition, rb.KinematicTargetRotation, dt);
    }

    private static void AfterKinematicStep(RigidBody rb)
    {
        JBody body = rb.Entry!.Body;
        rb.Position = body.Position;
        rb.Rotation = body.Orientation;
        if (rb.HasMovePosition || rb.HasMoveRotation)
        {
            // A move lands the transform exactly on its target
            Transform t = rb.Transform;
            if (rb.HasMovePosition) t.Position = rb.KinematicTargetPosition;
            if (rb.HasMoveRotation) t.Rotation = rb.KinematicTargetRotation;
            rb.HasMovePosition = rb.HasMoveRotation = false;
            // Stamped after the writes above, or the next step would take them for a move by code.
            rb.SyncedStamp = PhysicsMath.Stamp(t);
        }
        rb.SyncedVersion = rb.Transform.Version;
        rb.Stepped = true;
    }

    private void BeforeDynamicStep(RigidBody rb, float dt)
    {
        BodyEntry entry = rb.Entry!;
        JBody body = entry.Body;
        Transform t = rb.Transform;
        if (!rb.Stepped || t.Version != rb.SyncedVersion)
        {
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            if (!PhysicsMath.SamePose(position, rotation, body.Position, body.Orientation))
            {
                // Moved by code: a teleport (velocities stay as the code left them)
                body.Position = position;
                body.Orientation = rotation;
                rb.Position = position;
                rb.Rotation = rotation;
            }
            rb.SyncedVersion = t.Version;
        }

        // Comes before the moves, whose velocity replaces the current one outright.
        CarryWithParent(rb, body, t, dt);

        if (rb.HasMovePosition || rb.HasMoveRotation)
        {
            // With 0.5 left to go and dt 0.02 this gives 25 per second. The flags are cleared
            // before the step, so a blocked move is not retried.
            if (rb.HasMovePosition) body.Velocity = (rb.MoveTargetPosition - (Vector3)body.Position) / dt;
            if (rb.HasMoveRotation) body.AngularVelocity = PhysicsMath.AngularVelocity(body.Orientation, rb.MoveTargetRotation, dt);
            rb.HasMovePosition = rb.HasMoveRotation = false;
        }
        if (rb.PendingAcceleration != Vector3.Zero)
        {
            body.Velocity = (Vector3)body.Velocity + rb.PendingAcceleration * dt;
            rb.PendingAcceleration = Vector3.Zero;
        }
        if (rb.PendingAngularAcceleration != Vector3.Zero)
        {
            body.AngularVelocity = (Vector3)body.AngularVelocity + rb.PendingAngularAcceleration * dt;
            rb.PendingAngularAcceleration = Vector3.Zero;
        }
        // Taken after any teleport, so drawing does not blend across the jump.
        rb.PreviousPosition = body.Position;
        rb.PreviousRotation = body.Orientation;
    }

    private void AfterDynamicStep(RigidBody rb, float dt)
    {
        JBody body = rb.Entry!.Body;
        Transform t = rb.Transform;
        bool active = body.IsActive;
        if (active)
        {
            // Runs before the pose is read below, so a correction reaches the transform.
            KeepOnFixedSurface(rb, body);
            if (rb.Drag > 0f)
            {
                Vector3 ride = rb.Ride.DragFrame;
                // Only the velocity relative to the ridden surface shrinks: surface 4, body 10,
                // drag 5 and dt 0.02 give 4 + 6 / 1.1, about 9.45.
                body.Velocity = ride + ((Vector3)body.Velocity - ride) * (1f / (1f + rb.Drag * dt));
            }
            Vector3 spin = body.AngularVelocity;
            if (rb.AngularDrag > 0f) spin *= 1f / (1f + rb.AngularDrag * dt);
            float speed = spin.Length();
            // Scaling keeps the axis, and speed is above zero here because the maximum cannot be
            // negative.
            if (speed > rb.MaxAngularVelocity) spin *= rb.MaxAngularVelocity / speed;
            body.AngularVelocity = spin;
        }
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        rb.Position = position;
        rb.Rotation = rotation;
        // A sleeping body under a parent is still written, since the parent's motion may have
        // carried its transform off the simulated pose.
        if (active || t.Parent is not null || !rb.Stepped)
        {
            t.SetPositionAndRotation(position, rotation);
        }
        rb.SyncedVersion = t.Version;
        rb.Stepped = true;
    }
}

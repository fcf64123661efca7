using System.Numerics;
using Jitter2.Dynamics;
using Rollaway.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

// Riding: a dynamic body under a moving parent is carried along by the change of the parent's surface velocity
public sealed partial class PhysicsWorld
{
    /// <summary>A body under a moving parent takes up the change of the parent's surface velocity where the body is.</summary>
    private void CarryWithParent(RigidBody rb, JBody body, Transform t, float dt)
    {
        RideState ride = rb.Ride;
        Transform? parent = t.Parent;
        if (!ReferenceEquals(parent, ride.Parent))
        {
            // Newly parented: the parent's current motion is the one its moving colliders had in the last step
            ride.Follow(parent, parent is not null && TouchesColliderUnder(body, parent), StepCount);
            if (parent is null) return;
            if (KinematicMover(parent) is { } mover)
            {
                // A kinematic parent: carried from this step on, from the motion it had in the last one
                ride.Start(mover.PreviousPosition, mover.PreviousRotation,
                    mover.LastStepVelocity + Vector3.Cross(mover.LastStepSpin, (Vector3)body.Position - mover.PreviousPosition));
            }
            else
            {
                ride.Start(parent.Position, parent.Rotation, SurfaceVelocityOfColliders(parent, body.Position));
                return;
            }
        }
        if (parent is null)
        {
            ride.Unparented();
            return;
        }
        // Where the parent stands after this step: a kinematic parent's target (its transform follows only after
        // the step), otherwise its transform, toward which its colliders are driven in this step
        Vector3 parentPosition;
        Quaternion parentRotation;
        if (KinematicMover(parent) is { } driven)
        {
            parentPosition = driven.KinematicTargetPosition;
            parentRotation = driven.KinematicTargetRotation;
        }
        else
        {
            parentPosition = parent.Position;
            parentRotation = parent.Rotation;
        }
        Vector3 linear = (parentPosition - ride.ParentPosition) / dt;
        Vector3 angular = PhysicsMath.AngularVelocity(ride.ParentRotation, parentRotation, dt);
        Vector3 surface = linear + Vector3.Cross(angular, (Vector3)body.Position - parentPosition);
        Vector3 change = surface - ride.SurfaceVelocity;
        // Only a body riding the parent (touching something under it now or a moment ago) is carried
        bool riding = ride.Touch(TouchesColliderUnder(body, parent), StepCount);
        if (riding && change.LengthSquared() > 1e-12f)
        {
            body.Velocity = (Vector3)body.Velocity + change;
            if (!body.IsActive) body.SetActivationState(true);
        }
        // Drag then slows the body relative to what it rides, as the air moves with the platform
        ride.Advance(parentPosition, parentRotation, surface, riding);
    }

    private static RigidBody? KinematicMover(Transform parent) =>
        parent.SceneObject.GetComponent<RigidBody>() is { IsKinematic: true, Entry: not null } mover ? mover : null;

    private static bool TouchesColliderUnder(JBody body, Transform parent)
    {
        foreach (Arbiter arbiter in body.Contacts)
        {
            JBody other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is not BodyEntry entry) continue;
            List<Collider> colliders = entry.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].Transform.IsChildOf(parent)) return true;
            }
        }
        return false;
    }

    /// <summary>Velocity at a point of the first moving collider under <paramref name="parent"/>; zero when none of them moves.</summary>
    private Vector3 SurfaceVelocityOfColliders(Transform parent, Vector3 point) =>
        FirstMovingCollider(parent.SceneObject) is { } e ? e.LastVelocity + Vector3.Cross(e.LastSpin, point - (Vector3)e.Body.Position) : Vector3.Zero;

    // Depth first over the active objects from this one down, in the order GetComponentsInChildren gives, without a list
    private BodyEntry? FirstMovingCollider(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return null;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Entry: { Owner: null } e } && (e.Moving || e.StoppedAtStep == StepCount)) return e;
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FirstMovingCollider(t.GetChild(i).SceneObject) is { } found) return found;
        }
        return null;
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollaway.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

/// <summary>One Jitter body with the colliders it carries: a rigid body's, or a single static collider's.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(JBody body, RigidBody? owner)
    {
        Body = body;
        Owner = owner;
        body.Tag = this;
    }

    public JBody Body { get; }

    /// <summary>The rigid body component, or null for a static collider.</summary>
    public RigidBody? Owner { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>True when any of the colliders is a trigger volume (checked first by the contact filter).</summary>
    public bool HasTriggers;

    /// <summary>A kinematic body with trigger handlers looks for static and kinematic trigger overlaps itself (Jitter pairs only dynamic bodies).</summary>
    public bool SensesNonDynamic;

    // Static colliders: place in the world's list and the last transform state seen
    public int StaticIndex = -1;
    public bool Stepped;
    public bool PendingChange;
    public long StoppedAtStep = -1;

    /// <summary>A static collider's transform and its parents, as watched for changes.</summary>
    public List<Transform> Chain { get; } = new();
    public bool Moving;
    public bool Driven;
    public Vector3 LastVelocity;
    public Vector3 LastSpin;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        List<Collider> list = Colliders;
        if (list.Count == 1) return ReferenceEquals(list[0].Shape, shape) ? list[0] : null;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Shape, shape)) return list[i];
        }
        return null;
    }

    public Collider? ColliderOfShapeId(ulong id)
    {
        List<Collider> list = Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Shape is { } s && s.ShapeId == id) return list[i];
        }
        return null;
    }

    public void RefreshFlags()
    {
        bool triggers = false;
        float friction = 0f, restitution = 0f;
        foreach (Collider c in Colliders)
        {
            triggers |= c.IsTrigger;
            friction = MathF.Max(friction, c.Material.Friction);
            restitution = MathF.Max(restitution, c.Material.Restitution);
        }
        HasTriggers = triggers;
        if (Colliders.Count == 0)
        {
            friction = PhysicsMaterial.Default.Friction;
            restitution = PhysicsMaterial.Default.Restitution;
        }
        Body.Friction = friction;
        Body.Restitution = restitution;
    }

    public void ApplyMass()
    {
        if (Owner is null) return;
        Body.SetMassInertia(Owner.Mass);
    }

    public void ApplyMotionType()
    {
        if (Owner is null) return;
        MotionType wanted = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType == wanted) return;
        JVector v = Body.Velocity, w = Body.AngularVelocity;
        Body.MotionType = wanted;
        if (wanted == MotionType.Dynamic)
        {
            Body.Velocity = v;
            Body.AngularVelocity = w;
            Body.SetActivationState(true);
        }
    }

    public void Sleep()
    {
        if (Body.MotionType != MotionType.Dynamic) return;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.World.ForceSleepIsland(Body.Island);
    }

    public Vector3 ApplyInverseInertia(Vector3 torque)
    {
        JVector t = torque;
        return JVector.Transform(t, Body.Data.InverseInertiaWorld);
    }
}

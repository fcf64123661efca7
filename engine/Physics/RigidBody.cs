using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Physics;

/// <summary>Makes its object move under physics (or, when kinematic, under code), with the colliders on it and below it.</summary>
/// <remarks>
/// <para>Defaults: mass 1, no linear drag, angular drag 0.05, maximum angular speed 7 rad/s, gravity on, dynamic.</para>
/// <para>After each physics step a dynamic body writes its world pose to its transform. Moving the transform by code
/// teleports a dynamic body at the next step; a kinematic body is driven there by velocity over the next step, so it
/// pushes what it meets instead of jumping through it. A dynamic body whose parent moves (a ball riding a platform
/// group) takes up the change of the parent's surface velocity each step while it touches something under that parent,
/// and its drag then acts relative to the parent, so it rides along.</para>
/// <para>For drawing: <see cref="PreviousPosition"/>/<see cref="PreviousRotation"/> hold the pose before the last step
/// and <see cref="Position"/>/<see cref="Rotation"/> the pose after it; <see cref="GetDrawPose"/> blends them with
/// <see cref="Timing.Clock.PhysicsAlpha"/>.</para>
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal BodyEntry? Entry;

    // Continuous forces gathered since the last step, as accelerations
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingAngularAcceleration;

    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    // Transform bookkeeping: the transform's version after the engine last wrote or read it
    internal int SyncedVersion = -1;
    internal long SyncedStamp = -1;
    internal Transform? SyncedParent;
    internal bool Stepped;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation = Quaternion.Identity;

    // A kinematic body's velocities in the step before the one being prepared (for a body that starts riding it)
    internal Vector3 LastStepVelocity;
    internal Vector3 LastStepSpin;

    // The parent's motion, for riding a moving parent
    internal RideState Ride = new();

    /// <summary>Mass in kilograms; 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When not positive and finite.</exception>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The mass must be positive and finite.");
            _mass = value;
            Entry?.ApplyMass();
        }
    }

    /// <summary>Linear drag per second: each step the velocity is multiplied by 1 / (1 + drag · dt). 0 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When negative or not finite.</exception>
    public float Drag
    {
        get => _drag;
        set => _drag = NonNegative(value, nameof(value));
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/> to the spin. 0.05 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When negative or not finite.</exception>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = NonNegative(value, nameof(value));
    }

    /// <summary>Highest spin in radians per second; faster spins are clamped after each step. 7 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When negative or not finite.</exception>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = NonNegative(value, nameof(value));
    }

    /// <summary>A kinematic body is moved only by code (its transform, <see cref="MovePosition"/>, <see cref="MoveRotation"/>) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Entry?.ApplyMotionType();
        }
    }

    /// <summary>Whether gravity pulls the body; true by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Entry is not null) Entry.Body.AffectedByGravity = value;
        }
    }

    /// <summary>World velocity in metres per second.</summary>
    /// <remarks>A kinematic body's velocity is set by the engine from its moves; setting it has no lasting effect.</remarks>
    public Vector3 Velocity
    {
        get => Entry is null ? _velocity : Entry.Body.Velocity;
        set
        {
            RequireFinite(value, nameof(value));
            if (Entry is null) _velocity = value;
            else if (!_isKinematic) Entry.Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second (axis times speed).</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is null ? _angularVelocity : Entry.Body.AngularVelocity;
        set
        {
            RequireFinite(value, nameof(value));
            if (Entry is null) _angularVelocity = value;
            else if (!_isKinematic) Entry.Body.AngularVelocity = value;
        }
    }

    /// <summary>World position of the body after the last physics step (the transform's position before the first).</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>World rotation of the body after the last physics step.</summary>
    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;

    /// <summary>World position of the body before the last physics step.</summary>
    internal Vector3 PreviousPosition { get; set; }

    /// <summary>World rotation of the body before the last physics step.</summary>
    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    /// <summary>True while the body is at rest and left out of the simulation until something wakes it.</summary>
    public bool IsSleeping => Entry is not null && !Entry.Body.IsActive;

    /// <summary>True while the body is part of the simulation (enabled on an active object).</summary>
    public bool IsSimulated => Entry is not null;

    /// <summary>Adds a force (or acceleration, impulse, change of velocity) through the centre of mass.</summary>
    /// <remarks>
    /// Continuous modes are gathered until the next physics step: every call made in per-frame work before it counts,
    /// also across frames without a step (time scale 0). Instant modes change the velocity at once. Kinematic bodies ignore forces.
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException">For a non-finite force or an unknown mode.</exception>
    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Continuous)
    {
        RequireFinite(force, nameof(force));
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceKind.Continuous:
                PendingAcceleration += force / _mass;
                break;
            case ForceKind.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceKind.Impulse:
                Velocity += force / _mass;
                break;
            case ForceKind.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Adds a torque (world axis times strength), with the same modes as <see cref="AddForce"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a non-finite torque or an unknown mode.</exception>
    public void AddTorque(Vector3 torque, ForceKind mode = ForceKind.Continuous)
    {
        RequireFinite(torque, nameof(torque));
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceKind.Continuous:
                PendingAngularAcceleration += ApplyInverseInertia(torque);
                break;
            case ForceKind.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceKind.Impulse:
                AngularVelocity += ApplyInverseInertia(torque);
                break;
            case ForceKind.VelocityChange:
                AngularVelocity += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Puts the body to sleep at once: its velocities and gathered forces become zero.</summary>
    /// <remarks>Any force, impulse or velocity given afterwards wakes it again; so does moving its transform.</remarks>
    public void Sleep()
    {
        PendingAcceleration = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
        if (Entry is null)
        {
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            return;
        }
        Entry.Sleep();
    }

    /// <summary>Wakes a sleeping body at the next physics step.</summary>
    public void WakeUp() => Entry?.Body.SetActivationState(true);

    /// <summary>Moves the body to a world position over the next physics step (by velocity, so it pushes what is in the way).</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a non-finite position.</exception>
    public void MovePosition(Vector3 position)
    {
        RequireFinite(position, nameof(position));
        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to a world rotation over the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!(rotation.LengthSquared() > 1e-12f)) throw new ArgumentOutOfRangeException(nameof(rotation), rotation, "The rotation must not be zero.");
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    /// <summary>The pose to draw at <paramref name="alpha"/> (0..1, usually <see cref="Timing.Clock.PhysicsAlpha"/>) between the last two steps.</summary>
    /// <remarks>When code has moved the transform since the last step, or the body is not simulated, the transform's pose is returned.</remarks>
    public void GetDrawPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        if (Entry is null || !Stepped || t.Version != SyncedVersion)
        {
            position = t.Position;
            rotation = t.Rotation;
            return;
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(PreviousPosition, Position, alpha);
        rotation = Quaternion.Slerp(PreviousRotation, Rotation, alpha);
    }

    /// <summary>Puts the body into the simulation with the velocities it had when it was switched off.</summary>
    protected override void OnEnabled() => Runtime.Physics.AddBody(this);

    /// <summary>Keeps the velocities and takes the body out of the simulation; its enabled colliders stay in as static ones (or join a body further up).</summary>
    protected override void OnDisabled()
    {
        if (Entry is not null)
        {
            _velocity = Entry.Body.Velocity;
            _angularVelocity = Entry.Body.AngularVelocity;
        }
        Runtime.Physics.RemoveBody(this);
    }

    /// <summary>Leaves the copy out of the simulation until it is enabled itself.</summary>
    protected override void OnCopied()
    {
        Entry = null;
        Stepped = false;
        SyncedVersion = -1;
        SyncedStamp = -1;
        SyncedParent = null;
        Ride = new RideState();
        HasMovePosition = false;
        HasMoveRotation = false;
        PendingAcceleration = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>Velocity kept while the body is out of the simulation, handed to it when it joins.</summary>
    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Entry is null) return torque / _mass;
        return Entry.ApplyInverseInertia(torque);
    }

    private static float NonNegative(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "The value must be 0 or more and finite.");
        return value;
    }

    private static void RequireFinite(Vector3 v, string name)
    {
        if (!Collider.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "The vector must be finite.");
    }
}

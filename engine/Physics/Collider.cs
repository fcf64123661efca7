using System.Numerics;
using Jitter2.Collision.Shapes;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Physics;

/// <summary>The base of shapes that take part in physics: solid colliders and trigger volumes.</summary>
/// <remarks>
/// A collider belongs to the nearest <see cref="RigidBody"/> on its own object or above it; without one it is
/// static. It joins the physics world when enabled and leaves it when disabled. Its world size follows the
/// transform's <see cref="Transform.LossyScale"/> at the moment it joins (and whenever a static collider is moved).
/// </remarks>
public abstract class Collider : Component
{
    private static int s_nextId;
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsMaterial _material = PhysicsMaterial.Default;

    internal BodyEntry? Entry;

    /// <summary>A static collider's body kept while the collider is switched off (see <see cref="PhysicsWorld"/>).</summary>
    internal BodyEntry? Parked;
    internal RigidBodyShape? Shape;
    internal Vector3 BuiltScale;
    internal readonly int PhysicsId = Interlocked.Increment(ref s_nextId);

    /// <summary>True while the collider is part of the simulation.</summary>
    internal bool IsRegistered => Entry is not null;

    /// <summary>A trigger volume reports enter and leave and never pushes.</summary>
    /// <remarks>
    /// Can be switched while playing: a trigger made solid gives no further enter or leave notifications
    /// (a body inside it gets no leave) and reports solid collisions instead.
    /// </remarks>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Entry is not null) Runtime.Physics.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The centre must be finite.");
            _center = value;
            Rebuild();
        }
    }

    /// <summary>Friction and bounciness of the surface; <see cref="PhysicsMaterial.Default"/> unless set.</summary>
    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            if (Entry is not null) Runtime.Physics.OnMaterialChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static (or not in the simulation).</summary>
    public RigidBody? AttachedRigidBody => Entry?.Owner;

    /// <summary>Builds the shape at the origin of its own space for the given world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Puts the collider into the simulation: on the nearest rigid body at or above its object, or static without one.</summary>
    protected override void OnEnabled() => Runtime.Physics.AddCollider(this);

    /// <summary>Takes the collider out of the simulation; its trigger overlaps end without a leave notification.</summary>
    protected override void OnDisabled() => Runtime.Physics.RemoveCollider(this);

    /// <summary>Lets go of the shape kept for the collider's return.</summary>
    protected override void OnDestroyed() => Runtime.Physics.ReleaseParked(this);

    /// <summary>Leaves the copy out of the simulation until it is enabled itself.</summary>
    protected override void OnCopied()
    {
        Entry = null;
        Parked = null;
        Shape = null;
    }

    /// <summary>Rebuilds the shape after a size change while the collider is in the simulation (a switched-off one is built afresh when it comes back).</summary>
    protected void Rebuild()
    {
        if (Entry is not null) Runtime.Physics.RebuildCollider(this);
        else if (Parked is not null) Runtime.Physics.ReleaseParked(this);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>A size multiplied by the scale, kept away from zero so the shape stays valid.</summary>
    internal static float Scaled(float size, float scale) => MathF.Max(MathF.Abs(size * scale), 1e-4f);

    /// <summary>Sets a positive size field and rebuilds the shape (radius, height).</summary>
    private protected void SetSize(ref float size, float value)
    {
        RequirePositive(value, nameof(value));
        size = value;
        Rebuild();
    }

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> unless <paramref name="value"/> is positive and finite.</summary>
    private protected static void RequirePositive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "The value must be positive and finite.");
    }
}

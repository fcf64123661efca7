namespace Rollaway.Engine.Physics;

/// <summary>A solid contact between two colliders, as seen from one of them.</summary>
/// <remarks>A small value: handing one to a handler allocates nothing.</remarks>
public readonly struct Collision
{
    /// <summary>Describes a contact with <paramref name="other"/>.</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="other"/> is null.</exception>
    public Collision(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Other = other;
    }

    /// <summary>The other collider of the contact.</summary>
    public Collider Other { get; }

    /// <summary>The rigid body the other collider belongs to, or null for a static collider.</summary>
    public RigidBody? OtherBody => Other.AttachedRigidBody;
}

namespace Rollaway.Engine.Physics;

/// <summary>A solid contact between two colliders, as seen from one of them.</summary>
public sealed class Collision
{
    public Collision(Collider other) => Other = other;

    /// <summary>The other collider of the contact.</summary>
    public Collider Other { get; }
}

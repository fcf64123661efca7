namespace Rollaway.Engine.Physics;

/// <summary>The surface of a collider: how much it grips and how much it bounces.</summary>
/// <remarks>
/// Where two surfaces touch, the larger friction and the larger restitution of the two win. The default
/// (friction 0.6, restitution 0) lets a ball roll without slipping under the steering forces of the game.
/// </remarks>
public sealed record PhysicsMaterial
{
    /// <summary>Friction 0.6, no bounce.</summary>
    public static PhysicsMaterial Default { get; } = new(0.6f, 0f);

    /// <summary>Creates a surface.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a negative friction or a restitution outside 0..1.</exception>
    public PhysicsMaterial(float friction, float restitution)
    {
        if (!(friction >= 0f) || float.IsInfinity(friction)) throw new ArgumentOutOfRangeException(nameof(friction), friction, "Friction must be 0 or more.");
        if (!(restitution >= 0f && restitution <= 1f)) throw new ArgumentOutOfRangeException(nameof(restitution), restitution, "Restitution must lie within 0..1.");
        Friction = friction;
        Restitution = restitution;
    }

    /// <summary>Grip: 0 slides freely, higher values resist sliding.</summary>
    public float Friction { get; }

    /// <summary>Bounciness: 0 no bounce, 1 a fully elastic bounce.</summary>
    public float Restitution { get; }
}

namespace Rollaway.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> change a body's motion.</summary>
public enum ForceKind
{
    /// <summary>A continuous force in newtons: gathered until the next physics step, then applied over that step (Δv = F / m · dt).</summary>
    Continuous,

    /// <summary>A continuous acceleration, applied like <see cref="Continuous"/> but ignoring the mass (Δv = a · dt).</summary>
    Acceleration,

    /// <summary>An instant push in newton-seconds: the velocity changes at once by F / m.</summary>
    Impulse,

    /// <summary>An instant change of velocity, ignoring the mass.</summary>
    VelocityChange,
}

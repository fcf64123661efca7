namespace Rollaway.Engine.Media;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the centre, in any direction.</summary>
    Sphere,
    /// <summary>From the centre, in any upward direction.</summary>
    Hemisphere,
    /// <summary>From the centre, within <see cref="ParticleSystem.ConeAngle"/> of the object's forward axis.</summary>
    Cone,
    /// <summary>From the centre, within <see cref="ParticleSystem.ConeAngle"/> of straight up.</summary>
    Fountain,
}

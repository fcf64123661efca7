using System.Numerics;

namespace Rollaway.Engine.Media;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
internal struct Particle
{
    /// <summary>Where it is, in world space.</summary>
    public Vector3 Position;
    /// <summary>Metres per second, in world space.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives in total.</summary>
    public float Lifetime;
    /// <summary>Edge length of the drawn billboard in metres at birth.</summary>
    public float StartSize;
    /// <summary>Colour at birth, picked from <see cref="ParticleSystem.Colors"/>.</summary>
    public Rgba Color;
    /// <summary>Turn of the billboard in radians (confetti flutter).</summary>
    public float Angle;
    /// <summary>Turning speed in radians per second.</summary>
    public float Spin;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

namespace Rollaway.Engine.Media;

/// <summary>
/// A named set of emitter settings that the game registers at start (<see cref="Runtime.ParticleEffects"/>) and a
/// <see cref="ParticleSystem"/> takes on with <see cref="ParticleSystem.ApplyPreset"/>.
/// </summary>
/// <remarks>Each setting means what the particle system's setting of the same name means; the defaults are the particle system's.</remarks>
public sealed record ParticleSettings(string Name)
{
    /// <summary>Length of one run in seconds of playback.</summary>
    public float Duration { get; init; } = 1f;

    /// <summary>A looping run starts over when it reaches <see cref="Duration"/>.</summary>
    public bool Looping { get; init; }

    /// <summary>Particles emitted at once when a run starts.</summary>
    public int BurstCount { get; init; }

    /// <summary>Particles emitted per second of playback while emitting.</summary>
    public float RatePerSecond { get; init; } = 10f;

    /// <summary>Where new particles start and which way they fly.</summary>
    public EmitterShape Shape { get; init; } = EmitterShape.Sphere;

    /// <summary>Radius in metres of the ball within which particles start.</summary>
    public float Radius { get; init; } = 0.1f;

    /// <summary>Half-angle in degrees of the cone and fountain shapes.</summary>
    public float ConeAngle { get; init; } = 25f;

    /// <summary>Shortest and longest life of a particle in seconds.</summary>
    public (float Min, float Max) Lifetime { get; init; } = (0.5f, 1f);

    /// <summary>Slowest and fastest start speed in metres per second.</summary>
    public (float Min, float Max) Speed { get; init; } = (1f, 2f);

    /// <summary>Billboard size at birth in metres.</summary>
    public float StartSize { get; init; } = 0.3f;

    /// <summary>Billboard size at death as a multiple of the birth size.</summary>
    public float EndSizeFactor { get; init; } = 1f;

    /// <summary>Multiple of gravity pulling particles down (negative floats them up).</summary>
    public float Gravity { get; init; }

    /// <summary>Air drag per second.</summary>
    public float Drag { get; init; }

    /// <summary>Colours picked at random for new particles.</summary>
    public IReadOnlyList<Rgba> Colors { get; init; } = new[] { Rgba.White };

    /// <summary>Colour every particle blends toward over its life (alpha included).</summary>
    public Rgba EndColor { get; init; } = Rgba.White.WithAlpha(0f);

    /// <summary>How far (0..1) particles blend toward <see cref="EndColor"/> by the end of their life.</summary>
    public float EndColorBlend { get; init; } = 1f;

    /// <summary>Add the particles' light to the picture (fire, sparks) instead of covering it.</summary>
    public bool Additive { get; init; }

    /// <summary>How each particle is drawn.</summary>
    public ParticleLook Look { get; init; } = ParticleLook.Soft;

    /// <summary>Raises the system's <see cref="ParticleSystem.Capacity"/> to at least this many (0 leaves it alone).</summary>
    public int MinCapacity { get; init; }
}

using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Media;

/// <summary>
/// A particle effect: emits world-space particles from its object while playing and moves them every frame.
/// </summary>
/// <remarks>
/// <para>Simulated headless in the per-frame step with scaled time (or real time with <see cref="UseUnscaledTime"/>),
/// so a paused game freezes its effects and slow motion slows them. The window draws the particles as billboards.</para>
/// <para>A run lasts <see cref="Duration"/> seconds of playback (<see cref="Time"/>): the burst fires at its start, the
/// rate emits through it; a looping run starts over. <see cref="Stop"/> ends emission and lets emitted particles
/// finish their lifetime. Play, stop and clear act on the particle systems of child objects too unless told otherwise.</para>
/// <para>Particles live in an array allocated once (<see cref="Capacity"/>); emission beyond it is dropped.</para>
/// </remarks>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[256];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _burstDue;
    private Random? _random;
    private int _seed = 20_240_611;

    /// <summary>Most particles alive at once; 256 by default. Changing it clears the system.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For less than 1 or more than 100000.</exception>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            if (value < 1 || value > 100_000) throw new ArgumentOutOfRangeException(nameof(value), value, "The capacity must be 1..100000.");
            if (value == _particles.Length) return;
            _particles = new Particle[value];
            _count = 0;
        }
    }

    /// <summary>Length of one run in seconds of playback; 1 by default.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>A looping run starts over when it reaches <see cref="Duration"/>.</summary>
    public bool Looping { get; set; }

    /// <summary>Starts playing each time the component is enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Simulate with real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles emitted at once when a run starts.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles emitted per second of playback while emitting.</summary>
    public float RatePerSecond { get; set; } = 10f;

    /// <summary>Where new particles start and which way they fly; a sphere by default.</summary>
    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;

    /// <summary>Radius in metres of the ball within which particles start.</summary>
    public float Radius { get; set; } = 0.1f;

    /// <summary>Half-angle in degrees of the cone and fountain shapes.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Shortest life of a particle in seconds; 0.5 by default.</summary>
    public float MinLifetime { get; set; } = 0.5f;

    /// <summary>Longest life of a particle in seconds; 1 by default.</summary>
    public float MaxLifetime { get; set; } = 1f;

    /// <summary>Slowest start speed in metres per second; 1 by default.</summary>
    public float MinSpeed { get; set; } = 1f;

    /// <summary>Fastest start speed in metres per second; 2 by default.</summary>
    public float MaxSpeed { get; set; } = 2f;

    /// <summary>Billboard size at birth in metres.</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Billboard size at death as a multiple of the birth size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Multiple of gravity pulling particles down (negative floats them up).</summary>
    public float Gravity { get; set; }

    /// <summary>Air drag per second (velocity shrinks by 1 / (1 + drag·dt) each frame).</summary>
    public float Drag { get; set; }

    /// <summary>Colours picked at random for new particles.</summary>
    public Rgba[] Colors { get; set; } = { Rgba.White };

    /// <summary>Colour every particle blends toward over its life (alpha included).</summary>
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);

    /// <summary>How far (0..1) particles blend toward <see cref="EndColor"/> by the end of their life.</summary>
    public float EndColorBlend { get; set; } = 1f;

    /// <summary>Add the particles' light to the picture (fire, sparks) instead of covering it.</summary>
    public bool Additive { get; set; }

    /// <summary>How each particle is drawn; a soft blob by default.</summary>
    public ParticleLook Look { get; set; } = ParticleLook.Soft;

    /// <summary>Seed of the emitter's random numbers; equal seeds give equal effects.</summary>
    /// <remarks>Setting a different seed starts the emitter's numbers over from it.</remarks>
    public int Seed
    {
        get => _seed;
        set
        {
            if (value == _seed) return;
            _seed = value;
            _random = null;
        }
    }

    /// <summary>Name of the registered effect last applied, if any.</summary>
    public string? Preset { get; private set; }

    /// <summary>A run is under way (from <see cref="Play"/> until <see cref="Stop"/>, or until a run that does not loop has ended and its particles have died).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>New particles are being emitted.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Playing, or particles are still alive.</summary>
    public bool IsRunning => IsPlaying || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles (read by the window).</summary>
    internal ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Playback position in seconds within the current run, 0..<see cref="Duration"/>.</summary>
    /// <remarks>Setting it jumps there: a burst before the new position does not fire; past the end of a run that does not loop, emission ends.</remarks>
    public float Time
    {
        get => _time;
        set
        {
            if (!float.IsFinite(value)) return;
            float t = MathF.Max(0f, value);
            if (Looping && Duration > 0f) t %= Duration;
            _time = MathF.Min(t, Math.Max(Duration, 0f));
            if (_time > 0f) _burstDue = false;
            if (!Looping && _time >= Duration) IsEmitting = false;
        }
    }

    /// <summary>Fills every emitter setting from the effect the game registered under <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">When no effect is registered under that name; the message names it.</exception>
    public ParticleSystem ApplyPreset(string name)
    {
        Apply(Runtime.ParticleEffects.Get(name));
        return this;
    }

    /// <summary>Fills every emitter setting from <paramref name="settings"/>.</summary>
    public ParticleSystem Apply(ParticleSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Duration = settings.Duration;
        Looping = settings.Looping;
        BurstCount = settings.BurstCount;
        RatePerSecond = settings.RatePerSecond;
        Shape = settings.Shape;
        Radius = settings.Radius;
        ConeAngle = settings.ConeAngle;
        MinLifetime = settings.Lifetime.Min;
        MaxLifetime = settings.Lifetime.Max;
        MinSpeed = settings.Speed.Min;
        MaxSpeed = settings.Speed.Max;
        StartSize = settings.StartSize;
        EndSizeFactor = settings.EndSizeFactor;
        Gravity = settings.Gravity;
        Drag = settings.Drag;
        Colors = settings.Colors.ToArray();
        EndColor = settings.EndColor;
        EndColorBlend = settings.EndColorBlend;
        Additive = settings.Additive;
        Look = settings.Look;
        if (settings.MinCapacity > 0) Capacity = Math.Max(Capacity, settings.MinCapacity);
        Preset = settings.Name;
        return this;
    }

    // What Play, Stop and Clear do to each child system; made with the first system (at a scene's build), not at the
    // first call of each in play
    private static readonly Action<ParticleSystem> PlayOne, StopOne, StopAndClearOne, ClearOne;

    static ParticleSystem()
    {
        PlayOne = static ps => ps.PlaySelf();
        StopOne = static ps => ps.StopSelf(false);
        StopAndClearOne = static ps => ps.StopSelf(true);
        ClearOne = static ps => ps._count = 0;
    }

    /// <summary>Starts a run from the beginning unless one is emitting; child systems too when <paramref name="withChildren"/>.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(PlayOne);
    }

    /// <summary>Stops emitting; particles already emitted finish their lifetime. With <paramref name="clear"/>, they vanish at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) ForChildren(clear ? StopAndClearOne : StopOne);
    }

    /// <summary>Removes every live particle without stopping the run.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(ClearOne);
    }

    /// <summary>Advances the effect by <paramref name="seconds"/> at once (tests and pre-warming).</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f)) return;
        Advance(seconds);
    }

    /// <summary>Starts a run when <see cref="PlayOnEnable"/> is set.</summary>
    protected override void OnEnabled()
    {
        // Made before play, so the first emission in the middle of a level allocates nothing
        _random ??= new Random(_seed);
        if (PlayOnEnable) PlaySelf();
    }

    /// <summary>Gives a copy made from a template particles of its own.</summary>
    protected override void OnCopied()
    {
        // A copy emits into particles of its own
        _particles = new Particle[_particles.Length];
        _count = 0;
        _random = null;
    }

    /// <summary>Moves the particles and emits new ones, in scaled time unless <see cref="UseUnscaledTime"/> is set.</summary>
    protected override void OnFrame()
    {
        float dt = UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        if (dt > 0f) Advance(dt);
    }

    private void PlaySelf()
    {
        if (IsPlaying && IsEmitting) return;
        IsPlaying = true;
        IsEmitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _burstDue = true;
        // The burst goes out at once so a hit is visible in the very frame it happens
        EmitBurst();
    }

    private void StopSelf(bool clear)
    {
        IsPlaying = false;
        IsEmitting = false;
        _burstDue = false;
        if (clear) _count = 0;
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++) ForTree(t.GetChild(i).SceneObject, action);
    }

    // The systems of an active object and of the active objects below it, depth first, walked without a list
    private static void ForTree(SceneObject obj, Action<ParticleSystem> action)
    {
        if (!obj.ActiveInHierarchy) return;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem ps) action(ps);
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) ForTree(t.GetChild(i).SceneObject, action);
    }

    private void Advance(float dt)
    {
        UpdateParticles(dt);
        if (!IsPlaying) return;
        if (IsEmitting)
        {
            float remaining = Duration - _time;
            float emitDt = Looping || dt < remaining ? dt : MathF.Max(remaining, 0f);
            _emitDebt += RatePerSecond * emitDt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Emit();
        }
        _time += dt;
        if (_time >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                _time %= Duration;
                if (IsEmitting)
                {
                    _burstDue = true;
                    EmitBurst();
                }
            }
            else
            {
                _time = MathF.Max(Duration, 0f);
                IsEmitting = false;
                if (_count == 0) IsPlaying = false;
            }
        }
    }

    private void EmitBurst()
    {
        if (!_burstDue) return;
        _burstDue = false;
        for (int i = 0; i < BurstCount; i++) Emit();
    }

    private void UpdateParticles(float dt)
    {
        Vector3 g = new(0f, -9.81f * Gravity, 0f);
        float drag = 1f / (1f + MathF.Max(Drag, 0f) * dt);
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
    }

    private void Emit()
    {
        if (_count >= _particles.Length) return;
        Random rng = _random ??= new Random(_seed);
        Vector3 dir = RandomDirection(rng);
        Vector3 origin = Transform.Position;
        ref Particle p = ref _particles[_count++];
        p.Position = origin + RandomInBall(rng) * Radius;
        p.Velocity = dir * Lerp(MinSpeed, MaxSpeed, rng.NextSingle());
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, Lerp(MinLifetime, MaxLifetime, rng.NextSingle()));
        p.StartSize = StartSize * Lerp(0.75f, 1.25f, rng.NextSingle());
        p.Color = Colors.Length == 0 ? Rgba.White : Colors[rng.Next(Colors.Length)];
        p.Angle = rng.NextSingle() * MathF.Tau;
        p.Spin = Look == ParticleLook.Flake ? Lerp(-9f, 9f, rng.NextSingle()) : Lerp(-1f, 1f, rng.NextSingle());
    }

    private Vector3 RandomDirection(Random rng)
    {
        switch (Shape)
        {
            case EmitterShape.Hemisphere:
            {
                Vector3 d = RandomUnit(rng);
                return d with { Y = MathF.Abs(d.Y) };
            }
            case EmitterShape.Cone:
                return Vector3.Transform(RandomInCone(rng), Transform.Rotation);
            case EmitterShape.Fountain:
            {
                Vector3 c = RandomInCone(rng);
                return new Vector3(c.X, c.Z, c.Y);
            }
            default:
                return RandomUnit(rng);
        }
    }

    // A direction within ConeAngle of +z
    private Vector3 RandomInCone(Random rng)
    {
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        float z = Lerp(cosMax, 1f, rng.NextSingle());
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = rng.NextSingle() * MathF.Tau;
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static Vector3 RandomUnit(Random rng)
    {
        float z = rng.NextSingle() * 2f - 1f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = rng.NextSingle() * MathF.Tau;
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static Vector3 RandomInBall(Random rng) => RandomUnit(rng) * MathF.Cbrt(rng.NextSingle());

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

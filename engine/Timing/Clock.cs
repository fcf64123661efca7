namespace Rollaway.Engine.Timing;

/// <summary>
/// The engine's clocks: scaled game time, unscaled real time and the fixed physics step.
/// </summary>
/// <remarks>
/// Real time is the engine's own unscaled clock advanced by the frame times it is given, never the wall clock,
/// so runs that step frames are deterministic. A frame longer than <see cref="MaxFrameTime"/> counts as that long.
/// </remarks>
public sealed class Clock
{
    private float _timeScale = 1f;
    private bool _inPhysicsStep;

    /// <summary>The global game-clock multiplier: 1 normal, 0.5 slow motion, 0 paused.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a negative or non-finite value.</exception>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in seconds of scaled time; 0.02 by default.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the clock accepts, in seconds; longer stalls are clamped.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;

    /// <summary>Most physics steps run in one frame; the rest of a long stall is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled time of this frame (0 at time scale 0); the fixed step while physics-step work runs.</summary>
    public float DeltaTime => _inPhysicsStep ? FixedDeltaTime : ScaledFrameTime;

    /// <summary>Scaled length of the current frame.</summary>
    public float ScaledFrameTime { get; private set; }

    /// <summary>Unscaled length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Number of physics steps run so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>How far the clock is between the last physics step and the next one, 0..1 (for drawing).</summary>
    public float PhysicsAlpha => FixedDeltaTime > 0f ? (float)Math.Clamp(_accumulator / FixedDeltaTime, 0.0, 1.0) : 0f;

    /// <summary>True while physics-step work and the simulation run.</summary>
    public bool InPhysicsStep => _inPhysicsStep;

    private double _accumulator;

    internal void BeginFrame(float frameTime)
    {
        if (!(frameTime >= 0f)) frameTime = 0f;
        frameTime = MathF.Min(frameTime, MaxFrameTime);
        UnscaledDeltaTime = frameTime;
        ScaledFrameTime = frameTime * _timeScale;
        RealTime += frameTime;
        Time += ScaledFrameTime;
        _accumulator += ScaledFrameTime;
        FrameCount++;
    }

    /// <summary>Drops the part of a physics step gathered so far, so the next step comes a whole step of scaled time from now.</summary>
    /// <remarks>A recorded run starts from here, and so does its playback, so both take their steps in the same frames.</remarks>
    public void RestartStepPhase() => _accumulator = 0;

    /// <summary>Takes one step from the accumulator when a whole step is there.</summary>
    internal bool TryTakeStep(int stepsTaken)
    {
        if (FixedDeltaTime <= 0f) return false;
        // A tiny tolerance keeps 0.02-second frames from losing a step to rounding
        if (_accumulator + 1e-7 < FixedDeltaTime) return false;
        if (stepsTaken >= MaxStepsPerFrame)
        {
            _accumulator %= FixedDeltaTime;
            return false;
        }
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        PhysicsStepCount++;
        return true;
    }

    internal void EnterPhysicsStep() => _inPhysicsStep = true;

    internal void LeavePhysicsStep() => _inPhysicsStep = false;
}

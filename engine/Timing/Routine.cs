using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Timing;

/// <summary>A timed routine: an iterator that runs across frames, owned by a component.</summary>
/// <remarks>It ends, without its remaining steps, when it is stopped or when its component's object is deactivated or destroyed.</remarks>
public sealed class Routine
{
    private IEnumerator<Wait>? _steps;

    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    // A spare record of the scheduler's reserve, not yet handed out
    internal Routine()
    {
        Owner = null!;
        Reserved = true;
    }

    /// <summary>The component the routine belongs to.</summary>
    public Component Owner { get; private set; }

    /// <summary>True for a record from the scheduler's reserve: nobody holds it, and it goes back when it has ended.</summary>
    internal bool Reserved { get; }

    // Hands a spare record to a new routine
    internal void Begin(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
        CurrentWait = default;
        ResumeAt = 0;
        LastStepFrame = 0;
        LastStepInPass = false;
    }

    /// <summary>False once the routine has run its last step or was ended.</summary>
    public bool IsRunning => _steps is not null;

    internal Wait CurrentWait;
    internal double ResumeAt;
    internal long LastStepFrame;
    internal bool LastStepInPass;

    // A reserved record back among the spares keeps nothing of its last owner alive
    internal void Forget() => Owner = null!;

    /// <summary>Ends the routine without its remaining steps.</summary>
    public void Stop()
    {
        if (_steps is null) return;
        IEnumerator<Wait> steps = _steps;
        _steps = null;
        Owner.Routines.Remove(this);
        steps.Dispose();
    }

    /// <summary>Runs the next step; false when the routine has finished.</summary>
    internal bool Advance(Clock clock, bool inPass)
    {
        if (_steps is null) return false;
        LastStepFrame = clock.FrameCount;
        LastStepInPass = inPass;
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch
        {
            Stop();
            throw;
        }
        if (!more || _steps is null)
        {
            Stop();
            return false;
        }
        CurrentWait = _steps.Current;
        ResumeAt = CurrentWait.Kind switch
        {
            WaitKind.ScaledSeconds => clock.Time + CurrentWait.Duration,
            WaitKind.RealSeconds => clock.RealTime + CurrentWait.Duration,
            _ => 0,
        };
        return true;
    }

    internal bool IsDue(Clock clock)
    {
        if (CurrentWait.Kind == WaitKind.EndOfFrame) return clock.FrameCount > LastStepFrame || !LastStepInPass;
        if (clock.FrameCount <= LastStepFrame) return false;
        const double epsilon = 1e-6;
        return CurrentWait.Kind switch
        {
            WaitKind.ScaledSeconds => CurrentWait.Duration <= 0f || clock.Time + epsilon >= ResumeAt,
            WaitKind.RealSeconds => CurrentWait.Duration <= 0f || clock.RealTime + epsilon >= ResumeAt,
            _ => true,
        };
    }
}

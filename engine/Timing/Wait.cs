namespace Rollaway.Engine.Timing;

/// <summary>What a timed routine waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>The next frame.</summary>
    Frame,
    /// <summary>Seconds of scaled game time: stretched by slow motion, stopped at time scale 0.</summary>
    ScaledSeconds,
    /// <summary>Seconds of real time on the engine's unscaled clock.</summary>
    RealSeconds,
    /// <summary>This frame's routine pass when the wait began before it (in input handling or per-frame work, or
    /// between frames); the next frame's when it began during the pass itself.</summary>
    EndOfFrame,
}

/// <summary>A wait yielded by a timed routine.</summary>
/// <example><code>
/// IEnumerator&lt;Wait&gt; Respawn()
/// {
///     yield return Wait.Seconds(1f);
///     ball.Transform.Position = checkpoint;
///     yield return Wait.Frame;
/// }
/// </code></example>
public readonly record struct Wait(WaitKind Kind, float Duration)
{
    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0f);

    /// <summary>Resume after <paramref name="seconds"/> of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Resume after <paramref name="seconds"/> of real time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume once this frame's per-frame work is done: in this frame's routine pass, or the next frame's
    /// when the routine is already in the pass.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);
}

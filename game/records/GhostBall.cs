using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Records;

/// <summary>
/// A see-through ball that rolls the level's best run beside the player: at each step of the run clock it stands where
/// the ball stood at that step of the best run.
/// </summary>
/// <remarks>
/// It has no collider and no body, so it never touches, pushes or triggers anything; it is drawn only. It waits at the
/// start until the run clock starts, and stays where the best run ended once its track is over. It is placed as
/// physics-step work, so it is drawn smoothly between steps like the ball.
/// </remarks>
public sealed class GhostBall : Component
{
    /// <summary>The run clock it keeps pace with; set by the scene.</summary>
    public RunClock runClock = null!;

    /// <summary>The best run's track (<see cref="Replay.Track"/>); set by the scene.</summary>
    public IReadOnlyList<Vector3> track = Array.Empty<Vector3>();

    protected override void OnEnabled() => runClock.Counted += Move;

    protected override void OnDisabled() => runClock.Counted -= Move;

    protected override void OnFirstFrame()
    {
        if (track.Count > 0) Transform.Position = track[0];
    }

    private void Move(int step)
    {
        if (track.Count == 0) return;
        Transform.Position = track[Math.Min(step - 1, track.Count - 1)];
    }
}

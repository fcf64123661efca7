using Rollaway.Engine;
using Rollaway.Game.Cameras;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Records;

/// <summary>
/// Watching a replay: while one is on, the gameplay scene is built to play it back, and nothing the level does is kept.
/// </summary>
/// <remarks>
/// <see cref="Begin"/> puts the preference store in scratch (diamonds picked up, levels unlocked and the level shown
/// are all forgotten afterwards), selects the replay's level and ball, and sets what outlives levels (the orbit
/// camera's spot, the rate-us count) as the run found it; <see cref="End"/> puts everything back.
/// </remarks>
public static class ReplaySession
{
    private static int _orbitSpot;
    private static int _levelsPassed;

    /// <summary>The replay the gameplay scene is to play, or null for an ordinary level.</summary>
    public static Replay? Current { get; private set; }

    /// <summary>The scene to go back to when the viewer leaves.</summary>
    public static int ReturnScene { get; private set; }

    /// <summary>Sets up the game to watch <paramref name="replay"/> the next time the gameplay scene loads.</summary>
    public static void Begin(Runtime runtime, Replay replay, int returnScene)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(replay);
        if (Current is null)
        {
            _orbitSpot = OrbitCam.rotPosition;
            _levelsPassed = Triggers.levelpassed;
            runtime.Prefs.BeginScratch();
        }
        Current = replay;
        ReturnScene = returnScene;
        runtime.Prefs.SetInt(PrefKeys.SelectedLevel, replay.Level);
        runtime.Prefs.SetInt(PrefKeys.SelectedBall, replay.Ball);
        OrbitCam.rotPosition = Math.Clamp(replay.OrbitSpot, 0, OrbitCam.Spots.Length - 1);
        Triggers.levelpassed = 0;
    }

    /// <summary>Stops watching: the stored values, the orbit spot, the rate-us count and the time scale are as before.</summary>
    public static void End(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Current is null) return;
        Current = null;
        runtime.Prefs.EndScratch();
        OrbitCam.rotPosition = _orbitSpot;
        Triggers.levelpassed = _levelsPassed;
        runtime.Clock.TimeScale = 1f;
    }
}

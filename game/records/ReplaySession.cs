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
/// are all forgotten afterwards), selects the replay's level, ball and control keys, and sets what outlives levels (the
/// orbit camera's spot, the rate-us count) as the run found it; <see cref="End"/> puts everything back.
/// </remarks>
public static class ReplaySession
{
    [ThreadStatic]
    private static int s_orbitSpot;

    [ThreadStatic]
    private static int s_levelsPassed;

    [ThreadStatic]
    private static Replay? s_current;

    [ThreadStatic]
    private static int s_returnScene;

    [ThreadStatic]
    private static bool s_backToList;

    /// <summary>The replay the gameplay scene is to play, or null for an ordinary level.</summary>
    public static Replay? Current => s_current;

    /// <summary>The scene to go back to when the viewer leaves.</summary>
    public static int ReturnScene => s_returnScene;

    /// <summary>Forgets any replay being watched without putting anything back (a new process starts watching none).</summary>
    internal static void Reset()
    {
        s_current = null;
        s_returnScene = 0;
        s_orbitSpot = 0;
        s_levelsPassed = 0;
        s_backToList = false;
    }

    /// <summary>True once after a replay chosen from the level list has ended: the selection scene then opens on that list.</summary>
    public static bool TakeReturnToList()
    {
        bool back = s_backToList;
        s_backToList = false;
        return back;
    }

    /// <summary>Sets up the game to watch <paramref name="replay"/> the next time the gameplay scene loads.</summary>
    public static void Begin(Runtime runtime, Replay replay, int returnScene)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(replay);
        if (s_current is null)
        {
            s_orbitSpot = OrbitCam.rotPosition;
            s_levelsPassed = Triggers.levelpassed;
            runtime.Prefs.BeginScratch();
        }
        s_current = replay;
        s_returnScene = returnScene;
        runtime.Prefs.SetInt(PrefKeys.SelectedLevel, replay.Level);
        runtime.Prefs.SetInt(PrefKeys.SelectedBall, replay.Ball);
        // The level reads its pause and camera keys from the store: as they were when the run was played
        string[] keySlots = RunRecorder.KeyBindingPrefs().ToArray();
        if (replay.KeyBindings.Count == keySlots.Length)
        {
            for (int i = 0; i < keySlots.Length; i++) runtime.Prefs.SetInt(keySlots[i], replay.KeyBindings[i]);
        }
        OrbitCam.rotPosition = Math.Clamp(replay.OrbitSpot, 0, OrbitCam.Spots.Length - 1);
        Triggers.levelpassed = 0;
    }

    /// <summary>Stops watching: the stored values, the orbit spot, the rate-us count and the time scale are as before.</summary>
    public static void End(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (s_current is null) return;
        s_current = null;
        runtime.Prefs.EndScratch();
        OrbitCam.rotPosition = s_orbitSpot;
        Triggers.levelpassed = s_levelsPassed;
        runtime.Clock.TimeScale = 1f;
        s_backToList = s_returnScene == Scenes.GameScenes.Selection;
    }
}

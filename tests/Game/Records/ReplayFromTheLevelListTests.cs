/*
 * Runs the real selection and gameplay scenes together, pressing their buttons as a player would.
 * The first test records a run into an in-memory store, opens the replay list, tries a replay that
 * no longer fits its level, then watches a good one and leaves with Escape. It sets the
 * preferences to known values beforehand and compares them afterwards, because watching must not
 * touch progress. The second test covers the ghost button and the preference behind it.
 */
using Rollaway.Engine;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Selection;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Records;

/// <summary>The level list's replays, through the game's own scene table: watched in the gameplay scene, then back to the list.</summary>
[Collection(WholeRuns.Name)]
public sealed class ReplayFromTheLevelListTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// First throws when no live object has the name, so a missing button or panel fails the test
    /// at this call.
    /// </summary>
    private static SceneObject Named(Runtime runtime, string name) => runtime.Objects.First(o => o.Name == name && o.Exists);

    [Fact]
    public void AKeptReplay_PlaysInTheGameplayScene_AndEscapeGoesBackToTheListWithNothingChanged()
    {
        RecordsStore store = RecordsStore.InMemory();
        // Recording uses a rig of its own, closed before this returns. Finishing the level leaves
        // both the last run and level 1's best run in the store.
        Replay run = ReplayRig.RecordRun(0, store);
        // A replay of level 3 recorded before its file changed
        store.KeepReplay("level03-best", run with { Level = 2, LevelFile = "level03.json", LevelHash = new string('a', 64) });

        using var game = new GameHost(Frame);
        // Has to be set before the selection scene is used, as the replay list takes its names
        // from the shared store.
        RecordsStore.Shared = store;
        Runtime runtime = game.Runtime;
        // Level 4 is not the level being watched, which is 0, so the check at the end would show
        // if playback had stored its own level.
        runtime.Prefs.SetInt(PrefKeys.SelectedLevel, 4);
        runtime.Prefs.SetInt(PrefKeys.SelectedBall, 2);
        runtime.Prefs.SetInt(PrefKeys.Diamond, 10);
        runtime.Prefs.SetInt(PrefKeys.UnlockLevel, 6);
        GameScenes.Register(runtime, GameplayRig.ContentRoot);
        game.LoadScene(GameScenes.Selection);

        Named(runtime, SelectionScene.ReplaysButtonName).GetComponent<Button>()!.Press();
        ReplayShelf shelf = Named(runtime, SelectionScene.ReplaysPanelName).GetComponent<ReplayShelf>()!;
        // The rows follow this order: row 1 is level 1's best run and row 2 the replay with the
        // changed hash.
        Assert.Equal(new[] { RecordsStore.LastRun, "level01-best", "level03-best" }, shelf.Names);

        // The changed level's replay is refused where it was chosen
        shelf.Rows[2].Press();
        game.StepFrames(1);
        Assert.Equal(GameScenes.Selection, runtime.ActiveSceneIndex);
        Assert.Equal("This replay was recorded on another version of level 3 (level03.json has changed since), so it cannot be played back.", shelf.message.Text);

        shelf.Rows[1].Press();
        FrameDriver.Step(runtime, Frame);
        Assert.Equal(GameScenes.Gameplay, runtime.ActiveSceneIndex);
        ReplayPlayer player = ReplayPlayer.instance!;
        // The limit is about 333 seconds of play, so a playback that never ends fails on the next
        // line instead of hanging.
        for (int i = 0; i < 20_000 && !player.Ended; i++) FrameDriver.Step(runtime, Frame);
        Assert.True(player.EndedWhereRecorded);
        // The level and ball come from the replay, not from the preferences set above.
        Assert.Equal(0, GameLevels.instance!.currentLevelIndex);
        Assert.Equal(run.Ball, BallSelectionIngame.instance!.currentballIndex);

        runtime.Input.TapKey(Key.Escape);
        FrameDriver.Step(runtime, Frame);
        Assert.Equal(GameScenes.Selection, runtime.ActiveSceneIndex);
        // The session must be cleared, since a replay still set would be picked up the next time
        // the gameplay scene is built.
        Assert.Null(ReplaySession.Current);
        Assert.Equal(4, runtime.Prefs.GetInt(PrefKeys.SelectedLevel));
        Assert.Equal(2, runtime.Prefs.GetInt(PrefKeys.SelectedBall));
        Assert.Equal(10, runtime.Prefs.GetInt(PrefKeys.Diamond));
        Assert.Equal(6, runtime.Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.Equal(1f, runtime.Clock.TimeScale);
        // Back on the list the replay was chosen from, and no record was set by watching
        Assert.True(Named(runtime, SelectionScene.ReplaysPanelName).ActiveInHierarchy);
        // The single entry is level 1's, set while the run was recorded.
        Assert.Single(store.All);
    }

    [Fact]
    public void TheGhostSwitch_IsStoredAndShown()
    {
        using var game = new GameHost(Frame);
        Runtime runtime = game.Runtime;
        GameScenes.Register(runtime, GameplayRig.ContentRoot);
        game.LoadScene(GameScenes.Selection);
        Button ghost = Named(runtime, SelectionScene.GhostButtonName).GetComponent<Button>()!;
        Assert.Equal("Ghost: On", ghost.Label!.Text);
        ghost.Press();
        // The stored value is the reverse of the label: 1 means off and 0 means on, so a
        // preference that was never set shows the ghost.
        Assert.Equal(1, runtime.Prefs.GetInt(PrefKeys.GhostBall));
        Assert.Equal("Ghost: Off", ghost.Label.Text);
        ghost.Press();
        Assert.Equal(0, runtime.Prefs.GetInt(PrefKeys.GhostBall));
    }
}

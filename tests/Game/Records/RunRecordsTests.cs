/*
 * Plays whole levels through a ReplayRig at a fixed frame length and compares what a run leaves
 * behind: its time, its stored record, its replay and the ghost made from it. Most tests work in
 * two stages, where a first rig plays and is disposed and a second rig then starts on what the
 * first one left. What carries over is the RecordsStore or Replay handed from one to the next, so
 * the order of the rigs matters. Ball positions collected while playing are the yardstick for
 * playback.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Scenes.Gameplay;
using Xunit;

namespace Rollaway.Tests.Game.Records;

/// <summary>A run ends on the records: its clock, its record and replays, the ghost of the best run, and watching it again.</summary>
[Collection(WholeRuns.Name)]
public sealed class RunRecordsTests
{
    /// <summary>
    /// Sixty of these make one second, so the loop counts below read as time: 90 frames are 1.5
    /// seconds and 300 are five.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void TheRunClock_StartsAtTheFirstPush_AndStandsStillWhilePaused()
    {
        // No axis is pushed during these 90 frames, so a clock that started with the scene would
        // already show about 1.5 seconds here.
        using var rig = new ReplayRig(0);
        for (int i = 0; i < 90; i++) rig.Frame(Frame);
        Assert.False(rig.Scene.RunClock.Started);
        Assert.Equal("0:00.00", rig.Scene.RunClockLabel.Text);

        rig.Runtime.Input.SetAxis(InputState.Vertical, 1f);
        for (int i = 0; i < 120; i++) rig.Frame(Frame);
        int twoSeconds = rig.Scene.RunClock.ElapsedMs;
        // 120 frames are 2000 ms. The clock may lag by up to 40 ms after the push but may not run
        // ahead.
        Assert.InRange(twoSeconds, 1960, 2000);

        rig.Scene.PauseButton.Press();
        for (int i = 0; i < 300; i++) rig.Frame(Frame);
        Assert.Equal(twoSeconds, rig.Scene.RunClock.ElapsedMs);
        rig.Scene.ResumeButton.Press();
        for (int i = 0; i < 60; i++) rig.Frame(Frame);
        // Only the 60 frames after resuming count, about 1000 ms more. Had the five paused seconds
        // leaked in, the clock would be far past this range.
        Assert.InRange(rig.Scene.RunClock.ElapsedMs, twoSeconds + 980, twoSeconds + 1020);
        Assert.Equal(RunClock.Format(rig.Scene.RunClock.ElapsedMs), rig.Scene.RunClockLabel.Text);
    }

    /// <summary>
    /// The rows fix the rounding and the overflow: 61_009 ms drops its last 9 ms and shows 1:01.00,
    /// 9_999 ms is cut to 0:09.99 instead of rounded up to ten seconds, and 6_000_000 ms stays in
    /// minutes as 100:00.00 with no hours field.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(47_360, "0:47.36")]
    [InlineData(61_009, "1:01.00")]
    [InlineData(3_599_990, "59:59.99")]
    [InlineData(9_999, "0:09.99")]
    [InlineData(6_000_000, "100:00.00")]
    public void RunTimes_ReadAsMinutesSecondsAndHundredths(int ms, string shown) => Assert.Equal(shown, RunClock.Format(ms));

    [Fact]
    public void AFinish_KeepsTheRecordAndTheReplays_AndASlowerFinishIsNoNewBest()
    {
        // Both rigs share this one store, which is how the second run meets the record of the
        // first.
        RecordsStore store = RecordsStore.InMemory();
        int firstMs;
        using (var rig = new ReplayRig(0, store: store))
        {
            Assert.True(rig.Drive(Frame));
            RunResult result = rig.Scene.Results!.Result!;
            firstMs = result.TimeMs;
            Assert.True(result.NewBest);
            Assert.Equal(Medal.Gold, result.Medal);
            Assert.Equal(13, result.DiamondsTotal);
            Assert.Equal(result.Diamonds, rig.Scene.Results.KeptReplay!.Diamonds);
            Assert.All(rig.Scene.Results.newBestMarks, m => Assert.True(m.ActiveSelf));
            Assert.All(rig.Scene.Results.resultLines, l => Assert.Equal(result.Line, l.Text));
            Assert.Equal(firstMs, store.Get("level01.json")!.BestMs);
            Assert.NotNull(store.KeptReplay(RecordsStore.LastRun));
            // A first finish is the last run and the best run at once, so both names must give the
            // very same object, not two equal replays.
            Assert.Same(store.KeptReplay(RecordsStore.LastRun), store.KeptReplay("level01-best"));
        }
        using (var rig = new ReplayRig(0, store: store))
        {
            // The lower cruise speed makes this run slower. The time is compared first, because
            // the checks for "no new best" only mean something once that holds.
            Assert.True(rig.Drive(Frame, tune: p => p.CruiseSpeed = 5.5f));
            RunResult slower = rig.Scene.Results!.Result!;
            Assert.True(slower.TimeMs > firstMs);
            Assert.False(slower.NewBest);
            Assert.Equal(firstMs, slower.BestMs);
            Assert.All(rig.Scene.Results.newBestMarks, m => Assert.False(m.ActiveSelf));
            Assert.Contains("Best " + RunClock.Format(firstMs), slower.Line);
            // The last run is this one; the best run stays the first
            Assert.Equal(slower.TimeMs, store.KeptReplay(RecordsStore.LastRun)!.TimeMs);
            Assert.Equal(firstMs, store.KeptReplay("level01-best")!.TimeMs);
        }
    }

    [Fact]
    public void TheGhost_FollowsTheBestRunStepByStep_AndTouchesNothing()
    {
        RecordsStore store = RecordsStore.InMemory();
        // RecordRun also leaves the run in the store. The ghost below is built from there, while
        // the returned replay serves as the expected track.
        Replay best = ReplayRig.RecordRun(0, store);
        using (var rig = new ReplayRig(0, store: store))
        {
            GhostBall ghost = rig.Scene.Ghost!;
            // With neither a collider nor a rigid body the ghost cannot push the ball or be hit,
            // so showing it cannot change the run.
            Assert.Empty(ghost.SceneObject.GetComponents<Collider>());
            Assert.Null(ghost.GetComponent<RigidBody>());
            Assert.True(ghost.GetComponent<MeshRenderer>()!.Material.Transparent);
            // The player's ball is slowed to 5 here, so it drifts away from the recorded one and a
            // ghost that merely copied the live ball would be caught.
            Assert.True(rig.Drive(Frame, until: () => rig.Scene.RunClock.Steps >= 600, tune: p => p.CruiseSpeed = 5f));
            // Steps counts finished steps while Track starts at index 0, so after 600 steps the
            // matching entry is Track[599].
            int step = rig.Scene.RunClock.Steps;
            // Where the best run's ball was at this step, to the millimetre the file keeps
            Assert.True(Vector3.Distance(best.Track[step - 1], ghost.Transform.Position) < 0.001f);
        }
        // A stored value of 1 turns the ghost off, even though the store still holds a best run
        // for this level.
        using (var rig = new ReplayRig(0, store: store, prefs: p => p.SetInt(PrefKeys.GhostBall, 1)))
        {
            Assert.Null(rig.Scene.Ghost);
        }
        // The store was filled from level 0 only, so level 2 has no best run to show.
        using (var rig = new ReplayRig(2, store: store))
        {
            Assert.Null(rig.Scene.Ghost);
        }
    }

    [Fact]
    public void AGhostRecordedOnAnotherVersionOfTheLevel_IsNotShown()
    {
        RecordsStore store = RecordsStore.InMemory();
        Replay best = ReplayRig.RecordRun(0, store);
        // Only the hash differs from the replay that was just recorded. The track is still good,
        // so a missing ghost can only come from the hash comparison.
        store.KeepReplay("level01-best", best with { LevelHash = new string('0', 64) });
        using var again = new ReplayRig(0, store: store);
        Assert.Null(again.Scene.Ghost);
    }

    [Fact]
    public void WatchingAReplay_PausedSpedUpAndSeenFromAnotherCamera_StaysExact_AndLeavesNothingBehind()
    {
        RecordsStore store = RecordsStore.InMemory();
        Replay run;
        List<Vector3> positions;
        // The diamond count starts at a known 7, so that anything picked up during playback can be
        // told apart from it later.
        using (var rig = new ReplayRig(2, store: store, prefs: p => p.SetInt(PrefKeys.Diamond, 7)))
        {
            Assert.True(rig.Drive(Frame));
            run = rig.Scene.Results!.KeptReplay!;
            positions = new List<Vector3>(rig.Positions);
        }

        // Passing the run makes this rig play it back instead of taking input. It starts from the
        // same 7 diamonds as the recorded run.
        using var watch = new ReplayRig(2, run, store, prefs: p => p.SetInt(PrefKeys.Diamond, 7));
        ReplayControls controls = watch.Scene.ReplayControls!;
        for (int i = 0; i < 200; i++) watch.Frame(Frame);
        controls.TogglePause();
        // The frame number is kept twice over: paused drawing must not move it, and the double
        // speed check below measures from it.
        int frozenAt = watch.Scene.Player!.NextFrame;
        for (int i = 0; i < 100; i++) watch.Frame(Frame);
        Assert.Equal(frozenAt, watch.Scene.Player.NextFrame);
        controls.TogglePause();
        controls.ToggleSpeed();
        controls.NextView();
        Assert.Equal(Tags.MainCamera, controls.viewCamera.Tag);
        Assert.Equal(controls.viewCamera, watch.Runtime.MainCamera);
        for (int i = 0; i < 100; i++) watch.Frame(Frame);
        // Twice as many recorded frames as drawn ones at double speed
        Assert.InRange(watch.Scene.Player.NextFrame - frozenAt, 198, 202);
        // With the earlier press this makes three, which brings the view round to the level's own
        // camera.
        controls.NextView();
        controls.NextView();
        Assert.Equal(watch.Scene.CameraObject, watch.Runtime.MainCamera);
        // The viewer's own keys never reach the level
        watch.Runtime.Input.TapKey(Key.Escape);
        watch.Runtime.Input.SetAxis(InputState.Horizontal, -1f);
        watch.Scene.Player.Paused = false;
        for (int i = 0; i < 5; i++)
        {
            // Clearing leave before the first of these frames runs means it is already null when
            // the Escape tap is read, so the replay can go on to its end.
            if (i == 0) controls.leave = null;
            watch.Frame(Frame);
        }
        watch.Runtime.Input.SetAxis(InputState.Horizontal, 0f);
        watch.PlayToEnd(Frame);

        // The lists are compared without tolerance. Pausing, double speed and the other camera
        // must not add, drop or shift a single position.
        Assert.Equal(positions, watch.Positions);
        Assert.True(watch.Scene.Player.EndedWhereRecorded);
        Assert.True(controls.endCard.ActiveSelf);
        // The diamonds the replay picked up were never the player's
        Assert.True(watch.Runtime.Prefs.GetInt(PrefKeys.Diamond) > 7);
        // End undoes what watching changed: the diamonds go back to 7 and the time scale to 1,
        // although double speed had been switched on.
        ReplaySession.End(watch.Runtime);
        Assert.Equal(7, watch.Runtime.Prefs.GetInt(PrefKeys.Diamond));
        Assert.Equal(1f, watch.Runtime.Clock.TimeScale);
        // The one record is from the run played at the top. Watching it to the end must not count
        // as another finish.
        Assert.Single(store.All);
    }

    [Fact]
    public void ARunPlayedWithOtherCameraKeys_PlaysBackWithThoseKeys_WhateverTheKeysAreNow()
    {
        // The camera on V, not C, while this run was played; V is pressed a second in
        string cameraKey = ControlBindings.PrefKey(ControlAction.Camera, 0);
        Replay run;
        List<Vector3> positions;
        using (var rig = new ReplayRig(0, prefs: p => p.SetInt(cameraKey, (int)Key.V)))
        {
            rig.Runtime.Input.SetAxis(InputState.Vertical, 1f);
            for (int i = 0; i < 240; i++)
            {
                if (i == 60) rig.Runtime.Input.TapKey(Key.V);
                rig.Frame(Frame);
            }
            Assert.Equal(1, rig.Scene.Modes.mode);
            RunRecorder recorder = rig.Scene.Recorder!;
            // The run is cut off after four seconds without a finish, so the replay is put
            // together from the recorder while the rig is still alive. FinalBall is what
            // EndedWhereRecorded is later judged against.
            run = new Replay
            {
                Level = 0,
                LevelFile = "level01.json",
                LevelHash = rig.Scene.LevelFiles[0].ContentHash,
                KeyBindings = recorder.KeyBindingsAtStart,
                Frames = recorder.Frames.ToArray(),
                FinalBall = rig.Runtime.FindWithTag(Tags.Player)!.Transform.Position,
            };
            positions = new List<Vector3>(rig.Positions);
        }
        // The binding has to travel inside the replay, because the rig that plays it back has no
        // stored key for the camera.
        Assert.Contains((int)Key.V, run.KeyBindings);

        // Now the keys are the defaults again (C for the camera)
        using var watch = new ReplayRig(0, ReplayFile.Read(ReplayFile.Write(run)));
        // The replay was written and read back before this, so frames and key bindings must also
        // survive the file format for the positions to match exactly.
        watch.PlayToEnd(Frame);
        Assert.Equal(1, watch.Scene.Modes.mode);
        Assert.Equal(positions, watch.Positions);
        Assert.True(watch.Scene.Player!.EndedWhereRecorded);
        ReplaySession.End(watch.Runtime);
        // The preference was absent before playback, so it must be absent again afterwards, not
        // left holding V or a written-out default.
        Assert.False(watch.Runtime.Prefs.HasKey(cameraKey));
    }
}

using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Desktop;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Scenes.Gameplay;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Selection;
using Rollaway.Tests.Game.Records;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>
/// Level 1 played by the autopilot, then drawn in the real window: the run clock on the level interface, the clear
/// popup with a new best, the ghost of that best beside the ball on the next run, the level list with medals and best
/// times, and the best run played back with its controls. The pictures go to SHOTS_DIR when it is set.
/// </summary>
[Collection(InProcess.Name)]
public sealed class RecordsScreenshotTests
{
    private const float Frame = 1f / 60f;
    private readonly ITestOutputHelper _output;

    public RecordsScreenshotTests(ITestOutputHelper output) => _output = output;

    private Screenshot Shoot(Runtime runtime, string folder, string name, bool throughDriver = false)
    {
        string path = Path.Combine(folder, name + ".png");
        var window = new DesktopHost(runtime, new DesktopOptions
        {
            Frames = 3,
            ScreenshotPath = path,
            FixedFrameTime = Frame,
            ScriptedInputOnly = true,
            VSync = false,
            ContentRoot = GameplayRig.ContentRoot,
            StepFrame = throughDriver ? FrameDriver.Step : null,
        });
        Assert.Equal(0, window.Run());
        _output.WriteLine("wrote " + path);
        return Screenshot.Load(path);
    }

    // The mark glows between gold and orange
    private static bool Gold(Raylib_cs.Color c) => c.R > 220 && c.G > 100 && c.B < 80;

    [WindowFact]
    public void TheRunClock_ANewBest_TheGhost_TheMedals_AndAReplay_AreDrawn()
    {
        string folder = SceneShots.Folder();
        RecordsStore store = RecordsStore.InMemory();
        // An earlier, slower finish of level 1, so this run beats it
        store.Submit("level01.json", 51_370, 9, new DateOnly(2026, 12, 20));
        Replay best;
        using (var rig = new ReplayRig(0, store: store))
        {
            Assert.True(rig.Drive(Frame, until: () => rig.Scene.RunClock.ElapsedMs > 17_000));
            Screenshot clock = Shoot(rig.Runtime, folder, "records-run-clock");
            Assert.StartsWith("0:17.", rig.Scene.RunClockLabel.Text);
            // The clock's dark pill sits in the left column under the status card
            int top = (int)GameplayScene.ClockTop;
            Assert.True(clock.Count((int)GameplayScene.HudLeft, top + 4, (int)GameplayScene.HudLeft + 160, top + 42, c => c.R < 110 && c.G < 120 && c.B < 150 && c.B > c.R) > 1500,
                "no clock pill under the status card");

            Assert.True(rig.Drive(Frame));
            for (int i = 0; i < 250; i++) rig.Frame(Frame);
            RunResult result = rig.Scene.Results!.Result!;
            Assert.True(result.NewBest);
            Screenshot clear = Shoot(rig.Runtime, folder, "records-level-clear-new-best");
            Assert.Contains($"Time {RunClock.Format(result.TimeMs)}", rig.Scene.Results.resultLines[0].Text);
            Assert.Contains($"\u2666 {result.Diamonds}/13", rig.Scene.Results.resultLines[0].Text);
            Assert.True(rig.Scene.Results.newBestMarks[0].ActiveSelf);
            Assert.True(clear.Count(790, 232, 940, 274, Gold) > 1500, "no gold new-best mark on the popup's corner");
            best = rig.Scene.Results.KeptReplay!;
        }

        // The next run of level 1, a little slower: the ghost of the best run rolls ahead of the ball
        RecordsStore.Shared = store;
        using (var rig = new ReplayRig(1 - 1, store: store))
        {
            Assert.NotNull(rig.Scene.Ghost);
            Assert.True(rig.Drive(Frame, until: () => rig.Scene.RunClock.ElapsedMs > 7_500, tune: p => p.CruiseSpeed = 5.6f));
            Screenshot ghost = Shoot(rig.Runtime, folder, "records-ghost");
            float apart = Vector3.Distance(rig.Scene.Ghost!.Transform.Position, rig.Runtime.FindWithTag(Tags.Player)!.Transform.Position);
            Assert.InRange(apart, 1f, 12f);
            // The see-through violet ball, which nothing else on level 1 is
            int violet = ghost.Count(0, 0, ghost.Width, ghost.Height, c => c.R > 100 && c.B > 170 && c.G < c.R && c.B > c.G + 40);
            Assert.True(violet > 150, $"only {violet} violet ghost pixels");
        }

        // The level list: medals and best times
        store.Submit("level02.json", 47_800, 11, new DateOnly(2026, 12, 24));
        store.Submit("level03.json", 71_000, 8, new DateOnly(2026, 12, 24));
        store.Submit("level04.json", 99_990, 6, new DateOnly(2026, 12, 24));
        store.KeepReplay(RecordsStore.BestRunOf("level01.json"), best);
        store.KeepReplay(RecordsStore.LastRun, best);
        using (var game = new GameHost(Frame))
        {
            RecordsStore.Shared = store;
            game.Runtime.Prefs.SetInt(PrefKeys.UnlockLevel, 6);
            IReadOnlyList<LevelSummary> summaries = GameplayRig.ShippedLevels.Select(LevelSummary.Of).ToList();
            var backdrop = Rollaway.Game.Levels.Backdrops.Load(GameplayRig.ContentRoot, Rollaway.Game.Levels.Backdrops.Selection);
            SelectionScene? scene = null;
            game.Runtime.RegisterScene(GameScenes.Selection, new SceneDefinition("Selection", c => scene = SelectionScene.Build(c.Runtime, summaries.Count, backdrop, summaries)));
            game.LoadScene(GameScenes.Selection);
            scene!.BallsPanel.SetActive(false);
            scene.LevelsPanel.SetActive(true);
            game.StepFrames(2);
            Screenshot list = Shoot(game.Runtime, folder, "records-level-list");
            Assert.Equal(RunClock.Format(best.TimeMs), scene.BestTimeLabels[0].Text);
            Assert.Equal(new[] { true, true, true, false, false }, scene.MedalMarks.Take(5).Select(m => m.ActiveSelf));
            // Gold, silver and bronze discs in the corners of levels 1, 2 and 3
            Rollaway.Engine.UI.PixelRect medal = Rollaway.Engine.UI.UiRect.ScreenRectOf(scene.MedalMarks[0]);
            Assert.True(list.Count((int)medal.X, (int)medal.Y, (int)medal.Right, (int)medal.Bottom, c => c.R > 230 && c.G > 170 && c.B < 100) > 150, "no gold medal on level 1");

            scene.ReplaysButton.Press();
            game.StepFrames(2);
            Shoot(game.Runtime, folder, "records-replays-list");
            Assert.Equal(new[] { RecordsStore.LastRun, "level01-best" }, scene.Replays.Names);
        }

        // The best run played back, paused part-way in the chase view at double speed
        using (var rig = new ReplayRig(0, best, store))
        {
            for (int i = 0; i < 60 * 9; i++) rig.Frame(Frame);
            ReplayControls controls = rig.Scene.ReplayControls!;
            controls.NextView();
            controls.ToggleSpeed();
            for (int i = 0; i < 30; i++) rig.Frame(Frame);
            controls.TogglePause();
            rig.Frame(Frame);
            Screenshot replay = Shoot(rig.Runtime, folder, "records-replay-controls", throughDriver: true);
            Assert.True(rig.Scene.Player!.Paused);
            Assert.Equal(ReplayControls.ChaseView, controls.cameraButton.Label!.Text);
            // The replay bar across the bottom
            Assert.True(replay.Count(360, 608, 1250, 700, c => c.R < 60 && c.G < 80 && c.B < 110) > 8000, "no replay bar");
        }
    }
}

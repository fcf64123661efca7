/*
 * Plays one player's session from an empty data folder to a finished level, then checks what was
 * stored. The single test drives a MenuRig with the real gameplay scene and the local ad network,
 * clicking widgets as a player would and letting an autopilot roll the ball. Its preferences live
 * on disk, so the rig has to be disposed before the same folder is opened by a second store for
 * the final checks. The folder name belongs to one instance of the class, whose Dispose deletes
 * it.
 */
using Rollaway.Engine.Device;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Storage;
using Rollaway.Game.Ads;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes.Gameplay;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.Tests.Game.Menus;

public sealed class MenuEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rollaway-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public MenuEndToEndTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void From_a_fresh_data_folder_a_player_accepts_buys_chooses_finishes_level_1_moves_on_and_keeps_the_progress()
    {
        Directory.CreateDirectory(_data);
        var storeLog = new Log { EchoToConsole = false };
        // With localAds the rig creates no scripted SDK, so FakeSdk and InitCalls would throw in
        // this test. A frame lasts 1/60 s, a third of the rig's default 0.05 s.
        var rig = new MenuRig(store: PreferenceStore.Open(_data, storeLog), realGameplay: true, localAds: true, frameTime: 1f / 60f);
        // Declared outside the try because it is compared again after the rig is gone.
        int diamonds;
        try
        {
            // First start: the privacy notice, then the menu
            rig.Start(GameScenes.Menu);
            rig.Run(1.2f);
            Assert.True(rig.Menu.Menu.PrivacyPopUp.ActiveSelf);
            rig.Click(rig.Menu.AcceptButton);
            rig.Run(2f);
            var network = (LocalAdNetwork)AdsPlatform.SdkFor(rig.Runtime);
            Assert.True(rig.Ads.IsInitialized);

            // Play, take the free starting ball and choose it
            rig.Click(rig.Menu.PlayButton);
            rig.Host.StepFrames(1);
            Assert.Equal(GameScenes.Selection, rig.Scene);
            rig.Click(rig.Selection.BuyButtons[0]);
            Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Ball(0)));
            rig.Click(rig.Selection.SelectButtons[0]);
            Assert.True(rig.Selection.LevelsPanel.ActiveSelf);

            // Level 1 through the loading screen, past its interstitial
            rig.Click(rig.Selection.LevelButtons[0]);
            Assert.True(rig.RunUntilScene(GameScenes.Gameplay, 6f));
            CloseAd(rig, network);
            Assert.Equal(0, GameLevels.instance!.currentLevelIndex);
            Assert.Same(rig.Gameplay.Balls[0], BallMovement.instance!.SceneObject);

            // Roll it onto the boat
            Route route = Route.Load(Route.PathFor(LevelFile0()));
            // The route is looked up by the first level file and must belong to the level at index
            // 0, whose boat is used here.
            var boat = rig.Gameplay.Levels[0].Boat!.GetComponent<BoxCollider>()!;
            // The boat's collider ceasing to be a trigger is the signal that the ball has arrived.
            bool finished = new Autopilot(rig.Runtime, route).Drive(rig.Host, 150f, () => !boat.IsTrigger);
            Assert.True(finished, "the autopilot did not reach the boat");
            Assert.True(rig.Host.RunUntil(() => rig.Gameplay.Popups.LevelClearpopup.ActiveInHierarchy, 6f));
            // UnlockLevel counts from 1 and SelectedLevel from 0: clearing level 1 gives 2 here,
            // while moving on to level 2 stores 1 below.
            Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.UnlockLevel));
            diamonds = rig.Prefs.GetInt(PrefKeys.Diamond);
            _output.WriteLine($"{diamonds} diamonds after level 1");
            Assert.True(diamonds >= 2);

            // Next level: the same scene reloads without an advertisement pause
            rig.Run(2f);
            CloseAd(rig, network);
            rig.Click(rig.Gameplay.PopupButtons[GameplayScene.LevelClearPopupName + "/Next"]);
            // RunUntilScene would return at once here, as the gameplay scene is already active.
            // The wait is for a live GameLevels with index 1 instead; the static may still hold
            // the destroyed one.
            Assert.True(rig.Host.RunUntil(() => GameLevels.instance is { } g && Rollaway.Engine.Scenes.Component.IsAlive(g) && g.currentLevelIndex == 1, 1f));
            Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.SelectedLevel));

            // Home from the pause menu, through the loading screen
            rig.Click(rig.Gameplay.PauseButton);
            rig.Click(rig.Gameplay.HomeButton);
            Assert.True(rig.RunUntilScene(GameScenes.Menu, 6f));
            rig.Host.StepFrames(1);
            CloseAd(rig, network);
            Assert.Equal(diamonds.ToString(), rig.Menu.Menu.AllDiamonds.Text);
            Assert.Single(rig.MusicObjects);
        }
        finally
        {
            // Runs when an assertion fails too, and comes before the folder is opened again.
            rig.Dispose();
        }

        // What is on disk is what the next run sees
        using var reopened = PreferenceStore.Open(_data, new Log { EchoToConsole = false });
        Assert.Equal(diamonds, reopened.GetInt(PrefKeys.Diamond));
        Assert.Equal(2, reopened.GetInt(PrefKeys.UnlockLevel));
        Assert.Equal(1, reopened.GetInt(PrefKeys.Privacy));
        Assert.Equal(1, reopened.GetInt(PrefKeys.Ball(0)));
        Assert.Equal(0, reopened.GetInt(PrefKeys.SelectedBall));
    }

    private static string LevelFile0() => Rollaway.Game.Levels.LevelLoader.FindLevelFiles(GameplayRig.LevelsFolder)[0];

    // The player closes a full-screen house ad when one is up
    private static void CloseAd(MenuRig rig, LocalAdNetwork network)
    {
        // The mask picks out the two full-screen formats, so with neither up the method returns
        // without stepping a frame. Callers need not know whether an ad came.
        if ((network.OnScreen & (LocalAdFormats.Interstitial | LocalAdFormats.Rewarded)) == 0) return;
        network.CloseFullScreenAd();
        rig.Host.StepFrames(2);
    }

    /// <summary>
    /// The test framework calls this after the test, passed or failed. A folder that is missing or
    /// still in use raises an IOException, which is ignored so that cleaning up does not decide the
    /// result.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

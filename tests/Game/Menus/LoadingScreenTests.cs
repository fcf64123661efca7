using Rollaway.Engine.Scenes;
using Rollaway.Game.Flow;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes.Gameplay;
using Rollaway.Game.Scenes;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

public sealed class LoadingScreenTests
{
    /// <summary>
    /// The time scale is set last, once the selection scene is up, so a paused clock affects only
    /// the load under test. The caller disposes the rig.
    /// </summary>
    private static MenuRig SelectionOnline(float timeScale = 1f)
    {
        var rig = new MenuRig(p => p.SetInt(PrefKeys.UnlockLevel, 3));
        rig.Start(GameScenes.Menu).AdsReady();
        rig.Start(GameScenes.Selection);
        rig.Runtime.Clock.TimeScale = timeScale;
        return rig;
    }

    /// <summary>
    /// The bar is progress divided by 0.9: 0.405 gives 0.45, and 0.9 already fills it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.405f, 0.45f)]
    [InlineData(0.9f, 1f)]
    public void The_progress_bar_shows_the_load_progress_over_0_9(float progress, float bar)
    {
        using var rig = SelectionOnline();
        LoadingScreen loading = rig.Selection.Loading;
        loading.LoadLevel(GameScenes.Gameplay);
        SceneLoadOperation op = loading.Operation!;

        op.Progress = progress;
        // The bar takes over the new progress on the next frame, not when it is set.
        rig.Host.StepFrames(1);

        Assert.Equal(bar, loading.slider.Value, 4);
    }

    [Fact]
    public void The_built_level_is_under_its_own_full_loading_panel_until_its_first_frame_which_takes_a_touch_meanwhile()
    {
        // Offline, so that no advertisement pause delays the scene.
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.UnlockLevel, 3), online: false, realGameplay: true);
        rig.Start(GameScenes.Selection);
        rig.Selection.Loading.LoadLevel(GameScenes.Gameplay);
        Assert.True(rig.RunUntilScene(GameScenes.Gameplay));

        // The frame that built the scene is drawn before the level comes on: its loading panel covers it, full
        GameplayScene scene = rig.Gameplay;
        SceneObject level = scene.Levels[scene.PlayedLevel].Root;
        Assert.False(level.ActiveInHierarchy);
        Assert.True(scene.Loading.loadingScreen.ActiveInHierarchy, "nothing covers the frame before the level comes on");
        Assert.Equal(1f, scene.Loading.slider.Value);

        // The pause button pressed as the level comes on: the panel goes in that frame, and the press is not lost
        rig.Click(scene.PauseButton);
        Assert.True(level.ActiveInHierarchy);
        Assert.False(scene.Loading.loadingScreen.ActiveInHierarchy);
        Assert.True(scene.PauseMenu.ActiveSelf, "the press in the level's first frame was taken by the panel");

        // Shown again for a load, the panel takes the touches as before
        scene.Loading.LoadLevel(GameScenes.Gameplay);
        // The panel let a press through in the level's first frame, so blocking has to be back on
        // when it is shown for another load.
        Assert.True(scene.Loading.loadingScreen.ActiveInHierarchy);
        Assert.True(scene.Loading.loadingScreen.GetComponent<Rollaway.Engine.UI.Canvas>()!.BlocksInput);
        Assert.True(scene.Loading.background!.ReceivesTouches);
    }

    [Fact]
    public void A_load_held_back_by_the_advertisement_pause_waits_with_a_full_bar()
    {
        using var rig = SelectionOnline();
        rig.Selection.Loading.LoadLevel(GameScenes.Gameplay);
        // One second falls inside the first half of the pause: the scene is still the selection,
        // while the bar already stands full.
        rig.Run(1f);

        Assert.Equal(1, rig.Scene);
        Assert.Equal(1f, rig.Selection.Loading.slider.Value);
        Assert.True(rig.Selection.Loading.loadingScreen.ActiveSelf);
    }

    /// <summary>
    /// The second row starts with the clock stopped. The waits must still end, so they cannot
    /// depend on scaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Online_into_another_scene_the_ad_message_shows_2_s_then_the_interstitial_then_2_s_more_even_while_paused(float timeScale)
    {
        using var rig = SelectionOnline(timeScale);
        LoadingScreen loading = rig.Selection.Loading;
        rig.Selection.LevelList.LoadLevel(1);

        Assert.True(loading.Adloadingtext.ActiveSelf);
        Assert.False(loading.loadingtext.ActiveSelf);
        // The checks stand close on both sides of each limit: 1.9 s and 2.1 s around the
        // interstitial, then 3.9 s and at most 4.3 s around the scene change.
        rig.Run(1.9f);
        Assert.Equal(0, rig.InterstitialShows);
        Assert.True(loading.Adloadingtext.ActiveSelf);

        rig.Run(0.2f);
        Assert.Equal(1, rig.InterstitialShows);
        Assert.False(loading.Adloadingtext.ActiveSelf);
        Assert.True(loading.loadingtext.ActiveSelf);
        // Holds in the paused row as well, where the scale began at 0: it is back at 1 by the time
        // the interstitial has been shown.
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);

        rig.Run(1.8f);
        Assert.Equal(1, rig.Scene);
        Assert.True(rig.RunUntilScene(GameScenes.Gameplay, 0.4f));
        Assert.Equal(1, rig.InterstitialShows);
    }

    [Fact]
    public void Offline_the_level_loads_at_once_with_only_the_loading_message_and_no_interstitial()
    {
        using var rig = SelectionOnline();
        // Switched off only after the scenes have started, so the connection that counts is the
        // one at the time of the load.
        rig.Online = false;
        LoadingScreen loading = rig.Selection.Loading;
        rig.Selection.LevelList.LoadLevel(0);

        Assert.True(loading.loadingtext.ActiveSelf);
        Assert.False(loading.Adloadingtext.ActiveSelf);
        Assert.True(rig.RunUntilScene(GameScenes.Gameplay, 0.2f));
        Assert.Equal(0, rig.InterstitialShows);
    }

    [Fact]
    public void A_scene_reloading_itself_skips_the_advertisement_pause_and_requests_no_interstitial()
    {
        using var rig = SelectionOnline();
        rig.Selection.LevelList.LoadLevel(0);
        Assert.True(rig.RunUntilScene(GameScenes.Gameplay, 5f));
        rig.Host.StepFrames(1);
        // The first load went through the pause and may have shown an interstitial, so only a
        // change from this count matters.
        int shown = rig.InterstitialShows;

        LoadingScreen loading = LoadingScreen.instance!;
        Assert.Same(rig.StandInLoading, loading);
        SceneObject standIn = rig.Runtime.FindByName("Gameplay Stand-in")!;
        loading.LoadLevel(GameScenes.Gameplay);

        Assert.False(loading.Adloadingtext.ActiveSelf);
        Assert.True(loading.loadingtext.ActiveSelf);
        rig.Host.StepFrames(2);
        Assert.False(standIn.Exists);
        Assert.Equal(shown, rig.InterstitialShows);
    }

    [Fact]
    public void A_second_tap_while_loading_does_not_start_a_second_load()
    {
        using var rig = SelectionOnline();
        LoadingScreen loading = rig.Selection.Loading;
        loading.LoadLevel(GameScenes.Gameplay);
        SceneLoadOperation first = loading.Operation!;
        rig.Run(1f);
        loading.LoadLevel(GameScenes.Gameplay);

        Assert.Same(first, loading.Operation);
        // The first load had one second behind it, so 3.5 s more covers its four. A pause started
        // afresh by the second tap would end only after five and miss the limit.
        Assert.True(rig.RunUntilScene(GameScenes.Gameplay, 3.5f));
        Assert.Equal(1, rig.InterstitialShows);
    }

    [Fact]
    public void The_gameplay_scene_replays_through_its_own_loading_screen_and_goes_home_through_it_with_the_ad_pause()
    {
        using var rig = new MenuRig(realGameplay: true);
        rig.Start(GameScenes.Menu).AdsReady();
        rig.Start(GameScenes.Gameplay);
        GameplayScene first = rig.Gameplay;
        Assert.Same(first.Loading, LoadingScreen.instance);

        rig.Click(first.PauseButton);
        rig.Click(first.ReplayButton);
        Assert.True(first.Loading.loadingScreen.ActiveSelf);
        Assert.False(first.Loading.Adloadingtext.ActiveSelf);
        // Compares the scene objects, since a replay does not change the scene number.
        Assert.True(rig.Host.RunUntil(() => rig.Gameplay != first, 0.5f));
        Assert.Equal(0, rig.InterstitialShows);
        // Gives the new level the frame it needs to come on before its pause button is pressed.
        rig.Host.StepFrames(1);

        GameplayScene second = rig.Gameplay;
        Assert.Same(second.Loading, LoadingScreen.instance);
        rig.Click(second.PauseButton);
        // Pausing stops the clock, so the way home also checks that the advertisement pause runs
        // on with a time scale of 0.
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        rig.Click(second.HomeButton);
        Assert.True(second.Loading.Adloadingtext.ActiveSelf);
        // Just past the first two seconds: the interstitial has been shown, but the second wait
        // still holds the menu back.
        rig.Run(2.1f);
        Assert.Equal(1, rig.InterstitialShows);
        Assert.Equal(GameScenes.Gameplay, rig.Scene);
        Assert.True(rig.RunUntilScene(GameScenes.Menu, 2.1f));
    }
}

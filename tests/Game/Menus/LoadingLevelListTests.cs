/*
 * Checks the level list of the selection scene against the stored unlock count: which lock markers
 * show, and what a tap on a locked or an open level does to the stored choice, the menu music and
 * the loading screen. The music is reached through the static BGMLoop.BGM, which outlives the
 * change from menu to selection. A last test covers the vibration switch, read from the
 * preferences.
 */
using Rollaway.Game.Audio;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

public sealed class LoadingLevelListTests
{
    /// <summary>
    /// A missing, zero or negative count still leaves the first level open. With 3, indices 0 to 2
    /// are open and the markers show from index 3 on.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(16, 16)]
    [InlineData(-4, 1)]
    public void Levels_at_or_above_the_unlocked_count_show_their_lock_marker(int? unlockLevel, int open)
    {
        using var rig = new MenuRig(p => { if (unlockLevel is int u) p.SetInt(PrefKeys.UnlockLevel, u); });
        rig.Start(GameScenes.Selection);
        var levels = rig.Selection.LevelList.levels;
        Assert.Equal(Rollaway.Game.Levels.LevelLoader.FindLevelFiles(Rollaway.Tests.Support.GameplayRig.LevelsFolder).Count, levels.Length);
        // With fewer than two levels, the rows that leave one open would have no locked level to
        // check.
        Assert.True(levels.Length >= 2);

        for (int i = 0; i < levels.Length; i++)
        {
            // The marker is found by its place as second child; the name check catches a change in
            // that order.
            var marker = levels[i].Transform.GetChild(1).SceneObject;
            Assert.Equal("Lock", marker.Name);
            Assert.Equal(i >= open, marker.ActiveSelf);
        }
    }

    [Fact]
    public void A_locked_level_stores_its_index_loads_nothing_and_leaves_the_menu_music_playing()
    {
        using var rig = new MenuRig(p => { p.SetInt(PrefKeys.UnlockLevel, 1); p.SetInt(PrefKeys.Privacy, 1); });
        rig.Start(GameScenes.Menu);
        rig.Click(rig.Menu.PlayButton);
        // Picks ball 0 directly through the shop, which opens the level list.
        rig.Selection.Shop.BallNumber(0);
        Assert.True(rig.Selection.LevelsPanel.ActiveSelf);

        rig.Click(rig.Selection.LevelButtons[1]);
        // Longer than the four seconds an advertisement pause can hold a load back, so a load
        // wrongly begun would have changed the scene by now.
        rig.Run(5f);

        // The index is stored even though the level is locked.
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.SelectedLevel));
        Assert.Equal(GameScenes.Selection, rig.Scene);
        Assert.False(rig.Selection.Loading.loadingScreen.ActiveSelf);
        Assert.True(Rollaway.Engine.Scenes.Component.IsAlive(BGMLoop.BGM));
        Assert.True(BGMLoop.BGM!.IsPlaying);
        Assert.Equal(1, ((Rollaway.Engine.Device.CountingVibration)rig.Runtime.Device.Vibration).Count);
    }

    [Fact]
    public void An_open_level_ends_the_menu_music_and_goes_to_the_gameplay_scene_through_the_loading_screen()
    {
        // A count of 2 opens indices 0 and 1, so the same button that was locked in the test above
        // now loads.
        using var rig = new MenuRig(p => { p.SetInt(PrefKeys.UnlockLevel, 2); p.SetInt(PrefKeys.Privacy, 1); });
        rig.Start(GameScenes.Menu);
        rig.Click(rig.Menu.PlayButton);
        rig.Selection.Shop.BallNumber(0);

        rig.Click(rig.Selection.LevelButtons[1]);

        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.SelectedLevel));
        Assert.False(Rollaway.Engine.Scenes.Component.IsAlive(BGMLoop.BGM));
        Assert.Empty(rig.MusicObjects);
        Assert.True(rig.Selection.Loading.loadingScreen.ActiveSelf);
        Assert.True(rig.RunUntilScene(GameScenes.Gameplay, 5f));
    }

    /// <summary>
    /// The stored switch runs backwards from what one may expect: 0 lets the pulse through and 2
    /// holds it back.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void Vibration_follows_the_stored_switch(int vibrate, int pulses)
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Vibrate, vibrate));
        rig.Start(GameScenes.Selection);
        rig.Selection.Audio.Vibration();
        Assert.Equal(pulses, ((Rollaway.Engine.Device.CountingVibration)rig.Runtime.Device.Vibration).Count);
        Assert.Equal(pulses, rig.LogLines.Count(l => l == "Vibrated"));
    }
}

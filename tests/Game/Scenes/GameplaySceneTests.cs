/*
 * Starts the gameplay scene with chosen preferences and checks what the player would meet: the
 * ball and level shown, pausing, moving between levels, sound and the follow camera. Preferences
 * are written in the rig's setup callback, because the scene reads them while it is being built.
 * Buttons and keys are then pressed through the rig, and the results are read from the scene, the
 * clock, the preferences and the static instances. A reload replaces the scene and those
 * instances, so tests that cross one read them again afterwards.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Audio;
using Rollaway.Game.Cameras;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Game.Levels;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

public sealed class GameplaySceneTests
{
    // Three copies of level 1 stand in for a longer game where the level order matters
    private static IReadOnlyList<LevelFile> ThreeLevels => new[] { GameplayRig.ShippedLevels[0], GameplayRig.ShippedLevels[0], GameplayRig.ShippedLevels[0] };

    /// <summary>
    /// Valid indices run from 0 to 13. A missing value and one out of range, such as 99, both fall
    /// back to ball 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 3)]
    [InlineData(13, 13)]
    [InlineData(99, 0)]
    public void The_placement_leaves_exactly_the_chosen_ball_active_at_the_start_point(int? stored, int chosen)
    {
        // The preference is written only when the row has a value, so the null row really tests a
        // missing key and not a stored 0.
        using var rig = new GameplayRig(p => { if (stored is int s) p.SetInt(PrefKeys.SelectedBall, s); }, firstFrameWithoutTime: true);
        var scene = rig.Scene;
        Assert.Equal(14, scene.Balls.Length);
        Assert.Equal(new[] { chosen }, Enumerable.Range(0, 14).Where(i => scene.Balls[i].ActiveSelf));
        Assert.Equal(chosen, BallSelectionIngame.instance!.currentballIndex);
        // The fallback is written back as well: after starting with 99 the preference holds 0.
        Assert.Equal(chosen, rig.Runtime.Prefs.GetInt(PrefKeys.SelectedBall));

        SceneObject ball = scene.Balls[chosen];
        Assert.Same(ball, rig.Runtime.FindWithTag(Tags.Player));
        Assert.Same(ball.GetComponent<BallMovement>(), BallMovement.instance);
        LevelFile level = scene.LevelFiles[0];
        Assert.Equal(level.BallStart.Position, ball.Transform.Position);
        // The ball holds the level's own transforms, not copies of their positions, so respawning
        // follows the markers of the level being shown.
        Assert.Same(scene.Levels[0].BallStart.Transform, BallMovement.instance!.respwanPos);
        Assert.Same(scene.Levels[0].CameraStart.Transform, BallMovement.instance.reSpawnCameraPos);
        Assert.Equal(level.CameraStart.Position, scene.CameraObject.Transform.Position);
        Assert.True(scene.CameraObject.ActiveSelf);
    }

    [Fact]
    public void Every_ball_model_has_a_look_of_its_own()
    {
        using var rig = new GameplayRig();
        var looks = rig.Scene.Balls.Select(b => b.GetComponent<Rollaway.Engine.Media.MeshRenderer>()!.Material).ToList();
        // Fourteen distinct materials for fourteen balls means that no two of them share one.
        Assert.Equal(14, looks.Distinct().Count());
    }

    /// <summary>
    /// With three levels the valid indices are 0 to 2, so a stored 7 falls back to level 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(7, 0)]
    public void The_level_stored_under_SelectedLevel_is_shown_alone_with_its_number(int? stored, int shown)
    {
        using var rig = new GameplayRig(p => { if (stored is int s) p.SetInt(PrefKeys.SelectedLevel, s); }, ThreeLevels);
        Assert.Equal(shown, GameLevels.instance!.currentLevelIndex);
        Assert.Equal(new[] { shown }, Enumerable.Range(0, 3).Where(i => rig.Scene.Levels[i].Root.ActiveSelf));
        // The player sees the index plus one, so index 2 reads as "3".
        Assert.Equal((shown + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Scene.LevelNumberLabel.Text);
        Assert.Equal(shown, rig.Runtime.Prefs.GetInt(PrefKeys.SelectedLevel));
    }

    [Fact]
    public void Pause_and_resume_stop_and_restart_the_clock_and_show_and_hide_the_menu()
    {
        using var rig = new GameplayRig();
        var scene = rig.Scene;
        Assert.False(scene.PauseMenu.ActiveSelf);

        GameplayRig.Press(scene.PauseButton);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(scene.PauseMenu.ActiveSelf);
        // The position is taken after pausing, and a second of frames at time scale 0 must leave
        // it exactly the same.
        Vector3 ball = rig.Ball.Transform.Position;
        rig.Host.RunSeconds(1f);
        Assert.Equal(ball, rig.Ball.Transform.Position);

        GameplayRig.Press(scene.ResumeButton);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(scene.PauseMenu.ActiveSelf);
    }

    public static TheoryData<string> PauseWays => new() { "Escape", "P", "focus lost" };

    [Theory]
    [MemberData(nameof(PauseWays))]
    public void Escape_P_and_losing_focus_press_the_pause_button(string way)
    {
        // The volume has to be above zero here, since pausing leaves silent music running and the
        // check on IsPaused would fail.
        using var rig = new GameplayRig(p => p.SetFloat(PrefKeys.BG_Value, 0.5f));
        var music = rig.Scene.Sounds.Gameplay_BG;
        Assert.True(music.IsPlaying);
        switch (way)
        {
            case "Escape": rig.Host.TapKey(Key.Escape); break;
            case "P": rig.Host.TapKey(Key.P); break;
            default: rig.Runtime.NotifyFocusLost(); break;
        }
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(rig.Scene.PauseMenu.ActiveSelf);
        Assert.True(music.IsPaused);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_same_key_again_resumes_while_losing_focus_again_keeps_the_game_paused(Key key)
    {
        using var rig = new GameplayRig(p => p.SetFloat(PrefKeys.BG_Value, 0.5f));
        var music = rig.Scene.Sounds.Gameplay_BG;
        rig.Host.TapKey(key);
        // Losing focus only ever pauses. If it toggled like the keys do, switching away from a
        // paused game would set it running.
        rig.Runtime.NotifyFocusLost();
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(rig.Scene.PauseMenu.ActiveSelf);

        rig.Host.TapKey(key);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(rig.Scene.PauseMenu.ActiveSelf);
        Assert.True(music.IsPlaying);

        // And once more pauses again
        rig.Host.TapKey(key);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(rig.Scene.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void While_the_loading_screen_is_up_escape_does_not_resume_the_level_under_it()
    {
        using var rig = new GameplayRig();
        // Home needs a registered menu scene to load. Without one it asks to quit, and there would
        // be no loading screen to test.
        rig.Runtime.RegisterScene(GameScenes.Menu, new SceneDefinition("Menu stand-in", c => c.Create("Menu Stand-in")));
        var scene = rig.Scene;
        GameplayRig.Press(scene.PauseButton);
        GameplayRig.Press(scene.HomeButton);
        // Two frames in, the loading screen is up but the gameplay scene is still the active one,
        // and that is the moment Escape is tried.
        rig.Host.StepFrames(2);
        rig.Host.TapKey(Key.Escape);
        Assert.Equal(GameScenes.Gameplay, rig.Runtime.ActiveSceneIndex);
        Assert.True(scene.Loading.loadingScreen.ActiveInHierarchy);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(scene.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void With_the_pause_button_hidden_the_shortcuts_do_nothing()
    {
        using var rig = new GameplayRig();
        // The shortcuts act through the pause button, so hiding it disables the key and the loss
        // of focus together.
        rig.Scene.PauseButton.SceneObject.SetActive(false);
        rig.Host.TapKey(Key.Escape);
        rig.Runtime.NotifyFocusLost();
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(rig.Scene.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void Replay_from_the_pause_menu_stores_the_same_level_and_the_reload_starts_it_at_full_speed()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 1), ThreeLevels);
        GameplayRig.Press(rig.Scene.PauseButton);
        // The old scene is held on to, because after the reload rig.Scene gives the new one and
        // the two have to be told apart.
        var before = rig.Scene;
        GameplayRig.Press(rig.Scene.ReplayButton);
        // The button itself restores the speed and hides the level. These checks run before any
        // further frame, so the reload cannot have done it.
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(1, rig.Runtime.Prefs.GetInt(PrefKeys.SelectedLevel));
        Assert.False(before.Levels[1].Root.ActiveSelf);

        rig.Host.StepFrames(2);
        Assert.NotSame(before, rig.Scene);
        Assert.Equal(1, GameLevels.instance!.currentLevelIndex);
        Assert.True(rig.Scene.Levels[1].Root.ActiveSelf);
        Assert.Equal("2", rig.Scene.LevelNumberLabel.Text);
    }

    /// <summary>
    /// The second row is the wrap: after index 2, the last of three, comes index 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void Next_level_stores_the_following_level_leaves_the_pause_until_the_reload_and_wraps_after_the_last(int from, int next)
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, from), ThreeLevels);
        GameplayRig.Press(rig.Scene.PauseButton);
        // Called directly, NextLevel only stores the following level. The game stays paused until
        // the scene is loaded again.
        GameLevels.instance!.NextLevel();
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(next, rig.Runtime.Prefs.GetInt(PrefKeys.SelectedLevel));

        GameplayRig.Press(rig.Scene.NextButton);
        rig.Host.StepFrames(2);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        // The button advanced once more from the stored level
        int after = (next + 1) % 3;
        Assert.Equal(after, GameLevels.instance!.currentLevelIndex);
        Assert.Equal((after + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Scene.LevelNumberLabel.Text);
    }

    [Fact]
    public void Home_closes_the_game_while_there_is_no_main_menu()
    {
        // No menu scene is registered in this rig, so Home has nowhere to go and asks the device
        // to quit.
        using var rig = new GameplayRig();
        GameplayRig.Press(rig.Scene.PauseButton);
        GameplayRig.Press(rig.Scene.HomeButton);
        Assert.True(rig.Runtime.Device.Lifetime.QuitRequested);
    }

    /// <summary>
    /// Only a stored 1 switches the effects off; 0, 2 and a missing value leave them on. A missing
    /// volume counts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0f, true)]
    [InlineData(0.3f, 0, 0.3f, true)]
    [InlineData(0.3f, 1, 0.3f, false)]
    [InlineData(1f, 2, 1f, true)]
    public void The_level_applies_the_stored_music_volume_and_sound_switch(float? volume, int? sounds, float musicVolume, bool effectsOn)
    {
        using var rig = new GameplayRig(p =>
        {
            if (volume is float v) p.SetFloat(PrefKeys.BG_Value, v);
            if (sounds is int s) p.SetInt(PrefKeys.ButtonMusic, s);
        });
        AudioManager_Gameplay audio = AudioManager_Gameplay.instance!;
        Assert.Equal(musicVolume, audio.Gameplay_BG.Volume, 3);
        // The music runs even at volume 0, where it is merely silent.
        Assert.True(audio.Gameplay_BG.IsPlaying);
        Assert.Equal(effectsOn, audio.Coin_Pickup.SceneObject.ActiveSelf);
        Assert.Equal(effectsOn, audio.ballhit.SceneObject.ActiveSelf);
        Assert.Equal(effectsOn, audio.NormalButton_Sound.ActiveSelf);
        // The effects switch does not touch the music: its object stays active in the row where
        // the effects are off.
        Assert.True(audio.Gameplay_BG.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_follow_camera_starts_from_the_levels_offset_behind_the_ball()
    {
        using var rig = new GameplayRig();
        LevelFile level = rig.Scene.LevelFiles[0];
        Assert.Same(rig.Scene.Follow, CameraFollow.Instance);
        // The level file supplies the sideways and backward offsets, while the height is 6
        // whatever the level says.
        Assert.Equal(new Vector3(level.Follow.OffsetX, 6f, level.Follow.OffsetZ), CameraFollow.Instance!.offSet);
        // The camera closes in on its goal over time, so it gets 1.5 seconds before it has to be
        // within 0.05 of it.
        rig.Host.RunSeconds(1.5f);
        Vector3 goal = rig.Ball.Transform.Position + CameraFollow.Instance.offSet;
        Assert.True(Vector3.Distance(goal, rig.Scene.CameraObject.Transform.Position) < 0.05f);
    }

    /// <summary>
    /// The jingles are stricter than the other effects: they need a stored 0, so a 2 silences them
    /// although it leaves the pickup and hit sounds on.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_result_jingles_play_only_with_sounds_on_and_then_pause_the_music(int sounds, bool jingle)
    {
        using var rig = new GameplayRig(p =>
        {
            p.SetFloat(PrefKeys.BG_Value, 0.6f);
            p.SetInt(PrefKeys.ButtonMusic, sounds);
        });
        AudioManager_Gameplay audio = AudioManager_Gameplay.instance!;
        audio.LevelCompletionMusic();
        Assert.Equal(jingle, audio.Level_completeM.IsPlaying);
        // The music makes way only for a jingle that really plays. With jingles off it carries on
        // unpaused.
        Assert.Equal(jingle, audio.Gameplay_BG.IsPaused);
        audio.LevelFailedMusic();
        Assert.Equal(jingle, audio.Level_FailedM.IsPlaying);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.4f, true)]
    public void Pausing_pauses_the_music_unless_its_volume_is_zero(float volume, bool paused)
    {
        // The zero row stores nothing and relies on a missing volume being read as 0.
        using var rig = new GameplayRig(p => { if (volume > 0f) p.SetFloat(PrefKeys.BG_Value, volume); });
        var music = AudioManager_Gameplay.instance!.Gameplay_BG;
        GameplayRig.Press(rig.Scene.PauseButton);
        Assert.Equal(paused, music.IsPaused);
        GameplayRig.Press(rig.Scene.ResumeButton);
        // Both rows end with the music playing: one was resumed, the other never stopped.
        Assert.True(music.IsPlaying);
    }
}

/*
 * Clicks real buttons in the menu, the ball selection and a level, and reads the start count of
 * the click's audio source to see whether each press was heard. The menu and selection tests run
 * on a MenuRig, the level test on a GameplayRig. Counts are compared with one taken just before
 * the presses in question wherever earlier clicks have already added to them.
 */
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Game.Menus;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Media;

/// <summary>Each button carries its own click sound: it plays with the click, and the sound switch silences it.</summary>
public sealed class ClickSoundTests
{
    [Fact]
    public void A_menu_button_clicks_and_is_silent_with_sounds_off()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        AudioSource click = rig.Menu.Audio.NormalButton_Sound.GetComponent<AudioSource>()!;
        // The button must hold the very source that is counted below, or the counts would say
        // nothing about it.
        Assert.Same(click, rig.Menu.SettingsButton.ClickSound);

        rig.Click(rig.Menu.SettingsButton);
        Assert.Equal(1, click.StartCount);

        rig.Click(rig.Menu.SoundOffButton);
        // Taken after the switch's own press, so only the Done and Settings clicks that follow are
        // measured.
        int before = click.StartCount;
        rig.Click(rig.Menu.DoneButton);
        rig.Click(rig.Menu.SettingsButton);
        Assert.Equal(before, click.StartCount);
        Assert.False(click.IsPlaying);
    }

    [Fact]
    public void The_back_key_clicks_the_back_button_it_presses()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Ball(4), 1));
        rig.Start(GameScenes.Menu).AdsReady();
        rig.Start(GameScenes.Selection);
        AudioSource click = rig.Selection.Audio.NormalButton_Sound.GetComponent<AudioSource>()!;
        rig.Click(rig.Selection.SelectButtons[4]);
        // The ball button has already clicked by now; the one further start must come from Escape.
        int before = click.StartCount;

        rig.Host.TapKey(Key.Escape);

        Assert.True(rig.Selection.BallsPanel.ActiveSelf);
        Assert.Equal(before + 1, click.StartCount);
    }

    [Fact]
    public void The_pause_button_of_a_level_plays_the_in_level_click()
    {
        using var rig = new GameplayRig();
        AudioSource click = rig.Scene.Sounds.NormalButton_Sound.GetComponent<AudioSource>()!;
        rig.Host.StepFrames(1);

        rig.Host.Click(rig.Scene.PauseButton);

        Assert.Equal(1, click.StartCount);
        Assert.True(click.IsPlaying);
    }
}

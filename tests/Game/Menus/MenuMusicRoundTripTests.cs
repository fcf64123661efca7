using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Audio;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

public sealed class MenuMusicRoundTripTests
{
    [Fact]
    public void After_a_level_and_back_home_the_menu_has_one_live_music_that_plays_and_follows_the_slider()
    {
        using var rig = new MenuRig(p => { p.SetInt(PrefKeys.UnlockLevel, 2); p.SetInt(PrefKeys.Privacy, 1); });
        rig.Start(GameScenes.Menu);
        SceneObject firstMusic = Assert.Single(rig.MusicObjects);

        for (int round = 0; round < 2; round++)
        {
            rig.Click(rig.Menu.PlayButton);
            rig.Selection.Shop.BallNumber(0);
            rig.Click(rig.Selection.LevelButtons[0]);
            Assert.True(rig.RunUntilScene(GameScenes.Gameplay, 6f));
            Assert.Empty(rig.MusicObjects);

            rig.StandInLoading.LoadLevel(GameScenes.Menu);
            Assert.True(rig.RunUntilScene(GameScenes.Menu, 6f));
            rig.Host.StepFrames(2);

            SceneObject music = Assert.Single(rig.MusicObjects);
            // The first object was gone during gameplay, so the menu must have built another.
            Assert.NotSame(firstMusic, music);
            Assert.True(Component.IsAlive(BGMLoop.BGM));
            Assert.Same(music, BGMLoop.BGM!.SceneObject);
            Assert.True(BGMLoop.BGM.IsPlaying);

            // Gives 0.3 in the first round and 0.5 in the second, so a volume left over from the
            // round before cannot pass.
            float wanted = 0.3f + 0.2f * round;
            rig.Menu.VolumeSlider.Value = wanted;
            Assert.Equal(wanted, music.GetComponent<AudioSource>()!.Volume, 3);
            Assert.Equal(wanted, rig.Prefs.GetFloat(PrefKeys.BG_Value), 3);

            // And on into the selection scene and back, still the same one
            rig.Click(rig.Menu.PlayButton);
            rig.Click(rig.Selection.ShopHomeButton);
            Assert.Same(music, Assert.Single(rig.MusicObjects));
            Assert.Same(music, BGMLoop.BGM!.SceneObject);
            Assert.True(BGMLoop.BGM.IsPlaying);
            Assert.Equal(wanted, BGMLoop.BGM.Volume, 3);
        }
    }
}

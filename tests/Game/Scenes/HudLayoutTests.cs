using Rollaway.Game.Scenes.Gameplay;
using System.Numerics;
using Rollaway.Engine.UI;
using Rollaway.Game.Ads;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Game.Menus;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

public sealed class HudLayoutTests
{
    [Fact]
    public void The_level_interface_top_row_stays_clear_of_the_banner_the_menu_put_up()
    {
        using var rig = new MenuRig(prefs: p => p.SetInt(PrefKeys.Privacy, 1), realGameplay: true, localAds: true, frameTime: 1f / 60f);
        rig.Start(GameScenes.Menu);
        var network = (LocalAdNetwork)AdsPlatform.SdkFor(rig.Runtime);
        Assert.True(rig.Host.RunUntil(() => network.VisibleBanner is not null, 5f), "the menu never showed its banner");

        // The banner survives the scene change, as it does on the way into a level
        rig.Host.LoadScene(GameScenes.Gameplay);
        rig.Host.StepFrames(1);
        AssertTopRowBelowBanner(rig, network, new Vector2(1280, 720));
        AssertTopRowBelowBanner(rig, network, new Vector2(2400, 1080));
    }

    private static void AssertTopRowBelowBanner(MenuRig rig, LocalAdNetwork network, Vector2 screen)
    {
        rig.Runtime.Input.ScreenSize = screen;
        PixelRect banner = UiRect.ScreenRectOf(network.Screen.BannerButton!.SceneObject);
        Assert.True(banner.Height > 0f && network.Screen.BannerButton.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Gameplay.Hud.ActiveInHierarchy);
        foreach (string name in new[] { "Status", "Level Badge", GameplayScene.PauseButtonName })
        {
            PixelRect widget = UiRect.ScreenRectOf(rig.Gameplay.Hud.Transform.Find(name)!.SceneObject);
            Assert.True(widget.Y >= banner.Bottom, $"{name} starts at y {widget.Y} under the banner that ends at {banner.Bottom} ({screen.X}x{screen.Y})");
        }
    }
}

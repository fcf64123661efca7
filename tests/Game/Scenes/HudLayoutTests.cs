/*
 * Checks where the gameplay interface lands on screen, using the pixel rectangles that the running
 * scene reports. One test carries a banner from the menu into gameplay and compares the top row
 * with the banner's lower edge at two screen sizes; the other builds gameplay alone at five sizes,
 * keeps the middle of the view empty and the left column stacked. Y grows downwards here, so
 * Bottom is the larger value. The rectangles depend on Input.ScreenSize, which has to be set
 * before they are read.
 */
using Rollaway.Game.Scenes.Gameplay;
using System.Numerics;
using Rollaway.Engine.UI;
using Rollaway.Game.Ads;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Game.Menus;
using Rollaway.Tests.Support;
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
        // The banner turns up some frames after the menu starts, so the test steps until the
        // network reports one. Without it there would be nothing to compare the top row with.
        Assert.True(rig.Host.RunUntil(() => network.VisibleBanner is not null, 5f), "the menu never showed its banner");

        // The banner survives the scene change, as it does on the way into a level
        rig.Host.LoadScene(GameScenes.Gameplay);
        rig.Host.StepFrames(1);
        AssertTopRowBelowBanner(rig, network, new Vector2(1280, 720));
        AssertTopRowBelowBanner(rig, network, new Vector2(2400, 1080));
    }

    // The course ahead and the boat at its end lie in the middle of the view: the level badge, the status card and
    // the run clock stand in the left column, the pause button on the right, the stick in the bottom corner
    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(2400, 1080)]
    public void The_middle_of_the_view_carries_no_interface_and_the_left_column_does_not_overlap(int width, int height)
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 14));
        rig.Runtime.Input.ScreenSize = new Vector2(width, height);
        // At 1280x720 this spans x 384 to 896 and y 0 to 576; the bottom fifth of the view is left
        // out of the check.
        var middle = new PixelRect(width * 0.3f, 0f, width * 0.4f, height * 0.8f);
        // A fully transparent image draws nothing, so it may cover the middle.
        var drawn = rig.Scene.Hud.GetComponentsInChildren<Widget>()
            .Where(w => w is Panel or Label or Button || w is Image { Color.A: > 0 })
            .ToList();
        // Guards the loop below, which would pass on an empty list.
        Assert.Contains(drawn, w => w.SceneObject.Name == "Level Number");
        foreach (Widget widget in drawn)
        {
            PixelRect r = widget.ScreenRect;
            // The comparisons are strict, so a widget that only touches the edge of the middle
            // passes.
            bool overlaps = r.X < middle.Right && r.Right > middle.X && r.Y < middle.Bottom && r.Bottom > middle.Y;
            Assert.False(overlaps, $"{widget.SceneObject.Name} ({widget.GetType().Name}) at {r} covers the middle of a {width}x{height} view");
        }

        // Names run from top to bottom, because each rectangle is compared with the one before it.
        PixelRect[] column = new[] { "Level Badge", "Status", GameplayScene.RunClockName }
            .Select(n => UiRect.ScreenRectOf(rig.Scene.Hud.Transform.Find(n)!.SceneObject)).ToArray();
        for (int i = 1; i < column.Length; i++)
            Assert.True(column[i].Y >= column[i - 1].Bottom, $"{column[i]} starts above the end of {column[i - 1]}");
        Assert.All(column, r => Assert.True(r.X >= 0f && r.Bottom <= height * 0.55f, $"{r} is off the top left of a {width}x{height} view"));
    }

    private static void AssertTopRowBelowBanner(MenuRig rig, LocalAdNetwork network, Vector2 screen)
    {
        rig.Runtime.Input.ScreenSize = screen;
        PixelRect banner = UiRect.ScreenRectOf(network.Screen.BannerButton!.SceneObject);
        // A hidden or zero-height banner would let the comparison below pass without proving
        // anything.
        Assert.True(banner.Height > 0f && network.Screen.BannerButton.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Gameplay.Hud.ActiveInHierarchy);
        foreach (string name in new[] { "Status", "Level Badge", GameplayScene.PauseButtonName })
        {
            PixelRect widget = UiRect.ScreenRectOf(rig.Gameplay.Hud.Transform.Find(name)!.SceneObject);
            Assert.True(widget.Y >= banner.Bottom, $"{name} starts at y {widget.Y} under the banner that ends at {banner.Bottom} ({screen.X}x{screen.Y})");
        }
    }
}

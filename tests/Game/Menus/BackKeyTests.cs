/*
 * Presses Escape on the selection scene and follows what it closes: a popup first, then the level
 * list, then the shop itself, and nothing while the loading screen is up. Selection() gives each
 * test a rig with ball 4 owned, so that its button opens the level list.
 */
using Rollaway.Engine.Input;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

public sealed class BackKeyTests
{
    /// <summary>
    /// The caller owns the rig and must dispose it.
    /// </summary>
    private static MenuRig Selection()
    {
        var rig = new MenuRig(p => p.SetInt(PrefKeys.Ball(4), 1));
        rig.Start(GameScenes.Menu).AdsReady();
        rig.Start(GameScenes.Selection);
        return rig;
    }

    [Fact]
    public void Escape_leaves_the_level_list_for_the_shop_and_then_the_shop_for_the_menu()
    {
        using MenuRig rig = Selection();
        rig.Click(rig.Selection.SelectButtons[4]);
        Assert.True(rig.Selection.LevelsPanel.ActiveSelf);

        rig.Host.TapKey(Key.Escape);
        Assert.True(rig.Selection.BallsPanel.ActiveSelf);
        Assert.False(rig.Selection.LevelsPanel.ActiveSelf);
        // Half a second without a scene change shows that one press takes one step back only.
        rig.Run(0.5f);
        Assert.Equal(GameScenes.Selection, rig.Scene);

        rig.Host.TapKey(Key.Escape);
        Assert.True(rig.RunUntilScene(GameScenes.Menu, 2f));
    }

    [Fact]
    public void Escape_on_a_shop_popup_closes_only_the_popup()
    {
        using MenuRig rig = Selection();
        rig.Selection.Shop.LowCoinPannel.SetActive(true);

        rig.Host.TapKey(Key.Escape);
        rig.Run(0.5f);

        Assert.False(rig.Selection.Shop.LowCoinPannel.ActiveSelf);
        Assert.Equal(GameScenes.Selection, rig.Scene);
        Assert.True(rig.Selection.BallsPanel.ActiveSelf);
    }

    [Fact]
    public void Escape_does_nothing_while_the_loading_screen_is_up()
    {
        using MenuRig rig = Selection();
        // The level list is opened first, so an Escape that got through would be seen closing it.
        rig.Click(rig.Selection.SelectButtons[4]);
        rig.Selection.Loading.loadingScreen.SetActive(true);

        rig.Host.TapKey(Key.Escape);
        rig.Run(0.5f);

        Assert.True(rig.Selection.LevelsPanel.ActiveSelf);
        Assert.Equal(GameScenes.Selection, rig.Scene);
    }
}

/*
 * Exercises the ball shop from the player's side: buying with diamonds, unlocking by rewarded ad,
 * choosing a ball and looking at the turning previews. Most tests open the shop through the Shop
 * helper, click real buttons on the rig, then compare three views of the result: the stored
 * preferences, the active widgets and the diamond label. Slots 0 to 9 are sold for diamonds and
 * slots 10 to 13 are the ad balls 1 to 4, whose widgets sit in separate fields instead of arrays.
 * Ad outcomes come from the fake SDK, which a test tells to earn or fail after the click.
 */
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes.Selection;
using Rollaway.Game.Scenes;
using Rollaway.Game.Shop;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

public sealed class ShopTests
{
    /// <summary>
    /// Preferences are passed to the rig's constructor because the shop reads them when its scene
    /// starts. The caller owns the returned rig and must dispose it.
    /// </summary>
    private static MenuRig Shop(Action<Rollaway.Engine.Storage.PreferenceStore>? prefs = null, bool online = true)
    {
        var rig = new MenuRig(prefs, online);
        rig.Start(GameScenes.Menu).AdsReady();
        rig.Start(GameScenes.Selection);
        return rig;
    }

    /// <summary>
    /// Works for slots 0 to 9 only, since the arrays hold the diamond balls. A locked card reads
    /// (true, true, false) and an owned one (false, false, true).
    /// </summary>
    private static (bool Buy, bool Lock, bool Select) Shown(BallSelection shop, int slot) =>
        (shop.Unlock[slot].ActiveSelf, shop.LockImage[slot].ActiveSelf, shop.selectBtn[slot].ActiveSelf);

    [Fact]
    public void A_fresh_install_shows_every_ball_locked_and_ball_0_chosen()
    {
        using var rig = Shop();
        BallSelection shop = rig.Selection.Shop;
        for (int i = 0; i < 10; i++) Assert.Equal((true, true, false), Shown(shop, i));
        Assert.Equal((true, true, false), (shop.addButton3.ActiveSelf, shop.addlockImage3.ActiveSelf, shop.selectFromAd3.ActiveSelf));
        Assert.Equal(0, shop.currentballIndex);
        Assert.Equal("0", shop.AllDiamonds.Text);
    }

    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(5, 1, false)]
    [InlineData(9, 0, true)]
    [InlineData(9, 1, false)]
    public void A_purchase_goes_through_at_exactly_the_price_and_not_one_diamond_below(int slot, int short_, bool bought)
    {
        // The balance is derived from the price table, so the cases survive a price change: short_
        // 0 leaves exactly 0 after buying, and short_ 1 must leave price - 1 untouched.
        int price = SelectionScene.Prices[slot];
        using var rig = Shop(p => p.SetInt(PrefKeys.Diamond, price - short_));
        BallSelection shop = rig.Selection.Shop;

        rig.Click(rig.Selection.BuyButtons[slot]);

        Assert.Equal(bought ? 0 : price - short_, rig.Prefs.GetInt(PrefKeys.Diamond));
        Assert.Equal(bought ? 1 : 0, rig.Prefs.GetInt(PrefKeys.Ball(slot)));
        Assert.Equal(bought ? (false, false, true) : (true, true, false), Shown(shop, slot));
        Assert.Equal(!bought, shop.LowCoinPannel.ActiveSelf);
        Assert.Equal((bought ? 0 : price - short_).ToString(), shop.AllDiamonds.Text);
        if (!bought)
        {
            rig.Click(rig.Selection.LowCoinOkButton);
            Assert.False(shop.LowCoinPannel.ActiveSelf);
        }
    }

    [Fact]
    public void The_free_starting_ball_is_bought_for_nothing_and_a_purchase_shows_as_owned_on_the_next_visit()
    {
        using var rig = Shop(p => p.SetInt(PrefKeys.Diamond, 12));
        // Ball 0 takes nothing from the 12 diamonds and ball 1 takes 10, which leaves the 2
        // asserted below.
        rig.Click(rig.Selection.BuyButtons[0]);
        rig.Click(rig.Selection.BuyButtons[1]);
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.Diamond));

        // Starting the scene again builds new cards, so the owned state seen next can only come
        // from the stored preferences. The shop reference has to be fetched afresh for the same
        // reason.
        rig.Start(GameScenes.Selection);
        BallSelection shop = rig.Selection.Shop;
        Assert.Equal((false, false, true), Shown(shop, 0));
        Assert.Equal((false, false, true), Shown(shop, 1));
        Assert.Equal((true, true, false), Shown(shop, 2));
        Assert.Equal("2", shop.AllDiamonds.Text);
    }

    [Fact]
    public void Choosing_a_ball_stores_it_and_opens_the_level_list()
    {
        // A stored 1 marks ball 4 as owned, which is what puts its select button on show and makes
        // it clickable.
        using var rig = Shop(p => p.SetInt(PrefKeys.Ball(4), 1));
        Assert.True(rig.Selection.SelectButtons[4].IsShown);

        rig.Click(rig.Selection.SelectButtons[4]);

        Assert.Equal(4, rig.Prefs.GetInt(PrefKeys.SelectedBall));
        Assert.False(rig.Selection.BallsPanel.ActiveSelf);
        Assert.True(rig.Selection.LevelsPanel.ActiveSelf);
        rig.Click(rig.Selection.BackToBallsButton);
        Assert.True(rig.Selection.BallsPanel.ActiveSelf);
    }

    [Fact]
    public void A_stored_ball_value_other_than_0_or_1_leaves_the_card_as_the_scene_built_it()
    {
        using var rig = Shop(p => p.SetInt(PrefKeys.Ball(3), 2));
        // The scene builds every card with both its buy and select buttons on
        Assert.Equal((true, true, true), Shown(rig.Selection.Shop, 3));
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    [InlineData(4, 0f)]
    public void An_earned_reward_unlocks_ad_ball_1_at_once_and_the_others_one_real_second_later(int n, float timeScale)
    {
        using var rig = Shop();
        BallSelection shop = rig.Selection.Shop;
        SceneObject[] widgets = n switch
        {
            1 => new[] { shop.addButton1, shop.addlockImage1, shop.selectFromAd1 },
            2 => new[] { shop.addButton2, shop.addlockImage2, shop.selectFromAd2 },
            3 => new[] { shop.addButton3, shop.addlockImage3, shop.selectFromAd3 },
            _ => new[] { shop.addButton4, shop.addlockImage4, shop.selectFromAd4 },
        };

        // Ad ball n sits in slot 9 + n, so n = 1 clicks button 10 and n = 4 clicks button 13.
        rig.Click(rig.Selection.BuyButtons[9 + n]);
        Assert.Single(rig.FakeSdk.CallsStartingWith("rewarded.show"));
        // Set after the click and before the reward, so that the 1 asserted further down must have
        // been put back while the reward was handled, even in the cases that start from 0.
        rig.Runtime.Clock.TimeScale = timeScale;
        rig.FakeSdk.RewardedAd.Earn();

        bool atOnce = n == 1;
        Assert.Equal(atOnce ? 1 : 0, rig.Prefs.GetInt(PrefKeys.AdBall(n)));
        Assert.Equal(atOnce, widgets[2].ActiveSelf);
        Assert.Equal(atOnce, rig.LogLines.Contains("Hi") && rig.LogLines.Contains("??"));
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        // The reward put the scale back to 1, so the case's own value is applied again to show
        // that the one second wait does not run on game time.
        rig.Runtime.Clock.TimeScale = timeScale;

        // The two runs bracket the delay: at 0.9 s only ad ball 1 may be unlocked, and at 1.05 s
        // the others must be too.
        rig.Run(0.9f);
        Assert.Equal(atOnce, widgets[2].ActiveSelf);
        rig.Run(0.15f);

        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.AdBall(n)));
        Assert.False(widgets[0].ActiveSelf);
        Assert.False(widgets[1].ActiveSelf);
        Assert.True(widgets[2].ActiveSelf);
        // The delayed unlock sets the scale to 1 once more, while ad ball 1 has nothing left to
        // run and keeps the case's value.
        Assert.Equal(atOnce ? timeScale : 1f, rig.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Offline_a_watch_ad_tap_shows_the_no_internet_panel_before_any_ad_request()
    {
        using var rig = Shop();
        rig.Online = false;
        // Taken after the shop has opened, so that calls made during start-up do not count as a
        // request from this tap.
        int callsBefore = rig.FakeSdk.Calls.Count;

        rig.Click(rig.Selection.BuyButtons[11]);

        Assert.True(rig.Selection.Shop.noIternetPannel.ActiveSelf);
        Assert.Equal(callsBefore, rig.FakeSdk.Calls.Count);
        rig.Click(rig.Selection.NoInternetOkButton);
        Assert.False(rig.Selection.Shop.noIternetPannel.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_failed_ad_shows_the_no_internet_panel_only_when_offline_at_that_moment(bool online, bool panel)
    {
        using var rig = Shop();
        rig.Click(rig.Selection.BuyButtons[10]);
        // Switched only after the click, so the tap itself passes the online check and the panel
        // depends on the connection at the moment of failure.
        rig.Online = online;
        rig.FakeSdk.RewardedAd.FailShow("no fill");

        Assert.Equal(panel, rig.Selection.Shop.noIternetPannel.ActiveSelf);
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.AdBall(1)));
    }

    [Fact]
    public void Every_preview_is_the_in_level_model_with_the_same_index()
    {
        using var gameplay = new GameplayRig();
        using var rig = Shop();
        var shopBalls = rig.Selection.Shop.LockImage.Length;
        Assert.Equal(10, shopBalls);
        // The previews are matched to balls by their order among the runtime's objects, so
        // creating cards in another order would break the index comparison below.
        var previews = rig.Runtime.Objects.Where(o => o.GetComponent<BallPreview>() is not null).Select(o => o.GetComponent<BallPreview>()!).ToList();
        Assert.Equal(14, previews.Count);

        for (int i = 0; i < previews.Count; i++)
        {
            var preview = previews[i].model.GetComponent<Rollaway.Engine.Media.MeshRenderer>()!;
            var inLevel = gameplay.Scene.Balls[i].GetComponent<Rollaway.Engine.Media.MeshRenderer>()!;
            Assert.Equal(inLevel.Mesh, preview.Mesh);
            Assert.Equal(inLevel.Material, preview.Material);
        }
    }

    [Fact]
    public void Each_preview_sits_inside_its_own_card_window_and_keeps_turning()
    {
        using var rig = Shop();
        rig.Host.StepFrames(2);
        var camera = rig.Runtime.MainCamera!;
        var cam = camera.GetComponent<Rollaway.Engine.Media.Camera>()!;
        var previews = rig.Runtime.Objects.Select(o => o.GetComponent<BallPreview>()).Where(p => p is not null).Select(p => p!).ToList();
        // Rotations are value copies, so stepping more frames cannot change them and the last
        // assertion compares two different moments.
        var before = previews.Select(p => p.model.Transform.Rotation).ToList();

        for (int i = 0; i < previews.Count; i++)
        {
            // The card holding the window is named after the ball it sells
            Assert.Equal($"Ball Card {i}", previews[i].SceneObject.Transform.Parent!.SceneObject.Name);
            Assert.StartsWith($"Ball Model {i} ", previews[i].model.Name);
            var rect = Rollaway.Engine.UI.UiRect.ScreenRectOf(previews[i].SceneObject);
            // Project the model's centre onto the screen the way the window draws it (+x is the picture's right)
            System.Numerics.Vector3 local = System.Numerics.Vector3.Transform(previews[i].model.Transform.Position - camera.Transform.Position,
                System.Numerics.Quaternion.Inverse(camera.Transform.Rotation));
            // Half the height of the view at the model's depth. With a 60 degree field of view and
            // a depth of 10 it is tan(30°) * 10, about 5.77.
            float half = MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * local.Z;
            float sx = (local.X / (half * 1280f / 720f) + 1f) / 2f * 1280f;
            // Screen y grows downwards, hence 1 minus: a centre at local.Y = 0 lands at 360, and
            // one at +half lands at 0. The constants assume the 1280x720 window that the rig opens
            // with.
            float sy = (1f - local.Y / half) / 2f * 720f;
            Assert.InRange(sx, rect.X + rect.Width * 0.4f, rect.X + rect.Width * 0.6f);
            Assert.InRange(sy, rect.Y + rect.Height * 0.4f, rect.Y + rect.Height * 0.6f);
        }

        rig.Host.StepFrames(3);
        Assert.NotEqual(before[0], previews[0].model.Transform.Rotation);
    }
}

/*
 * Tests RewardedVideo, a component that requests one rewarded ad a second after it starts and
 * writes log lines for the ad's events. Each test builds a rig with a fake SDK, whose ad loads,
 * opens, earns and closes only when the test tells it to. The rig's log lines and the SDK's list
 * of calls are then compared. Whether a load was already made is kept in a static flag that
 * outlasts scene changes, so a new rig has to begin with it cleared.
 */
using Rollaway.Engine.Scenes;
using Rollaway.Game.Ads;
using Xunit;

namespace Rollaway.Tests.Game;

public sealed class AdsRewardedVideoTests
{
    /// <summary>A rig without the ad service, whose scenes 0 and 1 each hold a stand-alone rewarded video.</summary>
    private static AdsTestRig Rig(ActiveScene first = ActiveScene.MainMenu, ActiveScene second = ActiveScene.Selection)
    {
        var rig = new AdsTestRig(withService: false);
        // The value given to activeScene decides which line an earned reward writes.
        rig.Runtime.RegisterScene(0, new SceneDefinition("Menu", ctx => ctx.Create("video").AddComponent<RewardedVideo>().activeScene = first));
        rig.Runtime.RegisterScene(1, new SceneDefinition("Selection", ctx => ctx.Create("video").AddComponent<RewardedVideo>().activeScene = second));
        rig.Runtime.LoadSceneNow(0);
        return rig;
    }

    [Fact]
    public void OnlyTheFirstStartInAProcess_LoadsAnAd_OneSecondOfGameTimeLater()
    {
        using var rig = Rig();
        rig.Runtime.Clock.TimeScale = 0.5f;
        // At half speed 1.9 s are 0.95 s of game time, just short of the one second delay. The
        // next 0.4 s bring it to 1.15 s, and the ad is requested.
        rig.Run(1.9);
        Assert.Empty(rig.FakeSdk.Calls);
        rig.Run(0.4);
        Assert.Equal(new[] { "rewarded.create rollaway-test/rewarded", "rewarded.load rollaway-test/rewarded" }, rig.FakeSdk.Calls);

        rig.Runtime.Clock.TimeScale = 1f;
        rig.Runtime.LoadScene(1);
        rig.Run(3);
        // The second scene has its own component, which has now run for 3 s without requesting
        // another ad.
        Assert.Single(rig.FakeSdk.Rewarded);
        Assert.True(RewardedVideo.FirstTimeFlag);
    }

    [Fact]
    public void TheRequest_HasTheKeywordGameAndNoExtras_WhateverConsentSetSays()
    {
        using var rig = Rig();
        rig.Runtime.Prefs.SetInt("ConsentSet", 0);
        rig.Run(1.2);
        var request = Assert.Single(rig.FakeSdk.RewardedAd.Requests);
        Assert.Equal(new[] { "game" }, request.Keywords);
        Assert.Empty(request.Extras);
    }

    [Fact]
    public void AShowBeforeTheAdExistsOrLoads_OnlySaysNotReady_AndALoadedAdIsShown()
    {
        using var rig = Rig();
        rig.Run(0.2);
        RewardedVideo video = rig.Runtime.FindComponent<RewardedVideo>()!;
        video.ShowRewardedAd();
        rig.Run(1);
        // At 0.2 s there was no ad object yet, and now there is one that has not loaded; both
        // cases give the same line.
        video.ShowRewardedAd();
        Assert.Equal(new[] { "Rewarded ad is not ready yet", "Rewarded ad is not ready yet" }, rig.Lines);

        rig.FakeSdk.RewardedAd.FinishLoad();
        video.ShowRewardedAd();
        Assert.Equal("rewarded.show rollaway-test/rewarded", rig.FakeSdk.Calls[^1]);
    }

    /// <summary>
    /// The value 7 has no line of its own, so the reward then leaves only the earlier "loaded"
    /// entry.
    /// </summary>
    [Theory]
    [InlineData(ActiveScene.MainMenu, "onSuccess: MM")]
    [InlineData(ActiveScene.Selection, "onSuccess: SS")]
    [InlineData(ActiveScene.Level, "onSuccess: LS")]
    [InlineData(ActiveScene.Gameplay, "onSuccess: GP")]
    [InlineData((ActiveScene)7, null)]
    public void AnEarnedReward_OnlyWritesTheLineOfItsScene(ActiveScene scene, string? line)
    {
        using var rig = Rig(first: scene);
        rig.Run(1.2);
        var ad = rig.FakeSdk.RewardedAd;
        ad.FinishLoad();
        rig.Runtime.FindComponent<RewardedVideo>()!.ShowRewardedAd();
        // Counted just before the reward, so any SDK call made in answer to it would show.
        int calls = rig.FakeSdk.Calls.Count;
        ad.Earn();

        Assert.Equal(line is null ? new[] { "RewardedAdLoaded event received" } : new[] { "RewardedAdLoaded event received", line }, rig.Lines);
        Assert.Equal(calls, rig.FakeSdk.Calls.Count);
    }

    [Fact]
    public void TheOtherEvents_OnlyLog_AndNothingIsReloadedAfterTheClose()
    {
        using var rig = Rig();
        rig.Run(1.2);
        var ad = rig.FakeSdk.RewardedAd;
        ad.FinishLoad();
        ad.Open();
        ad.FailShow("Another full-screen ad is already on screen");
        ad.Close();
        // Twice the delay of the first request, so a reload after the close would have been made
        // by now.
        rig.Run(2);

        Assert.Equal(new[]
        {
            "RewardedAdLoaded event received",
            "RewardedAdOpening event received",
            "RewardedAdFailedToShow event received with message: Another full-screen ad is already on screen",
            "RewardedAdClosed event received",
        }, rig.Lines);
        Assert.Single(rig.FakeSdk.Rewarded);
    }
}

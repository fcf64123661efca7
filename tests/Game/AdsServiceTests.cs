/*
 * Checks the ad service, MobAdsNetwork, against a scripted SDK that records its calls and lets a
 * test raise ad events by hand. A test builds an AdsTestRig, which loads the menu scene with the
 * service in it, and usually calls Ready to initialise the service and report the SDK as ready. It
 * then drives the service's public methods or raises SDK events, and compares the recorded calls,
 * the log lines and the outcome of the callbacks. Settings and preferences must be in place before
 * Ready, because the first ads are requested there. The service is reached through static members
 * such as instance and IsBannerCreated, so the rig is disposed at the end of each test.
 */
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Ads;
using Rollaway.Game.Platform;
using Xunit;

namespace Rollaway.Tests.Game;

public sealed class AdsServiceTests
{
    // ---- One service for the whole run ----

    [Fact]
    public void TheFirstServiceSurvivesSceneLoads_AndALaterCopyIsDestroyedAtOnce()
    {
        using var rig = new AdsTestRig();
        MobAdsNetwork first = rig.Ads;

        // Scene 1 has no service of its own, so this load shows that the first one is carried over
        // and not recreated.
        rig.Runtime.LoadScene(1);
        rig.Run(0.2);
        Assert.True(first.Exists);
        Assert.Same(first, MobAdsNetwork.instance);

        // Back to the menu: its own copy of the service goes away before its first frame
        rig.Runtime.LoadScene(0);
        rig.Run(0.2);
        Assert.Same(first, MobAdsNetwork.instance);
        // Matching by name proves that the copy's whole object is gone, not just that the static
        // instance still points to the first service.
        Assert.Single(rig.Runtime.Objects, o => o.Name == "MobAdsNetwork");
        // The line is written when a service starts, so a single one means the copy was destroyed
        // before it could start.
        Assert.Single(rig.Lines, l => l.StartsWith("Package Name IS :", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "Enter a valid package name in inspector view!", true)]
    [InlineData("com.rollaway.game", "Package Name IS :com.rollaway.game", false)]
    public void ThePackageNameCheck_WritesOneLineAtStart(string packageName, string line, bool isError)
    {
        // The setup runs on every load of scene 0, so the copy made on the return to the menu has
        // the same package name and would write the same line if it started.
        using var rig = new AdsTestRig(ads => ads.PackageName = packageName);
        rig.Runtime.LoadScene(1);
        rig.Run(0.2);
        rig.Runtime.LoadScene(0);
        rig.Run(0.2);

        Assert.Equal(new[] { line }, rig.Lines);
        // Lines holds both levels, so the error list has to be compared as well to tell an error
        // from an info line with the same text.
        Assert.Equal(isError ? new[] { line } : Array.Empty<string>(), rig.Errors);
    }

    // ---- Initialisation ----

    [Fact]
    public void OnlineInitialisation_AsksTheSdkOnce_ThenSetsPauseOnBackground_AndALaterCallDoesNothing()
    {
        using var rig = new AdsTestRig();
        rig.Ads.InitializeAds();
        // Both calls are made straight away, before the SDK has answered; IsInitialized turns true
        // only when the SDK reports completion.
        Assert.Equal(new[] { "init", "pause-on-background True" }, rig.FakeSdk.Calls);
        Assert.False(rig.Ads.IsInitialized);

        rig.FakeSdk.CompleteInit();
        Assert.True(rig.Ads.IsInitialized);
        // This call comes after completion; the case of a second call during a pending retry has
        // its own test below.
        rig.Ads.InitializeAds();
        Assert.Single(rig.FakeSdk.CallsStartingWith("init"));
    }

    [Fact]
    public void WhenReady_TheFirstInterstitialTheBannerAndTheRewardedAdAreLoaded_InThatOrder()
    {
        using var rig = new AdsTestRig().Ready();
        // The whole call list is compared, so an extra, missing or reordered call fails. The
        // interstitial takes the first of the three ids, which is why the counter below is still
        // 0.
        Assert.Equal(new[]
        {
            "init", "pause-on-background True",
            "interstitial.create inter/A", "interstitial.load inter/A",
            "banner.create rollaway-test/banner SmartBanner Top", "banner.load rollaway-test/banner",
            "rewarded.create rollaway-test/rewarded", "rewarded.load rollaway-test/rewarded",
        }, rig.FakeSdk.Calls);
        Assert.Equal(0, rig.Ads.InterstitialCounter);
        // The flag is already true once the banner has been requested; no load has finished here.
        Assert.True(MobAdsNetwork.IsBannerCreated);
    }

    /// <summary>
    /// The middle case has only the interstitial on, the outer ones have it off, so each format is
    /// seen both used and unused except the banner and rewarded ad, which change together.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void WhenReady_OnlyTheFormatsInUseAreLoaded(bool banner, bool interstitial, bool rewarded)
    {
        using var rig = new AdsTestRig(ads =>
        {
            ads.bannerUsed = banner;
            ads.intersitialUsed = interstitial;
            ads.rewardedAdUsed = rewarded;
        }).Ready();
        Assert.Equal(banner ? 1 : 0, rig.FakeSdk.Banners.Count);
        Assert.Equal(interstitial ? 1 : 0, rig.FakeSdk.Interstitials.Count);
        Assert.Equal(rewarded ? 1 : 0, rig.FakeSdk.Rewarded.Count);
        // The counter is 0 even when interstitials are off, so the rotation starts at the first id
        // in every case.
        Assert.Equal(0, rig.Ads.InterstitialCounter);
    }

    [Fact]
    public void OfflineAtStart_OnlineTwelveSecondsLater_InitialisesAtTheFifteenSecondRetry_WithOneRetryPending()
    {
        // Going offline through the constructor matters: InitializeAds then finds no network and
        // schedules a retry instead of calling the SDK.
        using var rig = new AdsTestRig(online: false);
        double start = rig.RealTime;
        rig.Ads.InitializeAds();
        double? initAt = null;
        int mostRoutines = 0;
        while (rig.RealTime - start < 20)
        {
            // The small margin absorbs rounding in the summed frame times, so the network returns
            // at the 12 s frame and not one later. The retries fall on multiples of 5 s: those at
            // 5 and 10 s are still offline, and the one at 15 s is the first to succeed.
            if (rig.RealTime - start >= 12 - 1e-6) rig.Online = true;
            rig.Run(AdsTestRig.Frame);
            mostRoutines = Math.Max(mostRoutines, rig.Runtime.Routines.RunningCount);
            // Only the first sighting is kept, measured after the frame that made the call.
            if (initAt is null && rig.FakeSdk.Calls.Contains("init")) initAt = rig.RealTime - start;
        }

        Assert.NotNull(initAt);
        // Compared to one decimal place, which is as fine as the 0.1 s frames allow.
        Assert.Equal(15.0, initAt!.Value, 1);
        Assert.Single(rig.FakeSdk.CallsStartingWith("init"));
        // The highest count over the run is 1, so each retry follows the previous one and chains
        // never pile up.
        Assert.Equal(1, mostRoutines);
        Assert.False(rig.Ads.IsRetryPending);
        // Waiting for the network is silent: the package-name line is the only kind written.
        Assert.DoesNotContain(rig.Lines, l => !l.StartsWith("Package", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondCallWhileARetryIsPending_StartsNoSecondRetry()
    {
        using var rig = new AdsTestRig(online: false);
        rig.Ads.InitializeAds();
        // One second separates the calls, so a second chain would be due at 6 and 11 s and could
        // be told from the first, due at 5 and 10 s.
        rig.Run(1);
        rig.Ads.InitializeAds();
        Assert.True(rig.Ads.IsRetryPending);
        rig.Run(0.2);
        // A second retry would show up here as a second running routine.
        Assert.Equal(1, rig.Runtime.Routines.RunningCount);

        // Back online at 7 s: the one pending chain initialises at its 10 s retry, once
        rig.Run(5.8);
        rig.Online = true;
        rig.Run(2.5);
        // The time is now 9.5 s and the network has been back for 2.5 s, so regaining it does not
        // trigger initialisation by itself; only the next retry does.
        Assert.Empty(rig.FakeSdk.Calls);
        // This passes the 10 s mark, ending at about 10.1 s.
        rig.Run(0.6);
        Assert.Single(rig.FakeSdk.CallsStartingWith("init"));
        // Two more retry periods go by. The SDK never reports ready in this test, so the chain
        // must have ended with the init call and not with its completion.
        rig.Run(10);
        Assert.Single(rig.FakeSdk.CallsStartingWith("init"));
    }

    // ---- Requests ----

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void EveryRequest_HasTheKeywordGame_AndIsNonPersonalisedUnlessConsentSetIsOne(int? consentSet, bool npa)
    {
        using var rig = new AdsTestRig();
        // The preference is written before Ready because the requests are built there. With null
        // the key is never set, which must count as no consent.
        if (consentSet is int v) rig.Runtime.Prefs.SetInt(PrefKeys.ConsentSet, v);
        rig.Ready();

        // One request per format is expected, hence the three below.
        var requests = rig.FakeSdk.Banner.Requests
            .Concat(rig.FakeSdk.Interstitial.Requests)
            .Concat(rig.FakeSdk.RewardedAd.Requests).ToList();
        Assert.Equal(3, requests.Count);
        foreach (var request in requests)
        {
            Assert.Equal(new[] { "game" }, request.Keywords);
            // Without consent npa=1 must be the only extra. With ConsentSet at 1 the key is left
            // out altogether, not sent with another value.
            if (npa) Assert.Equal(new Dictionary<string, string> { ["npa"] = "1" }, request.Extras);
            else Assert.Empty(request.Extras);
        }
    }

    // ---- Banner ----

    [Fact]
    public void ARequestedBanner_GetsNoShow_UntilHidden_ThenTheNextShowShowsItOnce()
    {
        using var rig = new AdsTestRig().Ready();
        var sdk = rig.FakeSdk;
        // The request alone has already marked the banner as created, so the two ShowBanner calls
        // that follow have nothing to do.
        sdk.Banner.FinishLoad();
        rig.Ads.ShowBanner();
        rig.Ads.ShowBanner();
        Assert.Empty(sdk.CallsStartingWith("banner.show"));
        Assert.Empty(sdk.CallsStartingWith("banner.hide"));

        // Hiding clears IsBannerCreated, and that is what lets the next ShowBanner reach the SDK.
        rig.Ads.HideBanner();
        Assert.Equal(BannerStatus.Hide, rig.Ads.statusOfBanner);
        Assert.False(MobAdsNetwork.IsBannerCreated);
        rig.Ads.ShowBanner();
        // The call before this one marked the banner as created again, so this one adds no second
        // show.
        rig.Ads.ShowBanner();
        Assert.Equal(new[] { "banner.hide", "banner.show" }, sdk.Calls.Where(c => c is "banner.show" or "banner.hide"));
        Assert.Equal(BannerStatus.Show, rig.Ads.statusOfBanner);
        // Hiding and showing reuse the same banner object; no new one is requested.
        Assert.Single(sdk.Banners);
    }

    [Fact]
    public void ShowBannerBeforeTheSdkIsReady_OnlyRecordsShow_AndAfterwardsRequestsTheBannerIfThereIsNone()
    {
        // With the banner unused Ready requests none, so the banner seen later can only come from
        // ShowBanner.
        using var rig = new AdsTestRig(ads => ads.bannerUsed = false);
        // Starting from Hide makes the change to Show visible; otherwise the check below could
        // pass on a value that was there already.
        rig.Ads.statusOfBanner = BannerStatus.Hide;
        rig.Ads.ShowBanner();
        Assert.Equal(BannerStatus.Show, rig.Ads.statusOfBanner);
        Assert.Empty(rig.FakeSdk.Calls);

        rig.Ready();
        Assert.Empty(rig.FakeSdk.Banners);
        // bannerUsed only governs the automatic load at start: an explicit ShowBanner still
        // requests a banner when there is none.
        rig.Ads.ShowBanner();
        Assert.Single(rig.FakeSdk.Banners);
        Assert.Contains("banner.load rollaway-test/banner", rig.FakeSdk.Calls);
        Assert.True(MobAdsNetwork.IsBannerCreated);
    }

    [Fact]
    public void ANewBannerRequest_DestroysTheOldBannerFirst()
    {
        using var rig = new AdsTestRig().Ready();
        // The reference is kept because FakeSdk.Banner gives the new banner after the next
        // request.
        var old = rig.FakeSdk.Banner;
        rig.Ads.RequestBanner();
        Assert.True(old.Destroyed);
        Assert.Equal(2, rig.FakeSdk.Banners.Count);
        int destroyAt = rig.FakeSdk.Calls.IndexOf("banner.destroy");
        // The first create call belongs to Ready, so the last one is the replacement, and the
        // destroy must come before it.
        Assert.True(destroyAt < rig.FakeSdk.Calls.LastIndexOf("banner.create rollaway-test/banner SmartBanner Top"));
    }

    [Theory]
    [InlineData(BannerStatus.Show, true)]
    [InlineData(BannerStatus.Hide, false)]
    public void BannerLoaded_OnlyRecordsTheStatus_WithoutShowingOrHiding(BannerStatus status, bool created)
    {
        using var rig = new AdsTestRig().Ready();
        // The status is set before the load finishes because the load handler reads it. With Hide
        // the flag goes from true, set by the request, to false.
        rig.Ads.statusOfBanner = status;
        rig.FakeSdk.Banner.FinishLoad();
        Assert.Equal(created, MobAdsNetwork.IsBannerCreated);
        // The handler changes the flag only; it makes no show or hide call even when the status is
        // Hide.
        Assert.DoesNotContain(rig.FakeSdk.Calls, c => c is "banner.show" or "banner.hide");
        Assert.Contains("HandleAdLoaded event received", rig.Lines);
    }

    [Fact]
    public void AFailedBannerStays_SoLaterShowsRequestNoNewBanner()
    {
        using var rig = new AdsTestRig().Ready();
        // The failure is logged but the banner object is kept, so ShowBanner still finds one and
        // does not take its path for a missing banner.
        rig.FakeSdk.Banner.FailLoad("No fill");
        rig.Ads.ShowBanner();
        rig.Ads.ShowBanner();
        Assert.Single(rig.FakeSdk.Banners);
        Assert.False(rig.FakeSdk.Banner.Destroyed);
        Assert.Contains("HandleFailedToReceiveAd event received with message: No fill", rig.Lines);
    }

    // ---- Interstitials ----

    [Fact]
    public void ThreeIds_RotateOnEachClose_FromTheFirstAfterInitialisation_BackToTheFirst()
    {
        using var rig = new AdsTestRig().Ready();
        var sdk = rig.FakeSdk;
        // Each round plays one ad through. The close destroys it, moves the counter on and loads
        // the next id, so sdk.Interstitial is a different object in the next round.
        for (int i = 0; i < 3; i++)
        {
            sdk.Interstitial.FinishLoad();
            rig.Ads.ShowInterstitial();
            sdk.Interstitial.Open();
            sdk.Interstitial.Close();
        }

        // Three closes give four ads: the counter goes 0, 1, 2 and back to 0, so the fourth uses
        // inter/A again.
        Assert.Equal(new[] { "inter/A", "inter/B", "inter/C", "inter/A" }, sdk.Interstitials.Select(i => i.AdUnitId));
        Assert.Equal(new[] { "interstitial.show inter/A", "interstitial.show inter/B", "interstitial.show inter/C" },
            sdk.CallsStartingWith("interstitial.show"));
        // The fourth ad is left out because it is still loading and must not be destroyed.
        Assert.All(sdk.Interstitials.Take(3), i => Assert.True(i.Destroyed));
        Assert.Equal(3, rig.Lines.Count(l => l == "HandleInterstitialClosed event received"));
        Assert.Equal(3, rig.Lines.Count(l => l == "HandleInterstitialOpened event received"));
    }

    [Fact]
    public void ShowingAStillLoadingInterstitialOnline_DestroysItAndLoadsTheNextId()
    {
        using var rig = new AdsTestRig().Ready();
        var sdk = rig.FakeSdk;
        // Kept in a variable because sdk.Interstitial gives the replacement once the show call has
        // run.
        var loading = sdk.Interstitial;
        // The ad has not finished loading, so nothing can be shown. The service is online and
        // ready, so it drops the ad and moves from index 0 to 1, inter/B.
        rig.Ads.ShowInterstitial();
        Assert.True(loading.Destroyed);
        Assert.Equal("inter/B", sdk.Interstitial.AdUnitId);
        Assert.Equal(1, rig.Ads.InterstitialCounter);
        Assert.Empty(sdk.CallsStartingWith("interstitial.show"));
        Assert.Equal("interstitial.load inter/B", sdk.Calls[^1]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ShowInterstitialWithNothingLoaded_DoesNothingOfflineOrBeforeTheSdkIsReady(bool online, bool ready)
    {
        using var rig = new AdsTestRig();
        if (ready) rig.Ready();
        // Set after Ready, since InitializeAds without a network would only schedule a retry and
        // the SDK would never become ready.
        rig.Online = online;
        int before = rig.FakeSdk.Calls.Count;
        rig.Ads.ShowInterstitial();
        // An unchanged count rules out a destroy or a load as well as a show, so the ad that is
        // still loading offline is kept.
        Assert.Equal(before, rig.FakeSdk.Calls.Count);
    }

    [Fact]
    public void WithOneId_TheSameIdIsReloadedAfterEveryClose()
    {
        // With a single id the counter has to wrap to 0 after each close; without the wrap the
        // second load would run past the end of the array.
        using var rig = new AdsTestRig(ads => ads.InterstitialIds = new[] { "inter/only" }).Ready();
        for (int i = 0; i < 2; i++)
        {
            rig.FakeSdk.Interstitial.FinishLoad();
            rig.Ads.ShowInterstitial();
            rig.FakeSdk.Interstitial.Close();
        }
        // The ad loaded at the start plus one reload for each of the two closes.
        Assert.Equal(3, rig.FakeSdk.Interstitials.Count);
        Assert.All(rig.FakeSdk.Interstitials, i => Assert.Equal("inter/only", i.AdUnitId));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyOrMissingIdList_TurnsInterstitialsOff_WithoutFailing(bool missing)
    {
        // Null and an empty array must behave alike. Both would break an index or a wrap by
        // length, so the service has to check the list before it picks an id.
        using var rig = new AdsTestRig(ads => ads.InterstitialIds = missing ? null : Array.Empty<string>()).Ready();
        rig.Ads.ShowInterstitial();
        rig.Ads.ShowInterstitial();
        Assert.Empty(rig.FakeSdk.Interstitials);
        // The banner and the rewarded ad still load, so the missing ids do not stop the rest of
        // the start sequence.
        Assert.Single(rig.FakeSdk.Banners);
        Assert.Single(rig.FakeSdk.Rewarded);
    }

    [Fact]
    public void AFailedInterstitial_IsLoggedAndForgotten_UntilTheNextShowLoadsTheNextId()
    {
        using var rig = new AdsTestRig().Ready();
        var failed = rig.FakeSdk.Interstitial;
        // Nothing is loaded in response, so a lasting failure cannot turn into a loop of requests.
        failed.FailLoad("No network connection");
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: No network connection", rig.Lines);
        Assert.Single(rig.FakeSdk.Interstitials);

        // Its handlers are gone
        int lines = rig.Lines.Count;
        // Events from the dropped ad must not reach the service: a late close would otherwise log
        // a line and load another interstitial.
        failed.Open();
        failed.Close();
        Assert.Equal(lines, rig.Lines.Count);

        // The next request from the game recovers from the failure, and it goes on to the second
        // id rather than trying the failed one again.
        rig.Ads.ShowInterstitial();
        Assert.Equal("inter/B", rig.FakeSdk.Interstitial.AdUnitId);
    }

    // ---- Rewarded ads ----

    [Fact]
    public void RewardedBeforeTheSdkIsReady_FailsAtOnce_WithoutALogLineOrALoad()
    {
        using var rig = new AdsTestRig();
        var outcome = new List<string>();
        // The fail action runs inside the call itself, so the caller is not left waiting for an
        // SDK that may never become ready.
        rig.Ads.ShowRewardedAd(() => outcome.Add("success"), () => outcome.Add("fail"));
        Assert.Equal(new[] { "fail" }, outcome);
        Assert.Empty(rig.FakeSdk.Calls);
        // The one line is the package-name line from the start, so this refusal writes nothing.
        Assert.Single(rig.Lines);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void RewardedWhileTheAdIsStillLoading_FailsAndSaysNotReady_AndMakesANewAdOnlyOnline(bool online, int adsAfter)
    {
        using var rig = new AdsTestRig().Ready();
        // The network changes only after Ready, so both cases begin with one ad that is still
        // loading.
        rig.Online = online;
        var outcome = new List<string>();
        rig.Ads.ShowRewardedAd(() => outcome.Add("success"), () => outcome.Add("fail"));

        Assert.Equal(new[] { "fail" }, outcome);
        // Online the unfinished ad is replaced, giving 2. Offline a new load could not succeed, so
        // the count stays at 1.
        Assert.Equal(adsAfter, rig.FakeSdk.Rewarded.Count);
        // The static reference has to follow the replacement, or later shows would go to the old
        // ad.
        Assert.Same(rig.FakeSdk.RewardedAd, MobAdsNetwork.CurrentRewardedAd);
        Assert.Equal("Rewarded ad is not ready yet", rig.Lines[^1]);
        Assert.Empty(rig.FakeSdk.CallsStartingWith("rewarded.show"));
        if (online) Assert.Equal("rewarded.load rollaway-test/rewarded", rig.FakeSdk.Calls[^1]);
    }

    /// <summary>
    /// A close without a reward runs neither action, so a caller must not wait for one of them. A
    /// reward that arrives after the close is ignored.
    /// </summary>
    public static TheoryData<string[], string[]> RewardedOutcomes => new()
    {
        // What the SDK reports after the show → what the game sees
        { new[] { "open", "earn", "close" }, new[] { "success" } },
        { new[] { "open", "close" }, Array.Empty<string>() },
        { new[] { "open", "close", "earn" }, Array.Empty<string>() },
        { new[] { "fail-to-show" }, new[] { "fail" } },
    };

    [Theory]
    [MemberData(nameof(RewardedOutcomes))]
    public void ALoadedRewardedAd_RunsSuccessOnlyForARewardBeforeTheClose_AndFailOnlyWhenItCannotShow(string[] events, string[] expected)
    {
        using var rig = new AdsTestRig().Ready();
        // The events below are raised on this reference, because after a close or a failed show
        // FakeSdk.RewardedAd is the freshly created ad.
        var ad = rig.FakeSdk.RewardedAd;
        ad.FinishLoad();
        var outcome = new List<string>();
        rig.Ads.ShowRewardedAd(() => outcome.Add("success"), () => outcome.Add("fail"));
        Assert.Equal("rewarded.show rollaway-test/rewarded", rig.FakeSdk.Calls[^1]);

        foreach (string e in events)
        {
            switch (e)
            {
                case "open": ad.Open(); break;
                case "earn": ad.Earn(); break;
                case "close": ad.Close(); break;
                case "fail-to-show": ad.FailShow("The ad is not loaded yet"); break;
            }
        }

        Assert.Equal(expected, outcome);
        // After a close or a failed show a fresh ad is loading
        Assert.Equal(2, rig.FakeSdk.Rewarded.Count);
        Assert.Equal("rewarded.load rollaway-test/rewarded", rig.FakeSdk.Calls.Last(c => c.StartsWith("rewarded.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// There is one pair of actions for the service, not one for each ad. The second request finds
    /// the ad already on screen and not ready, so it runs "fail 2" at once, but its actions stay
    /// stored. When the first ad then earns its reward, "success 2" runs, and the first caller
    /// hears nothing.
    /// </summary>
    [Fact]
    public void ASecondRewardedRequestBeforeTheFirstAdEnds_ReplacesTheActions()
    {
        using var rig = new AdsTestRig().Ready();
        var shown = rig.FakeSdk.RewardedAd;
        shown.FinishLoad();
        var outcome = new List<string>();
        rig.Ads.ShowRewardedAd(() => outcome.Add("success 1"), () => outcome.Add("fail 1"));
        shown.Open();
        rig.Ads.ShowRewardedAd(() => outcome.Add("success 2"), () => outcome.Add("fail 2"));
        shown.Earn();

        Assert.Equal(new[] { "fail 2", "success 2" }, outcome);
        Assert.Contains("Rewarded ad is not ready yet", rig.Lines);
    }

    public static TheoryData<string, string> EventLines => new()
    {
        { "banner loaded", "HandleAdLoaded event received" },
        { "banner failed", "HandleFailedToReceiveAd event received with message: No fill: the network had no ad" },
        { "banner opened", "HandleAdOpened event received" },
        { "banner closed", "HandleAdClosed event received" },
        { "interstitial loaded", "HandleInterstitialLoaded event received" },
        { "interstitial failed", "HandleInterstitialFailedToLoad event received with message: No fill: the network had no ad" },
        { "interstitial opened", "HandleInterstitialOpened event received" },
        { "interstitial closed", "HandleInterstitialClosed event received" },
        { "rewarded loaded", "RewardedAdLoaded event received" },
        { "rewarded opened", "RewardedAdOpening event received" },
        { "rewarded failed to show", "RewardedAdFailedToShow event received with message: Another full-screen ad is already on screen" },
        { "rewarded closed", "RewardedAdClosed event received" },
    };

    [Theory]
    [MemberData(nameof(EventLines))]
    public void EverySdkEvent_WritesItsInfoLine(string sdkEvent, string line)
    {
        using var rig = new AdsTestRig().Ready();
        var sdk = rig.FakeSdk;
        const string noFill = "No fill: the network had no ad";
        // Every arm yields a delegate on the ad that Ready created; the failure arms are wrapped
        // in lambdas because they need a message.
        Action raise = sdkEvent switch
        {
            "banner loaded" => sdk.Banner.FinishLoad,
            "banner failed" => () => sdk.Banner.FailLoad(noFill),
            "banner opened" => sdk.Banner.Open,
            "banner closed" => sdk.Banner.Close,
            "interstitial loaded" => sdk.Interstitial.FinishLoad,
            "interstitial failed" => () => sdk.Interstitial.FailLoad(noFill),
            "interstitial opened" => sdk.Interstitial.Open,
            "interstitial closed" => sdk.Interstitial.Close,
            "rewarded loaded" => sdk.RewardedAd.FinishLoad,
            "rewarded opened" => sdk.RewardedAd.Open,
            "rewarded failed to show" => () => sdk.RewardedAd.FailShow("Another full-screen ad is already on screen"),
            "rewarded closed" => sdk.RewardedAd.Close,
            _ => throw new ArgumentOutOfRangeException(nameof(sdkEvent)),
        };
        // Lines written at the start are skipped, so only those caused by the event are compared.
        int before = rig.Lines.Count;
        raise();
        // Exactly one line is allowed, even for events that also load a replacement ad.
        Assert.Equal(new[] { line }, rig.Lines.Skip(before));
        // Failed loads and shows are logged as info, not as errors.
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheParameterlessRewardedShow_ShowsALoadedAd_AndOtherwiseSaysNotReady()
    {
        using var rig = new AdsTestRig();
        // Before any ad object exists it only logs (it must not fail)
        rig.Ads.ShowRewardedAd();
        Assert.Equal("Rewarded ad is not ready yet", rig.Lines[^1]);

        rig.Ready();
        rig.Ads.ShowRewardedAd();
        // The count of 2 is one line from before initialisation and one for the ad that Ready left
        // loading.
        Assert.Equal(2, rig.Lines.Count(l => l == "Rewarded ad is not ready yet"));
        rig.FakeSdk.RewardedAd.FinishLoad();
        rig.Ads.ShowRewardedAd();
        Assert.Equal("rewarded.show rollaway-test/rewarded", rig.FakeSdk.Calls[^1]);
    }

    // ---- Rating link ----

    [Theory]
    [InlineData("com.rollaway.game", "https://rollaway.example.org/rate-us.html", "https://rollaway.example.org/rate-us.html?id=com.rollaway.game")]
    [InlineData("a b&c=d", "https://rollaway.example.org/rate-us.html", "https://rollaway.example.org/rate-us.html?id=a%20b%26c%3Dd")]
    [InlineData("", "https://rollaway.example.org/rate-us.html", "https://rollaway.example.org/rate-us.html?id=")]
    [InlineData("com.x", "https://store.example/details?hl=en", "https://store.example/details?hl=en&id=com.x")]
    public void RateUs_OpensTheStoreDetailsPage_WithTheEncodedPackageNameAsId(string packageName, string page, string expected)
    {
        // The package name is escaped before it goes into the address: "a b&c=d" becomes
        // a%20b%26c%3Dd, so its & and = cannot split the query. The id is joined with ?, or with &
        // when the page already has a query, as in details?hl=en. An empty name still yields
        // "id=".
        using var rig = new AdsTestRig(ads =>
        {
            ads.PackageName = packageName;
            ads.StoreDetailsPage = page;
        });
        rig.Ads.RateUs();
        // The test device records addresses instead of opening a browser.
        var urls = (RecordingUrlOpener)rig.Runtime.Device.Urls;
        Assert.Equal(new[] { expected }, urls.Opened);
    }

    [Fact]
    public void TheMenuSetup_FillsTheServiceFromTheBuildSettings_AndAMenuRevisitKeepsTheFirstService()
    {
        // The rig adds no service here, so the one under test comes only from AdServiceSetup,
        // through the menu scene registered again below.
        using var rig = new AdsTestRig(withService: false);
        string page = StorePage.Url(Path.Combine(AppContext.BaseDirectory, "content"), AdSettings.StorePageAddress);
        rig.Runtime.RegisterScene(0, new SceneDefinition("Menu", ctx => AdServiceSetup.AddTo(ctx, page)));
        rig.Runtime.LoadSceneNow(0);
        rig.Run(0.2);
        MobAdsNetwork first = rig.Ads;
        // Loading the menu again runs the setup a second time; its copy must give way to the first
        // service.
        rig.Runtime.LoadScene(0);
        rig.Run(0.2);

        Assert.Same(first, MobAdsNetwork.instance);
        Assert.Equal(AdSettings.BannerId, first.BannerID);
        Assert.Equal(AdSettings.RewardedVideoId, first.RewardedVideoId);
        Assert.Equal(AdSettings.InterstitialIds(), first.InterstitialIds);
        Assert.Equal(page, first.StoreDetailsPage);
        // This id is held in a static of RewardedVideo, outside the service, and the setup has to
        // fill it too.
        Assert.Equal(AdSettings.StandaloneRewardedVideoId, RewardedVideo.AndroidRewardedVideoID);
        Assert.Equal(new[] { "Package Name IS :" + AdSettings.PackageName }, rig.Lines);
    }
}

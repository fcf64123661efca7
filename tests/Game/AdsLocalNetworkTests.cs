using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Ads;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Ads.Sdk;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game;

public sealed class AdsLocalNetworkTests : IDisposable
{
    /// <summary>
    /// Also used as a wait: events caused by Show or CloseFullScreenAd are delivered on a later
    /// frame, so tests run one frame before they look for them.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly GameHost _game;
    private readonly Runtime _runtime;
    private readonly LocalAdNetwork _network;
    private readonly List<string> _events = new();
    /// <summary>
    /// True only while Call runs its action; an event noted during that span came from inside the
    /// ad call.
    /// </summary>
    private bool _insideCall;
    /// <summary>
    /// Note only counts breaches, so a test that cares about delivery must compare this with 0 at
    /// its end.
    /// </summary>
    private int _offThreadOrInsideCall;

    public AdsLocalNetworkTests()
    {
        _game = new GameHost(Frame);
        _runtime = _game.Runtime;
        _runtime.RegisterScene(0, new SceneDefinition("Menu", ctx => ctx.Create("menu")));
        _runtime.RegisterScene(1, new SceneDefinition("Selection", ctx => ctx.Create("selection")));
        _runtime.LoadSceneNow(0);
        // These values explain the waits below: 1.1 s is a load plus one frame, and 5.1 s is a
        // countdown plus one frame.
        _network = new LocalAdNetwork(_runtime, new LocalAdSettings { InitDelay = 0.5f, LoadLatency = 1f, RewardCountdown = 5f });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Switches the connection the network sees by changing the host's fake device status. The cast
    /// holds only while the host supplies a FakeNetworkStatus.
    /// </summary>
    private bool Online
    {
        set => ((FakeNetworkStatus)_runtime.Device.Network).Reachability = value ? NetworkReachability.CarrierData : NetworkReachability.NotReachable;
    }

    private void Run(double seconds) => _game.RunSeconds((float)seconds);

    /// <summary>Records an event with the real time it arrived, and whether it came on this thread outside any ad call.</summary>
    private void Note(string name)
    {
        if (_insideCall || Environment.CurrentManagedThreadId != _testThread) _offThreadOrInsideCall++;
        // Uses real time, which runs on at a time scale of 0. One decimal is enough to name a
        // frame, and the "@" lets tests split the name from the time.
        _events.Add($"{name}@{_runtime.Clock.RealTime:0.0}");
    }

    /// <summary>
    /// Taken by the field initialiser, so it is the thread that constructs the test class.
    /// </summary>
    private readonly int _testThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// The flag is lowered in finally, so an action that throws does not make later events look as
    /// if they came from inside a call.
    /// </summary>
    private void Call(Action action)
    {
        _insideCall = true;
        try { action(); }
        finally { _insideCall = false; }
    }

    private InterstitialAd Interstitial(string id = LocalAdUnits.Interstitial)
    {
        InterstitialAd ad = _network.CreateInterstitial(id);
        ad.Loaded += (_, _) => Note("loaded");
        ad.FailedToLoad += (_, e) => Note("failed: " + e);
        ad.Opening += (_, _) => Note("opening");
        ad.Closed += (_, _) => Note("closed");
        return ad;
    }

    /// <summary>
    /// Failed loads are not recorded here, so one would show up only as a missing "loaded" entry.
    /// </summary>
    private RewardedAd Rewarded()
    {
        RewardedAd ad = _network.CreateRewarded(LocalAdUnits.Rewarded);
        ad.Loaded += (_, _) => Note("loaded");
        ad.Opening += (_, _) => Note("opening");
        ad.FailedToShow += (_, e) => Note("failed to show: " + e);
        ad.RewardEarned += (_, _) => Note("reward");
        ad.Closed += (_, _) => Note("closed");
        return ad;
    }

    private static AdRequest Request() => new AdRequest().AddKeyword("game");

    [Fact]
    public void Initialisation_CompletesAfterItsRealTimeDelay_EvenWhilePaused()
    {
        _runtime.Clock.TimeScale = 0f;
        Call(() => _network.Initialize(_ => Note("ready")));
        Run(0.4);
        Assert.Empty(_events);
        Assert.False(_network.IsInitialized);
        Run(0.2);
        Assert.Equal(new[] { "ready@0.5" }, _events);
        Assert.True(_network.IsInitialized);
    }

    [Fact]
    public void ALoadAndACountdown_UnderWayAtASceneLoad_RunOnToTheirTime()
    {
        InterstitialAd interstitial = Interstitial();
        Call(() => interstitial.Load(Request()));
        Run(0.5);
        _runtime.LoadSceneNow(1);
        // The scene changed halfway through the 1 s load. An answer stamped 1.0 shows that the
        // timer was neither lost nor started again.
        Run(0.6);
        Assert.Equal(new[] { "loaded@1.0" }, _events);

        RewardedAd rewarded = Rewarded();
        Call(() => rewarded.Load(Request()));
        Run(1.1);
        Call(rewarded.Show);
        Run(2);
        _runtime.LoadSceneNow(0);
        // 2 s before the scene load and 3.1 s after it make 5.1 s, just enough for the 5 s
        // countdown if it ran on through the change.
        Run(3.1);
        Assert.Equal(new[] { "loaded", "loaded", "opening", "reward" }, _events.Select(e => e.Split('@')[0]));
        Assert.Equal(0, _offThreadOrInsideCall);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void ALoad_IsAnsweredAfterTheLatency_OnTheMainThread_NeverInsideTheCall(float latency)
    {
        // Set after the network was built, so the latency has to be read from the settings when a
        // load is made, not kept from the constructor.
        _network.Settings.LoadLatency = latency;
        InterstitialAd ad = Interstitial();
        Call(() => ad.Load(Request()));
        Run(latency - 0.1);
        Assert.Empty(_events);
        Assert.False(ad.IsLoaded);
        Run(0.2);
        Assert.Equal(new[] { $"loaded@{latency:0.0}" }, _events);
        Assert.True(ad.IsLoaded);

        Call(ad.Show);
        // Still just the "loaded" entry: Show has returned, but its "opening" event waits for the
        // next frame.
        Assert.Single(_events);
        Run(Frame);
        Call(_network.CloseFullScreenAd);
        Run(Frame);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, _events.Select(e => e.Split('@')[0]));
        Assert.Equal(0, _offThreadOrInsideCall);
    }

    /// <summary>
    /// The two ends of the range leave nothing to chance: at 1.0 all 200 loads are filled, and at
    /// 0.0 none is. In the first case the list of failures is empty, so the message check has
    /// nothing to compare.
    /// </summary>
    [Theory]
    [InlineData(1.0, 200)]
    [InlineData(0.0, 0)]
    public void TheFillRate_DecidesHowManyLoadsGetAnAd(double fill, int expectedFilled)
    {
        _network.Settings.FillRate = fill;
        _network.Settings.LoadLatency = 0f;
        int filled = LoadMany(_network, 200, out List<string> failures);
        Assert.Equal(expectedFilled, filled);
        Assert.All(failures, f => Assert.Equal("No fill: the network had no ad for this request", f));
    }

    [Fact]
    public void AHalfFillRate_FillsAboutHalf_AndTheSameSeedRepeatsTheSameDraws()
    {
        _network.Settings.FillRate = 0.5;
        _network.Settings.LoadLatency = 0f;
        // A second network on the same runtime with the same seed. The patterns match only if each
        // network draws from its own sequence and both make their loads in the same order.
        var again = new LocalAdNetwork(_runtime, new LocalAdSettings { FillRate = 0.5, LoadLatency = 0f, Seed = _network.Settings.Seed });
        var pattern1 = new List<bool>();
        var pattern2 = new List<bool>();
        int filled = LoadMany(_network, 200, out _, pattern1);
        LoadMany(again, 200, out _, pattern2);
        // 200 draws at 0.5 average 100 with a standard deviation of about 7, so the band reaches
        // more than four deviations to either side.
        Assert.InRange(filled, 70, 130);
        Assert.Equal(pattern1, pattern2);
    }

    private int LoadMany(LocalAdNetwork network, int count, out List<string> failures, List<bool>? pattern = null)
    {
        // A lambda cannot capture an out parameter, so the handlers add to this local list, which
        // is handed out after the loop.
        var fails = new List<string>();
        int filled = 0;
        for (int i = 0; i < count; i++)
        {
            InterstitialAd ad = network.CreateInterstitial(LocalAdUnits.Interstitial);
            ad.Loaded += (_, _) => { filled++; pattern?.Add(true); };
            ad.FailedToLoad += (_, e) => { fails.Add(e.Message); pattern?.Add(false); };
            ad.Load(Request());
            // One frame is enough for the answer only because the callers set the latency to 0. It
            // also keeps the pattern in load order, since each load is answered before the next
            // begins.
            _game.StepFrames(1);
        }
        failures = fails;
        return filled;
    }

    [Fact]
    public void LoadsFailWhileOffline_WithAReadableReason_AndSucceedAgainOnline()
    {
        Online = false;
        InterstitialAd ad = Interstitial();
        ad.Load(Request());
        Run(0.2);
        // The time 0.1 shows that an offline load fails on the next frame rather than after the 1
        // s latency.
        Assert.Equal(new[] { "failed: No network connection: the device is offline@0.1" }, _events);

        // Going offline while a load is under way fails it too
        Online = true;
        ad.Load(Request());
        Run(0.5);
        Online = false;
        // The connection went away 0.5 s into the load; this wait carries it past the 1 s mark, by
        // which time the second offline failure must have come.
        Run(0.6);
        Assert.Equal(2, _events.Count(e => e.Contains("offline", StringComparison.Ordinal)));

        Online = true;
        ad.Load(Request());
        Run(1.1);
        Assert.StartsWith("loaded", _events[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("banner", "Load failed: failures of banner ads are forced (--ad-fail)", false, true)]
    [InlineData("interstitial", "Load failed: failures of interstitial ads are forced (--ad-fail)", true, false)]
    public void ForcedFailures_FailOnlyTheirFormat(string format, string message, bool bannerLoads, bool interstitialLoads)
    {
        // Only the parsed failure flags are taken over, so the network keeps the 1 s latency from
        // the constructor and 1.1 s is enough for both answers.
        _network.Settings.ForcedFailures = LocalAdSettings.FromArgs(new[] { "--ad-fail", format }).ForcedFailures;
        BannerView banner = _network.CreateBanner(LocalAdUnits.Banner, AdSize.SmartBanner, AdPosition.Top);
        banner.Loaded += (_, _) => Note("banner loaded");
        banner.FailedToLoad += (_, e) => Note("banner failed: " + e);
        InterstitialAd ad = _network.CreateInterstitial(LocalAdUnits.Interstitial);
        ad.Loaded += (_, _) => Note("interstitial loaded");
        ad.FailedToLoad += (_, e) => Note("interstitial failed: " + e);
        banner.Load(Request());
        ad.Load(Request());
        Run(1.1);

        Assert.Equal(bannerLoads, _events.Any(e => e.StartsWith("banner loaded", StringComparison.Ordinal)));
        Assert.Equal(interstitialLoads, _events.Any(e => e.StartsWith("interstitial loaded", StringComparison.Ordinal)));
        Assert.Single(_events, e => e.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The time scale is 0 during the countdown, so only real time can bring the reward. It must
    /// come while the ad is still open, which is why "reward" stands before "closed" in the
    /// recorded order.
    /// </summary>
    [Fact]
    public void ARewardedAd_GrantsTheRewardOnlyAtTheEndOfItsRealTimeCountdown_BeforeTheClose()
    {
        RewardedAd ad = Rewarded();
        ad.Load(Request());
        Run(1.1);
        _runtime.Clock.TimeScale = 0f;
        double shownAt = _runtime.Clock.RealTime;
        Call(ad.Show);
        Assert.True(_runtime.Input.Blocked);
        Run(4.8);
        // OnScreen is a set of flags; the mask tests the rewarded flag alone.
        Assert.Equal(LocalAdFormats.Rewarded, _network.OnScreen & LocalAdFormats.Rewarded);
        Assert.DoesNotContain(_events, e => e.StartsWith("reward", StringComparison.Ordinal));
        // About 0.2 s are left after 4.8 of the 5 s, and the range allows for a frame either way.
        Assert.InRange(_network.RewardSecondsLeft, 0.05f, 0.3f);
        Run(0.3);
        Assert.Single(_events, e => e.StartsWith("reward", StringComparison.Ordinal));
        Assert.True(_network.RewardEarnedOnScreen);

        Call(_network.CloseFullScreenAd);
        Run(Frame);
        Assert.Equal(new[] { "loaded", "opening", "reward", "closed" }, _events.Select(e => e.Split('@')[0]));
        // Entry 2 is the reward, after "loaded" and "opening"; the part behind the "@" is its
        // time. Shown at about 1.1, it should read 6.1, compared to one decimal.
        double rewardAt = double.Parse(_events[2].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shownAt + 5, rewardAt, 1);
        Assert.False(_runtime.Input.Blocked);
        Assert.Equal(0, _offThreadOrInsideCall);
    }

    [Fact]
    public void ClosingARewardedAdEarly_EarnsNothing()
    {
        RewardedAd ad = Rewarded();
        ad.Load(Request());
        Run(1.1);
        ad.Show();
        // Closes the ad about 0.1 s short of the reward, then runs 3 s on to catch one that might
        // still arrive late.
        Run(4.9);
        _network.CloseFullScreenAd();
        Run(3);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, _events.Select(e => e.Split('@')[0]));
        Assert.Equal(LocalAdFormats.None, _network.OnScreen);
    }

    [Fact]
    public void AFullScreenAd_BlocksTheGamesInput_AndASecondOneCannotShowOverIt()
    {
        InterstitialAd interstitial = Interstitial();
        RewardedAd rewarded = Rewarded();
        interstitial.Load(Request());
        rewarded.Load(Request());
        Run(1.1);
        interstitial.Show();
        Assert.True(_runtime.Input.Blocked);
        Assert.Equal(LocalAdFormats.Interstitial, _network.OnScreen);

        rewarded.Show();
        Run(Frame);
        // Both ads were shown at 1.1 s, and the refusal arrives a frame later, at 1.2.
        Assert.Contains("failed to show: Another full-screen ad is already on screen@1.2", _events);
        // A refused Show does not use the ad up, whereas the interstitial that was really shown is
        // no longer loaded after its close.
        Assert.True(rewarded.IsLoaded);

        _network.CloseFullScreenAd();
        Assert.False(_runtime.Input.Blocked);
        Assert.False(interstitial.IsLoaded);
    }

    [Fact]
    public void ShowingAnAdThatIsNotLoaded_ShowsNothing()
    {
        InterstitialAd interstitial = Interstitial();
        RewardedAd rewarded = Rewarded();
        interstitial.Show();
        rewarded.Show();
        Run(Frame);
        // The single entry comes from the rewarded ad; the interstitial's early Show leaves no
        // trace in the events its helper records.
        Assert.Equal(new[] { "failed to show: The ad is not loaded yet@0.1" }, _events);
        Assert.Equal(LocalAdFormats.None, _network.OnScreen);
        Assert.False(_runtime.Input.Blocked);
    }

    [Fact]
    public void TheBanner_IsOnScreenOnceLoaded_UntilHiddenOrDestroyed_AndSurvivesSceneLoads()
    {
        BannerView banner = _network.CreateBanner(LocalAdUnits.Banner, AdSize.SmartBanner, AdPosition.Top);
        banner.Opening += (_, _) => Note("opening");
        banner.Closed += (_, _) => Note("closed");
        banner.Load(Request());
        Run(0.5);
        Assert.Equal(LocalAdFormats.None, _network.OnScreen);
        Run(0.6);
        // Nobody called Show: a banner goes up by itself once its load is answered.
        Assert.Equal(LocalAdFormats.Banner, _network.OnScreen);

        _runtime.LoadScene(1);
        Run(0.2);
        Assert.Equal(LocalAdFormats.Banner, _network.OnScreen);
        _network.TapBanner();
        Run(0.2);
        // One tap gives both events, as if the player had gone to the advertised page and come
        // back.
        Assert.Equal(new[] { "opening", "closed" }, _events.Select(e => e.Split('@')[0]));

        banner.Hide();
        Assert.Equal(LocalAdFormats.None, _network.OnScreen);
        // The hidden banner keeps its loaded ad, so it returns at once without another load or any
        // time passing.
        banner.Show();
        Assert.Equal(LocalAdFormats.Banner, _network.OnScreen);
        banner.Destroy();
        // Show after Destroy is ignored without an exception, and the screen stays empty.
        banner.Show();
        Assert.Equal(LocalAdFormats.None, _network.OnScreen);
    }

    [Fact]
    public void ADestroyedInterstitial_RaisesNothingMore_AndLeavesTheScreen()
    {
        InterstitialAd ad = Interstitial();
        ad.Load(Request());
        ad.Destroy();
        // Longer than the 1 s latency, so the answer to the abandoned load would have come by now.
        Run(1.5);
        Assert.Empty(_events);

        InterstitialAd shown = Interstitial();
        shown.Load(Request());
        Run(1.1);
        shown.Show();
        // Destroyed in the same frame as Show, before the "opening" event could be delivered. That
        // event must be dropped, and the screen and the input given back without a "closed" event.
        shown.Destroy();
        Run(Frame);
        Assert.Equal(new[] { "loaded" }, _events.Select(e => e.Split('@')[0]));
        Assert.Equal(LocalAdFormats.None, _network.OnScreen);
        Assert.False(_runtime.Input.Blocked);
    }

    [Fact]
    public void UsingTheNetworkFromAnotherThread_IsRefused()
    {
        InterstitialAd ad = Interstitial();
        Exception? error = null;
        // The exception is caught inside the thread, since one left unhandled there would end the
        // test process. Join makes sure the result is written before it is read.
        var thread = new Thread(() => error = Record.Exception(() => ad.Load(Request())));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
    }

    /// <summary>
    /// Options that are not about ads, such as "--fullscreen", are passed over. Without arguments
    /// the latency is 1 s, the fill rate 1.0 and no failure is forced; "--ad-fail" takes a
    /// comma-separated list or "all".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen", "--ad-latency", "1.5", "--ad-fill", "0.8", "--ad-fail", "banner,interstitial" }, 1.5f, 0.8, LocalAdFormats.Banner | LocalAdFormats.Interstitial)]
    [InlineData(new[] { "--ad-fail", "all" }, 1f, 1.0, LocalAdFormats.All)]
    [InlineData(new string[0], 1f, 1.0, LocalAdFormats.None)]
    public void TheCommandLine_SetsLatencyFillAndForcedFailures(string[] args, float latency, double fill, LocalAdFormats failures)
    {
        LocalAdSettings settings = LocalAdSettings.FromArgs(args);
        Assert.Equal(latency, settings.LoadLatency);
        Assert.Equal(fill, settings.FillRate);
        Assert.Equal(failures, settings.ForcedFailures);
    }

    /// <summary>
    /// The cases are a fill rate above 1, a latency that is no number, a negative latency, an
    /// unknown format and an option without its value. For the unknown format the message must name
    /// the value itself, "popup".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ad-fill", "1.5" }, "--ad-fill")]
    [InlineData(new[] { "--ad-latency", "soon" }, "--ad-latency")]
    [InlineData(new[] { "--ad-latency", "-1" }, "--ad-latency")]
    [InlineData(new[] { "--ad-fail", "popup" }, "popup")]
    [InlineData(new[] { "--ad-fill" }, "--ad-fill")]
    public void ABadAdOption_IsRefusedWithAMessageNamingIt(string[] args, string named)
    {
        var error = Assert.Throws<FormatException>(() => LocalAdSettings.FromArgs(args));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheAdServiceOverTheLocalNetwork_ShowsTheBanner_AnInterstitial_AndRewardsAWatchedAd()
    {
        // Here the real ad service runs on the local network in place of the rig's fake SDK, with
        // the network's default settings.
        using var rig = new AdsTestRig(sdk: r => new LocalAdNetwork(r, new LocalAdSettings()));
        var network = (LocalAdNetwork)rig.Sdk;
        rig.Ads.InitializeAds();
        // Long enough for the initialisation and then the first loads, so the banner is up and an
        // interstitial is ready to show.
        rig.Run(1.6);
        Assert.True(rig.Ads.IsInitialized);
        Assert.Equal(LocalAdFormats.Banner, network.OnScreen);

        rig.Ads.ShowInterstitial();
        Assert.Equal(LocalAdFormats.Banner | LocalAdFormats.Interstitial, network.OnScreen);
        rig.Run(0.2);
        network.CloseFullScreenAd();
        rig.Run(1.2);
        // Closing the first interstitial made the service load a new one, and 1.2 s later that one
        // is ready under this unit id.
        Assert.Equal("inter/B", MobAdsNetwork.CurrentInterstitial!.AdUnitId);
        Assert.True(MobAdsNetwork.CurrentInterstitial.IsLoaded);

        var outcome = new List<string>();
        rig.Ads.ShowRewardedAd(() => outcome.Add("success"), () => outcome.Add("fail"));
        // Runs past the reward before the ad is closed, so only the success callback may be
        // called, and only once.
        rig.Run(5.2);
        network.CloseFullScreenAd();
        rig.Run(0.2);
        Assert.Equal(new[] { "success" }, outcome);
        // The whole log in order. The second "HandleInterstitialLoaded" belongs to the reload
        // after the close, and the earned reward writes no line of its own.
        Assert.Equal(new[]
        {
            "Package Name IS :com.rollaway.game",
            "HandleInterstitialLoaded event received", "HandleAdLoaded event received", "RewardedAdLoaded event received",
            "HandleInterstitialOpened event received", "HandleInterstitialClosed event received", "HandleInterstitialLoaded event received",
            "RewardedAdOpening event received", "RewardedAdClosed event received",
        }, rig.Lines);
    }
}

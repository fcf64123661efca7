using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Game.Ads.Sdk;

namespace Rollaway.Game.Ads.Local;

/// <summary>
/// The ad network that ships with the game: it serves the game's own house ads and draws them in the window.
/// </summary>
/// <remarks>
/// It initialises <see cref="LocalAdSettings.InitDelay"/> after the first initialise call, answers each load
/// after <see cref="LocalAdSettings.LoadLatency"/> with an ad at <see cref="LocalAdSettings.FillRate"/> (drawn
/// from a seeded generator), and fails loads while the device is offline or when the format's failures are forced.
/// The banner is a strip at the top of the screen; interstitial and rewarded ads cover the screen, block the
/// game's input and have a close button; a rewarded ad grants its reward when its countdown ends, and closing it
/// earlier earns nothing. Every delay (initialisation, load latency, show and close, the countdown) is a timed
/// routine of a scene object of its own that survives scene loads, on the engine's real-time clock: every callback
/// and event is raised on the main thread, during a frame, never inside the call that caused it. Loads do not wait
/// for initialisation.
/// </remarks>
public sealed class LocalAdNetwork : IAdsSdk
{
    private readonly Runtime _runtime;
    private readonly Random _random;
    private readonly List<LocalBannerView> _banners = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly HouseAdScreen _screen;
    private SceneObject? _host;
    private LocalAdNetworkDriver? _driver;
    private Routine? _countdown;
    private object? _fullScreenAd;
    private double _rewardStartedAt;
    private bool _rewardGranted;

    /// <summary>Settings used by networks that the ad platform creates on its own (the app sets them from its command line).</summary>
    public static LocalAdSettings DefaultSettings { get; set; } = new();

    /// <summary>Creates the network for a runtime; it adds its own scene object, kept across scene loads.</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="runtime"/> is null.</exception>
    public LocalAdNetwork(Runtime runtime, LocalAdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        Settings = settings ?? new LocalAdSettings();
        _random = new Random(Settings.Seed);
        _screen = new HouseAdScreen(this);
        EnsureHost();
    }

    /// <summary>The live settings; changes apply to the next load, show or initialisation.</summary>
    public LocalAdSettings Settings { get; }

    /// <summary>True once the ready callback has been delivered.</summary>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    /// <remarks>The desktop has no background state to pause for; the option is only kept.</remarks>
    public bool PauseOnBackground { get; set; }

    /// <summary>What is on screen now: the banner, and at most one full-screen ad.</summary>
    public LocalAdFormats OnScreen
    {
        get
        {
            var formats = VisibleBanner is null ? LocalAdFormats.None : LocalAdFormats.Banner;
            if (_fullScreenAd is LocalInterstitialAd) formats |= LocalAdFormats.Interstitial;
            if (_fullScreenAd is LocalRewardedAd) formats |= LocalAdFormats.Rewarded;
            return formats;
        }
    }

    /// <summary>Seconds of the rewarded ad's countdown still to run; 0 when none is on screen or the reward is earned.</summary>
    public float RewardSecondsLeft => _fullScreenAd is LocalRewardedAd && !_rewardGranted
        ? (float)Math.Max(0.0, _rewardStartedAt + Settings.RewardCountdown - _runtime.Clock.RealTime)
        : 0f;

    /// <summary>A full-screen ad is on screen and has been for <see cref="LocalAdSettings.CloseDelay"/>: its close button shows.</summary>
    public bool CloseOffered => _fullScreenAd is not null && _runtime.Clock.RealTime - _rewardStartedAt >= Settings.CloseDelay;

    /// <summary>True while a rewarded ad is on screen and its reward has been earned.</summary>
    public bool RewardEarnedOnScreen => _fullScreenAd is LocalRewardedAd && _rewardGranted;

    /// <summary>Whether the ad on screen was asked to be non-personalised ("npa" = "1").</summary>
    internal bool IsNonPersonalised(object ad) => ad switch
    {
        LocalBannerView b => b.NonPersonalised,
        LocalInterstitialAd i => i.NonPersonalised,
        LocalRewardedAd r => r.NonPersonalised,
        _ => false,
    };

    internal Runtime Runtime => _runtime;

    /// <summary>The banner drawn at the top: the newest loaded banner that is not hidden or destroyed.</summary>
    internal LocalBannerView? VisibleBanner
    {
        get
        {
            for (int i = _banners.Count - 1; i >= 0; i--)
            {
                if (_banners[i].IsVisible) return _banners[i];
            }
            return null;
        }
    }

    internal object? FullScreenAd => _fullScreenAd;

    /// <summary>The widgets that draw the house ads.</summary>
    internal HouseAdScreen Screen => _screen;

    /// <inheritdoc/>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        EnsureMainThread();
        if (IsInitialized)
        {
            Schedule(0f, () => onComplete(new InitializationStatus("Rollaway house ads")));
            return;
        }
        Schedule(Settings.InitDelay, () =>
        {
            IsInitialized = true;
            onComplete(new InitializationStatus("Rollaway house ads"));
        });
    }

    /// <inheritdoc/>
    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        EnsureMainThread();
        var banner = new LocalBannerView(this, adUnitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    /// <inheritdoc/>
    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        EnsureMainThread();
        return new LocalInterstitialAd(this, adUnitId);
    }

    /// <inheritdoc/>
    public RewardedAd CreateRewarded(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        EnsureMainThread();
        return new LocalRewardedAd(this, adUnitId);
    }

    /// <summary>What the close button of the full-screen ad does: takes it off and reports it closed.</summary>
    /// <remarks>A rewarded ad closed before its countdown ends earns nothing. Code may close an ad at any time; the player only once <see cref="CloseOffered"/>.</remarks>
    public void CloseFullScreenAd()
    {
        EnsureMainThread();
        object? ad = _fullScreenAd;
        if (ad is null) return;
        TakeOffScreen();
        switch (ad)
        {
            case LocalInterstitialAd interstitial: Schedule(0f, interstitial.DeliverClosed); break;
            case LocalRewardedAd rewarded: Schedule(0f, rewarded.DeliverClosed); break;
        }
    }

    /// <summary>What a tap on the banner does: its ad opens, and the viewer is back in the game a frame later.</summary>
    public void TapBanner()
    {
        EnsureMainThread();
        LocalBannerView? banner = VisibleBanner;
        if (banner is null) return;
        Schedule(0f, () =>
        {
            banner.DeliverOpening();
            Schedule(0f, banner.DeliverClosed);
        });
    }

    /// <summary>Runs once a frame from the network's own scene object: keeps the countdown on screen current.</summary>
    internal void Tick() => _screen.Refresh();

    // ---- Used by the ad objects ----

    /// <summary>Starts a load; <paramref name="onLoaded"/> or <paramref name="onFailed"/> runs when it is answered.</summary>
    internal void StartLoad(LocalAdFormats format, string adUnitId, Action onLoaded, Action<string> onFailed)
    {
        EnsureMainThread();
        if (IsOffline())
        {
            Schedule(0f, () => onFailed(OfflineMessage));
            return;
        }
        Schedule(Settings.LoadLatency, () =>
        {
            if (adUnitId.Trim().Length == 0) onFailed("Invalid ad unit ID: the ID is empty");
            else if (IsOffline()) onFailed(OfflineMessage);
            else if ((Settings.ForcedFailures & format) != 0) onFailed($"Load failed: failures of {Name(format)} ads are forced (--ad-fail)");
            else if (!(_random.NextDouble() < Settings.FillRate)) onFailed("No fill: the network had no ad for this request");
            else onLoaded();
        });
    }

    /// <summary>Puts a full-screen ad on screen and blocks the game's input; false when another one is there.</summary>
    internal bool TryPutOnScreen(object ad)
    {
        EnsureMainThread();
        if (_fullScreenAd is not null) return false;
        _fullScreenAd = ad;
        _rewardStartedAt = _runtime.Clock.RealTime;
        _rewardGranted = false;
        _runtime.Input.Blocked = true;
        if (ad is LocalRewardedAd rewarded) _countdown = Driver.StartRoutine(Countdown(rewarded));
        _screen.Refresh();
        return true;
    }

    /// <summary>Takes a full-screen ad off without any event (it was destroyed).</summary>
    internal void Withdraw(object ad)
    {
        if (ReferenceEquals(_fullScreenAd, ad)) TakeOffScreen();
    }

    internal void BannerChanged() => _screen.Refresh();

    /// <summary>Runs <paramref name="action"/> <paramref name="delay"/> seconds of real time from now; with no delay, at the end of this frame.</summary>
    internal void Schedule(float delay, Action action) => Driver.StartRoutine(After(delay, action));

    private IEnumerator<Wait> After(float delay, Action action)
    {
        yield return Delay(delay);
        action();
        _screen.Refresh();
    }

    // Real seconds; no delay at all is the end of this frame, never inside the call that asked
    private static Wait Delay(float seconds) => seconds > 0f ? Wait.RealSeconds(seconds) : Wait.EndOfFrame;

    // The reward is earned when the countdown has run with the ad on screen
    private IEnumerator<Wait> Countdown(LocalRewardedAd rewarded)
    {
        yield return Delay(Settings.RewardCountdown);
        if (!ReferenceEquals(_fullScreenAd, rewarded) || _rewardGranted) yield break;
        _rewardGranted = true;
        rewarded.DeliverReward();
        _screen.Refresh();
    }

    internal void EnsureMainThread()
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            throw new InvalidOperationException("The ad network is used from the main thread only.");
        }
    }

    private void TakeOffScreen()
    {
        _countdown?.Stop();
        _countdown = null;
        _fullScreenAd = null;
        _rewardGranted = false;
        _runtime.Input.Blocked = false;
        _screen.Refresh();
    }

    private bool IsOffline() => _runtime.Device.Network.Reachability == NetworkReachability.NotReachable;

    private const string OfflineMessage = "No network connection: the device is offline";

    private static string Name(LocalAdFormats format) => format.ToString().ToLowerInvariant();

    private LocalAdNetworkDriver Driver
    {
        get
        {
            EnsureHost();
            return _driver!;
        }
    }

    private void EnsureHost()
    {
        if (SceneObject.IsAlive(_host)) return;
        _host = _runtime.CreateObject("LocalAdNetwork");
        _host.KeepAcrossSceneLoads();
        _driver = _host.AddComponent<LocalAdNetworkDriver>();
        _driver.Network = this;
        _screen.Build(_host);
    }
}

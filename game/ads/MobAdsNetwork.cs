using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Ads.Sdk;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Ads;

/// <summary>
/// The ad service: the banner at the top, the interstitials at fixed points of the flow, the rewarded ads of the
/// ball shop, and the rating link. One instance lives for the whole run, reached through <see cref="instance"/>.
/// </summary>
/// <remarks>
/// It sits in the main-menu scene and survives every later scene load. The SDK is initialised only when the
/// main menu asks for it; until the SDK reports that it is ready, show requests are ignored or answered with the
/// fail action. Every call and every SDK event arrives on the main thread.
/// </remarks>
public sealed class MobAdsNetwork : Component
{
    /// <summary>The live ad service; empty until the first one is created.</summary>
    [ThreadStatic]
    public static MobAdsNetwork? instance;

    // The SDK's ad objects belong to the service, one of each for the whole run
    [ThreadStatic]
    private static BannerView? bannerView;
    [ThreadStatic]
    private static InterstitialAd? interstitial;
    [ThreadStatic]
    private static RewardedAd? rewardedAd;
    [ThreadStatic]
    private static bool isBannerCreated;

    /// <summary>Ad unit ID of the banner.</summary>
    public string BannerID = LocalAdUnits.Banner;

    /// <summary>Ad unit ID of the rewarded ad.</summary>
    public string RewardedVideoId = LocalAdUnits.Rewarded;

    /// <summary>Ad unit IDs of the interstitials, loaded in rotation; with none, no interstitial is ever loaded.</summary>
    public string[]? InterstitialIds;

    /// <summary>The game's package name, used by the rating link.</summary>
    public string PackageName = "";

    /// <summary>The game's page (the copy in the content folder or a website's); the rating link adds the package name as its "id" query value.</summary>
    public string StoreDetailsPage = "";

    /// <summary>Request a banner as soon as the SDK is ready.</summary>
    public bool bannerUsed = true;

    /// <summary>Load an interstitial as soon as the SDK is ready.</summary>
    public bool intersitialUsed = true;

    /// <summary>Load a rewarded ad as soon as the SDK is ready, and reload it on demand.</summary>
    public bool rewardedAdUsed = true;

    /// <summary>The banner visibility last asked for.</summary>
    public BannerStatus statusOfBanner = BannerStatus.Show;

    private int interstitialCounter = -1;
    private bool initialized;
    private bool initializedCalled;
    private Action? successAction;
    private Action? failAction;
    private IAdsSdk? _sdk;

    private IAdsSdk Sdk => _sdk ??= AdsPlatform.SdkFor(Runtime);

    internal bool IsInitialized => initialized;
    internal bool IsRetryPending => initializedCalled;
    internal int InterstitialCounter => interstitialCounter;
    internal static BannerView? CurrentBanner => bannerView;
    internal static InterstitialAd? CurrentInterstitial => interstitial;
    internal static RewardedAd? CurrentRewardedAd => rewardedAd;
    internal static bool IsBannerCreated => isBannerCreated;

    /// <summary>Forgets the class-wide state, as at the start of a process (part of <see cref="Platform.ClassState.Reset"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
        bannerView = null;
        interstitial = null;
        rewardedAd = null;
        isBannerCreated = false;
    }

    protected override void OnCreated()
    {
        if (!IsAlive(instance))
        {
            SceneObject.KeepAcrossSceneLoads();
            instance = this;
        }
        else
        {
            Runtime.DestroyImmediate(SceneObject);
        }
    }

    protected override void OnFirstFrame()
    {
        if (instance is null || instance.initialized) return;
        if (PackageName == "") Log.Error("Enter a valid package name in inspector view!");
        else Log.Info("Package Name IS :" + PackageName);
    }

    // ---- Initialisation ----

    /// <summary>Initialises the SDK, or retries every 5 seconds of real time while the device is offline.</summary>
    /// <remarks>Does nothing once the SDK has reported that it is ready.</remarks>
    public void InitializeAds()
    {
        if (initialized) return;
        if (!IsOnline())
        {
            StartRoutine(InitializeWithTimeDelay());
            return;
        }
        if (Prefs.HasKey(PrefKeys.ConsentSet)) Prefs.GetInt(PrefKeys.ConsentSet);
        Sdk.Initialize(OnSdkReady);
        Sdk.PauseOnBackground = true;
    }

    private IEnumerator<Wait> InitializeWithTimeDelay()
    {
        if (initializedCalled)
        {
            yield return Wait.RealSeconds(0f);
            yield break;
        }
        initializedCalled = true;
        yield return Wait.RealSeconds(5f);
        initializedCalled = false;
        InitializeAds();
    }

    private void OnSdkReady(InitializationStatus status)
    {
        initialized = true;
        if (intersitialUsed) LoadInterstitial(0);
        if (bannerUsed) RequestBanner();
        if (rewardedAdUsed) CreateAndLoadRewardedAd();
        interstitialCounter = 0;
    }

    /// <summary>A fresh request with the keyword "game", marked non-personalised unless "ConsentSet" is 1.</summary>
    internal AdRequest CreateAdRequest()
    {
        int consent = Prefs.GetInt(PrefKeys.ConsentSet);
        var request = new AdRequest().AddKeyword("game");
        if (consent != 1) request.AddExtra("npa", "1");
        return request;
    }

    private bool IsOnline() => Runtime.Device.Network.Reachability != NetworkReachability.NotReachable;

    // ---- Banner ----

    /// <summary>Shows the banner, requesting it first if there is none yet.</summary>
    /// <remarks>Before the SDK is ready it only records that the banner should show.</remarks>
    public void ShowBanner()
    {
        statusOfBanner = BannerStatus.Show;
        if (!initialized) return;
        if (bannerView is null)
        {
            RequestBanner();
            return;
        }
        if (!isBannerCreated)
        {
            isBannerCreated = true;
            bannerView.Show();
        }
    }

    internal void HideBanner()
    {
        statusOfBanner = BannerStatus.Hide;
        if (initialized && isBannerCreated)
        {
            isBannerCreated = false;
            bannerView?.Hide();
        }
    }

    internal void RequestBanner()
    {
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        bannerView = Sdk.CreateBanner(BannerID, AdSize.SmartBanner, AdPosition.Top);
        bannerView.Loaded += HandleOnAdLoaded;
        bannerView.FailedToLoad += HandleOnAdFailedToLoad;
        bannerView.Opening += HandleOnAdOpened;
        bannerView.Closed += HandleOnAdClosed;
        bannerView.Load(CreateAdRequest());
        isBannerCreated = true;
    }

    private void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        Log.Info("HandleAdLoaded event received");
        if (statusOfBanner == BannerStatus.Hide)
        {
            isBannerCreated = false;
            HideBanner();
        }
        else
        {
            isBannerCreated = true;
            ShowBanner();
        }
    }

    private void HandleOnAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args);

    private void HandleOnAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    private void HandleOnAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    // ---- Interstitials ----

    /// <summary>Shows the loaded interstitial, or (online and ready) starts loading the next one of the rotation.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded)
        {
            interstitial.Show();
        }
        else if (IsOnline() && initialized)
        {
            LoadInterstitial();
        }
    }

    internal void LoadInterstitial(int id)
    {
        // Without any ID there is nothing to rotate over: interstitials stay off
        if (InterstitialIds is not { Length: > 0 } ids) return;
        if (id >= ids.Length)
        {
            LoadInterstitial();
            return;
        }
        interstitial?.Destroy();
        interstitial = Sdk.CreateInterstitial(ids[id]);
        Subscribe(interstitial);
        interstitial.Load(CreateAdRequest());
    }

    internal void LoadInterstitial()
    {
        if (InterstitialIds is not { Length: > 0 } ids) return;
        interstitialCounter++;
        if (interstitialCounter < ids.Length)
        {
            LoadInterstitial(interstitialCounter);
        }
        else
        {
            interstitialCounter = 0;
            LoadInterstitial(0);
        }
    }

    private void Subscribe(InterstitialAd ad)
    {
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opening += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
    }

    private void Unsubscribe(InterstitialAd? ad)
    {
        if (ad is null) return;
        ad.Loaded -= HandleInterstitialLoaded;
        ad.FailedToLoad -= HandleInterstitialFailedToLoad;
        ad.Opening -= HandleInterstitialOpened;
        ad.Closed -= HandleInterstitialClosed;
    }

    private void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received");

    private void HandleInterstitialFailedToLoad(object? sender, AdFailedEventArgs args)
    {
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args);
        Unsubscribe(sender as InterstitialAd ?? interstitial);
    }

    private void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    private void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleInterstitialClosed event received");
        Unsubscribe(sender as InterstitialAd ?? interstitial);
        LoadInterstitial();
    }

    // ---- Rewarded ads ----

    /// <summary>Shows a rewarded ad: <paramref name="Success"/> runs when the reward is earned, <paramref name="Fail"/> when no ad can be shown.</summary>
    /// <remarks>
    /// The actions replace those of any earlier request. With no loaded ad the fail action runs at once and, when
    /// online and ready, a new ad starts loading. Closing the ad before its end runs neither action.
    /// </remarks>
    public void ShowRewardedAd(Action Success, Action Fail)
    {
        successAction = Success;
        failAction = Fail;
        if (rewardedAd is not null && rewardedAd.IsLoaded)
        {
            rewardedAd.Show();
            return;
        }
        bool hadAd = rewardedAd is not null;
        if (IsOnline() && initialized && rewardedAdUsed) CreateAndLoadRewardedAd();
        failAction?.Invoke();
        if (hadAd) Log.Info("Rewarded ad is not ready yet");
    }

    /// <summary>Shows the current rewarded ad if it is loaded; otherwise logs that it is not ready.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded) rewardedAd.Show();
        else Log.Info("Rewarded ad is not ready yet");
    }

    internal void CreateAndLoadRewardedAd()
    {
        rewardedAd = Sdk.CreateRewarded(RewardedVideoId);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.RewardEarned += OnSuccess;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.Load(CreateAdRequest());
    }

    internal void RemoveRewardedEvents()
    {
        if (rewardedAd is null) return;
        rewardedAd.Loaded -= HandleRewardedAdLoaded;
        rewardedAd.Opening -= HandleRewardedAdOpening;
        rewardedAd.FailedToShow -= HandleRewardedAdFailedToShow;
        rewardedAd.RewardEarned -= OnSuccess;
        rewardedAd.Closed -= HandleRewardedAdClosed;
    }

    private void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("RewardedAdLoaded event received");

    private void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("RewardedAdOpening event received");

    private void HandleRewardedAdFailedToShow(object? sender, AdFailedEventArgs args)
    {
        RemoveRewardedEvents();
        failAction?.Invoke();
        CreateAndLoadRewardedAd();
        Log.Info("RewardedAdFailedToShow event received with message: " + args.Message);
    }

    private void OnSuccess(object? sender, Reward reward) => successAction?.Invoke();

    private void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        RemoveRewardedEvents();
        CreateAndLoadRewardedAd();
        Log.Info("RewardedAdClosed event received");
    }

    // ---- Rating ----

    /// <summary>
    /// Opens the game's page through the device's open-URL service; where nothing opens it, the scene's address
    /// popup shows the address instead.
    /// </summary>
    public void RateUs() => Scenes.AddressPopup.OpenOrShow(Runtime, StoreLink(StoreDetailsPage, PackageName));

    /// <summary>
    /// The page's address with the package name, URL-encoded, as its "id" query value. The game's page shipped on
    /// disk (a file address) is opened as it is: a file address with a query is not a page a browser opener finds.
    /// </summary>
    internal static string StoreLink(string detailsPage, string? packageName)
    {
        string page = detailsPage ?? "";
        if (page.StartsWith(Uri.UriSchemeFile + ":", StringComparison.OrdinalIgnoreCase)) return page;
        string joiner = page.EndsWith('?') || page.EndsWith('&') ? "" : page.Contains('?') ? "&" : "?";
        return page + joiner + "id=" + Uri.EscapeDataString(packageName ?? "");
    }
}

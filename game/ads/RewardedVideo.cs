using Rollaway.Engine.Scenes;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Ads.Sdk;

namespace Rollaway.Game.Ads;

/// <summary>
/// A stand-alone rewarded ad placed in a scene: it loads one ad per process, shows it when the scene asks,
/// and only logs the outcome. It grants nothing and is independent of the ad service.
/// </summary>
/// <remarks>
/// Only the first one to start in a process loads an ad, one second of game time after its start; later ones
/// share that ad. A show request before the ad exists, or while it is not loaded, logs that it is not ready.
/// </remarks>
public sealed class RewardedVideo : Component
{
    // Class-wide state is kept per thread (see ClassState); a thread starts with none, so the IDs set by hand
    // fall back to their defaults when empty
    [ThreadStatic]
    private static string? s_androidId;
    [ThreadStatic]
    private static string? s_appleId;
    [ThreadStatic]
    private static string? RewardedInterstitialFinal;
    [ThreadStatic]
    private static string? adUnitId;

    /// <summary>Rewarded ad unit ID of the build.</summary>
    public static string AndroidRewardedVideoID
    {
        get => s_androidId ?? LocalAdUnits.Rewarded;
        set => s_androidId = value;
    }

    /// <summary>A second rewarded ad unit ID, kept for a mobile build; this build does not use it.</summary>
    public static string AppleRewardedVideoID
    {
        get => s_appleId ?? "";
        set => s_appleId = value;
    }

    /// <summary>The current rewarded ad, shared by every stand-alone rewarded video.</summary>
    [ThreadStatic]
    public static RewardedAd? rewardedAd;

    /// <summary>The one-time start work has been done in this process.</summary>
    [ThreadStatic]
    public static bool FirstTimeFlag;

    /// <summary>Which scene this component sits in; picks the log line of an earned reward.</summary>
    public ActiveScene activeScene = ActiveScene.MainMenu;

    private IAdsSdk? _sdk;

    private IAdsSdk Sdk => _sdk ??= AdsPlatform.SdkFor(Runtime);

    /// <summary>Forgets the class-wide state, as at the start of a process (part of <see cref="Platform.ClassState.Reset"/>).</summary>
    internal static void ResetClassState()
    {
        s_androidId = null;
        s_appleId = null;
        RewardedInterstitialFinal = null;
        adUnitId = null;
        rewardedAd = null;
        FirstTimeFlag = false;
    }

    protected override void OnFirstFrame()
    {
        if (FirstTimeFlag) return;
        FirstTimeFlag = true;
        RewardedInterstitialFinal = AndroidRewardedVideoID;
        CallLater(nameof(CreateAndLoadRewardedAd), 1f);
    }

    /// <summary>Creates the rewarded ad and starts loading it (called by name one second after the first start).</summary>
    public void CreateAndLoadRewardedAd()
    {
        adUnitId = RewardedInterstitialFinal ?? "";
        rewardedAd = Sdk.CreateRewarded(adUnitId);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.RewardEarned += OnSuccess;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.Load(CreateAdRequest());
    }

    /// <summary>A request with the single keyword "game" and no extras.</summary>
    internal static AdRequest CreateAdRequest() => new AdRequest().AddKeyword("game");

    /// <summary>Shows the ad if it is loaded; otherwise logs that it is not ready.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded) rewardedAd.Show();
        else Log.Info("Rewarded ad is not ready yet");
    }

    private void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("RewardedAdLoaded event received");

    private void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("RewardedAdOpening event received");

    private void HandleRewardedAdFailedToShow(object? sender, AdFailedEventArgs args) =>
        Log.Info("RewardedAdFailedToShow event received with message: " + args.Message);

    private void HandleRewardedAdClosed(object? sender, EventArgs args) => Log.Info("RewardedAdClosed event received");

    private void OnSuccess(object? sender, Reward reward)
    {
        string? line = activeScene switch
        {
            ActiveScene.MainMenu => "onSuccess: MM",
            ActiveScene.Selection => "onSuccess: SS",
            ActiveScene.Level => "onSuccess: LS",
            ActiveScene.Gameplay => "onSuccess: GP",
            _ => null,
        };
        if (line is not null) Log.Info(line);
    }
}

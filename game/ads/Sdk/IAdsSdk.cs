namespace Rollaway.Game.Ads.Sdk;

/// <summary>The ads SDK as the game's ad service sees it: initialisation and the three ad formats.</summary>
/// <remarks>
/// Every callback and event is delivered on the main thread, one at a time, and never inside the call that
/// caused it. The desktop build ships <see cref="Local.LocalAdNetwork"/> behind this interface.
/// </remarks>
public interface IAdsSdk
{
    /// <summary>Starts the network; <paramref name="onComplete"/> is called once when it is ready.</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="onComplete"/> is null.</exception>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>Whether the network pauses the game's clock while an ad has sent the app to the background (a mobile option; false by default).</summary>
    bool PauseOnBackground { get; set; }

    /// <summary>Creates a banner for an ad unit; it loads nothing until <see cref="BannerView.Load"/>.</summary>
    BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Creates an interstitial for an ad unit; it loads nothing until <see cref="InterstitialAd.Load"/>.</summary>
    InterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>Creates a rewarded ad for an ad unit; it loads nothing until <see cref="RewardedAd.Load"/>.</summary>
    RewardedAd CreateRewarded(string adUnitId);
}

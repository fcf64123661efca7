using Rollaway.Engine;
using Rollaway.Game.Ads.Sdk;

namespace Rollaway.Game.Ads.Local;

/// <summary>Puts a house ad on screen at once, for screenshots and for looking at the ads by hand.</summary>
public static class HouseAdPreview
{
    /// <summary>The names <see cref="Show"/> accepts.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { "banner", "interstitial", "rewarded" };

    /// <summary>
    /// Shows a test-unit house ad of <paramref name="kind"/> ("banner", "interstitial" or "rewarded") on the runtime's
    /// local ad network, without waiting for a load. Nothing listens to the ad, so the game sees no events from it;
    /// the full-screen ones still block input and close with their button.
    /// </summary>
    /// <exception cref="ArgumentNullException">When an argument is null.</exception>
    /// <exception cref="ArgumentException">For an unknown kind.</exception>
    /// <exception cref="InvalidOperationException">When the runtime's ads SDK is not the local ad network.</exception>
    public static void Show(Runtime runtime, string kind)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(kind);
        if (AdsPlatform.SdkFor(runtime) is not LocalAdNetwork network)
        {
            throw new InvalidOperationException("House ads can only be previewed on the local ad network.");
        }
        switch (kind.ToLowerInvariant())
        {
            case "banner":
                ((LocalBannerView)network.CreateBanner(LocalAdUnits.Banner, AdSize.SmartBanner, AdPosition.Top)).ForceLoaded();
                break;
            case "interstitial":
                var interstitial = (LocalInterstitialAd)network.CreateInterstitial(LocalAdUnits.Interstitial);
                interstitial.ForceLoaded();
                interstitial.Show();
                break;
            case "rewarded":
                var rewarded = (LocalRewardedAd)network.CreateRewarded(LocalAdUnits.Rewarded);
                rewarded.ForceLoaded();
                rewarded.Show();
                break;
            default:
                throw new ArgumentException($"Unknown house ad \"{kind}\" (use banner, interstitial or rewarded).", nameof(kind));
        }
    }
}

namespace Rollaway.Game.Platform;

/// <summary>The build's advertising settings: ad unit IDs, the store package name and the store's details page.</summary>
/// <remarks>
/// The scene builder copies these into the ad service and the stand-alone rewarded videos; the components
/// themselves default to the local ad network's test units. The local ad network serves any ad unit ID.
/// </remarks>
public static class AdSettings
{
    /// <summary>Ad unit ID of the top banner.</summary>
    public const string BannerId = "rollaway/banner-top";

    /// <summary>Ad unit ID of the rewarded ad that unlocks shop balls.</summary>
    public const string RewardedVideoId = "rollaway/rewarded-shop";

    /// <summary>Rewarded ad unit ID of the stand-alone rewarded videos.</summary>
    public const string StandaloneRewardedVideoId = "rollaway/rewarded-scene";

    /// <summary>The game's package name in the app store.</summary>
    public const string PackageName = "com.rollaway.game";

    /// <summary>The app store's details-page address; the package name is added as its "id" query value.</summary>
    public const string StoreDetailsPage = "https://play.google.com/store/apps/details";

    /// <summary>Ad unit IDs of the interstitials, in rotation order (a fresh copy each call).</summary>
    public static string[] InterstitialIds() =>
        new[] { "rollaway/interstitial-results", "rollaway/interstitial-loading", "rollaway/interstitial-menu" };
}

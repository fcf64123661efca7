namespace Rollaway.Game.Platform;

/// <summary>The build's advertising settings: ad unit IDs, the package name and the game's page for the rating link.</summary>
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

    /// <summary>The game's package name, sent as the "id" query value of the rating link.</summary>
    public const string PackageName = "com.rollaway.game";

    /// <summary>
    /// The http or https address of the game's page on a website, opened by "Rate us" with the package name as its
    /// "id" query value; empty (the default) opens the page shipped in the content folder (<see cref="StorePage"/>).
    /// </summary>
    public const string StorePageAddress = "";

    /// <summary>Ad unit IDs of the interstitials, in rotation order (a fresh copy each call).</summary>
    public static string[] InterstitialIds() =>
        new[] { "rollaway/interstitial-results", "rollaway/interstitial-loading", "rollaway/interstitial-menu" };
}

using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Ads;

/// <summary>Places the ad service in the main-menu scene with the build's ad settings.</summary>
public static class AdServiceSetup
{
    /// <summary>
    /// Creates the object "MobAdsNetwork" with the ad service, filled from <see cref="AdSettings"/> and the game's
    /// page <paramref name="storePageUrl"/> (see <see cref="StorePage.Url"/>), and sets the
    /// stand-alone rewarded videos' unit ID. Call it from the main-menu scene's builder on every build: when the
    /// service already lives (a later visit to the menu), the new copy removes itself when created.
    /// </summary>
    /// <exception cref="ArgumentNullException">When <paramref name="ctx"/> is null.</exception>
    public static MobAdsNetwork AddTo(SceneBuildContext ctx, string storePageUrl)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(storePageUrl);
        var ads = ctx.Create("MobAdsNetwork").AddComponent<MobAdsNetwork>();
        ads.BannerID = AdSettings.BannerId;
        ads.RewardedVideoId = AdSettings.RewardedVideoId;
        ads.InterstitialIds = AdSettings.InterstitialIds();
        ads.PackageName = AdSettings.PackageName;
        ads.StoreDetailsPage = storePageUrl;
        RewardedVideo.AndroidRewardedVideoID = AdSettings.StandaloneRewardedVideoId;
        return ads;
    }
}

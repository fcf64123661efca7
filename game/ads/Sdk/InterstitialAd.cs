namespace Rollaway.Game.Ads.Sdk;

/// <summary>A full-screen ad of the ads SDK shown at a pause in the game; one ad per load.</summary>
/// <remarks>
/// Events are raised on the main thread, never inside the call that caused them. <see cref="DestroyableAd.Show"/>
/// does nothing when no ad is loaded, and showing an ad uses it up: <see cref="IsLoaded"/> is false again once it is
/// on screen. <see cref="DestroyableAd.Destroy"/> takes an ad on screen off without a closed event; after it the ad
/// raises nothing.
/// </remarks>
public abstract class InterstitialAd : DestroyableAd
{
    /// <exception cref="ArgumentNullException">When <paramref name="adUnitId"/> is null.</exception>
    protected InterstitialAd(string adUnitId) : base(adUnitId)
    {
    }

    /// <summary>An ad is loaded and can be shown.</summary>
    public abstract bool IsLoaded { get; }
}

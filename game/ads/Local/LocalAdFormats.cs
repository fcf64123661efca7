namespace Rollaway.Game.Ads.Local;

/// <summary>The ad formats of the local network, as flags (forced failures name a set of them).</summary>
[Flags]
public enum LocalAdFormats
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 4,
    All = Banner | Interstitial | Rewarded,
}

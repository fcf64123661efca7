namespace Rollaway.Game.Ads;

/// <summary>The banner visibility the ad service was last asked for.</summary>
public enum BannerStatus
{
    Show = 0,
    Hide = 1,
}

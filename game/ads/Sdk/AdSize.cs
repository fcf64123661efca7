namespace Rollaway.Game.Ads.Sdk;

/// <summary>The size of a banner.</summary>
public enum AdSize
{
    /// <summary>A fixed strip of 320 by 50 pixels.</summary>
    Standard = 0,
    /// <summary>The full width of the screen; the network chooses the height.</summary>
    SmartBanner = 1,
}

namespace Rollaway.Game.Ads.Local;

/// <summary>The local ad network's published test ad units; the ad components use them by default.</summary>
/// <remarks>The network serves any non-empty ad unit ID; ads of these units carry a "Test ad" mark.</remarks>
public static class LocalAdUnits
{
    public const string Banner = "rollaway-test/banner";
    public const string Interstitial = "rollaway-test/interstitial";
    public const string Rewarded = "rollaway-test/rewarded";

    /// <summary>True for one of the test units above.</summary>
    public static bool IsTestUnit(string? adUnitId) => adUnitId is Banner or Interstitial or Rewarded;
}

/*
 * Runs one level with a local ad network and checks by pixel comparison that each kind of ad is
 * painted where it belongs. A picture taken before any ad exists is the reference for all the
 * later ones. Each ad is then created, loaded, given simulated time to arrive, shown and
 * photographed, and Changed turns the two pictures into a share of altered pixels. Each ad is
 * hidden or closed before the next, since all of them share one runtime and one reference.
 */
using Rollaway.Game.Ads;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Ads.Sdk;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>
/// The local network's house ads drawn in the real window over level 1: the banner strip, an interstitial and a
/// rewarded ad. Each picture is compared with the level drawn without ads. The pictures go to SHOTS_DIR when it is set.
/// </summary>
[Collection(InProcess.Name)]
public sealed class AdsScreenshotTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    /// <summary>Share of pixels in the band that differ clearly from the picture without ads.</summary>
    private static float Changed(Screenshot with, Screenshot without, int y0, int y1)
    {
        // Rows run from y0 up to but not including y1, so y1 must be greater: an empty band gives
        // 0/0, a NaN that fails every threshold below.
        int changed = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < with.Width; x++)
            {
                var a = with[x, y];
                var b = without[x, y];
                // The three channel differences are summed, so a shift of 20 in each makes exactly
                // 60 and does not count, while 21 in each does.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) changed++;
            }
        }
        return changed / (float)((y1 - y0) * with.Width);
    }

    [WindowFact]
    public void TheBanner_AnInterstitial_AndARewardedAd_AreDrawnOverTheLevel()
    {
        string folder = SceneShots.Folder();
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 0), frameTime: Frame);
        // Loads take 0.1 s, so each RunSeconds(0.2f) below outlasts them.
        var network = new LocalAdNetwork(rig.Runtime, new LocalAdSettings { LoadLatency = 0.1f, RewardCountdown = 5f });
        AdsPlatform.Use(rig.Runtime, network);
        Screenshot Shoot(string name)
        {
            string path = Path.Combine(folder, name + ".png");
            output.WriteLine("wrote " + path);
            return SceneShots.Shoot(rig.Runtime, path, frames: 3, Frame);
        }

        // The ball rests at the start so that only the ads change the picture
        Screenshot plain = Shoot("ads-none");
        int h = plain.Height;

        BannerView banner = network.CreateBanner(LocalAdUnits.Banner, AdSize.SmartBanner, AdPosition.Top);
        banner.Load(new AdRequest().AddKeyword("game"));
        rig.Host.RunSeconds(0.2f);
        Screenshot withBanner = Shoot("ads-banner");
        // With a height of 720 the strip is judged on rows 2 to 35 and the middle on rows 180 to
        // 539, so a banner that spreads down the screen fails too.
        float bannerTop = Changed(withBanner, plain, 2, h / 20);
        float bannerBelow = Changed(withBanner, plain, h / 4, h * 3 / 4);
        output.WriteLine($"banner: top {bannerTop:P0} changed, middle {bannerBelow:P0}");
        Assert.True(bannerTop > 0.5f, $"the banner strip changed only {bannerTop:P0} of the top rows");
        Assert.True(bannerBelow < 0.1f, $"the banner changed {bannerBelow:P0} of the middle of the screen");
        // Otherwise the banner would still be up in the full-screen pictures and add to their
        // changed share.
        banner.Hide();

        InterstitialAd interstitial = network.CreateInterstitial(LocalAdUnits.Interstitial);
        interstitial.Load(new AdRequest().AddKeyword("game"));
        rig.Host.RunSeconds(0.2f);
        Assert.True(interstitial.IsLoaded);
        interstitial.Show();
        rig.Host.StepFrames(2);
        float interstitialMiddle = Changed(Shoot("ads-interstitial"), plain, h / 4, h * 3 / 4);
        output.WriteLine($"interstitial: middle {interstitialMiddle:P0} changed");
        Assert.True(interstitialMiddle > 0.6f, $"the interstitial changed only {interstitialMiddle:P0} of the screen");
        network.CloseFullScreenAd();
        rig.Host.StepFrames(2);

        RewardedAd rewarded = network.CreateRewarded(LocalAdUnits.Rewarded);
        rewarded.Load(new AdRequest().AddKeyword("game"));
        rig.Host.RunSeconds(0.2f);
        rewarded.Show();
        rig.Host.StepFrames(2);
        float rewardedMiddle = Changed(Shoot("ads-rewarded"), plain, h / 4, h * 3 / 4);
        output.WriteLine($"rewarded: middle {rewardedMiddle:P0} changed");
        Assert.True(rewardedMiddle > 0.6f, $"the rewarded ad changed only {rewardedMiddle:P0} of the screen");
        network.CloseFullScreenAd();
    }
}

using Rollaway.Engine;
using Rollaway.Game.Ads.Local;

namespace Rollaway.App;

/// <summary>The local ad network's options on the command line, and a house ad forced on screen for screenshots.</summary>
/// <remarks>
/// Program takes these out before its own parser sees the rest: <see cref="Extract"/> first, then
/// <see cref="LocalAdNetwork.DefaultSettings"/> = the settings, and after the first scene load <see cref="ShowForcedAd"/>.
/// </remarks>
internal static class AdOptions
{
    public const string Help = """
          --ad-latency S       Seconds the house-ad network takes to answer a load (default 1).
          --ad-fill F          Share of loads that get an ad, 0 to 1 (default 1).
          --ad-fail LIST       Make loads of these formats fail: banner,interstitial,rewarded, all or none.
          --ad-init-delay S    Seconds the ad network takes to start (default 0.5).
          --ad-reward-seconds S  Length of a rewarded ad's countdown (default 5).
          --ad-seed N          Seed of the fill-rate draws.
          --show-ad KIND       Put a house ad on screen at start: banner, interstitial or rewarded (for screenshots).
        """;

    private static readonly HashSet<string> SettingOptions = new(StringComparer.Ordinal)
    {
        "--ad-latency", "--ad-fill", "--ad-fail", "--ad-init-delay", "--ad-reward-seconds", "--ad-seed",
    };

    /// <summary>Takes the ad options out of <paramref name="args"/> and returns the others, in order; null with a message on a mistake.</summary>
    public static string[]? Extract(string[] args, out LocalAdSettings settings, out string? showAd, out string? error)
    {
        var rest = new List<string>();
        var mine = new List<string>();
        settings = new LocalAdSettings();
        showAd = null;
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!SettingOptions.Contains(a) && a != "--show-ad")
            {
                rest.Add(a);
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = a + " needs a value.";
                return null;
            }
            string value = args[++i];
            if (a == "--show-ad")
            {
                if (!HouseAdPreview.Kinds.Contains(value))
                {
                    error = "--show-ad needs banner, interstitial or rewarded.";
                    return null;
                }
                showAd = value;
            }
            else
            {
                mine.Add(a);
                mine.Add(value);
            }
        }
        try
        {
            settings = LocalAdSettings.FromArgs(mine.ToArray());
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
        return rest.ToArray();
    }

    /// <summary>Puts the house ad asked for with --show-ad on screen; does nothing without one.</summary>
    public static void ShowForcedAd(Runtime runtime, string? showAd)
    {
        if (showAd is not null) HouseAdPreview.Show(runtime, showAd);
    }
}

using System.Globalization;

namespace Rollaway.Game.Ads.Local;

/// <summary>How the local ad network behaves: start-up delay, load latency, fill rate, forced failures, countdown.</summary>
/// <remarks>
/// The defaults give a player every ad after a short wait. The app reads them from the command line with
/// <see cref="FromArgs"/>; tests set them directly. Times are seconds of real time on the engine clock.
/// </remarks>
public sealed class LocalAdSettings
{
    private float _initDelay = 0.5f;
    private float _loadLatency = 1f;
    private double _fillRate = 1.0;
    private float _rewardCountdown = 5f;
    private float _closeDelay = 1f;

    /// <summary>Time from an initialise call to the ready callback; 0.5 s by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a negative or non-finite value.</exception>
    public float InitDelay
    {
        get => _initDelay;
        set => _initDelay = NonNegative(value, nameof(InitDelay));
    }

    /// <summary>Time from a load call to its loaded or failed event; 1 s by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a negative or non-finite value.</exception>
    public float LoadLatency
    {
        get => _loadLatency;
        set => _loadLatency = NonNegative(value, nameof(LoadLatency));
    }

    /// <summary>Share of loads that get an ad, 0..1; 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside 0..1.</exception>
    public double FillRate
    {
        get => _fillRate;
        set
        {
            if (!(value >= 0.0 && value <= 1.0)) throw new ArgumentOutOfRangeException(nameof(FillRate), value, "The fill rate must be between 0 and 1.");
            _fillRate = value;
        }
    }

    /// <summary>The formats whose loads always fail; none by default.</summary>
    public LocalAdFormats ForcedFailures { get; set; }

    /// <summary>How long a rewarded ad runs before the reward is earned; 5 s by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a negative or non-finite value.</exception>
    public float RewardCountdown
    {
        get => _rewardCountdown;
        set => _rewardCountdown = NonNegative(value, nameof(RewardCountdown));
    }

    /// <summary>
    /// How long a full-screen ad ignores the player before its close (or skip) button shows; 1 s by default. A click
    /// or key the player aimed at the game as the ad came up then never closes it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">For a negative or non-finite value.</exception>
    public float CloseDelay
    {
        get => _closeDelay;
        set => _closeDelay = NonNegative(value, nameof(CloseDelay));
    }

    /// <summary>Seed of the fill-rate draws, so a run can be repeated exactly.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>A copy that can be changed without touching this one.</summary>
    public LocalAdSettings Clone() => (LocalAdSettings)MemberwiseClone();

    /// <summary>
    /// Reads the ad options of a command line: <c>--ad-latency SECONDS</c>, <c>--ad-fill 0..1</c>,
    /// <c>--ad-fail banner,interstitial,rewarded|all|none</c>, <c>--ad-init-delay SECONDS</c>,
    /// <c>--ad-reward-seconds SECONDS</c> and <c>--ad-seed N</c>; every other argument is left to the app.
    /// </summary>
    /// <exception cref="ArgumentNullException">When <paramref name="args"/> is null.</exception>
    /// <exception cref="FormatException">When an ad option has no value or a value out of range; the message names the option.</exception>
    public static LocalAdSettings FromArgs(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var settings = new LocalAdSettings();
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            if (option is not ("--ad-latency" or "--ad-fill" or "--ad-fail" or "--ad-init-delay" or "--ad-reward-seconds" or "--ad-seed")) continue;
            if (i + 1 >= args.Length) throw new FormatException($"{option} needs a value.");
            string value = args[++i];
            try
            {
                switch (option)
                {
                    case "--ad-latency": settings.LoadLatency = ParseSeconds(option, value); break;
                    case "--ad-init-delay": settings.InitDelay = ParseSeconds(option, value); break;
                    case "--ad-reward-seconds": settings.RewardCountdown = ParseSeconds(option, value); break;
                    case "--ad-fill": settings.FillRate = ParseNumber(option, value); break;
                    case "--ad-fail": settings.ForcedFailures = ParseFormats(option, value); break;
                    case "--ad-seed":
                        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) throw new FormatException($"{option} needs a whole number, not \"{value}\".");
                        settings.Seed = seed;
                        break;
                }
            }
            catch (ArgumentOutOfRangeException e)
            {
                throw new FormatException($"{option} {value}: {e.Message.Split(" (Parameter")[0]}", e);
            }
        }
        return settings;
    }

    private static float ParseSeconds(string option, string value) => (float)ParseNumber(option, value);

    private static double ParseNumber(string option, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) || !double.IsFinite(number))
        {
            throw new FormatException($"{option} needs a number, not \"{value}\".");
        }
        return number;
    }

    private static LocalAdFormats ParseFormats(string option, string value)
    {
        var formats = LocalAdFormats.None;
        foreach (string part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            formats |= part.ToLowerInvariant() switch
            {
                "banner" => LocalAdFormats.Banner,
                "interstitial" => LocalAdFormats.Interstitial,
                "rewarded" => LocalAdFormats.Rewarded,
                "all" => LocalAdFormats.All,
                "none" => LocalAdFormats.None,
                _ => throw new FormatException($"{option}: unknown ad format \"{part}\" (use banner, interstitial, rewarded, all or none)."),
            };
        }
        return formats;
    }

    private static float NonNegative(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "The time must be 0 or more seconds.");
        return value;
    }
}

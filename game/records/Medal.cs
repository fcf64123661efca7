using Rollaway.Game.Levels;

namespace Rollaway.Game.Records;

/// <summary>The medal a run's time earns on its level.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
}

/// <summary>Which medal a time earns.</summary>
public static class Medals
{
    /// <summary>The best medal whose time <paramref name="timeMs"/> is within; none for a level without medal times.</summary>
    public static Medal For(int timeMs, MedalTimes? times)
    {
        if (times is null || timeMs < 0) return Medal.None;
        if (timeMs <= Ms(times.Gold)) return Medal.Gold;
        if (timeMs <= Ms(times.Silver)) return Medal.Silver;
        if (timeMs <= Ms(times.Bronze)) return Medal.Bronze;
        return Medal.None;
    }

    /// <summary>The medal's name as the player reads it ("GOLD"), empty for none.</summary>
    public static string Name(Medal medal) => medal == Medal.None ? "" : medal.ToString().ToUpperInvariant();

    private static int Ms(float seconds) => (int)Math.Round(seconds * 1000.0);
}

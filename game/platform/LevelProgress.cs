using Rollaway.Engine.Storage;

namespace Rollaway.Game.Platform;

/// <summary>
/// Which levels the player has finished: one bit a level in "LevelsFinished", bit i for level index i (level 1 is bit 0,
/// level 15 bit 14).
/// </summary>
/// <remarks>
/// A store from before the key was kept has no "LevelsFinished". Its "UnlockLevel" still tells part of the story: a
/// level opens only when the one before it is finished, so every level below the highest open one was finished. Those
/// read as finished; the highest open level does not (it may have been opened and never played). The first finish
/// writes the key, starting from that reading, and from then on the key alone counts.
/// </remarks>
public static class LevelProgress
{
    /// <summary>How many levels the key has room for (the sign bit is left alone).</summary>
    public const int MaxLevels = 31;

    /// <summary>The finished levels as bits, bit i for level index i; read from an older store as the class remarks say.</summary>
    public static int FinishedMask(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (prefs.HasKey(PrefKeys.LevelsFinished)) return prefs.GetInt(PrefKeys.LevelsFinished) & AllLevels;
        // Levels 0 .. UnlockLevel - 2 opened the level after them
        int belowOpen = Math.Min(prefs.GetInt(PrefKeys.UnlockLevel) - 1, MaxLevels);
        return belowOpen <= 0 ? 0 : (int)((1u << belowOpen) - 1u);
    }

    /// <summary>Level index <paramref name="level"/> has been finished; false for an index the key has no bit for.</summary>
    public static bool IsFinished(PreferenceStore prefs, int level) =>
        level is >= 0 and < MaxLevels && (FinishedMask(prefs) & (1 << level)) != 0;

    /// <summary>Marks level index <paramref name="level"/> as finished (the ball reached its boat); an index without a bit is left alone.</summary>
    public static void MarkFinished(PreferenceStore prefs, int level)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (level is < 0 or >= MaxLevels) return;
        int mask = FinishedMask(prefs) | (1 << level);
        if (!prefs.HasKey(PrefKeys.LevelsFinished) || prefs.GetInt(PrefKeys.LevelsFinished) != mask) prefs.SetInt(PrefKeys.LevelsFinished, mask);
    }

    private const int AllLevels = int.MaxValue;
}

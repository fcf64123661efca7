/*
 * Checks how finished levels are packed as bits into one integer preference, and how that mask is
 * derived from the unlock count while the key is absent. Most tests set preferences on an
 * in-memory store and read the result back through LevelProgress, the first one goes through a
 * folder on disk, and the last one plays a course until the ball touches the boat. The Finished
 * helper turns the mask into a list of level indexes by asking IsFinished about each possible
 * index.
 */
using System.Numerics;
using Rollaway.Engine.Device;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Storage;
using Rollaway.Game.Platform;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Game.LevelRun;
using Xunit;

namespace Rollaway.Tests.Game.Selection;

/// <summary>The finished levels' bits in "LevelsFinished": kept on disk, read from stores older than the key, set at the boat.</summary>
public sealed class LevelProgressTests
{
    private static Log QuietLog() => new() { EchoToConsole = false };

    private static int[] Finished(PreferenceStore prefs) =>
        Enumerable.Range(0, LevelProgress.MaxLevels).Where(i => LevelProgress.IsFinished(prefs, i)).ToArray();

    [Fact]
    public void The_first_and_the_last_level_finished_come_back_from_disk_as_their_own_bits()
    {
        // Declared before the stores so that it is disposed last, after the reopened store has let
        // go of the folder.
        using var folder = new StorageTestFolder();
        using (PreferenceStore store = PreferenceStore.Open(folder.Path, QuietLog()))
        {
            // An unlock count of 1 implies no finished level, so the bits read back can only come
            // from the marks below.
            store.SetInt(PrefKeys.UnlockLevel, 1);
            LevelProgress.MarkFinished(store, 0);
            LevelProgress.MarkFinished(store, 14);
            // A second finish of the same level changes nothing
            LevelProgress.MarkFinished(store, 14);
        }

        using PreferenceStore reopened = PreferenceStore.Open(folder.Path, QuietLog());
        Assert.Equal((1 << 0) | (1 << 14), reopened.GetInt(PrefKeys.LevelsFinished));
        Assert.Equal(new[] { 0, 14 }, Finished(reopened));
    }

    /// <summary>
    /// An unlock count of n gives levels 0 to n - 2: 6 gives 0 to 4, while null, 0, 1 and -3 give
    /// none.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData(0, new int[0])]
    [InlineData(1, new int[0])]
    [InlineData(2, new[] { 0 })]
    [InlineData(6, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(16, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 })]
    [InlineData(-3, new int[0])]
    public void A_store_from_before_the_key_reads_every_level_below_the_highest_open_one_as_finished(int? unlockLevel, int[] finished)
    {
        using PreferenceStore store = PreferenceStore.InMemory();
        if (unlockLevel is int u) store.SetInt(PrefKeys.UnlockLevel, u);

        Assert.Equal(finished, Finished(store));
        // Reading writes nothing
        Assert.False(store.HasKey(PrefKeys.LevelsFinished));
    }

    [Fact]
    public void An_unlock_count_beyond_the_key_sets_every_bit_but_the_sign()
    {
        using PreferenceStore store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.UnlockLevel, int.MaxValue);
        Assert.Equal(int.MaxValue, LevelProgress.FinishedMask(store));
        Assert.False(LevelProgress.IsFinished(store, LevelProgress.MaxLevels));
        Assert.False(LevelProgress.IsFinished(store, -1));
    }

    [Fact]
    public void The_first_finish_on_an_old_store_keeps_what_the_unlock_count_told_and_from_then_on_the_key_alone_counts()
    {
        using PreferenceStore store = PreferenceStore.InMemory();
        // A count of 4 implies levels 0 to 2 (0b111); finishing level 3 adds 0b1000, which makes
        // the 0b1111 checked at the end.
        store.SetInt(PrefKeys.UnlockLevel, 4);
        LevelProgress.MarkFinished(store, 3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, Finished(store));

        // The unlock count no longer adds anything once the key is there
        store.SetInt(PrefKeys.UnlockLevel, 9);
        Assert.Equal(new[] { 0, 1, 2, 3 }, Finished(store));

        // An index the key has no bit for is left alone
        LevelProgress.MarkFinished(store, -1);
        // C# takes an int shift count modulo 32, so an unchecked 1 << -1 would land on the sign
        // bit and alter the stored mask.
        LevelProgress.MarkFinished(store, LevelProgress.MaxLevels);
        Assert.Equal(0b1111, store.GetInt(PrefKeys.LevelsFinished));
    }

    /// <summary>
    /// With the key absent the unlock count is folded in first: count 2 gives bit 0, and level 5
    /// adds bit 5, hence 0b100001. In the third row the key exists, so count 4 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, 0b1)]
    [InlineData(14, 15, null, 0x7fff)]
    [InlineData(3, 4, 1 << 14, (1 << 14) | (1 << 3))]
    [InlineData(5, 2, null, 0b100001)]
    public void Reaching_the_boat_marks_the_played_level_finished(int level, int? unlockLevel, int? finishedBefore, int finishedAfter)
    {
        BoxCollider boat = null!;
        using var rig = new CourseRig(level, p =>
        {
            if (unlockLevel is int u) p.SetInt(PrefKeys.UnlockLevel, u);
            if (finishedBefore is int f) p.SetInt(PrefKeys.LevelsFinished, f);
        }, (r, ctx) => boat = CourseRig.Volume(ctx, "Boat", Tags.Boat, new Vector3(60, 0.5f, 60)));
        // Guards the setup: the level must start unfinished, or the mask after the touch would
        // prove nothing.
        Assert.False(LevelProgress.IsFinished(rig.Prefs, level));

        rig.Touch(boat);

        Assert.Equal(finishedAfter, rig.Prefs.GetInt(PrefKeys.LevelsFinished));
    }
}

/*
 * Exercises RecordsStore on real temporary folders, and in memory where only the merging of runs
 * matters. The usual path is to open a store, submit finishes, flush or dispose it, then open the
 * folder again and compare what comes back. Only one open store on a folder may save, so whether
 * an earlier one is still open decides how the next behaves. The log is part of the contract too:
 * tests count its lines to tell a quiet open from one that met trouble. The last test has a
 * separate writer program killed again and again, and checks the file it leaves.
 */
using System.Text.Json;
using Rollaway.Engine.Device;
using Rollaway.Game.Records;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;
using Xunit;
using Writer = Rollaway.Tests.RecordsWriter.Program;

namespace Rollaway.Tests.Game.Records;

/// <summary>The records file: kept across runs, set aside when damaged, whole after a kill, safe from a second copy.</summary>
public sealed class RecordsStoreTests
{
    /// <summary>
    /// A fixed day lets records be compared whole; tests add days to it to tell which run's date
    /// was kept.
    /// </summary>
    private static readonly DateOnly Christmas = new(2026, 12, 25);

    /// <summary>
    /// Lines are still collected with the echo off, and the tests read them from there.
    /// </summary>
    private static Log QuietLog() => new() { EchoToConsole = false };

    private static string RecordsPath(StorageTestFolder f) => f.File(RecordsStore.FileName);

    [Fact]
    public void Records_SurviveAReopen_InAVersionedFileOfTheirOwn()
    {
        using var folder = new StorageTestFolder();
        var log = QuietLog();
        // The block closes the store before the folder is opened again. There is no Flush here, so
        // disposing has to write the records, and a store left open would turn the next one into a
        // second copy that cannot save.
        using (RecordsStore store = RecordsStore.Open(folder.Path, log))
        {
            Assert.True(store.IsPersistent);
            store.Submit("level01.json", 47_360, 12, Christmas);
            store.Submit("level03.json", 61_020, 9, Christmas.AddDays(1));
        }
        using (RecordsStore again = RecordsStore.Open(folder.Path, log))
        {
            // The values are best time in milliseconds, most diamonds, day of the best time and
            // number of finishes.
            Assert.Equal(new LevelRecord(47_360, 12, Christmas, 1), again.Get("level01.json"));
            Assert.Equal(new LevelRecord(61_020, 9, Christmas.AddDays(1), 1), again.Get("level03.json"));
            // A level that was never finished reads as null, not as an empty record.
            Assert.Null(again.Get("level02.json"));
        }
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(RecordsPath(folder)));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        // The file holds seconds while the store works in milliseconds: 47,360 ms is written as
        // 47.36. Reading it as a decimal keeps the comparison exact.
        Assert.Equal(47.36m, doc.RootElement.GetProperty("levels").GetProperty("level01.json").GetProperty("bestTime").GetDecimal());
        Assert.Empty(log.Lines);
        // The preference store's file is not this store's business
        Assert.False(File.Exists(folder.Prefs));
    }

    [Fact]
    public void ARecord_KeepsTheBestTimeAndItsDay_AndTheMostDiamonds_FromDifferentRuns()
    {
        RecordsStore store = RecordsStore.InMemory();
        RecordUpdate first = store.Submit("level02.json", 50_000, 8, Christmas);
        Assert.True(first.NewBestTime);
        Assert.Null(first.Before);

        // Slower, but with more diamonds
        RecordUpdate slower = store.Submit("level02.json", 55_000, 11, Christmas.AddDays(1));
        Assert.False(slower.NewBestTime);
        Assert.True(slower.NewMostDiamonds);
        // The record mixes two runs: the time and day stay with the first, the 11 diamonds come
        // from the second, and the finish count rises to 2 although the time was slower.
        Assert.Equal(new LevelRecord(50_000, 11, Christmas, 2), slower.After);

        // Quicker with fewer diamonds: the best time and its day move, the diamonds stay
        RecordUpdate quicker = store.Submit("level02.json", 44_500, 5, Christmas.AddDays(2));
        Assert.True(quicker.NewBestTime);
        Assert.False(quicker.NewMostDiamonds);
        Assert.Equal(new LevelRecord(44_500, 11, Christmas.AddDays(2), 3), quicker.After);

        // A tie is no new best
        Assert.False(store.Submit("level02.json", 44_500, 5, Christmas.AddDays(3)).NewBestTime);
    }

    /// <summary>
    /// Each row pairs a file's contents with a piece of the message it must cause. The last two
    /// show that a single bad field in one level is enough to have the whole file set aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"levels\": {}}", "no \"version\"")]
    [InlineData("{\"version\": 7, \"levels\": {}}", "version 7, written by a newer game")]
    [InlineData("{\"version\": 1, \"levels\": {\"level01.json\": {\"bestTime\": -3}}}", "\"level01.json\": \"bestTime\"")]
    [InlineData("{\"version\": 1, \"levels\": {\"level01.json\": {\"bestTime\": 40, \"date\": \"yesterday\"}}}", "\"date\" is not a day")]
    public void ADamagedOrNewerFile_IsSetAsideWithOneLine_AndPlayGoesOnWithSaving(string contents, string fault)
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(RecordsPath(folder), contents);
        var log = QuietLog();
        using RecordsStore store = RecordsStore.Open(folder.Path, log);

        LogLine line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(fault, line.Text);
        // Only the start of the new name is checked, since what follows the hyphen is not fixed
        // here.
        Assert.Contains("moved it to " + RecordsPath(folder) + ".corrupt-", line.Text);
        string aside = Assert.Single(Directory.GetFiles(folder.Path, RecordsStore.FileName + ".corrupt-*"));
        // The file is moved with its contents unchanged, so a newer game's records are not lost by
        // opening them here.
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Empty(store.All);

        // Play goes on, and the next finish is saved in a fresh file
        Assert.True(store.IsPersistent);
        store.Submit("level01.json", 40_000, 3, Christmas);
        // The store stays open to the end of the test, so the record must be flushed for the next
        // open to find it on disk. That next store is then a second copy, which can read but not
        // save.
        store.Flush();
        using RecordsStore reread = RecordsStore.Open(folder.Path, QuietLog());
        Assert.Equal(40_000, reread.Get("level01.json")!.BestMs);
    }

    [Fact]
    public void UnknownFieldsAndLevels_AreRead_AsTheFormatGrows()
    {
        using var folder = new StorageTestFolder();
        // The unknown "ghosts" and "topThree" fields and a level this class does not otherwise use
        // must be read without a log line. The time of 88.5 s comes back as 88,500 ms.
        File.WriteAllText(RecordsPath(folder), """
            {"version": 1, "ghosts": [1, 2], "levels": {"level09.json": {"bestTime": 88.5, "mostDiamonds": 4, "date": "2026-11-02", "finishes": 6, "topThree": [88.5, 90, 93]}}}
            """);
        var log = QuietLog();
        using RecordsStore store = RecordsStore.Open(folder.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(new LevelRecord(88_500, 4, new DateOnly(2026, 11, 2), 6), store.Get("level09.json"));
    }

    [Fact]
    public void ASecondRunningCopy_ReadsTheRecords_ButNeverSavesOverThem()
    {
        using var folder = new StorageTestFolder();
        var firstLog = QuietLog();
        using RecordsStore first = RecordsStore.Open(folder.Path, firstLog);
        first.Submit("level01.json", 50_000, 10, Christmas);
        // Puts the record on disk before the second store reads the file; the first store stays
        // open so that the second finds the folder taken.
        first.Flush();

        var secondLog = QuietLog();
        using RecordsStore second = RecordsStore.Open(folder.Path, secondLog);
        Assert.False(second.IsPersistent);
        Assert.Equal(50_000, second.Get("level01.json")!.BestMs);
        Assert.Contains("another copy of Rollaway is running", Assert.Single(secondLog.Lines).Text);

        // Taken before the second copy submits anything, so that comparing the bytes shows any
        // write it makes, even one that would parse to the same records.
        byte[] before = File.ReadAllBytes(RecordsPath(folder));
        second.Submit("level01.json", 10_000, 13, Christmas);
        second.KeepReplay(RecordsStore.LastRun, ReplayFileTests.SmallReplay());
        Assert.Equal(before, File.ReadAllBytes(RecordsPath(folder)));
        // Keeping a replay in the second copy must not even create the replays folder.
        Assert.False(Directory.Exists(folder.File(RecordsStore.ReplaysFolderName)));
        // The second window still sees its own run
        Assert.Equal(10_000, second.Get("level01.json")!.BestMs);
        Assert.NotNull(second.KeptReplay(RecordsStore.LastRun));

        // The first copy goes on saving
        first.Submit("level02.json", 70_000, 2, Christmas);
        first.Flush();
        using RecordsStore later = RecordsStore.Open(folder.Path, QuietLog());
        // Still 50,000, although the second copy's 10,000 was quicker: that time lived only in the
        // second store's memory.
        Assert.Equal(50_000, later.Get("level01.json")!.BestMs);
        Assert.Equal(70_000, later.Get("level02.json")!.BestMs);
        Assert.Empty(firstLog.Lines);
    }

    [Fact]
    public void KeptReplays_ComeBackAfterAReopen_AndADamagedOneIsSkippedWithOneLine()
    {
        using var folder = new StorageTestFolder();
        Replay replay = ReplayFileTests.SmallReplay();
        using (RecordsStore store = RecordsStore.Open(folder.Path, QuietLog()))
        {
            store.KeepReplay(RecordsStore.LastRun, replay);
            // BestRunOf turns the level's file name into a replay name, here "level03-best", the
            // one looked up after the reopen.
            store.KeepReplay(RecordsStore.BestRunOf("level03.json"), replay);
            // A replay's name becomes part of a file name, so one that would lead out of the
            // replays folder is refused with an exception.
            Assert.Throws<ArgumentException>(() => store.KeepReplay("../../outside", replay));
        }
        var log = QuietLog();
        using (RecordsStore again = RecordsStore.Open(folder.Path, log))
        {
            // The last run is listed first, ahead of the best runs.
            Assert.Equal(new[] { RecordsStore.LastRun, "level03-best" }, again.ReplayNames());
            Replay back = again.KeptReplay("level03-best")!;
            Assert.Equal(replay.Frames, back.Frames);
            Assert.Equal(replay.LevelHash, back.LevelHash);
        }
        // Overwrites the last run's replay with three bytes that are no replay. The store above is
        // closed by now, and the next one has to read the replay from disk.
        File.WriteAllBytes(Path.Combine(folder.File(RecordsStore.ReplaysFolderName), "last" + RecordsStore.ReplayExtension), new byte[] { 1, 2, 3 });
        using RecordsStore third = RecordsStore.Open(folder.Path, log);
        Assert.Null(third.KeptReplay(RecordsStore.LastRun));
        // Both this store and the one before it write to this log, so a single line also shows
        // that reading the sound replays logged nothing.
        Assert.Contains("not a Rollaway replay", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public async Task WriterKilledMidWrite_LeavesTheOldOrTheNewFile_NeverAHalfWrittenOne()
    {
        using var folder = new StorageTestFolder();
        // Captured by the check below and carried from one call to the next, so that each call can
        // compare its round with the last one seen.
        int lastRound = 0;
        int killsDuringASave = await KilledWriter.KillRepeatedly(typeof(Writer).Assembly.Location, folder.Path, RecordsPath(folder) + ".tmp", () =>
        {
            var log = QuietLog();
            using RecordsStore store = RecordsStore.Open(folder.Path, log);
            // An empty log rules out two things at once, since both a file set aside and a folder
            // held by another copy would leave a line.
            Assert.Empty(log.Lines);
            // The padding levels must all be there as well; a file cut short could not hold them
            // all.
            for (int i = 0; i < Writer.PadCount; i++) Assert.NotNull(store.Get(Writer.PadLevel(i)));
            LevelRecord level = store.Get(Writer.Level)!;
            // The writer's time and diamonds add up to the same total each round, so n diamonds go
            // with a time of Start minus n. A record mixed from two saves would break the sum.
            Assert.Equal(Writer.Start, level.BestMs + level.MostDiamonds);
            // Each run goes on from the round the last one saved
            Assert.True(level.MostDiamonds > lastRound, $"round {level.MostDiamonds} after {lastRound}");
            lastRound = level.MostDiamonds;
        });

        // The check inside each round reads only the log; this looks at the folder itself for any
        // file that was set aside along the way.
        Assert.Empty(Directory.GetFiles(folder.Path, RecordsStore.FileName + ".corrupt-*"));
        // The writer spends most of its time saving, so some kills must have landed inside a save
        Assert.True(killsDuringASave > 0, "no kill landed inside a save");
    }
}

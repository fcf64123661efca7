/*
 * Checks that PreferenceStore keeps int and float settings in a JSON file, writes them behind the
 * caller and plays on in memory when it cannot save, and that DataFolder picks the right folders.
 * The store tests open a store on a StorageTestFolder of their own, act on it, then judge it by
 * the raw JSON, the values read back and the logged lines. Sets reach the disk later, so a test
 * must flush, close the store or wait on Writes before it reads the file. The kill test instead
 * leaves the writing to a separate program and checks what the kills leave behind.
 */
using System.Text.Json;
using Rollaway.Engine.Device;
using Rollaway.Engine.Storage;
using Rollaway.Tests.Support;
using Xunit;
using Writer = Rollaway.Tests.PrefsWriter.Program;

namespace Rollaway.Tests.Engine;

public sealed class PreferenceStoreTests
{
    /// <summary>
    /// SecondCopy compares the whole log line with this text, so a change of wording in the store
    /// must be made here too.
    /// </summary>
    private const string OtherCopyLine = "Another copy of Rollaway is running; progress in this window will not be saved";

    /// <summary>
    /// Both ends of the int range are included because a detour through float would lose them:
    /// int.MaxValue would come back as 2147483648.
    /// </summary>
    private static readonly int[] Ints = { 0, 1, -1, 42, int.MaxValue, int.MinValue };

    /// <summary>
    /// These are values that text formats tend to spoil: fractions that need all their digits, a
    /// negative zero, the smallest and largest magnitudes, and NaN and the infinities, for which
    /// JSON has no number literal.
    /// </summary>
    private static readonly float[] Floats =
    {
        0.4f, 1f / 3f, 0.1f + 0.2f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1e-7f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    private static Log QuietLog() => new() { EchoToConsole = false };

    /// <summary>
    /// Filters by level, so a recovery message of a lower level does not upset a count of errors.
    /// </summary>
    private static IReadOnlyList<LogLine> Errors(Log log) => log.Lines.Where(l => l.Level == LogLevel.Error).ToList();

    private static JsonElement ReadFileAsJson(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // The clone outlives the document, which is disposed of on return; reading the plain
        // RootElement after that would throw ObjectDisposedException.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void IntsAndFloats_SurviveAReopen_BitForBit()
    {
        using var folder = new StorageTestFolder();
        var log = QuietLog();
        // The inner block closes the store before the reopen. That writes the pending sets and
        // frees the lock, without which the second store would not be persistent.
        using (PreferenceStore store = PreferenceStore.Open(folder.Path, log))
        {
            Assert.True(store.IsPersistent);
            for (int i = 0; i < Ints.Length; i++) store.SetInt("I" + i, Ints[i]);
            for (int i = 0; i < Floats.Length; i++) store.SetFloat("F" + i, Floats[i]);
        }

        using PreferenceStore reopened = PreferenceStore.Open(folder.Path, log);
        for (int i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], reopened.GetInt("I" + i));
        for (int i = 0; i < Floats.Length; i++)
        {
            // Compares bits because -0f equals 0f as a float; only the sign bit shows whether the
            // minus survived.
            Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("F" + i)));
        }
        // Both opens share this log, so neither the saving of NaN and the infinities nor the
        // reload may have logged a line.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The same expectations run against a store on disk and one in memory; only IsPersistent may
    /// differ between them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AbsentKeysReadZero_AndAKeyHoldsOnlyTheKindLastWritten(bool onDisk)
    {
        using var folder = new StorageTestFolder();
        using PreferenceStore store = onDisk ? PreferenceStore.Open(folder.Path, QuietLog()) : PreferenceStore.InMemory();
        Assert.Equal(0, store.GetInt("Diamond"));
        Assert.Equal(0f, store.GetFloat("BG_Value"));
        Assert.False(store.HasKey("Diamond"));

        store.SetInt("Diamond", 7);
        Assert.True(store.HasKey("Diamond"));
        // Keys are case-sensitive.
        Assert.False(store.HasKey("diamond"));
        // An int is not converted when read as a float: the key holds 7, yet GetFloat gives 0.
        Assert.Equal(0f, store.GetFloat("Diamond"));

        // Writing the other kind replaces the value rather than adding to it, so the 7 is gone and
        // GetInt reads 0 again.
        store.SetFloat("Diamond", 0.5f);
        Assert.Equal(0, store.GetInt("Diamond"));
        Assert.Equal(0.5f, store.GetFloat("Diamond"));
        Assert.Equal(onDisk, store.IsPersistent);
    }

    [Fact]
    public void EverySet_IsInTheFileAfterAFlush()
    {
        using var folder = new StorageTestFolder();
        using PreferenceStore store = PreferenceStore.Open(folder.Path, QuietLog());
        // Several rounds show that a later flush replaces what an earlier one wrote, and that the
        // pending flag rises and falls each time.
        for (int i = 1; i <= 5; i++)
        {
            store.SetInt("Diamond", i);
            store.SetFloat("BG_Value", i / 10f);
            Assert.True(store.HasPendingWrite);
            store.Flush();
            Assert.False(store.HasPendingWrite);
            JsonElement root = ReadFileAsJson(folder.Prefs);
            Assert.Equal(i, root.GetProperty("ints").GetProperty("Diamond").GetInt32());
            Assert.Equal(i / 10f, root.GetProperty("floats").GetProperty("BG_Value").GetSingle());
        }
        // Saves pass through a temporary file beside the real one, and a finished save must not
        // leave it behind.
        Assert.False(File.Exists(folder.Prefs + ".tmp"));
    }

    [Fact]
    public void ABurstOfSets_IsWrittenBehindInAFewWrites_WithoutAFlush()
    {
        using var folder = new StorageTestFolder();
        using PreferenceStore store = PreferenceStore.Open(folder.Path, QuietLog());
        // A row of diamonds taken one frame after another
        for (int i = 1; i <= 200; i++) store.SetInt("Diamond", i);
        Assert.False(File.Exists(folder.Prefs), "a set must not wait for the disk");

        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Both conditions matter: a first write may be done while later sets still wait, so Writes
        // alone would let the test read an old count of diamonds.
        while (store.HasPendingWrite || store.Writes == 0)
        {
            // The time limit turns a writer that never runs into a failure instead of a hang.
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), "the writer never wrote the sets");
            Thread.Sleep(10);
        }
        Assert.Equal(200, ReadFileAsJson(folder.Prefs).GetProperty("ints").GetProperty("Diamond").GetInt32());
        // The exact number of writes depends on timing, so a small range is accepted; 200 sets in
        // at most 3 writes still proves that they were merged.
        Assert.InRange(store.Writes, 1, 3);
    }

    [Fact]
    public void ASetPendingWhenAScratchBegins_IsWrittenAsItWas_AndTheScratchSetsNever()
    {
        // The 40 is still unwritten when the scratch begins and the 45 is set inside it. The flush
        // must therefore write 40, and ending the scratch must bring 40 back in memory.
        using var folder = new StorageTestFolder();
        using PreferenceStore store = PreferenceStore.Open(folder.Path, QuietLog());
        store.SetInt("Diamond", 40);
        store.BeginScratch();
        store.SetInt("Diamond", 45);
        store.Flush();
        Assert.Equal(40, ReadFileAsJson(folder.Prefs).GetProperty("ints").GetProperty("Diamond").GetInt32());
        store.EndScratch();
        Assert.Equal(40, store.GetInt("Diamond"));
    }

    [Fact]
    public void PendingSets_AreWritten_WhenTheStoreCloses_AndAtOnceWhenTheRuntimeChangesScene()
    {
        using var folder = new StorageTestFolder();
        // There is no flush here: closing the store at the end of this statement is what has to
        // write the 7.
        using (PreferenceStore store = PreferenceStore.Open(folder.Path, QuietLog())) store.SetInt("Diamond", 7);
        Assert.Equal(7, ReadFileAsJson(folder.Prefs).GetProperty("ints").GetProperty("Diamond").GetInt32());

        // A writer that would otherwise wait an hour for more sets: the scene change has it write at once
        PreferenceStore slow = PreferenceStore.Open(folder.Path, QuietLog());
        // With an hour's delay, only the scene change can explain a write within the 30 seconds
        // allowed below.
        slow.Delay = TimeSpan.FromHours(1);
        using var runtime = new Rollaway.Engine.Runtime(slow);
        runtime.RegisterScene(0, new Rollaway.Engine.Scenes.SceneDefinition("Empty", _ => { }));
        // Set through the runtime but watched through slow.Writes, so the runtime must be using
        // this very store.
        runtime.Prefs.SetInt("Diamond", 8);
        runtime.LoadSceneNow(0);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (slow.Writes == 0)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the scene change did not have the writer write");
            Thread.Sleep(5);
        }
        Assert.False(runtime.Prefs.HasPendingWrite);
        Assert.Equal(8, ReadFileAsJson(folder.Prefs).GetProperty("ints").GetProperty("Diamond").GetInt32());
    }

    /// <summary>
    /// The cases are a cut-off object, an empty file, valid JSON whose root is not an object, and
    /// control characters. Parsing without an error is not enough: [1, 2, 3] parses, yet counts as
    /// damaged.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"Diamond\": 3")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a string\"")]
    [InlineData("\u0000\u0001garbage\u00ff")]
    public void DamagedFile_IsSetAside_AndTheStoreStartsFromDefaults(string content)
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(folder.Prefs, content);
        var log = QuietLog();

        using PreferenceStore store = PreferenceStore.Open(folder.Path, log);

        Assert.Equal(0, store.GetInt("Diamond"));
        Assert.Equal(0f, store.GetFloat("BG_Value"));
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        Assert.Matches(@"prefs\.json\.corrupt-\d{14}$", aside);
        // The damaged content is kept unchanged under the new name, and the next check shows it
        // was moved rather than copied.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(folder.Prefs));
        LogLine error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        // The log line must name the file set aside, so that it can be found.
        Assert.Contains(aside, error.Text);

        // The store saves again from a clean file
        Assert.True(store.IsPersistent);
        store.SetInt("Diamond", 4);
        store.Flush();
        Assert.Equal(4, ReadFileAsJson(folder.Prefs).GetProperty("ints").GetProperty("Diamond").GetInt32());
    }

    [Fact]
    public void SecondCopy_StartsFromTheStoredValues_ButNeverOverwritesTheFirst()
    {
        using var folder = new StorageTestFolder();
        var firstLog = QuietLog();
        var secondLog = QuietLog();
        // Held without a using, because the test closes it partway through to free the lock.
        PreferenceStore first = PreferenceStore.Open(folder.Path, firstLog);
        first.SetInt("Diamond", 10);
        // The second copy can only read what is on disk, so the 10 must be written before it
        // opens.
        first.Flush();

        using (PreferenceStore second = PreferenceStore.Open(folder.Path, secondLog))
        {
            Assert.False(second.IsPersistent);
            Assert.Equal(10, second.GetInt("Diamond"));
            LogLine line = Assert.Single(secondLog.Lines);
            Assert.Equal(new LogLine(LogLevel.Error, OtherCopyLine), line);

            // The second copy accepts sets and reads them back, but only in memory.
            second.SetInt("Diamond", 999);
            second.SetInt("UnlockLevel", 15);
            Assert.Equal(999, second.GetInt("Diamond"));
            first.SetInt("SelectedLevel", 3);
            first.Flush();
        }

        // Read after the second copy has closed, so a write made during its closing would show up
        // here too, as a Diamond of 999 or an UnlockLevel key.
        JsonElement ints = ReadFileAsJson(folder.Prefs).GetProperty("ints");
        Assert.Equal(10, ints.GetProperty("Diamond").GetInt32());
        Assert.Equal(3, ints.GetProperty("SelectedLevel").GetInt32());
        Assert.False(ints.TryGetProperty("UnlockLevel", out _));
        Assert.True(first.IsPersistent);
        Assert.Empty(firstLog.Lines);

        // Closing the first copy frees the lock for the next run
        first.Dispose();
        var nextLog = QuietLog();
        using PreferenceStore next = PreferenceStore.Open(folder.Path, nextLog);
        Assert.True(next.IsPersistent);
        Assert.Equal(10, next.GetInt("Diamond"));
        Assert.Empty(nextLog.Lines);
    }

    [Fact]
    public void DataFolderThatCannotBeCreated_PlaysOnInMemory_WithOneErrorLine()
    {
        using var folder = new StorageTestFolder();
        // No folder can be created beneath a regular file, whatever rights the user running the
        // test has, which makes this failure dependable.
        string regularFile = folder.File("not-a-folder");
        File.WriteAllText(regularFile, "x");
        var log = QuietLog();

        using PreferenceStore store = PreferenceStore.Open(Path.Combine(regularFile, "rollaway"), log);
        store.SetInt("Diamond", 5);
        store.SetFloat("BG_Value", 0.4f);
        store.SetInt("Diamond", 6);

        Assert.False(store.IsPersistent);
        Assert.Equal(6, store.GetInt("Diamond"));
        Assert.Equal(0.4f, store.GetFloat("BG_Value"));
        // Three sets were made, but the trouble is reported just once.
        LogLine error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("not be saved", error.Text);
    }

    [Fact]
    public void LockThatCannotBeTaken_KeepsTheStoredValues_AndLeavesTheFileAlone()
    {
        using var folder = new StorageTestFolder();
        using (PreferenceStore store = PreferenceStore.Open(folder.Path, QuietLog())) store.SetInt("Diamond", 8);
        // Taken after the first store has closed and written its 8; the file must still match
        // these bytes after the later set of 100.
        byte[] before = File.ReadAllBytes(folder.Prefs);
        // A lock file that cannot be opened stands for a folder the game may not write
        File.Delete(folder.File("prefs.lock"));
        // A directory under the lock's name cannot be opened as a file, so taking the lock fails
        // without any change of permissions.
        Directory.CreateDirectory(folder.File("prefs.lock"));
        var log = QuietLog();

        using PreferenceStore readOnly = PreferenceStore.Open(folder.Path, log);
        readOnly.SetInt("Diamond", 100);

        Assert.False(readOnly.IsPersistent);
        Assert.Equal(100, readOnly.GetInt("Diamond"));
        Assert.Equal(before, File.ReadAllBytes(folder.Prefs));
        LogLine error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        // The wording differs from OtherCopyLine, so a folder that cannot be written is not
        // reported as a second running copy.
        Assert.StartsWith("Cannot save progress in " + folder.Path, error.Text);
    }

    [Fact]
    public void FailingSaves_LogOnce_KeepValuesInMemory_AndCatchUpWhenWritingWorksAgain()
    {
        using var folder = new StorageTestFolder();
        var log = QuietLog();
        using PreferenceStore store = PreferenceStore.Open(folder.Path, log);
        store.SetInt("Diamond", 1);
        store.Flush();
        // A folder in the way of the temporary file makes every save fail, as a full disk does
        Directory.CreateDirectory(folder.Prefs + ".tmp");

        // Three changes, each with its own failing flush, must give one error line in total.
        store.SetInt("Diamond", 2);
        store.Flush();
        store.SetInt("UnlockLevel", 3);
        store.Flush();
        store.SetFloat("BG_Value", 0.4f);
        store.Flush();

        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("Diamond"));
        // A failed save leaves the last good file untouched: memory holds 2 while the disk still
        // holds 1.
        Assert.Equal(1, ReadFileAsJson(folder.Prefs).GetProperty("ints").GetProperty("Diamond").GetInt32());
        LogLine error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("play goes on without saving", error.Text);

        Directory.Delete(folder.Prefs + ".tmp");
        // One new set is enough to catch up, because the save that follows must also carry the
        // Diamond, UnlockLevel and BG_Value changes that failed earlier.
        store.SetInt("SelectedLevel", 4);
        store.Flush();

        Assert.True(store.IsPersistent);
        JsonElement root = ReadFileAsJson(folder.Prefs);
        Assert.Equal(2, root.GetProperty("ints").GetProperty("Diamond").GetInt32());
        Assert.Equal(3, root.GetProperty("ints").GetProperty("UnlockLevel").GetInt32());
        Assert.Equal(4, root.GetProperty("ints").GetProperty("SelectedLevel").GetInt32());
        Assert.Equal(0.4f, root.GetProperty("floats").GetProperty("BG_Value").GetSingle());
        Assert.Single(Errors(log));
    }

    [Fact]
    public async Task WriterKilledMidWrite_NeverLeavesAHalfWrittenFile()
    {
        using var folder = new StorageTestFolder();
        // Shared by all runs of the callback below; starting at 0 means that the first round found
        // must be at least 1.
        int lastRound = 0;
        int killsDuringASave = await KilledWriter.KillRepeatedly(typeof(Writer).Assembly.Location, folder.Path, folder.Prefs + ".tmp", () =>
        {
            JsonElement root = ReadFileAsJson(folder.Prefs);
            JsonElement ints = root.GetProperty("ints");
            // Each padding key must be present with its value, so a file that lost part of its
            // content fails here even if it still parses.
            for (int i = 0; i < Writer.PadCount; i++) Assert.Equal(Writer.PadValue, ints.GetProperty(Writer.PadKey(i)).GetInt32());
            int round = ints.GetProperty("Round").GetInt32();
            float check = root.GetProperty("floats").GetProperty("Check").GetSingle();
            // Check may belong to the same round or to the one before, since a save can fall
            // between the two sets. With Round 8, a Check of 8.25 gives 0.25 and one of 7.25 gives
            // -0.75; anything else mixes unrelated rounds.
            Assert.Contains(check - round, new[] { 0.25f, -0.75f });
            // Each run goes on from the round the last one saved
            Assert.True(round > lastRound, $"round {round} after {lastRound}");
            lastRound = round;
        });

        // A file set aside would mean that some run had found it damaged when it opened the store.
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        // The writer spends most of its time saving, so some kills must have landed inside a save
        Assert.True(killsDuringASave > 0, "no kill landed inside a save");
    }

    /// <summary>
    /// The setting wins, then XDG_DATA_HOME, then .local/share under the home folder. Null and
    /// empty both count as unset, and a relative XDG path is passed over in favour of the home
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("/games/rollaway-data", "/xdg", "/home/p", "/games/rollaway-data")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/rollaway")]
    [InlineData("", "/xdg", "/home/p", "/xdg/rollaway")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/rollaway")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/rollaway")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/rollaway")]
    public void DataFolder_PrefersTheSetting_ThenXdgDataHome_ThenTheHomeFolder(string? setting, string? xdg, string home, string expected)
    {
        using var root = new StorageTestFolder();
        // Moves a path into the temporary folder, so nothing is created elsewhere. The leading
        // slash must go, because Path.Combine drops its first part when the second is rooted.
        string Under(string p) => Path.Combine(root.Path, p.TrimStart('/'));
        // Relative and empty values are passed on as they are; mapping them would make them
        // absolute and lose the case being tested.
        string? xdgValue = xdg is not null && xdg.StartsWith('/') ? Under(xdg) : xdg;

        // The environment comes in as a function, so the test need not change the variables of its
        // own process.
        string resolved = DataFolder.Resolve(
            string.IsNullOrEmpty(setting) ? setting : Under(setting),
            name => name == "XDG_DATA_HOME" ? xdgValue : null,
            Under(home));

        Assert.Equal(Under(expected), resolved);
        // Resolve does more than work out a path: the folder must exist when it returns.
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData("/games/rollaway-data", "/xdgstate", "/home/p", "/games/rollaway-data")]
    [InlineData(null, "/xdgstate", "/home/p", "/xdgstate/rollaway")]
    [InlineData(null, "relative/state", "/home/p", "/home/p/.local/state/rollaway")]
    [InlineData(null, null, "/home/p", "/home/p/.local/state/rollaway")]
    public void StateFolder_KeepsTheLogApartFromTheProgress_UnlessTheSettingPutsThemTogether(string? setting, string? xdgState, string home, string expected)
    {
        using var root = new StorageTestFolder();
        string Under(string p) => Path.Combine(root.Path, p.TrimStart('/'));
        string? xdgValue = xdgState is not null && xdgState.StartsWith('/') ? Under(xdgState) : xdgState;
        // State and data get different roots, so a mix-up of the two variables would show in the
        // result.
        string? Env(string name) => name switch
        {
            "XDG_STATE_HOME" => xdgValue,
            "XDG_DATA_HOME" => Under("/xdgdata"),
            _ => null,
        };
        string? dir = setting is null ? null : Under(setting);

        string state = DataFolder.ResolveState(dir, Env, Under(home));
        string data = DataFolder.Resolve(dir, Env, Under(home));

        Assert.Equal(Under(expected), state);
        Assert.True(Directory.Exists(state));
        // Only the data-dir setting puts the log beside the progress
        Assert.Equal(setting is not null, state == data);
    }
}

/*
 * Opens a PreferenceStore on folders with awkward content at or beside prefs.json, then checks
 * what it loads, logs, sets aside and saves. A test usually fills a StorageTestFolder, opens the
 * store through OpenWithTimeout, and compares values, log lines and the files left behind. The
 * content must be in place before the open, because that is when the file is read and set aside;
 * the temporary path matters to saving, so its pipe is placed afterwards. The pipes and device
 * links need a system with mkfifo and /dev/zero.
 */
using System.Diagnostics;
using System.Text.Json;
using Rollaway.Engine.Device;
using Rollaway.Engine.Storage;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>What a careless or hostile player can put at prefs.json, and what the store makes of it.</summary>
public sealed class PreferenceStoreHostileFileTests
{
    // Generous: a store that blocks on what it finds never returns at all
    private static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Each call gives a new log, so the line counts in a test cover only the stores opened with
    /// it.
    /// </summary>
    private static Log QuietLog() => new() { EchoToConsole = false };

    // A store that blocks on what it finds fails here instead of hanging the test run
    private static Task<PreferenceStore> OpenWithTimeout(string folder, Log log) =>
        Task.Run(() => PreferenceStore.Open(folder, log)).WaitAsync(OpenTimeout);

    /// <summary>
    /// Runs the mkfifo program and checks its exit code, since a silent failure would leave the
    /// path empty and the test would then exercise a missing file instead of a pipe.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using Process mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// The first value picks a case in the test's switch and the second is text the log line must
    /// contain. A new row needs its own case there, or nothing is put at the path.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "fifo", "a named pipe (FIFO), not a regular file" },
        { "link to /dev/zero", "a character device, not a regular file" },
        { "directory", "a directory, not a regular file" },
        { "link to a directory", "a directory, not a regular file" },
        // Root reads a file whatever its mode, so a link to itself stands for a file that cannot be opened
        { "link loop", "Cannot read preferences file" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task WhateverIsAtThePath_TheStartGoesOnAtOnce_WithOneLine_AndSavesAgainOnceItIsSetAside(string what, string expectedLine)
    {
        using var folder = new StorageTestFolder();
        string prefs = folder.Prefs;
        switch (what)
        {
            case "fifo": MakeFifo(prefs); break;
            case "link to /dev/zero": File.CreateSymbolicLink(prefs, "/dev/zero"); break;
            // The child makes the directory non-empty, so it has to be moved whole; a plain delete
            // of an empty directory would not do.
            case "directory": Directory.CreateDirectory(Path.Combine(prefs, "inside")); break;
            case "link to a directory": File.CreateSymbolicLink(prefs, folder.Path); break;
            case "link loop": File.CreateSymbolicLink(prefs, prefs); break;
        }
        var log = QuietLog();

        using PreferenceStore store = await OpenWithTimeout(folder.Path, log);

        LogLine line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(prefs, line.Text);
        Assert.Contains(expectedLine, line.Text);
        // Looks for entries of every kind, because what was moved may be a directory, which
        // GetFiles would not list.
        string aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path, "prefs.json.corrupt-*"));
        Assert.Contains("moved it to " + aside, line.Text);
        Assert.True(store.IsPersistent);

        // Moving the entry away freed the path, so a flush must now produce a regular file that
        // parses as JSON.
        store.SetInt("Diamond", 3);
        store.Flush();
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllBytes(prefs));
        Assert.Equal(3, saved.RootElement.GetProperty("ints").GetProperty("Diamond").GetInt32());
        // The link has to be moved, not its target, so the device must still be there.
        Assert.True(new FileInfo("/dev/zero").Exists);
    }

    [Fact]
    public async Task APipeAtThePathThatCannotBeMovedAside_IsLeftAlone_AndNothingIsSaved()
    {
        using var folder = new StorageTestFolder();
        MakeFifo(folder.Prefs);
        // Every name the store could move it to is taken
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        // The names carry the time in seconds, so the next second is taken as well in case the
        // clock ticks over before the store opens.
        string next = DateTime.UtcNow.AddSeconds(1).ToString("yyyyMMddHHmmss");
        foreach (string s in new[] { stamp, next })
        {
            Directory.CreateDirectory(folder.Prefs + ".corrupt-" + s);
            // Together with the bare name above, this takes 100 names per stamp: the plain one and
            // -2 to -100. The test relies on the store giving up by then.
            for (int n = 2; n <= 100; n++) Directory.CreateDirectory(folder.Prefs + ".corrupt-" + s + "-" + n);
        }
        var log = QuietLog();

        using PreferenceStore store = await OpenWithTimeout(folder.Path, log);
        store.SetInt("Diamond", 3);

        // With nowhere to move the pipe, the store works from memory only: the value set above can
        // be read back, while the pipe stays in place.
        Assert.False(store.IsPersistent);
        Assert.Equal(3, store.GetInt("Diamond"));
        Assert.Equal(FileKind.Fifo, SafeFile.KindOf(folder.Prefs));
        LogLine line = Assert.Single(log.Lines);
        Assert.Contains("not be saved", line.Text);
    }

    [Fact]
    public async Task ALinkToNothingUnderTheAsideName_IsPassedOver_NotFollowed()
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(folder.Prefs, "not json");
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        string next = DateTime.UtcNow.AddSeconds(1).ToString("yyyyMMddHHmmss");
        // These links point at missing targets, yet their names are in use. The store has to see
        // the link itself and go on to the next name, the one ending in -2.
        foreach (string s in new[] { stamp, next }) File.CreateSymbolicLink(folder.Prefs + ".corrupt-" + s, folder.File("nowhere-" + s));

        using PreferenceStore store = await OpenWithTimeout(folder.Path, QuietLog());

        Assert.True(store.IsPersistent);
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*-2"));
        Assert.Equal("not json", File.ReadAllText(aside));
        // A file appearing here would mean the content had been written through a link.
        Assert.Empty(Directory.GetFiles(folder.Path, "nowhere-*"));
    }

    /// <summary>
    /// Top-level values are kept by kind, as in the first row, which drops nothing. A value is
    /// dropped when it does not fit: 1.5 is no integer, 99999999999 is above the int limit of
    /// 2147483647, and 1e300 is beyond float. In the last row the Diamond inside "ints" (5) wins
    /// over the top-level one (9), which is reported as dropped.
    /// </summary>
    public static TheoryData<string, string, string, string[]> HandEditedFiles => new()
    {
        // content, ints kept ("key=value;..."), floats kept, names the line must give as dropped
        { "{\"Diamond\":300,\"UnlockLevel\":16}", "Diamond=300;UnlockLevel=16", "", new string[0] },
        { "{\"ints\":{\"Diamond\":\"777\",\"UnlockLevel\":4,\"Ball2\":1},\"floats\":{\"BG_Value\":0.4}}", "UnlockLevel=4;Ball2=1", "BG_Value=0.4", new[] { "\"Diamond\"" } },
        { "{\"ints\": {\"Diamond\": 1.5, \"SelectedLevel\": 2}}", "SelectedLevel=2", "", new[] { "\"Diamond\"" } },
        { "{\"ints\": {\"Diamond\": 99999999999}, \"floats\": {\"BG_Value\": 0.5}}", "", "BG_Value=0.5", new[] { "\"Diamond\"" } },
        { "{\"ints\": [\"Diamond\"], \"floats\": {\"BG_Value\": 0.5}}", "", "BG_Value=0.5", new[] { "\"ints\"" } },
        { "{\"ints\": {\"Privacy\": 1}, \"floats\": {\"BG_Value\": \"loud\", \"Speed\": 2.5}}", "Privacy=1", "Speed=2.5", new[] { "\"BG_Value\"" } },
        { "{\"floats\": {\"BG_Value\": 1e300}, \"ints\": {\"Diamond\": 8}}", "Diamond=8", "", new[] { "\"BG_Value\"" } },
        { "{\"ints\":{\"Diamond\":5},\"version\":\"2\",\"Diamond\":9,\"BG_Value\":0.25}", "Diamond=5", "BG_Value=0.25", new[] { "\"version\"", "\"Diamond\"" } },
    };

    [Theory]
    [MemberData(nameof(HandEditedFiles))]
    public async Task AHandEditedFile_KeepsEveryReadableValue_NamesWhatWasDropped_AndIsCopiedAsideBeforeTheFirstSave(
        string content, string ints, string floats, string[] dropped)
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(folder.Prefs, content);
        var log = QuietLog();

        using PreferenceStore store = await OpenWithTimeout(folder.Path, log);

        var expectedInts = Pairs(ints).ToDictionary(p => p.Key, p => int.Parse(p.Value));
        // The invariant culture keeps "0.4" readable on machines that use a decimal comma.
        var expectedFloats = Pairs(floats).ToDictionary(p => p.Key, p => float.Parse(p.Value, System.Globalization.CultureInfo.InvariantCulture));
        foreach ((string key, int value) in expectedInts) Assert.Equal(value, store.GetInt(key));
        foreach ((string key, float value) in expectedFloats) Assert.Equal(value, store.GetFloat(key));
        string copy = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
        // Ending right after the 14 digits shows that the first free name was used, with no number
        // added.
        Assert.Matches(@"prefs\.json\.corrupt-\d{14}$", copy);
        Assert.Equal(content, File.ReadAllText(copy));
        LogLine line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(copy, line.Text);
        if (dropped.Length > 0) Assert.Contains("dropped", line.Text);
        foreach (string name in dropped) Assert.Contains(name, line.Text);
        Assert.True(store.IsPersistent);

        // The first save writes the game's own form, with everything that was kept
        store.SetInt("Shop", 1);
        var again = QuietLog();
        // No Flush comes before this, so Shop is found only if disposing the first store writes
        // what is pending.
        using var store2 = Reopen(store, folder.Path, again);
        foreach ((string key, int value) in expectedInts) Assert.Equal(value, store2.GetInt(key));
        foreach ((string key, float value) in expectedFloats) Assert.Equal(value, store2.GetFloat(key));
        Assert.Equal(1, store2.GetInt("Shop"));
        // Silence on the second open shows that the saved form is accepted without repair.
        Assert.Empty(again.Lines);
        Assert.Equal(content, File.ReadAllText(copy));
    }

    [Fact]
    public async Task AFileTheGameWrote_IsReadWithoutAWord_AndNothingIsCopied()
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(folder.Prefs, "{\"ints\":{\"Diamond\":7},\"floats\":{\"BG_Value\":0.5,\"Odd\":\"NaN\"}}");
        var log = QuietLog();

        using PreferenceStore store = await OpenWithTimeout(folder.Path, log);

        Assert.Equal(7, store.GetInt("Diamond"));
        // JSON has no number for NaN, so the text "NaN" counts as a valid float here, unlike
        // "loud" in the hand-edited rows.
        Assert.True(float.IsNaN(store.GetFloat("Odd")));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public async Task APipeAtTheTemporaryPath_IsReplaced_NotWrittenThrough()
    {
        using var folder = new StorageTestFolder();
        var log = QuietLog();
        using PreferenceStore store = PreferenceStore.Open(folder.Path, log);
        MakeFifo(folder.Prefs + ".tmp");

        // Opening a pipe for writing blocks until someone reads it, so the save runs on a worker
        // and a block ends as a timeout.
        await Task.Run(() =>
        {
            store.SetInt("Diamond", 2);
            store.Flush();
        }).WaitAsync(OpenTimeout);
        Assert.True(store.IsPersistent);
        Assert.Empty(log.Lines);
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(folder.Prefs + ".tmp"));
    }

    /// <summary>
    /// Disposes the old store first, so its values are on disk before the new one reads them. The
    /// caller's using disposes it again, so a second Dispose has to be harmless.
    /// </summary>
    private static PreferenceStore Reopen(PreferenceStore store, string folder, Log log)
    {
        store.Dispose();
        return PreferenceStore.Open(folder, log);
    }

    /// <summary>
    /// Turns "a=1;b=2" into two pairs, and an empty string into none because empty entries are
    /// removed. An entry without "=" throws, as it has no second part.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, string>> Pairs(string list) =>
        list.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).Select(p => KeyValuePair.Create(p[0], p[1]));
}

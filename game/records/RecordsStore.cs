using System.Text.RegularExpressions;
using Rollaway.Engine.Device;
using Rollaway.Engine.Storage;

namespace Rollaway.Game.Records;

/// <summary>
/// The player's records, one per level, and the kept replays: the best run of each level and the last run.
/// </summary>
/// <remarks>
/// <para>A store from <see cref="Open"/> keeps the records in "records.json" in the data folder and the replays in its
/// "replays" folder, each written whole by atomic replace (see <see cref="SafeFile"/>) behind the call, on a thread of
/// the store's own (<see cref="WriteQueue"/>), so the frame that finishes a run does not wait on the disk; reads see
/// the new records and replays at once. <see cref="Flush"/> waits for the writes; closing the store and the process's
/// exit flush too. It holds "records.lock" while open. It never touches the preference store's files.</para>
/// <para>Nothing here throws for file-system reasons; each failure writes one error line and play goes on: a damaged
/// file, or one written by a newer game, is moved to "records.json.corrupt-yyyyMMddHHmmss" and the records start
/// empty; a second running copy of the game reads the records but saves nothing, keeping its own runs in memory; a
/// failed save keeps the records in memory and the next one tries again.</para>
/// <para>Levels are named by their file name ("level03.json"), so records follow a level, not its place in the list.</para>
/// </remarks>
public sealed partial class RecordsStore : IDisposable
{
    public const string FileName = "records.json";
    public const string LockFileName = "records.lock";
    public const string ReplaysFolderName = "replays";

    /// <summary>The name of the kept last run among <see cref="ReplayNames"/>.</summary>
    public const string LastRun = "last";

    /// <summary>Records files bigger than this are treated as damaged rather than read.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>File name ending of a kept replay.</summary>
    public const string ReplayExtension = ".rwr";

    private readonly Dictionary<string, LevelRecord> _records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Replay> _replays = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly string? _path;
    private readonly string? _replaysFolder;
    private FileStream? _lock;
    private bool _saving;
    private int _writeFailureReported;
    private WriteQueue? _writes;

    [GeneratedRegex(@"^level\d{1,4}(-best)?$|^last$", RegexOptions.CultureInvariant)]
    private static partial Regex ReplayName();

    private RecordsStore(string? folder, Log? log)
    {
        _log = log;
        if (folder is null) return;
        _path = Path.Combine(folder, FileName);
        _replaysFolder = Path.Combine(folder, ReplaysFolderName);
    }

    /// <summary>The records file, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>True while records and replays are being saved (not in memory only, not a second copy).</summary>
    public bool IsPersistent => _saving;

    [ThreadStatic]
    private static RecordsStore? s_shared;

    /// <summary>The game's records: the app opens them in the data folder at start; an in-memory store until then.</summary>
    /// <remarks>Kept per thread, like the rest of the game's class-wide state (see <c>ClassState</c>).</remarks>
    public static RecordsStore Shared
    {
        get => s_shared ??= InMemory();
        set => s_shared = value;
    }

    /// <summary>Forgets the shared store (a new process starts with an in-memory one).</summary>
    internal static void ResetShared() => s_shared = null;

    /// <summary>A store that lives in memory only (tests, and a game that cannot save).</summary>
    public static RecordsStore InMemory() => new(null, null);

    /// <summary>Opens the records kept in <paramref name="dataFolder"/>.</summary>
    /// <remarks>Never throws for file-system reasons; see the class remarks for what happens instead.</remarks>
    public static RecordsStore Open(string dataFolder, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var store = new RecordsStore(Path.GetFullPath(dataFolder), log);
        store.Load(Path.GetFullPath(dataFolder));
        return store;
    }

    /// <summary>The record of a level, or null when it has never been finished.</summary>
    public LevelRecord? Get(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return _records.TryGetValue(level, out LevelRecord? r) ? r : null;
    }

    /// <summary>Every level's record, by level file name.</summary>
    public IReadOnlyDictionary<string, LevelRecord> All => _records;

    /// <summary>Puts a finished run into its level's record and saves the records.</summary>
    public RecordUpdate Submit(string level, int timeMs, int diamonds, DateOnly date)
    {
        ArgumentException.ThrowIfNullOrEmpty(level);
        ArgumentOutOfRangeException.ThrowIfNegative(timeMs);
        ArgumentOutOfRangeException.ThrowIfNegative(diamonds);
        LevelRecord? before = Get(level);
        LevelRecord after = before is null
            ? new LevelRecord(timeMs, diamonds, date, 1)
            : new LevelRecord(
                Math.Min(before.BestMs, timeMs),
                Math.Max(before.MostDiamonds, diamonds),
                timeMs < before.BestMs ? date : before.Date,
                before.Finishes + 1);
        _records[level] = after;
        if (_saving) Save();
        return new RecordUpdate(before, after);
    }

    /// <summary>The name a level's best run is kept under ("level03-best").</summary>
    public static string BestRunOf(string level) => Path.GetFileNameWithoutExtension(level) + "-best";

    /// <summary>Keeps a replay under a name (<see cref="LastRun"/> or <see cref="BestRunOf"/>), replacing the one kept before.</summary>
    public void KeepReplay(string name, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (!ReplayName().IsMatch(name)) throw new ArgumentException($"\"{name}\" is not a kept replay's name.", nameof(name));
        _replays[name] = replay;
        if (!_saving) return;
        try
        {
            Directory.CreateDirectory(_replaysFolder!);
        }
        catch (Exception e) when (DataFile.IsFileError(e))
        {
            ReportWriteFailure("Cannot save the replay " + name + " in " + _replaysFolder + " (" + e.Message + ")");
            return;
        }
        // A replay does not change once made: it is turned into bytes on the writer's thread too
        _writes!.Enqueue(Path.Combine(_replaysFolder!, name + ReplayExtension), () => ReplayFile.Write(replay),
            e => ReportWriteFailure("Cannot save the replay " + name + " in " + _replaysFolder + " (" + e.Message + ")"));
    }

    /// <summary>Returns when every record and replay handed over so far is on disk (or failed to be written).</summary>
    public void Flush() => _writes?.Flush();

    /// <summary>A kept replay, or null when there is none (or it cannot be read: one line says why).</summary>
    public Replay? KeptReplay(string name)
    {
        if (_replays.TryGetValue(name, out Replay? kept)) return kept;
        if (_replaysFolder is null || !ReplayName().IsMatch(name)) return null;
        string path = Path.Combine(_replaysFolder, name + ReplayExtension);
        if (!File.Exists(path)) return null;
        try
        {
            Replay replay = ReplayFile.Load(path);
            _replays[name] = replay;
            return replay;
        }
        catch (ReplayFormatException e)
        {
            _log?.Error("Replays: " + e.Message);
            return null;
        }
    }

    /// <summary>The names of the kept replays: the last run first, then the best runs in level order.</summary>
    public IReadOnlyList<string> ReplayNames()
    {
        var names = new SortedSet<string>(_replays.Keys, StringComparer.Ordinal);
        if (_replaysFolder is not null && Directory.Exists(_replaysFolder))
        {
            try
            {
                foreach (string f in Directory.EnumerateFiles(_replaysFolder, "*" + ReplayExtension))
                {
                    string name = Path.GetFileNameWithoutExtension(f);
                    if (ReplayName().IsMatch(name)) names.Add(name);
                }
            }
            catch (Exception e) when (DataFile.IsFileError(e))
            {
                // NOTE: a folder that cannot be listed shows the replays of this run only
            }
        }
        var list = new List<string>();
        if (names.Remove(LastRun)) list.Add(LastRun);
        list.AddRange(names);
        return list;
    }

    /// <summary>Writes what is pending and releases the lock; later runs are kept in memory only.</summary>
    public void Dispose()
    {
        _saving = false;
        _writes?.Dispose();
        _writes = null;
        _lock?.Dispose();
        _lock = null;
    }

    private void Load(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (DataFile.IsFileError(e))
        {
            _log!.Error("Records: cannot use the data folder " + folder + " (" + e.Message + "); records of this run will not be saved");
            return;
        }
        _lock = DataFile.TryLock(Path.Combine(folder, LockFileName), out bool otherCopy, out string? lockFailure);
        bool owner = _lock is not null;
        bool readable = ReadFile(owner);
        if (otherCopy)
        {
            _log!.Error("Records: another copy of Rollaway is running; records and replays of this window will not be saved");
            return;
        }
        if (!owner)
        {
            _log!.Error("Records: cannot save records in " + folder + " (" + lockFailure + "); play goes on without saving them");
            return;
        }
        if (!readable) return;
        _saving = true;
        _writes = new WriteQueue("Records writer");
        DataFile.TryDelete(SafeFile.TempPathFor(_path!));
    }

    /// <summary>Reads the file; false when it could not be read nor set aside (then it is left alone and nothing is saved over it).</summary>
    private bool ReadFile(bool owner)
    {
        FileReadResult file = SafeFile.ReadRegular(_path!, MaxFileBytes);
        switch (file.Status)
        {
            case FileReadStatus.Missing:
                return true;
            case FileReadStatus.NotAFile:
                return SetAside(owner, SafeFile.Describe(file.Kind) + ", not a regular file");
            case FileReadStatus.TooLarge:
                return SetAside(owner, "larger than " + MaxFileBytes + " bytes");
            case FileReadStatus.Failed:
                return SetAside(owner, file.Error ?? "read failed");
        }
        string? fault = RecordsFile.TryRead(file.Bytes!, _records);
        return fault is null || SetAside(owner, fault);
    }

    private bool SetAside(bool owner, string fault)
    {
        // Only the copy that holds the lock moves the file; another copy just starts empty
        if (!owner) return true;
        string? aside = DataFile.MoveAside(_path!);
        if (aside is null)
        {
            _log!.Error("Records file " + _path + " cannot be read (" + fault + ") nor moved aside; records of this run will not be saved");
            return false;
        }
        _log!.Error("Records file " + _path + " cannot be used (" + fault + "); moved it to " + aside + " and started without records");
        return true;
    }

    private void Save()
    {
        // The records change as runs finish: their bytes are made now, the write is done behind
        byte[] bytes = RecordsFile.Write(_records);
        _writes!.Enqueue(_path!, () => bytes, e => ReportWriteFailure("Cannot save records to " + _path + " (" + e.Message + ")"));
    }

    // Called on the writer's thread as well
    private void ReportWriteFailure(string line)
    {
        if (Interlocked.Exchange(ref _writeFailureReported, 1) != 0) return;
        _log!.Error("Records: " + line + "; play goes on, and later records try again");
    }
}

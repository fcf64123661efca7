using System.Buffers;
using System.Text.Json;
using Rollaway.Engine.Device;

namespace Rollaway.Engine.Storage;

/// <summary>
/// The persistent map from string keys to 32-bit integers and floats that holds the player's progress and settings.
/// </summary>
/// <remarks>
/// <para>Absent keys read 0 / 0f. Each key holds one kind, the kind of its last write: an integer key read
/// as a float (or the other way round) reads 0 like an absent key, and <see cref="HasKey"/> is true for both kinds.
/// Keys are compared ordinally, with case.</para>
/// <para>A store from <see cref="Open"/> keeps its values in "prefs.json" in the data folder. A set that changes a value
/// returns at once and the whole file is written behind it, on a thread of the store's own, at most
/// <see cref="WriteDelay"/> later: the sets of a busy moment (a row of diamonds, a dragged slider) go to disk in one
/// write, and the frame never waits on the disk. <see cref="Flush"/> writes what is pending before it returns;
/// <see cref="Dispose"/> calls it, and so do the process's exit and the game's recovery from a fault. A scene change
/// has the writer write at once (<see cref="WriteSoon"/>) without waiting for it, so a load never waits on the disk. Each write
/// puts "prefs.json.tmp" next to the file, flushes it to the disk, renames it over "prefs.json" and flushes the folder,
/// so the file on disk is always a complete one, even when the game is killed mid-write or the power goes. It holds
/// "prefs.lock" exclusively while open.</para>
/// <para>Nothing here throws for file-system reasons, and nothing at the path can make the start wait: only a regular
/// file is ever read (see <see cref="SafeFile.ReadRegular"/>). Each failure writes one error line and play goes on with the
/// values in memory: a pipe, a device, a directory or a link to one at "prefs.json" is moved to
/// "prefs.json.corrupt-yyyyMMddHHmmss" and the store starts from defaults, as it does for a file that is not a JSON
/// object; a file that is one but holds values of the wrong kind or members the game does not write keeps every value
/// it can read (top-level numbers included), is copied to "prefs.json.corrupt-..." before the first save rewrites it,
/// and the line names the dropped keys; a second running copy of the game (the lock is taken) reads the stored values but saves nothing;
/// a data folder that cannot be written, or a write that fails (full disk), keeps later values in memory only,
/// although each later set tries to save again.</para>
/// <para>Meant for the main thread; calls are serialised by a lock all the same, which the writer holds only while it
/// copies the values into its buffer, never while it writes.</para>
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Name of the file the values live in.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Name of the lock file that keeps a second copy of the game from saving.</summary>
    public const string LockFileName = "prefs.lock";

    /// <summary>Files bigger than this are treated as damaged rather than read.</summary>
    internal const int MaxFileBytes = 16 << 20;

    /// <summary>How long the writer lets further sets gather after the first one before it writes them all.</summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromMilliseconds(250);

    private readonly object _gate = new();
    // Held for a whole write, so the writer and a flush never write at the same time
    private readonly object _fileGate = new();
    // Room for every key the game stores, so a key set for the first time in the middle of play grows nothing
    private readonly Dictionary<string, PrefValue> _values = new(128, StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly string? _path;
    private readonly string? _tempPath;
    private readonly string? _folder;
    private FileStream? _lock;
    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _jsonWriter;
    private bool _saving;
    private bool _lastWriteFailed;
    private bool _writeFailureReported;
    private bool _closed;
    private bool _closedReported;
    private Dictionary<string, PrefValue>? _scratch;
    // A value changed since the last write began; the writer is woken when this turns true
    private bool _pending;
    private bool _writeSoon;
    private Thread? _writer;
    private EventHandler? _onExit;

    private PreferenceStore(string? path, Log? log)
    {
        _path = path;
        _tempPath = path is null ? null : SafeFile.TempPathFor(path);
        _folder = path is null ? null : SafeFile.FolderOf(path);
        _log = log;
    }

    /// <summary>The file the values are saved to, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>True while sets are being saved to disk (and the last save worked).</summary>
    /// <remarks>False for an in-memory store, a second running copy, a data folder that cannot be written,
    /// after a failed save, and after <see cref="Dispose"/>.</remarks>
    public bool IsPersistent
    {
        get
        {
            lock (_gate) return _saving && !_lastWriteFailed;
        }
    }

    /// <summary>A store that lives only in memory (tests, and a game that cannot save).</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>Opens the store kept in <paramref name="dataFolder"/>, creating the folder when missing.</summary>
    /// <param name="dataFolder">The data folder, usually from <see cref="DataFolder.Resolve(string?)"/>.</param>
    /// <param name="log">Where failures are reported.</param>
    /// <remarks>Never throws for file-system reasons; see the class remarks for what happens instead.</remarks>
    public static PreferenceStore Open(string dataFolder, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        string folder = Path.GetFullPath(dataFolder);
        var store = new PreferenceStore(Path.Combine(folder, FileName), log);
        store.Load(folder);
        if (store._saving)
        {
            // A game that ends without closing the store (Environment.Exit on a crash) still writes what is pending
            store._onExit = (_, _) => store.Flush();
            AppDomain.CurrentDomain.ProcessExit += store._onExit;
        }
        return store;
    }

    /// <summary>The stored integer, or 0 when the key is absent or holds a float.</summary>
    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.Int ? v.Bits : 0;
        }
    }

    /// <summary>The stored float, or 0f when the key is absent or holds an integer.</summary>
    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out PrefValue v) && v.Kind == PrefKind.Float ? v.Float : 0f;
        }
    }

    /// <summary>True when the key holds a value of either kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Stores an integer; the key becomes an integer key.</summary>
    /// <remarks>Visible to the next read at once and, for a saving store, on disk within <see cref="WriteDelay"/> or at the next <see cref="Flush"/>.</remarks>
    public void SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));

    /// <summary>Stores a float exactly; the key becomes a float key.</summary>
    /// <remarks>Visible to the next read at once and, for a saving store, on disk within <see cref="WriteDelay"/> or at the next <see cref="Flush"/>.</remarks>
    public void SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));

    /// <summary>How long the writer waits for more sets (<see cref="WriteDelay"/>; tests set a longer one).</summary>
    internal TimeSpan Delay { get; set; } = WriteDelay;

    /// <summary>Writes of the file that worked since the store opened.</summary>
    internal int Writes { get; private set; }

    /// <summary>True when a set is waiting to be written.</summary>
    public bool HasPendingWrite
    {
        get
        {
            lock (_gate) return _pending;
        }
    }

    /// <summary>Writes what is pending now, on the calling thread, and returns when it is on disk (or the write failed).</summary>
    /// <remarks>A write the store's writer has begun is waited for. Does nothing more when nothing is pending, and for a store that does not save.</remarks>
    public void Flush() => WritePending();

    /// <summary>Has the writer write what is pending now rather than after <see cref="WriteDelay"/>; returns at once.</summary>
    /// <remarks>The runtime calls it on every scene change, so a load does not wait on the disk.</remarks>
    public void WriteSoon()
    {
        lock (_gate)
        {
            if (!_pending || _writer is null) return;
            _writeSoon = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>True between <see cref="BeginScratch"/> and <see cref="EndScratch"/>.</summary>
    public bool InScratch
    {
        get
        {
            lock (_gate) return _scratch is not null;
        }
    }

    /// <summary>
    /// From now on sets are seen by reads but kept in memory only, and <see cref="EndScratch"/> brings back every
    /// value as it was here (a replay plays the level without spending or earning anything). Calling it again does nothing.
    /// </summary>
    public void BeginScratch()
    {
        lock (_gate) _scratch ??= new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
    }

    /// <summary>Forgets the sets made since <see cref="BeginScratch"/>; nothing was saved in between.</summary>
    public void EndScratch()
    {
        lock (_gate)
        {
            if (_scratch is null) return;
            _values.Clear();
            foreach (KeyValuePair<string, PrefValue> kv in _scratch) _values[kv.Key] = kv.Value;
            _scratch = null;
        }
    }

    /// <summary>Writes what is pending, stops the writer and releases the lock file. Later sets are kept in memory only.</summary>
    public void Dispose()
    {
        if (_path is null) return;
        Flush();
        Thread? writer;
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _saving = false;
            writer = _writer;
            _writer = null;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
        lock (_fileGate)
        {
            _jsonWriter?.Dispose();
            _jsonWriter = null;
            _buffer = null;
        }
        if (_onExit is not null) AppDomain.CurrentDomain.ProcessExit -= _onExit;
        _lock?.Dispose();
        _lock = null;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? closedLine = null;
        lock (_gate)
        {
            bool same = _values.TryGetValue(key, out PrefValue old) && old == value;
            _values[key] = value;
            if (_scratch is not null) return;
            if (_saving)
            {
                // An unchanged value is already on disk (or on its way), unless the last save failed
                if (!same || _lastWriteFailed) MarkPending();
            }
            else if (_closed && !_closedReported)
            {
                _closedReported = true;
                closedLine = "The preference store is closed; \"" + key + "\" and later values are not saved";
            }
        }
        if (closedLine is not null) _log?.Error(closedLine);
    }

    private void Load(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (DataFile.IsFileError(e))
        {
            _log!.Error("Cannot use the data folder " + folder + " (" + e.Message + "); progress in this run will not be saved");
            return;
        }

        _lock = DataFile.TryLock(Path.Combine(folder, LockFileName), out bool otherCopy, out string? lockFailure);
        bool owner = _lock is not null;
        ReadOutcome outcome = ReadFile(owner);
        if (otherCopy)
        {
            _log!.Error("Another copy of Rollaway is running; progress in this window will not be saved");
            return;
        }
        if (!owner)
        {
            _log!.Error("Cannot save progress in " + folder + " (" + lockFailure + "); play goes on without saving");
            return;
        }
        if (outcome == ReadOutcome.KeptUnreadable) return;
        _saving = true;
        DataFile.TryDelete(_tempPath!);
    }

    private enum ReadOutcome
    {
        Read,
        Missing,
        SetAside,
        KeptUnreadable,
    }

    private ReadOutcome ReadFile(bool owner)
    {
        string path = _path!;
        FileReadResult file = SafeFile.ReadRegular(path, MaxFileBytes);
        switch (file.Status)
        {
            case FileReadStatus.Missing:
                return ReadOutcome.Missing;
            case FileReadStatus.NotAFile:
                return NotAFile(owner, SafeFile.Describe(file.Kind));
            case FileReadStatus.TooLarge:
                return Damaged(owner, "larger than " + MaxFileBytes + " bytes");
            case FileReadStatus.Failed:
                return Unreadable(owner, file.Error ?? "read failed");
        }
        byte[] bytes = file.Bytes!;
        PrefsReadResult? read = PrefsFile.TryRead(bytes, _values, out string? fault);
        if (read is null) return Damaged(owner, fault!);
        return read.IsClean ? ReadOutcome.Read : PartlyRead(owner, bytes, read);
    }

    private ReadOutcome PartlyRead(bool owner, byte[] bytes, PrefsReadResult read)
    {
        string what = (read.Dropped.Count > 0 ? "dropped " + ListOf(read.Dropped) : "")
            + (read.Dropped.Count > 0 && read.TopLevel.Count > 0 ? "; " : "")
            + (read.TopLevel.Count > 0 ? "read " + ListOf(read.TopLevel) + " from the top level" : "");
        string kept = "kept " + read.Kept + (read.Kept == 1 ? " value" : " values");
        if (!owner)
        {
            _log!.Error("Preferences file " + _path + " is not quite as the game writes it (" + what + "); " + kept);
            return ReadOutcome.Read;
        }
        // The next save rewrites the file in the game's own form: keep the player's original beside it first
        string? copy = CopyAside(bytes);
        if (copy is null)
        {
            _log!.Error("Preferences file " + _path + " is not quite as the game writes it (" + what + "); " + kept
                + ", but could not copy the file aside, so progress in this run will not be saved");
            return ReadOutcome.KeptUnreadable;
        }
        _log!.Error("Preferences file " + _path + " is not quite as the game writes it (" + what + "); " + kept + " and copied the file to " + copy);
        return ReadOutcome.Read;
    }

    private static string ListOf(List<string> items)
    {
        const int Shown = 12;
        return string.Join(", ", items.Take(Shown)) + (items.Count > Shown ? " and " + (items.Count - Shown) + " more" : "");
    }

    private ReadOutcome Damaged(bool owner, string fault)
    {
        // Only the copy that holds the lock moves the file; another copy just starts from defaults
        if (!owner) return ReadOutcome.SetAside;
        string? aside = MoveAside();
        if (aside is null) return Unreadable(owner, fault);
        _log!.Error("Preferences file " + _path + " is damaged (" + fault + "); moved it to " + aside + " and started from defaults");
        return ReadOutcome.SetAside;
    }

    private ReadOutcome Unreadable(bool owner, string fault)
    {
        if (!owner) return ReadOutcome.SetAside;
        string? aside = MoveAside();
        if (aside is not null)
        {
            _log!.Error("Cannot read preferences file " + _path + " (" + fault + "); moved it to " + aside + " and started from defaults");
            return ReadOutcome.SetAside;
        }
        // Saving would replace a file that may still hold the player's progress: leave it alone
        _log!.Error("Cannot read preferences file " + _path + " (" + fault + ") nor move it aside; progress in this run will not be saved");
        return ReadOutcome.KeptUnreadable;
    }

    private ReadOutcome NotAFile(bool owner, string kind)
    {
        if (!owner) return ReadOutcome.SetAside;
        string? aside = MoveAside();
        if (aside is null)
        {
            _log!.Error("Preferences file " + _path + " is " + kind + ", not a regular file, and cannot be moved aside; progress in this run will not be saved");
            return ReadOutcome.KeptUnreadable;
        }
        _log!.Error("Preferences file " + _path + " is " + kind + ", not a regular file; moved it to " + aside + " and started from defaults");
        return ReadOutcome.SetAside;
    }

    private string? MoveAside() => DataFile.MoveAside(_path!);

    private string? CopyAside(byte[] bytes) => DataFile.CopyAside(_path!, bytes);

    // Under _gate: wakes the writer (started on the first set that needs it) when nothing was pending yet
    private void MarkPending()
    {
        if (_pending) return;
        _pending = true;
        if (_writer is null)
        {
            _writer = new Thread(WriteBehind) { IsBackground = true, Name = "Preferences writer" };
            _writer.Start();
        }
        Monitor.PulseAll(_gate);
    }

    private void WriteBehind()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_pending && !_closed) Monitor.Wait(_gate);
                if (_closed) return;
                // Let the rest of a burst of sets arrive, unless asked to write now; a close cuts the wait short and flushes itself
                if (!_writeSoon) Monitor.Wait(_gate, Delay);
                _writeSoon = false;
                if (_closed) return;
            }
            WritePending();
        }
    }

    // Copies the values into the buffer under the store's lock, then writes the file outside it
    private void WritePending()
    {
        lock (_fileGate)
        {
            lock (_gate)
            {
                if (!_pending || !_saving) return;
                _pending = false;
                if (_jsonWriter is null) (_buffer, _jsonWriter) = PrefsFile.CreateWriter();
                _buffer!.ResetWrittenCount();
                _jsonWriter.Reset(_buffer);
                // During a scratch the values on disk stay those from before it
                PrefsFile.Write(_jsonWriter, _scratch ?? _values);
            }
            string? line = null;
            try
            {
                SafeFile.ReplaceAtomically(_path!, _tempPath!, _folder!, _buffer.WrittenSpan);
                lock (_gate)
                {
                    if (_lastWriteFailed) line = "Saving progress to " + _path + " works again";
                    _lastWriteFailed = false;
                    Writes++;
                }
                if (line is not null) _log!.Info(line);
            }
            catch (Exception e) when (DataFile.IsFileError(e))
            {
                DataFile.TryDelete(_tempPath!);
                lock (_gate)
                {
                    _lastWriteFailed = true;
                    if (!_writeFailureReported) line = "Cannot save progress to " + _path + " (" + e.Message + "); play goes on without saving";
                    _writeFailureReported = true;
                }
                if (line is not null) _log!.Error(line);
            }
        }
    }
}

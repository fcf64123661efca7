using System.Text.Json;
using Rollaway.Engine.Device;

namespace Rollaway.Engine.Storage;

/// <summary>
/// The persistent map from string keys to 32-bit integers and floats; absent keys read 0.
/// </summary>
/// <remarks>
/// A write is visible to the next read at once and, for a file-backed store, on disk before it returns:
/// the whole map is written to a temporary file in the same folder, flushed, and moved over prefs.json,
/// so the file is never half-written.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private bool _writeFailed;

    private PreferenceStore(string? path, Log? log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>True when writes reach the disk.</summary>
    public bool IsPersistent => _path is not null && !_writeFailed;

    /// <summary>A store that lives only in memory.</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>Opens the store in <paramref name="dataFolder"/>, starting from defaults when there is no readable file.</summary>
    public static PreferenceStore Open(string dataFolder, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var store = new PreferenceStore(Path.Combine(dataFolder, "prefs.json"), log);
        store.Load();
        return store;
    }

    public int GetInt(string key) => _ints.TryGetValue(key, out int v) ? v : 0;

    public float GetFloat(string key) => _floats.TryGetValue(key, out float v) ? v : 0f;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _floats[key] = value;
        Save();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            using FileStream s = File.OpenRead(_path);
            var data = JsonSerializer.Deserialize<StoredPrefs>(s);
            if (data?.Ints is not null) foreach (var kv in data.Ints) _ints[kv.Key] = kv.Value;
            if (data?.Floats is not null) foreach (var kv in data.Floats) _floats[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            string aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _ints.Clear();
            _floats.Clear();
            _log?.Error($"Saved progress in {_path} could not be read and was moved to {aside}; starting from defaults");
        }
    }

    private void Save()
    {
        if (_path is null || _writeFailed) return;
        string tmp = _path + ".tmp";
        try
        {
            using (var s = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(s, new StoredPrefs { Ints = _ints, Floats = _floats });
                s.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log?.Error($"Progress cannot be saved to {_path} ({e.Message}); playing on without saving");
        }
    }

    public void Dispose() { }

    private sealed class StoredPrefs
    {
        public Dictionary<string, int>? Ints { get; set; }
        public Dictionary<string, float>? Floats { get; set; }
    }
}

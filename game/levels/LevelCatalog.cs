using Rollaway.Engine.Device;

namespace Rollaway.Game.Levels;

/// <summary>One level file as the catalog last found it: playable, or not with why.</summary>
/// <param name="Index">0-based level index (file-name order).</param>
/// <param name="FileName">The file ("level05.json").</param>
/// <param name="File">The level, or null when it cannot be played.</param>
/// <param name="Fault">Why it cannot be played (each problem "file: field: fault"), or null.</param>
public sealed record LevelEntry(int Index, string FileName, LevelFile? File, LevelFileException? Fault)
{
    public bool IsAvailable => File is not null;

    /// <summary>The fault in a few lines for the player: the file, then the first problems.</summary>
    public string Describe(int maxProblems = 3)
    {
        if (Fault is null) return FileName + " is fine.";
        IEnumerable<string> shown = Fault.Problems.Take(maxProblems);
        int more = Fault.Problems.Count - maxProblems;
        return string.Join("\n", shown) + (more > 0 ? $"\n(and {more} more in the log)" : "");
    }
}

/// <summary>
/// Every level file of the content folder, each checked on its own: a level that does not load costs that level only.
/// </summary>
/// <remarks>
/// <para>The game checks the files when it starts (<see cref="Check"/>, all fifteen in a few milliseconds) and again
/// each time the gameplay scene loads (<see cref="Recheck"/>), so a file changed while the game runs is caught
/// before its course is built. Each bad file gives one error line naming the file, the field and the fault, once for
/// as long as the fault stays the same.</para>
/// <para>A bad level found by a recheck for the level about to be played is left in <see cref="PendingFault"/> for
/// the level list to show.</para>
/// </remarks>
public sealed class LevelCatalog
{
    private readonly string _folder;
    private readonly Log? _log;
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _reported = new(StringComparer.Ordinal);
    private IReadOnlyList<LevelEntry> _entries = Array.Empty<LevelEntry>();

    private LevelCatalog(string folder, Log? log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>The levels folder.</summary>
    public string Folder => _folder;

    /// <summary>The levels as last checked, in play order.</summary>
    public IReadOnlyList<LevelEntry> Entries
    {
        get { lock (_gate) return _entries; }
    }

    public int Count => Entries.Count;

    /// <summary>A bad level the player tried to play, waiting for the level list to show it; the list clears it.</summary>
    public LevelEntry? PendingFault { get; set; }

    /// <summary>Checks every level file of <paramref name="levelsFolder"/>; bad ones are logged to <paramref name="log"/>.</summary>
    /// <exception cref="LevelFileException">When the folder is missing or holds no level file at all.</exception>
    public static LevelCatalog Check(string levelsFolder, Log? log)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelsFolder);
        var catalog = new LevelCatalog(levelsFolder, log);
        catalog.Recheck();
        return catalog;
    }

    /// <summary>A catalog of levels already loaded (tests, and scenes built from given levels).</summary>
    public static LevelCatalog Of(IReadOnlyList<LevelFile> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var catalog = new LevelCatalog("", null);
        catalog._entries = levels.Select((l, i) => new LevelEntry(i, l.FileName, l, null)).ToList();
        return catalog;
    }

    /// <summary>Reads every level file again; returns the new entries.</summary>
    /// <remarks>Safe off the main thread (the gameplay scene's background load calls it).</remarks>
    public IReadOnlyList<LevelEntry> Recheck()
    {
        if (_folder.Length == 0) return Entries;
        IReadOnlyList<string> files = LevelLoader.FindLevelFiles(_folder);
        var entries = new List<LevelEntry>(files.Count);
        for (int i = 0; i < files.Count; i++) entries.Add(Load(i, files[i]));
        lock (_gate) _entries = entries;
        return entries;
    }

    /// <summary>Whether level <paramref name="index"/> can be played, as last checked (an index past the end cannot).</summary>
    public bool IsAvailable(int index)
    {
        IReadOnlyList<LevelEntry> entries = Entries;
        return index >= 0 && index < entries.Count && entries[index].IsAvailable;
    }

    private LevelEntry Load(int index, string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            LevelFile file = LevelLoader.LoadFile(path);
            lock (_gate) _reported.Remove(name);
            return new LevelEntry(index, name, file, null);
        }
        catch (LevelFileException e)
        {
            Report(name, e);
            return new LevelEntry(index, name, null, e);
        }
    }

    private void Report(string name, LevelFileException e)
    {
        string text = e.Problems.Count == 0 ? "unknown fault" : e.Problems[0] + (e.Problems.Count > 1 ? $" (and {e.Problems.Count - 1} more: {string.Join("; ", e.Problems.Skip(1).Take(5))})" : "");
        lock (_gate)
        {
            if (_reported.TryGetValue(name, out string? last) && last == text) return;
            _reported[name] = text;
        }
        _log?.Error($"Levels: {name}: {text}; the level is unavailable, the others play");
    }
}

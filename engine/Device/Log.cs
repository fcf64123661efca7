namespace Rollaway.Engine.Device;

/// <summary>
/// The game's log: plain text lines at info or error level, to standard output and optionally to a file.
/// </summary>
/// <remarks>Every line written is kept in <see cref="Lines"/> so tests can read them. Appends are thread-safe.</remarks>
public sealed class Log
{
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>Echo each line to standard output (true by default).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>The lines written so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>True when some line contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (_gate) return _lines.Exists(l => l.Text.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Number of lines exactly equal to <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        lock (_gate) return _lines.Count(l => l.Text == text);
    }

    /// <summary>Also appends every later line to a file; a file that cannot be written is dropped without an error.</summary>
    public void AttachFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
            }
        }
    }

    private void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines.Add(new LogLine(level, text));
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(text);
                else Console.Out.WriteLine(text);
            }
            if (_file is null) return;
            try
            {
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {(level == LogLevel.Error ? "ERROR" : "INFO")} {text}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _file = null;
            }
        }
    }
}

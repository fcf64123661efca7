using System.Globalization;
using System.Text;
using Rollaway.Engine.Storage;

namespace Rollaway.Engine.Device;

/// <summary>
/// The game's log: plain info and error lines, kept for tests and echoed to standard output and a log file.
/// </summary>
/// <remarks>
/// Lines are appended under a lock, so a timer thread may write too. The kept list holds the most recent
/// <see cref="MaxKeptLines"/> lines. Standard output gets every line (errors prefixed with "ERROR: ") while
/// <see cref="EchoToConsole"/> is true, the default. After <see cref="AttachFile"/> every line is also appended,
/// with a UTC time stamp, to the log file and flushed at once; a file error never throws, it logs one error line
/// and turns the file off. Line breaks inside a text are written as spaces to the console and the file.
/// </remarks>
public sealed class Log : IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string DefaultFileName = "rollaway.log";

    /// <summary>How many of the latest lines <see cref="Lines"/> keeps.</summary>
    public const int MaxKeptLines = 10_000;

    /// <summary>A log file bigger than this, at attach time or while lines are written, is moved to "name.old" and a new one started.</summary>
    public const long MaxFileBytesAtStart = 1 << 20;

    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();
    private int _first;
    private StreamWriter? _file;
    private string? _filePath;
    private long _fileBytes;
    private long _maxFileBytes = MaxFileBytesAtStart;

    /// <summary>Whether each line is also written to standard output (default true).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>The log file lines go to, or null when there is none (never attached, or it failed).</summary>
    public string? FilePath
    {
        get { lock (_gate) return _filePath; }
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                var copy = new LogLine[_lines.Count - _first];
                _lines.CopyTo(_first, copy, 0, copy.Length);
                return copy;
            }
        }
    }

    /// <summary>Writes an info line.</summary>
    public void Info(string line) => Write(LogLevel.Info, line);

    /// <summary>Writes an error line.</summary>
    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>True when a kept line contains <paramref name="text"/> (ordinal comparison).</summary>
    public bool Contains(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            for (int i = _first; i < _lines.Count; i++)
            {
                if (_lines[i].Text.Contains(text, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    /// <summary>Appends every later line to the file at <paramref name="path"/>, creating it when missing.</summary>
    /// <remarks>
    /// Replaces a file attached before. A file already bigger than <see cref="MaxFileBytesAtStart"/> is
    /// moved to "path.old" first. When the file cannot be opened an error line says so and only the
    /// other sinks are used; this never throws for file-system reasons.
    /// </remarks>
    public void AttachFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string? failure = null;
        lock (_gate)
        {
            CloseFile();
            try
            {
                string full = Path.GetFullPath(path);
                // Opening a pipe for writing would wait for a reader, and the start with it
                FileKind kind = SafeFile.KindOf(full);
                if (kind is not FileKind.Missing and not FileKind.Regular) throw new IOException("it is " + SafeFile.Describe(kind) + ", not a regular file");
                var info = new FileInfo(full);
                if (info.Exists && info.Length > _maxFileBytes) File.Move(full, full + ".old", overwrite: true);
                OpenFile(full);
            }
            catch (Exception e) when (IsFileError(e))
            {
                failure = "Cannot write the log file " + path + ": " + e.Message;
            }
        }
        if (failure is not null) Error(failure);
    }

    /// <summary>Closes the log file; later lines go only to the kept list and standard output.</summary>
    public void Dispose()
    {
        lock (_gate) CloseFile();
    }

    private void Write(LogLevel level, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? failure = null;
        lock (_gate)
        {
            Keep(new LogLine(level, text));
            if (EchoToConsole || _file is not null)
            {
                string flat = Flatten(text);
                if (EchoToConsole) Console.Out.WriteLine(level == LogLevel.Error ? "ERROR: " + flat : flat);
                if (_file is not null) failure = WriteToFile(level, flat);
            }
        }
        if (failure is not null) Write(LogLevel.Error, failure);
    }

    private void Keep(LogLine line)
    {
        _lines.Add(line);
        if (_lines.Count - _first <= MaxKeptLines) return;
        _first++;
        // Drop the old half at once so trimming stays cheap per line
        if (_first >= MaxKeptLines)
        {
            _lines.RemoveRange(0, _first);
            _first = 0;
        }
    }

    /// <summary>The size at which the log file is rotated; tests set a small one.</summary>
    internal long MaxFileBytes
    {
        get { lock (_gate) return _maxFileBytes; }
        set { lock (_gate) _maxFileBytes = Math.Max(1, value); }
    }

    private void OpenFile(string full)
    {
        var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _filePath = full;
        _fileBytes = stream.Length;
    }

    private string? WriteToFile(LogLevel level, string flat)
    {
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            string line = stamp + (level == LogLevel.Error ? " ERROR " : " INFO  ") + flat;
            _file!.WriteLine(line);
            _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
            // A long run that logs a lot keeps one old file beside the current one, never more
            if (_fileBytes > _maxFileBytes)
            {
                string full = _filePath!;
                _file.Dispose();
                _file = null;
                File.Move(full, full + ".old", overwrite: true);
                OpenFile(full);
            }
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            string failure = "Cannot write the log file " + _filePath + ": " + e.Message + "; the log file is off";
            CloseFile();
            return failure;
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (IsFileError(e))
        {
            // NOTE: a failing final flush loses at most the line that just failed
        }
        _file = null;
        _filePath = null;
    }

    private static string Flatten(string text) =>
        text.AsSpan().IndexOfAny('\r', '\n') < 0 ? text : text.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ');

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}

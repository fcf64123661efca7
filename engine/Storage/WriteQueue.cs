namespace Rollaway.Engine.Storage;

/// <summary>
/// Whole-file writes done behind the caller, in order, on a thread of the queue's own: a store hands over a file's
/// new content and goes on; the content reaches the disk through <see cref="SafeFile.ReplaceAtomically(string, ReadOnlySpan{byte})"/>.
/// </summary>
/// <remarks>
/// A write to a path that has not begun yet is replaced by a later one to the same path, so only the newest content
/// is written. The content may be made on the queue's thread (pass something that no longer changes). <see cref="Flush"/>
/// waits until everything handed over is on disk; <see cref="Dispose"/> flushes and stops the thread, and the
/// process's exit flushes too. A write that fails calls its failure handler on the queue's thread.
/// </remarks>
public sealed class WriteQueue : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Pending> _pending = new();
    private readonly string _name;
    private Thread? _thread;
    private bool _writing;
    private bool _closed;
    private readonly EventHandler _onExit;

    private readonly record struct Pending(string Path, Func<byte[]> Content, Action<Exception> Failed);

    /// <param name="name">The thread's name, for a debugger.</param>
    public WriteQueue(string name)
    {
        _name = name;
        _onExit = (_, _) => Flush();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>Hands over a write of <paramref name="path"/>; returns at once.</summary>
    /// <param name="path">The file to replace.</param>
    /// <param name="content">Makes the file's bytes (called on the queue's thread).</param>
    /// <param name="failed">Told of a file-system failure (on the queue's thread).</param>
    /// <returns>False after <see cref="Dispose"/>: nothing is written then.</returns>
    public bool Enqueue(string path, Func<byte[]> content, Action<Exception> failed)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(failed);
        lock (_gate)
        {
            if (_closed) return false;
            int same = _pending.FindIndex(p => p.Path == path);
            if (same >= 0) _pending[same] = new Pending(path, content, failed);
            else _pending.Add(new Pending(path, content, failed));
            _thread ??= StartThread();
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>Returns when every write handed over so far is done (written or failed).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_pending.Count > 0 || _writing)
            {
                if (_thread is null) break;
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Flushes, then stops the thread; later writes are refused.</summary>
    public void Dispose()
    {
        Flush();
        Thread? thread;
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
    }

    private Thread StartThread()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = _name };
        thread.Start();
        return thread;
    }

    private void Run()
    {
        while (true)
        {
            Pending next;
            lock (_gate)
            {
                while (_pending.Count == 0 && !_closed) Monitor.Wait(_gate);
                if (_pending.Count == 0) return;
                next = _pending[0];
                _pending.RemoveAt(0);
                _writing = true;
            }
            try
            {
                SafeFile.ReplaceAtomically(next.Path, next.Content());
            }
            catch (Exception e) when (DataFile.IsFileError(e))
            {
                DataFile.TryDelete(SafeFile.TempPathFor(next.Path));
                next.Failed(e);
            }
            finally
            {
                lock (_gate)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}

using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rollaway.Engine.Storage;

/// <summary>What a path names on disk.</summary>
public enum FileKind
{
    /// <summary>Nothing is at the path (or a link there points at nothing).</summary>
    Missing,
    /// <summary>A regular file.</summary>
    Regular,
    /// <summary>A directory.</summary>
    Directory,
    /// <summary>A named pipe: reading it could block forever.</summary>
    Fifo,
    /// <summary>A character device (such as /dev/zero): reading it could never end.</summary>
    CharacterDevice,
    /// <summary>A block device.</summary>
    BlockDevice,
    /// <summary>A Unix socket.</summary>
    Socket,
    /// <summary>A symbolic link (when the link itself is asked about).</summary>
    Link,
    /// <summary>Anything else the system reports.</summary>
    Other,
}

/// <summary>How a <see cref="SafeFile.ReadRegular"/> went.</summary>
public enum FileReadStatus
{
    /// <summary>The whole file is in <see cref="FileReadResult.Bytes"/>.</summary>
    Read,

    /// <summary>Nothing is at the path (or a link there points at nothing).</summary>
    Missing,

    /// <summary>Something other than a regular file is there (<see cref="FileReadResult.Kind"/> says what); it was not read.</summary>
    NotAFile,

    /// <summary>The file is bigger than the limit; it was not read.</summary>
    TooLarge,

    /// <summary>The file could not be read (<see cref="FileReadResult.Error"/> says why).</summary>
    Failed,
}

/// <summary>The outcome of <see cref="SafeFile.ReadRegular"/>.</summary>
public readonly record struct FileReadResult(FileReadStatus Status, byte[]? Bytes, FileKind Kind, string? Error);

/// <summary>
/// File primitives for the player's own files (preferences, records): reads that never block on what is at the path,
/// and writes that leave either the old or the new file on disk, never a half-written one.
/// </summary>
/// <remarks>
/// <para>On Linux a read opens the path without blocking and looks at what it opened before reading anything, so a named
/// pipe, a device, a directory or a link to one of them is reported, not read (a pipe with no writer would hang the
/// game, a link to /dev/zero would fill the memory). Elsewhere the same checks are made through .NET, which cannot
/// tell a pipe from a file.</para>
/// <para>The write methods throw the usual <see cref="IOException"/> / <see cref="UnauthorizedAccessException"/>;
/// callers decide what a failure means.</para>
/// </remarks>
public static class SafeFile
{
    /// <summary>The temporary file <see cref="ReplaceAtomically(string, ReadOnlySpan{byte})"/> writes beside <c>path</c>.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>What <paramref name="path"/> names, following links (a link to nothing reads <see cref="FileKind.Missing"/>).</summary>
    public static FileKind KindOf(string path) => KindOf(path, followLinks: true);

    /// <summary>True when anything is at <paramref name="path"/>, a link that points at nothing included.</summary>
    public static bool Exists(string path) => KindOf(path, followLinks: false) != FileKind.Missing;

    /// <summary>A few words for a kind, to put in a log line ("a named pipe (FIFO)").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Link => "a link",
        _ => "not a regular file",
    };

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/> bytes; never blocks on what it finds.</summary>
    public static FileReadResult ReadRegular(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            return OperatingSystem.IsLinux() ? ReadOnLinux(path, maxBytes) : ReadPortable(path, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new FileReadResult(FileReadStatus.Missing, null, FileKind.Missing, null);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return new FileReadResult(FileReadStatus.Failed, null, FileKind.Regular, e.Message);
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: writes <see cref="TempPathFor"/>, flushes it to the
    /// disk, renames it over the path and flushes the folder, so after a crash or a power cut the path holds the old or the
    /// new content, complete.
    /// </summary>
    /// <remarks>Whatever is at the temporary path is removed first and the temporary file is created new, so a link or a
    /// pipe put there is never written through. On failure the temporary file may be left behind; the next call replaces it.</remarks>
    public static void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ReplaceAtomically(path, TempPathFor(path), FolderOf(path), bytes);
    }

    /// <summary>
    /// <see cref="ReplaceAtomically(string, ReadOnlySpan{byte})"/> with the temporary file and the folder already worked
    /// out, for a file saved again and again: on Linux a save that works allocates nothing.
    /// </summary>
    /// <param name="path">The file to replace.</param>
    /// <param name="temp">Its temporary file, <see cref="TempPathFor"/> of <paramref name="path"/>.</param>
    /// <param name="folder">The folder both are in (full path).</param>
    /// <param name="bytes">The new content.</param>
    public static void ReplaceAtomically(string path, string temp, string folder, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(temp);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (OperatingSystem.IsLinux())
        {
            ReplaceOnLinux(path, temp, bytes);
        }
        else
        {
            File.Delete(temp);
            WriteFlushed(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        SyncFolder(folder);
    }

    // The same steps as File.Delete, FileStream and File.Move take, straight through the system calls
    private static unsafe void ReplaceOnLinux(string path, string temp, ReadOnlySpan<byte> bytes)
    {
        if (UnixCalls.Unlink(temp) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error != UnixCalls.ErrorNotFound) throw Failure("cannot remove " + temp, error);
        }
        // Created new (never through a link or a pipe someone put there), readable and writable by the user as umask allows
        int fd = UnixCalls.Open(temp, UnixCalls.WriteOnly | UnixCalls.Create | UnixCalls.Exclusive | UnixCalls.CloseOnExec, 0x1B6);
        if (fd < 0) throw Failure("cannot create " + temp, Marshal.GetLastPInvokeError());
        try
        {
            fixed (byte* start = bytes)
            {
                nint done = 0;
                while (done < bytes.Length)
                {
                    nint n = UnixCalls.Write(fd, start + done, bytes.Length - done);
                    if (n < 0)
                    {
                        int error = Marshal.GetLastPInvokeError();
                        if (error == UnixCalls.ErrorInterrupted) continue;
                        throw Failure("cannot write " + temp, error);
                    }
                    done += n;
                }
            }
            if (UnixCalls.Fsync(fd) != 0) throw Failure("cannot flush " + temp, Marshal.GetLastPInvokeError());
        }
        finally
        {
            UnixCalls.Close(fd);
        }
        if (UnixCalls.Rename(temp, path) != 0) throw Failure("cannot rename " + temp + " to " + path, Marshal.GetLastPInvokeError());
    }

    // A refused permission as the .NET file classes report it, anything else (a full disk, a missing folder) as an IOException
    private static Exception Failure(string what, int error)
    {
        string text = what + ": " + UnixCalls.Describe(error);
        return error is UnixCalls.ErrorNotPermitted or UnixCalls.ErrorAccess ? new UnauthorizedAccessException(text) : new IOException(text);
    }

    /// <summary>Writes a new file that must not exist yet, flushed to the disk with its folder.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        WriteFlushed(path, bytes);
        SyncFolder(FolderOf(path));
    }

    /// <summary>Renames whatever is at <paramref name="path"/> (a file, a directory, a pipe, a link itself) to a name that must be free.</summary>
    public static void MoveAside(string path, string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(destination);
        if (Exists(destination)) throw new IOException(destination + " already exists");
        if (OperatingSystem.IsLinux())
        {
            if (UnixCalls.Rename(path, destination) != 0)
            {
                throw new IOException("cannot rename " + path + ": " + UnixCalls.Describe(Marshal.GetLastPInvokeError()));
            }
            SyncFolder(FolderOf(destination));
            return;
        }
        if (Directory.Exists(path)) Directory.Move(path, destination);
        else File.Move(path, destination, overwrite: false);
    }

    /// <summary>Flushes a folder's entries (a rename, a new file) to the disk; a file system that cannot do it is skipped.</summary>
    public static void SyncFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!OperatingSystem.IsLinux()) return;
        int fd = UnixCalls.Open(folder, UnixCalls.ReadOnly | UnixCalls.CloseOnExec);
        if (fd < 0) throw new IOException("cannot open the folder " + folder + ": " + UnixCalls.Describe(Marshal.GetLastPInvokeError()));
        int rc = UnixCalls.Fsync(fd);
        int error = rc == 0 ? 0 : Marshal.GetLastPInvokeError();
        UnixCalls.Close(fd);
        if (rc != 0 && error != UnixCalls.ErrorInvalid)
        {
            throw new IOException("cannot flush the folder " + folder + ": " + UnixCalls.Describe(error));
        }
    }

    private static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    private static FileKind KindOf(string path, bool followLinks)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            int type = UnixCalls.TypeOf(path, followLinks, out _);
            return type < 0 ? FileKind.Missing : UnixCalls.KindOf(type);
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static FileReadResult ReadOnLinux(string path, int maxBytes)
    {
        // Non-blocking, so a pipe without a writer opens at once; nothing is read before the type is known
        int fd = UnixCalls.Open(path, UnixCalls.ReadOnly | UnixCalls.NonBlocking | UnixCalls.CloseOnExec | UnixCalls.NoControllingTty);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == UnixCalls.ErrorNotFound) return new FileReadResult(FileReadStatus.Missing, null, FileKind.Missing, null);
            // A socket, for one, cannot even be opened: say what it is rather than why open failed
            FileKind there = KindOf(path, followLinks: true);
            if (there is not FileKind.Regular and not FileKind.Missing) return NotAFile(there);
            return new FileReadResult(FileReadStatus.Failed, null, FileKind.Regular, UnixCalls.Describe(error));
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        int type = UnixCalls.TypeOf(fd, out int statError);
        if (type < 0) return new FileReadResult(FileReadStatus.Failed, null, FileKind.Other, UnixCalls.Describe(statError));
        FileKind kind = UnixCalls.KindOf(type);
        if (kind != FileKind.Regular) return NotAFile(kind);
        return ReadHandle(handle, maxBytes);
    }

    private static FileReadResult ReadPortable(string path, int maxBytes)
    {
        if (Directory.Exists(path)) return NotAFile(FileKind.Directory);
        if (!File.Exists(path)) return new FileReadResult(FileReadStatus.Missing, null, FileKind.Missing, null);
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadHandle(handle, maxBytes);
    }

    private static FileReadResult ReadHandle(SafeFileHandle handle, int maxBytes)
    {
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) return new FileReadResult(FileReadStatus.TooLarge, null, FileKind.Regular, null);
        // The file may grow while it is read: read one byte past the limit to notice
        byte[] buffer = new byte[Math.Min((long)maxBytes + 1, Math.Max(length, 4096))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) return new FileReadResult(FileReadStatus.TooLarge, null, FileKind.Regular, null);
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) return new FileReadResult(FileReadStatus.TooLarge, null, FileKind.Regular, null);
        Array.Resize(ref buffer, total);
        return new FileReadResult(FileReadStatus.Read, buffer, FileKind.Regular, null);
    }

    private static FileReadResult NotAFile(FileKind kind) => new(FileReadStatus.NotAFile, null, kind, null);

    /// <summary>The full path of the folder <paramref name="path"/> is in.</summary>
    public static string FolderOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}

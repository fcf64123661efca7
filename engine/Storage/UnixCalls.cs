using System.Runtime.InteropServices;

namespace Rollaway.Engine.Storage;

/// <summary>The few Linux system calls the file helpers need that .NET does not offer.</summary>
/// <remarks>
/// Only called when <see cref="OperatingSystem.IsLinux"/> is true. The flag values and the statx layout are the
/// same on every Linux architecture .NET runs on (statx's buffer is architecture-independent, unlike stat's).
/// </remarks>
internal static unsafe partial class UnixCalls
{
    public const int ReadOnly = 0;
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int NoControllingTty = 0x100;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    public const int ErrorNotFound = 2;
    public const int ErrorNotPermitted = 1;
    public const int ErrorInterrupted = 4;
    public const int ErrorAccess = 13;
    public const int ErrorNoDevice = 6;
    public const int ErrorInvalid = 22;

    private const int CurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const int NoFollow = 0x100;
    private const uint WantType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    /// <summary>open(2) with the permission bits for a file it creates (the process's umask applies).</summary>
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    public static partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Unlink(string path);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    /// <summary>The file type bits of what <paramref name="path"/> names, or -1 with the error number.</summary>
    public static int TypeOf(string path, bool followLinks, out int error)
    {
        byte* buffer = stackalloc byte[StatxSize];
        int rc = Statx(CurrentFolder, path, followLinks ? 0 : NoFollow, WantType, buffer);
        error = rc == 0 ? 0 : Marshal.GetLastPInvokeError();
        return rc == 0 ? *(ushort*)(buffer + ModeOffset) & 0xF000 : -1;
    }

    /// <summary>The file type bits of an open file, or -1 with the error number.</summary>
    public static int TypeOf(int fd, out int error)
    {
        byte* buffer = stackalloc byte[StatxSize];
        int rc = Statx(fd, "", EmptyPath, WantType, buffer);
        error = rc == 0 ? 0 : Marshal.GetLastPInvokeError();
        return rc == 0 ? *(ushort*)(buffer + ModeOffset) & 0xF000 : -1;
    }

    /// <summary>The kind a file type from <see cref="TypeOf(string, bool, out int)"/> stands for.</summary>
    public static FileKind KindOf(int type) => type switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        0xA000 => FileKind.Link,
        _ => FileKind.Other,
    };

    /// <summary>The system's text for an error number.</summary>
    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);
}

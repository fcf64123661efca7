using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Devices;

/// <summary>
/// Counts every press of the left mouse button as the window system delivers it, also a press and release that both
/// fall between two frames, which the window's once-a-frame button state never shows.
/// </summary>
/// <remarks>
/// Raylib keeps the keyboard's presses in a queue but the mouse only as a state per frame, so at a low frame rate a
/// short click (a touchpad tap, 1 ms from a tool) is lost. Raylib's window layer has a per-event button hook; its
/// functions are not exported, so <see cref="Install"/> finds them in the library's symbol table, puts a hook of
/// ours in front and passes every event on to Raylib's own. Where that cannot be done (another platform, a stripped
/// library) nothing changes: clicks are read from the per-frame state as before.
/// </remarks>
internal static unsafe class ClickQueue
{
    private const int LeftButton = 0, Press = 1;

    private static delegate* unmanaged<nint, int, int, int, void> s_raylibHook;
    private static int s_presses;

    /// <summary>True once the hook is in place in the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Presses of the left button since the last call, and starts counting again.</summary>
    public static int TakePresses()
    {
        int n = s_presses;
        s_presses = 0;
        return n;
    }

    /// <summary>Puts the hook in front of Raylib's in the open window; null when done, otherwise why it could not be.</summary>
    /// <remarks>Call on the window's thread after the window opened, once per window.</remarks>
    public static string? Install()
    {
        s_presses = 0;
        Installed = false;
        if (!OperatingSystem.IsLinux()) return "only looked for on Linux";
        try
        {
            string? path = LoadedLibraryPath("libraylib");
            if (path is null) return "the Raylib library was not found among the loaded ones";
            Dictionary<string, ulong> symbols = ElfSymbols(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3) return "the library's symbol table has no window hooks";
            IntPtr library = NativeLibrary.Load(path);
            nint initWindow = NativeLibrary.GetExport(library, "InitWindow");
            nint loadBase = initWindow - (nint)symbols["InitWindow"];
            var currentContext = (delegate* unmanaged<nint>)(loadBase + (nint)symbols["glfwGetCurrentContext"]);
            var setButtonHook = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
                (loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = currentContext();
            if (window == 0) return "no window is open on this thread";
            s_raylibHook = setButtonHook(window, &OnButton);
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            return e.Message;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == Press) s_presses++;
        if (s_raylibHook is not null) s_raylibHook(window, button, action, mods);
    }

    // The file of a library this process has loaded whose name starts with the given one
    private static string? LoadedLibraryPath(string name)
    {
        // Raylib is loaded by the first call into it: by now the window is open
        _ = Raylib.IsWindowReady();
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>The values (addresses from the library's load base) of the named symbols in a 64-bit little-endian ELF file.</summary>
    internal static Dictionary<string, ulong> ElfSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] b = File.ReadAllBytes(path);
        ReadOnlySpan<byte> s = b;
        if (b.Length < 64 || s[0] != 0x7F || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1) return found;
        ulong shoff = U64(s, 0x28);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        const uint SymbolTable = 2;
        for (int i = 0; i < shnum; i++)
        {
            int header = checked((int)shoff + i * shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[(header + 4)..]) != SymbolTable) continue;
            int symbols = checked((int)U64(s, header + 0x18));
            int size = checked((int)U64(s, header + 0x20));
            int entry = checked((int)U64(s, header + 0x38));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[(header + 0x28)..]);
            int strings = checked((int)U64(s, checked((int)shoff + link * shentsize) + 0x18));
            if (entry < 24) continue;
            for (int at = symbols; at + entry <= symbols + size && at + entry <= b.Length; at += entry)
            {
                int nameAt = strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
                if (nameAt < 0 || nameAt >= b.Length) continue;
                int end = s[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(s.Slice(nameAt, end));
                ulong value = U64(s, at + 8);
                if (value != 0 && Array.IndexOf(names, name) >= 0) found[name] = value;
            }
        }
        return found;
    }

    private static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}

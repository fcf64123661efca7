using System.Runtime.InteropServices;

namespace Rollaway.Engine.Desktop;

/// <summary>
/// Asks the open window's OpenGL context what Raylib-cs has no call for: its renderer and version strings, and
/// multisampling on or off.
/// </summary>
/// <remarks>Call only while the window is open, on the thread that opened it.</remarks>
internal static class GlContext
{
    private const uint GlRenderer = 0x1F01, GlVersion = 0x1F02, GlMultisample = 0x809D;

    /// <summary>The GL renderer string (e.g. "llvmpipe (LLVM 15.0.7, 256 bits)"), or "unknown renderer".</summary>
    public static string Renderer() => Read(GlRenderer) ?? "unknown renderer";

    /// <summary>The GL version string, or "unknown version".</summary>
    public static string Version() => Read(GlVersion) ?? "unknown version";

    /// <summary>
    /// Turns multisampled drawing on or off in a window that opened with multisampling (a window without it has
    /// nothing to turn on); false when the GL library could not be asked.
    /// </summary>
    /// <remarks>Off, a software rasteriser draws each pixel once again, which wins back most of multisampling's cost.</remarks>
    public static unsafe bool SetMultisampling(bool on)
    {
        if (Export(on ? "glEnable" : "glDisable") is not IntPtr f) return false;
        ((delegate* unmanaged<uint, void>)f)(GlMultisample);
        return true;
    }

    private static unsafe string? Read(uint name)
    {
        if (Export("glGetString") is not IntPtr f) return null;
        byte* text = ((delegate* unmanaged<uint, byte*>)f)(name);
        return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    private static IntPtr? s_library;

    // NOTE: the window's GL library is already loaded by the time anyone asks; core GL 1.x calls are plain exports
    private static IntPtr? Export(string name)
    {
        if (s_library is null)
        {
            string library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            s_library = NativeLibrary.TryLoad(library, out IntPtr handle) ? handle : IntPtr.Zero;
        }
        if (s_library == IntPtr.Zero) return null;
        return NativeLibrary.TryGetExport(s_library.Value, name, out IntPtr export) ? export : null;
    }
}

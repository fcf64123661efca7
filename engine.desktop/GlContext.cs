using System.Runtime.InteropServices;

namespace Rollaway.Engine.Desktop;

/// <summary>
/// Asks the open window's OpenGL context what Raylib-cs has no call for: its renderer and version strings,
/// multisampling on or off, the depth test's function, a clear of the depth alone and a flush.
/// </summary>
/// <remarks>Call only while the window is open, on the thread that opened it.</remarks>
internal static class GlContext
{
    private const uint GlRenderer = 0x1F01, GlVersion = 0x1F02, GlMultisample = 0x809D, GlDepthFunc = 0x0B74, GlDepthBufferBit = 0x100, GlSamples = 0x80A9;

    /// <summary>The depth test's function that passes every fragment (GL_ALWAYS).</summary>
    public const int DepthAlways = 0x0207;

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
        IntPtr f = on ? Bound(ref s_enable, "glEnable") : Bound(ref s_disable, "glDisable");
        if (f == IntPtr.Zero) return false;
        ((delegate* unmanaged<uint, void>)f)(GlMultisample);
        return true;
    }

    /// <summary>Multisampled drawing is on now (always false in a window that opened without multisampling).</summary>
    public static unsafe bool Multisampling()
    {
        IntPtr f = Bound(ref s_isEnabled, "glIsEnabled");
        if (f == IntPtr.Zero) return false;
        return ((delegate* unmanaged<uint, byte>)f)(GlMultisample) != 0 && Samples() > 1;
    }

    /// <summary>Samples a pixel of the bound frame buffer holds (0 or 1: not multisampled).</summary>
    public static int Samples() => Integer(GlSamples, 0);

    /// <summary>The depth test's function now (GL_LESS, GL_LEQUAL, ...), or GL_LEQUAL, the window library's, when it cannot be asked.</summary>
    public static int DepthFunction() => Integer(GlDepthFunc, 0x0203);

    // One value of the context's state, or the fallback when the GL library could not be asked
    private static unsafe int Integer(uint name, int fallback)
    {
        IntPtr f = Bound(ref s_getIntegerv, "glGetIntegerv");
        if (f == IntPtr.Zero) return fallback;
        int value = fallback;
        ((delegate* unmanaged<uint, int*, void>)f)(name, &value);
        return value;
    }

    /// <summary>Sets the depth test's function; false when the GL library could not be asked.</summary>
    public static unsafe bool SetDepthFunction(int function)
    {
        IntPtr f = Bound(ref s_depthFunc, "glDepthFunc");
        if (f == IntPtr.Zero) return false;
        ((delegate* unmanaged<uint, void>)f)((uint)function);
        return true;
    }

    /// <summary>Clears the depth of the bound frame buffer and leaves its colour; false when the GL library could not be asked.</summary>
    public static unsafe bool ClearDepth()
    {
        IntPtr f = Bound(ref s_clear, "glClear");
        if (f == IntPtr.Zero) return false;
        ((delegate* unmanaged<uint, void>)f)(GlDepthBufferBit);
        return true;
    }

    /// <summary>
    /// Sends what has been drawn so far on its way, without waiting for it; false when the GL library could not be asked.
    /// </summary>
    /// <remarks>A software rasteriser starts shading what it has while the calling thread goes on submitting.</remarks>
    public static unsafe bool Flush()
    {
        IntPtr f = Bound(ref s_flush, "glFlush");
        if (f == IntPtr.Zero) return false;
        ((delegate* unmanaged<void>)f)();
        return true;
    }

    private static unsafe string? Read(uint name)
    {
        IntPtr f = Bound(ref s_getString, "glGetString");
        if (f == IntPtr.Zero) return null;
        byte* text = ((delegate* unmanaged<uint, byte*>)f)(name);
        return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    // Each call's address, looked up once (a look-up allocates its name); -1: not looked up yet
    private static IntPtr s_enable = -1, s_disable = -1, s_getIntegerv = -1, s_depthFunc = -1, s_clear = -1, s_isEnabled = -1, s_getString = -1, s_flush = -1;
    private static IntPtr? s_library;

    private static IntPtr Bound(ref IntPtr slot, string name)
    {
        if (slot == -1) slot = Export(name) ?? IntPtr.Zero;
        return slot;
    }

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

using System.Runtime.InteropServices;

namespace Rollaway.Engine.Desktop;

/// <summary>What the open window's OpenGL context reports about itself (renderer and version strings).</summary>
/// <remarks>Call only while the window is open, on the thread that opened it.</remarks>
public static class GlInfo
{
    private const uint GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>The GL renderer string (e.g. "llvmpipe (LLVM 15.0.7, 256 bits)"), or "unknown renderer".</summary>
    public static string Renderer() => Read(GlRenderer) ?? "unknown renderer";

    /// <summary>The GL version string, or "unknown version".</summary>
    public static string Version() => Read(GlVersion) ?? "unknown version";

    private static unsafe string? Read(uint name)
    {
        // NOTE: Raylib-cs has no getter for these; the window's GL library is already loaded, ask it directly
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out IntPtr handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr export)) return null;
        var glGetString = (delegate* unmanaged<uint, byte*>)export;
        byte* text = glGetString(name);
        return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }
}

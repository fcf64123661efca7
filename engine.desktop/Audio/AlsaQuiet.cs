using System.Runtime.InteropServices;

namespace Rollaway.Engine.Desktop.Audio;

/// <summary>Keeps the ALSA library from printing its own error lines when there is no sound card.</summary>
/// <remarks>The audio output then reports the missing device in one log line of its own.</remarks>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }

    /// <summary>Hands ALSA a handler that drops its messages; does nothing where there is no ALSA.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing to quieten
        }
    }
}

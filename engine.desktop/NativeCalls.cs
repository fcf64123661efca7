using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rollaway.Engine.Desktop;

/// <summary>
/// Binds every call into the window library ahead, on a thread of its own, once a process.
/// </summary>
/// <remarks>
/// The runtime binds a native call the first time it is made, and the binding allocates (about 40 bytes a call):
/// without this, the first frame to unload a merged mesh, or to draw the first see-through one, allocated in the
/// middle of play. Binding all of them takes some 50 ms of one core and runs while the first menu shows. A call the
/// library does not export is left to fail where it is made, as it would anyway.
/// </remarks>
internal static class NativeCalls
{
    private static Task? s_bound;
    private static readonly Lock s_lock = new();

    /// <summary>The binding, once started.</summary>
    public static Task? Binding => s_bound;

    /// <summary>Starts the binding (once a process) and returns it; it never fails.</summary>
    public static Task BindAhead()
    {
        lock (s_lock)
        {
            return s_bound ??= Task.Factory.StartNew(BindAll, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    private static void BindAll()
    {
        foreach (Type t in new[] { typeof(Raylib), typeof(Rlgl) })
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(m);
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException)
                {
                    // NOTE: declared by the bindings but missing from this build of the library: left to fail where called
                }
            }
        }
    }
}

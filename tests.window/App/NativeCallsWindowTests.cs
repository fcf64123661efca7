using Raylib_cs;
using Rollaway.Engine.Desktop;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// Opening the window binds every call into the window library ahead, off the main thread, so the first frame to make
/// a call the game had not made yet (unloading a merged mesh, drawing the first see-through one) allocates nothing.
/// </summary>
[Collection(InProcess.Name)]
public sealed class NativeCallsWindowTests
{
    [WindowFact]
    public void Once_the_window_is_open_a_first_call_into_the_library_allocates_nothing()
    {
        using var rig = new GameplayRig();
        using Lock.Scope turn = SceneShots.WindowTurn();
        using var window = new ScriptedWindow(rig.Runtime, 1f / 60f, 320, 200, steady: true);
        // The binding runs beside the frames, as it does beside the first menu
        Task binding = Assert.IsAssignableFrom<Task>(NativeCalls.Binding);
        Assert.True(window.RunUntil(() => binding.IsCompleted, 6000), "the binding did not end within the frames");
        Assert.True(binding.IsCompletedSuccessfully, $"the binding did not end well: {binding.Status}");

        // Calls nothing in the game makes, from both of the library's classes
        long before = GC.GetAllocatedBytesForCurrentThread();
        int monitors = Raylib.GetMonitorCount();
        GlVersion version = Rlgl.GetVersion();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(monitors >= 0 && version != 0, $"the calls answered {monitors} monitors and GL version {version}");
        Assert.True(spent == 0, $"the first calls allocated {spent} bytes");
    }
}

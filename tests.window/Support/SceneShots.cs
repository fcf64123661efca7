using Rollaway.Engine;
using Rollaway.Engine.Desktop;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>Draws a scene that a test has driven headless for a few frames in the real window, and reads the picture back.</summary>
internal static class SceneShots
{
    /// <summary>Where pictures go: SHOTS_DIR when it is set (to keep them), else a temporary folder.</summary>
    public static string Folder()
    {
        string? dir = Environment.GetEnvironmentVariable("SHOTS_DIR");
        if (string.IsNullOrEmpty(dir)) return AppProcess.TempFolder();
        Directory.CreateDirectory(dir);
        return dir;
    }

    // Raylib has one window per process: a test outside the in-process collection still waits for its turn here
    private static readonly Lock OneWindow = new();

    /// <summary>Waits for the window to be free, for a test that opens one itself; dispose to give it back.</summary>
    public static Lock.Scope WindowTurn() => OneWindow.EnterScope();

    /// <summary>Runs <paramref name="frames"/> window frames of <paramref name="frameTime"/> on the runtime as it stands and loads the last one.</summary>
    /// <remarks>Tests that call this belong in the <see cref="InProcess"/> collection.</remarks>
    public static Screenshot Shoot(Runtime runtime, string path, int frames, float frameTime)
    {
        using Lock.Scope turn = OneWindow.EnterScope();
        var window = new DesktopHost(runtime, new DesktopOptions
        {
            Frames = frames,
            ScreenshotPath = path,
            FixedFrameTime = frameTime,
            ScriptedInputOnly = true,
            VSync = false,
            ContentRoot = GameplayRig.ContentRoot,
        });
        Assert.Equal(0, window.Run());
        return Screenshot.Load(path);
    }
}

using Rollaway.Engine;
using Rollaway.Engine.Desktop;
using Rollaway.Engine.Desktop.Devices;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Input;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// The real window over a runtime a test has set up, stepped frame by frame at a fixed frame time, with the input
/// scripted through the window's devices (keys, the scripted gamepad, the pointer) and nothing from the desktop.
/// </summary>
internal sealed class ScriptedWindow : IDisposable
{
    private readonly DesktopHost _host;

    /// <param name="steady">No multisampling and no stepping down of the Auto tier, for tests that watch the renderer.</param>
    /// <param name="beforeFrame">Called before each frame is drawn, with the frame's number (the window open).</param>
    public ScriptedWindow(Runtime runtime, float frameTime, int width = 1280, int height = 720, bool steady = false, Action<int>? beforeFrame = null)
    {
        _host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = width,
            Height = height,
            FixedFrameTime = frameTime,
            ScriptedInputOnly = true,
            VSync = false,
            Msaa = !steady,
            AutoQualitySteps = !steady,
            ContentRoot = GameplayRig.ContentRoot,
            BeforeFrame = beforeFrame is null ? null : (_, frame) => beforeFrame(frame),
        });
        Assert.True(_host.Open(), "the window did not open");
        Runtime = runtime;
    }

    public Runtime Runtime { get; }

    /// <summary>The window's renderer.</summary>
    public SceneRenderer Renderer => _host.Renderer!;

    /// <summary>The graphics tier the last frame was drawn at.</summary>
    public RenderQuality Quality => _host.Quality;

    public ScriptedInput Script => _host.Script;

    /// <summary>Runs window frames: devices, engine step, drawing.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Assert.True(_host.RunFrame(), "the window loop ended");
    }

    /// <summary>Taps a key (or gamepad button) for one frame, then lets <paramref name="settle"/> more frames pass.</summary>
    public void Tap(Key key, int settle = 2)
    {
        Script.Tap(key);
        Frames(1 + settle);
    }

    /// <summary>Runs frames until the condition holds; false when it never does within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!_host.RunFrame()) return false;
        }
        return condition();
    }

    /// <summary>Draws one more frame and loads its picture, written to <paramref name="path"/>.</summary>
    public Screenshot Shoot(string path)
    {
        _host.ScreenshotNextFrame(path);
        Frames(1);
        return Screenshot.Load(path);
    }

    public void Dispose() => _host.Close();
}

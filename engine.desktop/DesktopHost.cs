using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Desktop.Audio;
using Rollaway.Engine.Desktop.Devices;
using Rollaway.Engine.Desktop.Quality;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Desktop.Ui;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop;

/// <summary>
/// The desktop window around a runtime: opens it, then each frame reads the devices, steps the engine, draws the
/// scene and the interface and plays the sounds; on close it unloads everything.
/// </summary>
/// <remarks>
/// Resizable, 1280x720 by default, vsync on. The graphics tier follows <see cref="Runtime.Graphics"/> (Auto picks one
/// by the GL renderer and the frame times); 4× multisampling only at High, and only in a window that opened wanting
/// it (at High or Auto). F11 or Alt+Enter switch full screen, F9 shows the frame rate and the tier. Escape is the
/// game's back key, not a way out; the window's close button or the game's quit request end the loop. Losing focus
/// or being minimised raises <see cref="Runtime.NotifyFocusLost"/> once per loss.
/// Raylib allows one window per process: run one host at a time.
/// </remarks>
public sealed class DesktopHost
{
    private readonly Runtime _runtime;
    private readonly DesktopOptions _options;
    private RenderQuality _renderQuality = RenderQuality.Medium;

    /// <summary>A host for the runtime; the window opens only in <see cref="Run"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a window under 64x64 or a negative frame count.</exception>
    public DesktopHost(Runtime runtime, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width < 64 || options.Height < 64) throw new ArgumentOutOfRangeException(nameof(options), "The window must be at least 64x64.");
        if (options.Frames < 0) throw new ArgumentOutOfRangeException(nameof(options), "The frame count must be 0 or more.");
        _runtime = runtime;
        _options = options;
    }

    /// <summary>Input a tester scripts: held keys, a gamepad, taps, the pointer and quick clicks; read before every frame.</summary>
    internal ScriptedInput Script { get; } = new();

    /// <summary>The renderer's preset for the tier being drawn (<see cref="GraphicsSettings.Drawn"/> of the runtime's <see cref="Runtime.Graphics"/>).</summary>
    internal RenderQuality Quality => _renderQuality;

    /// <summary>The open window multisamples now: at High, in a window that opened with multisampling.</summary>
    internal bool MsaaActive { get; private set; }

    /// <summary>Where the last frame's time went.</summary>
    internal FrameTimes LastFrameTimes { get; private set; }

    /// <summary>Writes the next drawn frame's picture to a PNG file (a tester stepping the window frame by frame).</summary>
    internal void ScreenshotNextFrame(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _pendingShot = path;
    }

    private string? _pendingShot;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Runs the window until it is closed, the game quits or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        if (!Open()) return 1;
        while (RunFrame()) { }
        return Close();
    }

    // The window's parts between Open and Close
    private SceneRenderer? _renderer;
    private AudioOutput? _audio;
    private DeviceInput? _input;
    private bool _showFps;
    private bool _wasFocused;
    private int _exitCode;
    private Stopwatch? _frameClock;
    private QualityDriver? _tiers;
    private GraphicsQuality _appliedTier;
    private bool _msaaWindow;
    private long _lastFrameStart;
    private readonly FpsCounter _fps = new();

    /// <summary>The scene renderer while the window is open (the bench reads its draw list and counts).</summary>
    internal SceneRenderer? Renderer => _renderer;

    /// <summary>Opens the window and loads the renderer, fonts, audio and devices; false when there is no window.</summary>
    /// <remarks>Then call <see cref="RunFrame"/> until it returns false, and <see cref="Close"/>. <see cref="Run"/> does all three.</remarks>
    internal bool Open()
    {
        // Initialization
        // NOTE: Raylib crashes inside InitWindow when GLFW finds no display, so look first
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            _runtime.Log.Error("Window: no display to open a window on (DISPLAY is not set; try xvfb-run)");
            return false;
        }
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        // A window gets its multisampling when it opens; Auto may want it (it learns the GL renderer only later),
        // unless the machine plainly has no GPU to draw with
        GraphicsQuality asked = _runtime.Graphics.Requested;
        _msaaWindow = _options.Msaa && (asked is GraphicsQuality.High || (asked is GraphicsQuality.Auto && !AutoQuality.SoftwareGlLikely()));
        if (_msaaWindow) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            _runtime.Log.Error("Window: could not open a window (is there a display?)");
            return false;
        }
        // Every call into the library bound ahead, off this thread: the first one made in play would allocate
        NativeCalls.BindAhead();
        Raylib.SetWindowMinSize(320, 200);
        if (_options.Icon is { } icon) IconImage.SetOnWindow(icon, _options.IconSize);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        if (_options.MaxFps > 0) Raylib.SetTargetFPS(_options.MaxFps);

        _renderer = new SceneRenderer { ShadowMapAllowed = _options.ShadowMap, Log = _runtime.Log };
        _renderer.Load();
        _renderer.MultisampledWindow = _msaaWindow;
        UiRenderer.Load(_options.ContentRoot);
        _audio = new AudioOutput();
        _audio.Load(_runtime);
        _input = new DeviceInput(Script) { ScriptOnly = _options.ScriptedInputOnly };
        foreach (Key k in _options.HeldKeys) _input.ScriptedKeys.Add(k);
        if (!_options.ScriptedInputOnly && ClickQueue.Install() is { } why) _runtime.Log.Info($"Input: short clicks between two frames are not seen ({why})");

        _showFps = _options.ShowFps;
        // Only a change from focused to unfocused counts (a window that opens without focus is not a loss)
        _wasFocused = Raylib.IsWindowFocused();
        _exitCode = 0;
        _frameClock = Stopwatch.StartNew();
        _tiers = new QualityDriver(_runtime, GlContext.Renderer(), _options.AutoQualitySteps);
        ApplyQuality(_tiers.Tier);
        _lastFrameStart = 0;
        return true;
    }

    /// <summary>Runs one frame: devices, engine step, drawing; false once the loop should end.</summary>
    internal bool RunFrame()
    {
        SceneRenderer renderer = _renderer ?? throw new InvalidOperationException("Open the window first.");
        if (Raylib.WindowShouldClose() || _runtime.Device.Lifetime.QuitRequested) return false;
        long frameStart = Stopwatch.GetTimestamp();
        double lastFrame = _lastFrameStart == 0 ? 0 : Stopwatch.GetElapsedTime(_lastFrameStart, frameStart).TotalSeconds;
        _lastFrameStart = frameStart;
        // Frames still drawn at the old tier while the new one gets ready are not judged as the new one's, nor frames
        // whose scene a loading screen hid (not drawn, they tell nothing of the tier)
        _tiers!.Update(_tiers.Tier == _appliedTier && !renderer.LastFrameCovered ? lastFrame : 0);
        SwitchTierWhenReady(renderer);
        _fps.Add(lastFrame, _appliedTier, _tiers.IsAuto);

        // Update
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F9)) _showFps = !_showFps;
        ApplyWindowSettings();

        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (_wasFocused && !focused && !_options.ScriptedInputOnly) _runtime.NotifyFocusLost();
        _wasFocused = focused;

        _input!.Read(_runtime.Input);
        _options.BeforeFrame?.Invoke(_runtime, FramesDrawn);
        float dt = _options.FixedFrameTime ?? Raylib.GetFrameTime();
        long t0 = Stopwatch.GetTimestamp();
        if (_options.StepFrame is { } step) step(_runtime, dt);
        else _runtime.Step(dt);
        _audio!.Update(_runtime);

        // Draw
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        long t1 = Stopwatch.GetTimestamp();
        renderer.Draw(_runtime, width, height);
        long t2 = Stopwatch.GetTimestamp();
        UiRenderer.Draw(_runtime);
        if (_showFps) DrawFps(_fps.Text, width, height);
        FramesDrawn++;
        bool last = _options.Frames > 0 && FramesDrawn >= _options.Frames;
        if (last && _options.ScreenshotPath is { } path && !SaveScreenshot(path)) _exitCode = 2;
        if (_pendingShot is { } asked)
        {
            _pendingShot = null;
            SaveScreenshot(asked);
        }
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastFrameTimes = new FrameTimes(Stopwatch.GetElapsedTime(t0, t1), Stopwatch.GetElapsedTime(t1, t2), Stopwatch.GetElapsedTime(t2, t3), Stopwatch.GetElapsedTime(t3));
        return !last;
    }

    /// <summary>Unloads everything and closes the window; returns the exit code.</summary>
    internal int Close()
    {
        if (_renderer is null) return 1;
        // De-Initialization
        _audio?.Unload();
        UiRenderer.Unload();
        _renderer.Unload();
        _renderer = null;
        _tiers?.Dispose();
        _tiers = null;
        Raylib.CloseWindow();
        _runtime.Log.Info($"Window: closed after {FramesDrawn} frames in {_frameClock!.Elapsed.TotalSeconds:0.0} s");
        return _exitCode;
    }

    // Full screen and vsync as the game asks (the settings popup), and its copies to the clipboard; F11 still switches
    // full screen at any time
    private bool? _appliedFullScreen;
    private bool? _appliedVSync;
    private int _appliedCopies;

    private void ApplyWindowSettings()
    {
        Device.WindowSettings asked = _runtime.Window;
        if (asked.FullScreen is bool full && full != _appliedFullScreen)
        {
            if (full != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            _appliedFullScreen = full;
        }
        if (asked.VSync is bool vsync && vsync != _appliedVSync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
        if (asked.ClipboardCopies != _appliedCopies)
        {
            if (asked.ClipboardText is { } text) Raylib.SetClipboardText(text);
            _appliedCopies = asked.ClipboardCopies;
        }
    }

    private bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(image, path);
            if (ok) _runtime.Log.Info($"Window: screenshot written to {path}");
            else _runtime.Log.Error($"Window: could not write the screenshot {path}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"Window: could not write the screenshot {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // A new tier is drawn once the renderer has its shaders ready: until then the old one stays, and the renderer
    // readies the new one's in the spare time of a few frames, so the switch itself costs no long frame. While Auto
    // may still step down, the tier below is readied the same way beforehand (mostly in the menus' frames)
    private void SwitchTierWhenReady(SceneRenderer renderer)
    {
        if (_tiers!.Tier == _appliedTier)
        {
            if (_tiers.MayStepDown)
            {
                RenderQuality below = PresetOf(_appliedTier - 1);
                renderer.Upcoming = (below, _msaaWindow && below.Msaa);
            }
            else
            {
                renderer.Upcoming = null;
            }
            return;
        }
        RenderQuality next = PresetOf(_tiers.Tier);
        bool msaa = _msaaWindow && next.Msaa;
        if (renderer.IsReadyFor(next, msaa))
        {
            renderer.Upcoming = null;
            ApplyQuality(_tiers.Tier);
            return;
        }
        renderer.Upcoming = (next, msaa);
    }

    private static RenderQuality PresetOf(GraphicsQuality tier) => tier switch
    {
        GraphicsQuality.Low => RenderQuality.Low,
        GraphicsQuality.High => RenderQuality.High,
        _ => RenderQuality.Medium,
    };

    // The tier's preset from the next frame on. Multisampling is switched in the open window (a window that opened
    // without it has none to switch on until it opens again)
    private void ApplyQuality(GraphicsQuality tier)
    {
        _appliedTier = tier;
        _runtime.Graphics.Drawn = tier;
        _renderQuality = PresetOf(tier);
        _renderer!.Quality = _renderQuality;
        if (_msaaWindow) GlContext.SetMultisampling(_renderQuality.Msaa);
        MsaaActive = _msaaWindow && _renderQuality.Msaa;
        _renderer.MsaaOn = MsaaActive;
    }

    // NOTE: Bottom right, clear of the banner, the status card and the stick
    private static void DrawFps(ReadOnlySpan<char> text, int width, int height)
    {
        Vector2 size = UiRenderer.MeasureText(text, 20f);
        var box = new Rectangle(width - size.X - 28, height - size.Y - 22, size.X + 16, size.Y + 10);
        UiRenderer.DrawRoundedRect(box, 8f, new Color(0, 0, 0, 140));
        UiRenderer.DrawText(text, new Vector2(box.X + 8, box.Y + 5), 20f, Color.White);
    }
}

/// <summary>A frame's time by part: the engine step, the scene's draw calls, the interface, and the wait for the picture.</summary>
internal readonly record struct FrameTimes(TimeSpan Step, TimeSpan Scene, TimeSpan Interface, TimeSpan Present);

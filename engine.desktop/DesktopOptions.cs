using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Input;

namespace Rollaway.Engine.Desktop;

/// <summary>How the desktop window runs: size, full screen, frame pacing, and the screenshot and report modes for testers.</summary>
public sealed class DesktopOptions
{
    /// <summary>Window width in pixels at start, at least 64; 1280 by default.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Window height in pixels at start, at least 64; 720 by default.</summary>
    public int Height { get; set; } = 720;

    /// <summary>Start in full screen (F11 switches it while running).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Wait for the display's refresh with each picture; on by default.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Allows 4× multisampling at the tiers that wish it (<see cref="RenderQuality.Msaa"/>); on by default.</summary>
    public bool Msaa { get; set; } = true;

    /// <summary>
    /// Let the Auto graphics setting step down by the frame times; on by default. Off, Auto keeps the tier the GL
    /// renderer suggests, so a scripted run looks the same on a busy machine as on an idle one.
    /// </summary>
    public bool AutoQualitySteps { get; set; } = true;

    /// <summary>Draw the sun's shadow map where scenes ask for it; on by default (off for slow machines).</summary>
    public bool ShadowMap { get; set; } = true;

    /// <summary>The window's icon as square RGBA pixels, or null for the desktop's default.</summary>
    public byte[]? Icon { get; set; }

    /// <summary>The side of <see cref="Icon"/> in pixels.</summary>
    public int IconSize { get; set; }

    /// <summary>The window's title.</summary>
    internal string Title { get; set; } = "Rollaway";

    /// <summary>Folder of the shipped content (fonts, levels).</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Stop after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; set; }

    /// <summary>Write the last frame's picture to this PNG file before exiting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Step every frame by exactly this many seconds instead of the measured frame time (deterministic runs).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Keys held down for the whole run, as if pressed.</summary>
    public IReadOnlyCollection<Key> HeldKeys { get; set; } = Array.Empty<Key>();

    /// <summary>Ignore the real keyboard, mouse and gamepad (only <see cref="HeldKeys"/> count).</summary>
    public bool ScriptedInputOnly { get; set; }

    /// <summary>Draw at most this many frames a second (0, the default: no cap beyond vsync); a slow machine for testers.</summary>
    public int MaxFps { get; set; }

    /// <summary>Show the frames-per-second counter from the start (F9 toggles it).</summary>
    public bool ShowFps { get; set; }

    /// <summary>Runs the engine for one drawn frame of the given length in place of <see cref="Runtime.Step"/> (a run recorder, a replay player).</summary>
    /// <remarks>Called after the devices are read; it may step the runtime any number of times, or not at all.</remarks>
    public Action<Runtime, float>? StepFrame { get; set; }

    /// <summary>Called before each frame's engine step with the frame number (tests script input here).</summary>
    internal Action<Runtime, int>? BeforeFrame { get; set; }
}

using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Quality;

/// <summary>
/// The Auto graphics setting's chooser: starts from a tier the GL renderer suggests and steps down, one tier at a
/// time, while the frames do not hold 60 a second; it never steps back up within a run.
/// </summary>
/// <remarks>
/// Frames are judged in windows of <see cref="WindowFrames"/> frames (or <see cref="WindowSeconds"/> s on a slow
/// machine, at least <see cref="MinWindowFrames"/> frames). A window misses when its 75th-percentile frame is more than
/// <see cref="Margin"/> over the 60 fps budget, so a stray slow frame or a display that paces at exactly 60 does not
/// count. Until a tier has held for a window, one miss steps down; once it has held, it takes
/// <see cref="MissesToLeaveAHeldTier"/> misses in a row (a heavier level, not a moment's hitch). After a start, a
/// step or <see cref="Restart"/> (a scene switch) the next <see cref="SettleFrames"/> frames are not judged, so
/// loading and first-use costs do not count. Allocates nothing per frame.
/// </remarks>
internal sealed class AutoQuality
{
    /// <summary>The frame budget: 60 frames a second.</summary>
    public const double Budget = 1.0 / 60.0;

    /// <summary>How far over the budget a window's 75th-percentile frame may be before the window misses.</summary>
    public const double Margin = 0.10;

    public const int SettleFrames = 20;
    public const int WindowFrames = 60;
    public const double WindowSeconds = 1.5;
    public const int MinWindowFrames = 8;
    public const int MissesToLeaveAHeldTier = 3;

    private readonly double[] _window = new double[WindowFrames];
    private readonly double[] _sorted = new double[WindowFrames];
    private int _count;
    private double _sum;
    private int _skip = SettleFrames;
    private int _misses;
    private bool _held;

    /// <summary>Starts at <paramref name="start"/> (Low, Medium or High).</summary>
    public AutoQuality(GraphicsQuality start)
    {
        if (start is not (GraphicsQuality.Low or GraphicsQuality.Medium or GraphicsQuality.High))
            throw new ArgumentOutOfRangeException(nameof(start), start, "Auto starts from Low, Medium or High.");
        Tier = start;
    }

    /// <summary>The tier to draw at.</summary>
    public GraphicsQuality Tier { get; private set; }

    /// <summary>Steps taken down so far.</summary>
    public int Steps { get; private set; }

    /// <summary>
    /// The tier to start from for a GL renderer string: Medium (no multisampling) on a software rasteriser, where
    /// multisampling alone costs a third of the frame rate or more; High on anything else.
    /// </summary>
    public static GraphicsQuality StartFor(string? glRenderer)
    {
        if (string.IsNullOrWhiteSpace(glRenderer)) return GraphicsQuality.High;
        foreach (string software in SoftwareRenderers)
        {
            if (glRenderer.Contains(software, StringComparison.OrdinalIgnoreCase)) return GraphicsQuality.Medium;
        }
        return GraphicsQuality.High;
    }

    /// <summary>
    /// Whether a window opened now would draw on a software rasteriser, judged before any window exists: on Linux,
    /// Mesa is told to draw in software (LIBGL_ALWAYS_SOFTWARE) or the machine has no GPU device at all.
    /// </summary>
    /// <remarks>
    /// Auto asks for a multisampled window only where this is false: the window's multisampling is fixed when it
    /// opens, and on a software rasteriser a multisampled window costs about 40% more a frame even with the
    /// sampling switched off afterwards.
    /// </remarks>
    public static bool SoftwareGlLikely(Func<string, string?> environment, Func<string, bool> hasRenderNode)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(hasRenderNode);
        if (!OperatingSystem.IsLinux()) return false;
        string? forced = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        return !hasRenderNode("/dev/dri");
    }

    /// <summary>The same judgement over this process's environment and devices.</summary>
    public static bool SoftwareGlLikely() =>
        SoftwareGlLikely(Environment.GetEnvironmentVariable, HasRenderNode);

    private static bool HasRenderNode(string folder)
    {
        try
        {
            // The vendor driver that makes no render node has a control device of its own
            return (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, "renderD*").Any())
                || File.Exists("/dev/nvidiactl");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // NOTE: a folder we may not list still means there is a GPU
            return true;
        }
    }

    private static readonly string[] SoftwareRenderers =
        { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "GDI Generic", "Microsoft Basic Render Driver" };

    /// <summary>Takes one frame's time in seconds; true when <see cref="Tier"/> changed.</summary>
    public bool AddFrame(double seconds)
    {
        if (_skip > 0)
        {
            _skip--;
            return false;
        }
        if (!(seconds >= 0)) return false;
        _window[_count++] = seconds;
        _sum += seconds;
        if (_count < WindowFrames && (_sum < WindowSeconds || _count < MinWindowFrames)) return false;

        bool missed = Percentile75() > Budget * (1 + Margin);
        _count = 0;
        _sum = 0;
        if (!missed)
        {
            _held = true;
            _misses = 0;
            return false;
        }
        _misses++;
        if (Tier == GraphicsQuality.Low || _misses < (_held ? MissesToLeaveAHeldTier : 1)) return false;
        Tier--;
        Steps++;
        _misses = 0;
        _held = false;
        _skip = SettleFrames;
        return true;
    }

    /// <summary>Drops the frames gathered so far and leaves the next ones unjudged (call on a scene switch).</summary>
    public void Restart()
    {
        _count = 0;
        _sum = 0;
        _skip = SettleFrames;
    }

    private double Percentile75()
    {
        Array.Copy(_window, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return _sorted[(int)Math.Round(0.75 * (_count - 1))];
    }
}

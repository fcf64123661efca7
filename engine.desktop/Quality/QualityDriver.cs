using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Quality;

/// <summary>
/// Decides each frame which tier the window draws at: the runtime's requested graphics setting, or for Auto the
/// <see cref="AutoQuality"/> chooser fed with the frame times. The window draws it once its shaders are ready and then
/// writes it to <see cref="GraphicsSettings.Drawn"/>.
/// </summary>
/// <remarks>
/// Switching the setting to Auto starts a fresh chooser from the tier the GL renderer suggests; a scene switch
/// restarts its judging so the load does not count. With <c>autoSteps</c> off (scripted runs that must
/// look the same on every machine) Auto keeps the renderer's suggestion and never steps.
/// </remarks>
internal sealed class QualityDriver : IDisposable
{
    private readonly Runtime _runtime;
    private readonly string? _glRenderer;
    private readonly bool _autoSteps;
    private AutoQuality? _auto;
    private GraphicsQuality? _requested;

    public QualityDriver(Runtime runtime, string? glRenderer, bool autoSteps = true)
    {
        _runtime = runtime;
        _glRenderer = glRenderer;
        _autoSteps = autoSteps;
        _runtime.SceneActivated += OnSceneActivated;
        Update(0);
    }

    /// <summary>The tier to draw at (Low, Medium or High).</summary>
    public GraphicsQuality Tier { get; private set; }

    /// <summary>The tier comes from the Auto chooser.</summary>
    public bool IsAuto => _auto is not null;

    /// <summary>Auto may yet step down from <see cref="Tier"/> (so what the tier below needs may be made ahead).</summary>
    public bool MayStepDown => _auto is not null && _autoSteps && Tier > GraphicsQuality.Low;

    /// <summary>Takes the last frame's time in seconds (0 for none); true when <see cref="Tier"/> changed.</summary>
    public bool Update(double lastFrameSeconds)
    {
        GraphicsQuality requested = _runtime.Graphics.Requested;
        if (requested != _requested)
        {
            _requested = requested;
            _auto = requested == GraphicsQuality.Auto ? new AutoQuality(AutoQuality.StartFor(_glRenderer)) : null;
        }
        else if (_auto is not null && _autoSteps && lastFrameSeconds > 0)
        {
            _auto.AddFrame(lastFrameSeconds);
        }
        GraphicsQuality tier = _auto?.Tier ?? requested;
        if (tier == Tier) return false;
        Tier = tier;
        return true;
    }

    private void OnSceneActivated(int _) => _auto?.Restart();

    public void Dispose() => _runtime.SceneActivated -= OnSceneActivated;
}

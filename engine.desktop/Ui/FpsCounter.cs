using System.Globalization;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Ui;

/// <summary>
/// The F9 counter's text: frames a second and the mean frame time over the last quarter second, and the graphics
/// tier being drawn ("Auto: Medium" when Auto chose it).
/// </summary>
/// <remarks>The text is rebuilt only when a shown value changes, so a steady frame allocates nothing.</remarks>
internal sealed class FpsCounter
{
    private const double Period = 0.25;

    private double _elapsed;
    private int _frames;
    private int _fps = -1, _tenthsOfMs = -1;
    private GraphicsQuality _tier;
    private bool _auto;

    public string Text { get; private set; } = "";

    /// <summary>Counts one frame of <paramref name="frameSeconds"/>; the text follows every quarter second or on a tier change.</summary>
    public void Add(double frameSeconds, GraphicsQuality tier, bool auto)
    {
        _elapsed += Math.Max(frameSeconds, 0);
        _frames++;
        bool tierChanged = tier != _tier || auto != _auto;
        if (_elapsed < Period && !tierChanged && Text.Length > 0) return;
        int fps = _elapsed > 0 ? (int)Math.Round(_frames / _elapsed) : 0;
        int tenths = (int)Math.Round(_elapsed / _frames * 10000);
        _elapsed = 0;
        _frames = 0;
        if (fps == _fps && tenths == _tenthsOfMs && !tierChanged) return;
        _fps = fps;
        _tenthsOfMs = tenths;
        _tier = tier;
        _auto = auto;
        Text = string.Create(CultureInfo.InvariantCulture, $"{fps} fps  {tenths / 10.0:0.0} ms  {(auto ? "Auto: " : "")}{tier}");
    }
}

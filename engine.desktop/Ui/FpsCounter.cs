using System.Globalization;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Ui;

/// <summary>
/// The F9 counter's text: frames a second and the mean frame time over the last quarter second, and the graphics
/// tier being drawn ("Auto: Medium" when Auto chose it).
/// </summary>
/// <remarks>
/// The text is written into characters of its own when a shown value changes and drawn from them, so counting and
/// showing allocate nothing.
/// </remarks>
internal sealed class FpsCounter
{
    private const double Period = 0.25;

    private readonly char[] _text = new char[64];
    private int _length;
    private double _elapsed;
    private int _frames;
    private int _fps = -1, _tenthsOfMs = -1;
    private GraphicsQuality _tier;
    private bool _auto;

    /// <summary>The text to show.</summary>
    public ReadOnlySpan<char> Text => _text.AsSpan(0, _length);

    /// <summary>Counts one frame of <paramref name="frameSeconds"/>; the text follows every quarter second or on a tier change.</summary>
    public void Add(double frameSeconds, GraphicsQuality tier, bool auto)
    {
        _elapsed += Math.Max(frameSeconds, 0);
        _frames++;
        bool tierChanged = tier != _tier || auto != _auto;
        if (_elapsed < Period && !tierChanged && _length > 0) return;
        int fps = _elapsed > 0 ? (int)Math.Round(_frames / _elapsed) : 0;
        int tenths = (int)Math.Round(_elapsed / _frames * 10000);
        _elapsed = 0;
        _frames = 0;
        if (fps == _fps && tenths == _tenthsOfMs && !tierChanged) return;
        _fps = fps;
        _tenthsOfMs = tenths;
        _tier = tier;
        _auto = auto;
        // Tenths as two integers: a custom number format on a double makes a small string each time
        string tierName = tier switch
        {
            GraphicsQuality.Low => "Low",
            GraphicsQuality.Medium => "Medium",
            GraphicsQuality.High => "High",
            _ => "Auto",
        };
        _text.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{fps} fps  {tenths / 10}.{tenths % 10} ms  {(auto ? "Auto: " : "")}{tierName}", out _length);
    }
}

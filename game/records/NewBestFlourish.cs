using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Records;

/// <summary>Makes the "new best" mark glow: its colour swings between gold and orange, in real time so slow motion does not slow it.</summary>
public sealed class NewBestFlourish : Component
{
    private static readonly Rgba Gold = Rgba.Hex("#ffd166");
    private static readonly Rgba Orange = Rgba.Hex("#f77f00");

    public Panel panel = null!;

    private double _shownSince;

    protected override void OnEnabled() => _shownSince = Clock.RealTime;

    protected override void OnFrame()
    {
        float t = (float)((Math.Sin((Clock.RealTime - _shownSince) * 5.0) + 1.0) * 0.5);
        panel.Color = Rgba.Lerp(Gold, Orange, t);
    }
}

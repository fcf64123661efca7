using Rollaway.Engine.Media;

namespace Rollaway.Engine.UI;

/// <summary>A coloured rounded rectangle: a popup's card, a bar's background, a screen-dimming layer.</summary>
/// <remarks>Receives touches by default, so a panel blocks clicks to what lies beneath it.</remarks>
public sealed class Panel : Widget
{
    /// <summary>A white panel that receives touches (and so blocks them).</summary>
    public Panel() : base(receivesTouches: true) { }

    /// <summary>The fill colour; white by default.</summary>
    public Rgba Color { get; set; } = new(255, 255, 255);

    /// <summary>Corner radius in reference pixels (clamped to half the shorter side when drawn). Default 24.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>The border's colour; transparent by default.</summary>
    public Rgba BorderColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>Border width in reference pixels; 0 for none.</summary>
    public float BorderWidth { get; set; }

    /// <summary>Draw a soft drop shadow under the panel.</summary>
    public bool Shadow { get; set; }
}

using Rollaway.Engine.Media;

namespace Rollaway.Engine.UI;

/// <summary>A coloured shape that can show only a part of itself (the damage bar), and a touch area for the on-screen controls.</summary>
/// <remarks>
/// <see cref="FillAmount"/> 1 draws the whole shape; below 1 only that share along <see cref="Fill"/> is drawn,
/// over <see cref="BackgroundColor"/> for the rest. Values outside 0..1 are kept as set and drawn clamped.
/// Receives touches by default.
/// </remarks>
public sealed class Image : Widget
{
    /// <summary>A full white rectangle that receives touches.</summary>
    public Image() : base(receivesTouches: true) { }

    /// <summary>The colour of the filled part; white by default.</summary>
    public Rgba Color { get; set; } = new(255, 255, 255);

    /// <summary>Colour of the part the fill leaves empty; transparent by default.</summary>
    public Rgba BackgroundColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>Corner radius in reference pixels; 0 for a sharp rectangle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The drawn share of the shape, 0 = empty, 1 = full (the default).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Which part a fill below 1 keeps; from the left by default.</summary>
    public FillDirection Fill { get; set; } = FillDirection.LeftToRight;

    /// <summary>The fill amount clamped to 0..1 (NaN reads 0).</summary>
    public float ClampedFill => FillAmount >= 0f ? MathF.Min(FillAmount, 1f) : 0f;
}

using Rollaway.Engine.Media;

namespace Rollaway.Game.Levels;

/// <summary>Lighter and darker variants of a colour for the second colour of patterns.</summary>
public static class ColorShade
{
    /// <summary>The colour with each channel scaled by <paramref name="factor"/> (darker below 1, lighter above).</summary>
    public static Rgba Scaled(this Rgba c, float factor) => new(Scale(c.R, factor), Scale(c.G, factor), Scale(c.B, factor), c.A);

    private static byte Scale(byte c, float f) => (byte)Math.Clamp((int)MathF.Round(c * f), 0, 255);
}

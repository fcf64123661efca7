using System.Globalization;

namespace Rollaway.Engine.Media;

/// <summary>The player's graphics setting: a fixed tier, or <see cref="Auto"/> to let the window pick one that keeps the game smooth.</summary>
/// <remarks>The numbers are what the preference store keeps; an absent key reads 0, which is <see cref="Auto"/>.</remarks>
public enum GraphicsQuality
{
    /// <summary>The window picks the tier: High on a graphics card, Medium on a software renderer, stepping down (never up) while frames run slow.</summary>
    Auto = 0,
    /// <summary>For slow machines: a small shadow map, coarse far detail, a shorter draw distance.</summary>
    Low = 1,
    /// <summary>The full picture without multisampling, with slightly coarser far detail.</summary>
    Medium = 2,
    /// <summary>Everything on, multisampling included.</summary>
    High = 3,
}

/// <summary>
/// The graphics tier asked for (by the settings, or the command line at start) and the tier the window really draws
/// at; the game writes <see cref="Requested"/>, the window reads it every frame and writes <see cref="Drawn"/>.
/// </summary>
public sealed class GraphicsSettings
{
    private GraphicsQuality _requested;

    /// <summary>The tier asked for; <see cref="GraphicsQuality.Auto"/> by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a value that is not one of the four settings.</exception>
    public GraphicsQuality Requested
    {
        get => _requested;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not a graphics setting.");
            _requested = value;
        }
    }

    /// <summary>The tier being drawn (never Auto once the window runs); Auto before a window has drawn anything.</summary>
    public GraphicsQuality Drawn { get; set; }

    /// <summary>Reads a stored setting: out-of-range numbers (a damaged store) read as Auto.</summary>
    public static GraphicsQuality FromStored(int value) =>
        Enum.IsDefined((GraphicsQuality)value) ? (GraphicsQuality)value : GraphicsQuality.Auto;

    /// <summary>Reads "auto", "low", "medium" or "high" (any case); false for anything else.</summary>
    public static bool TryParse(string? text, out GraphicsQuality quality)
    {
        quality = GraphicsQuality.Auto;
        // NOTE: Enum.TryParse would also take numbers and comma lists ("1", "Low,High"): only the four names count
        foreach (GraphicsQuality q in Enum.GetValues<GraphicsQuality>())
        {
            if (string.Equals(text, q.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                quality = q;
                return true;
            }
        }
        return false;
    }

    /// <summary>The setting's name in lower case, as the command line spells it.</summary>
    public static string Name(GraphicsQuality quality) => quality.ToString().ToLower(CultureInfo.InvariantCulture);
}

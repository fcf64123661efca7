using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Media;

/// <summary>
/// An animated sea drawn as a wide plane at its object's height, centred under its object.
/// </summary>
/// <remarks>Only the picture: the water trigger volume that catches a falling ball is a separate collider.</remarks>
public sealed class WaterSurface : Component
{
    private float _size = 600f;

    /// <summary>Width and depth of the drawn sea in metres; 600 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">For a size that is not positive.</exception>
    public float Size
    {
        get => _size;
        set => _size = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The water size must be positive.");
    }

    /// <summary>Colour of shallow water and wave crests.</summary>
    public Rgba ShallowColor { get; set; } = Rgba.Hex("#36d6e0");

    /// <summary>Colour of deep water seen from above.</summary>
    public Rgba DeepColor { get; set; } = Rgba.Hex("#0a74c0");

    /// <summary>How fast the waves travel; 1 by default, 0 freezes them.</summary>
    public float WaveSpeed { get; set; } = 1f;

    /// <summary>Height of the swell in metres; 0.25 by default.</summary>
    public float WaveHeight { get; set; } = 0.25f;

    /// <summary>Takes the sea colours of a theme.</summary>
    public WaterSurface Apply(LightingTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        ShallowColor = theme.WaterShallow;
        DeepColor = theme.WaterDeep;
        return this;
    }
}

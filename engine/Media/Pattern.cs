namespace Rollaway.Engine.Media;

/// <summary>Procedural surface patterns, computed in object space so they roll with the object.</summary>
public enum Pattern
{
    /// <summary>Plain <see cref="Material.Color"/>.</summary>
    None,
    /// <summary>Bands of the two colours around the object's up axis.</summary>
    Stripes,
    /// <summary>A three-dimensional checkerboard.</summary>
    Checks,
    /// <summary>Spots of the secondary colour.</summary>
    Dots,
    /// <summary>One half in each colour, split at the object's x = 0 plane.</summary>
    TwoTone,
}

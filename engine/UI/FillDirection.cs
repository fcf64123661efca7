namespace Rollaway.Engine.UI;

/// <summary>Which part of an <see cref="Image"/> a fill amount below 1 keeps.</summary>
public enum FillDirection
{
    /// <summary>Filled from the left edge towards the right (a health bar).</summary>
    LeftToRight,

    /// <summary>Filled from the right edge towards the left.</summary>
    RightToLeft,

    /// <summary>Filled from the bottom edge upwards.</summary>
    BottomToTop,
}

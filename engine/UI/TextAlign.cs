namespace Rollaway.Engine.UI;

/// <summary>Where a label's text sits inside its rectangle.</summary>
public enum TextAlign
{
    /// <summary>In the top-left corner.</summary>
    TopLeft,
    /// <summary>In the middle of the top edge.</summary>
    Top,
    /// <summary>In the top-right corner.</summary>
    TopRight,
    /// <summary>In the middle of the left edge.</summary>
    Left,
    /// <summary>Centred both ways.</summary>
    Centre,
    /// <summary>In the middle of the right edge.</summary>
    Right,
    /// <summary>In the bottom-left corner.</summary>
    BottomLeft,
    /// <summary>In the middle of the bottom edge.</summary>
    Bottom,
    /// <summary>In the bottom-right corner.</summary>
    BottomRight,
}

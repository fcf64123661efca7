namespace Rollaway.Engine.UI;

/// <summary>The nine anchor points of a parent rectangle, for <see cref="UiRect.Anchor"/>.</summary>
public enum UiAnchor
{
    /// <summary>The top-left corner of the parent.</summary>
    TopLeft,
    /// <summary>The middle of the top edge of the parent.</summary>
    Top,
    /// <summary>The top-right corner of the parent.</summary>
    TopRight,
    /// <summary>The middle of the left edge of the parent.</summary>
    Left,
    /// <summary>The centre of the parent.</summary>
    Centre,
    /// <summary>The middle of the right edge of the parent.</summary>
    Right,
    /// <summary>The bottom-left corner of the parent.</summary>
    BottomLeft,
    /// <summary>The middle of the bottom edge of the parent.</summary>
    Bottom,
    /// <summary>The bottom-right corner of the parent.</summary>
    BottomRight,
}

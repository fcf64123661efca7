namespace Rollaway.Engine.UI;

/// <summary>The nine anchor points of a parent rectangle, for <see cref="UiRect.Anchor"/>.</summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Centre,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

namespace Rollaway.Engine.UI;

/// <summary>The look a <see cref="Button"/> is drawn with this frame.</summary>
public enum ButtonLook
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

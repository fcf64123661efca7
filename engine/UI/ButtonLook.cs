namespace Rollaway.Engine.UI;

/// <summary>The look a <see cref="Button"/> is drawn with this frame.</summary>
public enum ButtonLook
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Hovered,
    /// <summary>Held down with the pointer on it.</summary>
    Pressed,
    /// <summary>Not interactable: greyed.</summary>
    Disabled,
}

using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.UI;

/// <summary>
/// Marks a screen or a popup that keys and a gamepad can drive: the buttons and sliders under its object take the
/// focus, and the back key does what the screen declares.
/// </summary>
/// <remarks>
/// The top-most scope that is shown and not covered (by a later widget or a modal canvas over its middle) is the
/// one in use; see <see cref="UiSystem"/> for the keys. A widget of the scope can take the focus while a click at its
/// middle would reach it. Without an <see cref="Order"/> the focus walks the widgets in reading order; the first to
/// take it is <see cref="FirstFocus"/> when that can, otherwise the first in order.
/// </remarks>
public sealed class FocusScope : Component
{
    /// <summary>The buttons and sliders in the order Tab walks them; null walks them in reading order (rows, then left to right).</summary>
    public IReadOnlyList<Widget>? Order { get; set; }

    /// <summary>The widget focused when the scope comes up; null for the first in order.</summary>
    public Widget? FirstFocus { get; set; }

    /// <summary>The button the back key (Escape, gamepad B) presses here, while it is shown, interactable and not covered.</summary>
    public Button? BackButton { get; set; }

    /// <summary>What the back key does here when there is no <see cref="BackButton"/>; null (and no button) leaves the key to the game.</summary>
    public Action? Back { get; set; }

    /// <summary>Arrows, Tab, Enter and Space move and press the focus. Default true; a play screen whose arrows steer turns it off.</summary>
    public bool Navigable { get; set; } = true;

    // Where the focus was when another scope came over this one
    internal Widget? LastFocus { get; set; }
}

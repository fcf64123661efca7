using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.UI;

/// <summary>
/// The base of everything drawn on a canvas: a rectangle from the object's <see cref="UiRect"/> and a flag for receiving touches.
/// </summary>
/// <remarks>
/// A widget is shown while it is enabled, its object is active in hierarchy and it lies under an enabled canvas.
/// Touches go to the top-most shown widget under the pointer that receives touches; one that does not lets them
/// through to whatever lies beneath.
/// </remarks>
public abstract class Widget : Component
{
    private protected Widget(bool receivesTouches) => ReceivesTouches = receivesTouches;

    /// <summary>Touches on this widget stop here (and reach the button or slider it belongs to); false lets them through.</summary>
    public bool ReceivesTouches { get; set; }

    /// <summary>The widget's rectangle in window pixels at the current window size.</summary>
    public PixelRect ScreenRect => UiRect.ScreenRectOf(SceneObject);

    /// <summary>The canvas the widget is drawn on, or null when it is under none.</summary>
    public Canvas? Canvas => Canvas.Of(SceneObject);

    /// <summary>Enabled, active in hierarchy and under an enabled canvas on an active object.</summary>
    public bool IsShown => IsActiveAndEnabled && Canvas is { IsActiveAndEnabled: true };
}

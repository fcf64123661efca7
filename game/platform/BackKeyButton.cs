using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Platform;

/// <summary>
/// The back key (Escape) presses a screen's back button, as on a desktop: the first of <see cref="buttons"/> that is
/// shown and can be pressed, once per key press, and not while a popup or the loading screen lies over it.
/// </summary>
public sealed class BackKeyButton : Component
{
    /// <summary>The back buttons, the innermost screen's first.</summary>
    public Button[] buttons = Array.Empty<Button>();

    /// <summary>Objects that, while shown, keep the back key from reaching the buttons (popups, the loading screen).</summary>
    public SceneObject[] blockers = Array.Empty<SceneObject>();

    protected override void OnFrame()
    {
        if (!Runtime.Input.BackPressed) return;
        foreach (SceneObject blocker in blockers)
        {
            if (blocker.ActiveInHierarchy) return;
        }
        foreach (Button button in buttons)
        {
            if (!button.IsActiveAndEnabled || !button.Interactable) continue;
            button.Press();
            return;
        }
    }
}

using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Flow;

/// <summary>
/// Presses the pause button for the player when Escape or P is pressed, or when the window loses focus.
/// </summary>
/// <remarks>Only while the pause button is shown and interactable, so nothing happens under a result popup.</remarks>
public sealed class PauseShortcuts : Component
{
    /// <summary>The in-level pause button.</summary>
    public Button pauseButton = null!;

    protected override void OnEnabled() => Runtime.FocusLost += PressPause;

    protected override void OnDisabled() => Runtime.FocusLost -= PressPause;

    protected override void OnFrame()
    {
        if (Runtime.Input.WasKeyPressed(Key.Escape) || Runtime.Input.WasKeyPressed(Key.P)) PressPause();
    }

    private void PressPause()
    {
        if (!pauseButton.IsShown || !pauseButton.Interactable) return;
        foreach (Action action in pauseButton.OnClick.ToArray()) action();
    }
}

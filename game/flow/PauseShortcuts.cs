using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

using Rollaway.Game.Platform;

namespace Rollaway.Game.Flow;

/// <summary>
/// Presses the pause button for the player when Escape, the pause keys (P unless rebound) or the gamepad's start button is pressed, or when the window
/// loses focus; while the pause menu is up, these press its resume button instead (Escape and the gamepad's B reach it
/// through the pause menu's focus scope first).
/// </summary>
/// <remarks>
/// Only buttons that are shown and interactable are pressed, so nothing happens under a result popup, and nothing
/// at all while the scene's loading screen is up (a replay, next level or home is under way). Losing focus never resumes.
/// </remarks>
public sealed class PauseShortcuts : Component
{
    /// <summary>The in-level pause button.</summary>
    public Button pauseButton = null!;

    /// <summary>The pause menu's resume button; none means the keys only pause.</summary>
    public Button? resumeButton;

    /// <summary>Pause when the window loses focus; a replay being watched turns it off and passes on the recorded losses itself.</summary>
    public bool followsWindowFocus = true;

    // The pause keys, P unless the player chose others
    private ControlBindings? _keys;

    protected override void OnEnabled()
    {
        if (followsWindowFocus) Runtime.FocusLost += PressPause;
    }

    protected override void OnDisabled() => Runtime.FocusLost -= PressPause;

    /// <summary>What losing the window's focus does: the pause button is pressed for the player.</summary>
    public void WindowFocusLost() => PressPause();

    protected override void OnFrame()
    {
        _keys ??= ControlBindings.Load(Prefs);
        if (!Runtime.Input.WasKeyPressed(Key.Escape) && !_keys.WasPressed(Runtime.Input, ControlAction.Pause) && !Runtime.Input.WasKeyPressed(Key.PadStart)) return;
        if (IsLoading()) return;
        if (resumeButton is not null && IsPressable(resumeButton)) Press(resumeButton);
        else PressPause();
    }

    private void PressPause()
    {
        if (!IsLoading() && IsPressable(pauseButton)) Press(pauseButton);
    }

    private static bool IsLoading() =>
        LoadingScreen.instance is { } loading && IsAlive(loading) && loading.loadingScreen is { } panel && panel.ActiveInHierarchy;

    private static bool IsPressable(Button button) => button.IsShown && button.Interactable;

    private static void Press(Button button) => button.Press();
}

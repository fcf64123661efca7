using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Scenes.Selection;

/// <summary>
/// Shows the name of the level the player is looking at: the one under the pointer or, while keys or a gamepad
/// drive the list, the one with the focus. One name tag at a time; the others stay hidden.
/// </summary>
public sealed class LevelNameTags : Component
{
    /// <summary>The level buttons, by level index; set by the scene.</summary>
    public Button[] buttons = Array.Empty<Button>();

    /// <summary>Each level's name tag, by level index (null for a level without a name); set by the scene.</summary>
    public SceneObject?[] tags = Array.Empty<SceneObject?>();

    /// <summary>The level index whose name shows, or -1.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnFirstFrame()
    {
        foreach (SceneObject? tag in tags) tag?.SetActive(false);
        Shown = -1;
    }

    protected override void OnFrame()
    {
        int show = Looked();
        if (show == Shown) return;
        if (Shown >= 0 && tags[Shown] is { } old) old.SetActive(false);
        if (show >= 0 && tags[show] is { } tag) tag.SetActive(true);
        Shown = show;
    }

    // The focused level while the focus ring shows, else the hovered one
    private int Looked()
    {
        UiSystem ui = Runtime.Ui;
        if (ui.FocusVisible)
        {
            for (int i = 0; i < buttons.Length; i++)
            {
                if (ui.FocusedWidget == buttons[i]) return tags[i] is null ? -1 : i;
            }
            return -1;
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].Look is ButtonLook.Hovered or ButtonLook.Pressed) return tags[i] is null ? -1 : i;
        }
        return -1;
    }
}

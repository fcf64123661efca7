using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Flow;

/// <summary>
/// The level list: marks the levels still locked and loads an open level through the loading screen.
/// </summary>
/// <remarks>
/// Each level button's second child is its lock marker. The locks are worked out from "UnlockLevel" every time
/// the selection scene starts, so a level opened during play shows as open on the next visit.
/// </remarks>
public sealed class LevelSelection : Component
{
    /// <summary>One button per level, in level order; child 1 of each is its lock marker.</summary>
    public SceneObject[] levels = Array.Empty<SceneObject>();

    /// <summary>The list's keyboard and gamepad scope, whose focus starts on the last open level (the next to play).</summary>
    public FocusScope? focusScope;

    private int CurrentLevelIndex;
    private int UnlockLevelIndex;

    /// <summary>The level index last picked.</summary>
    internal int LastPicked => CurrentLevelIndex;

    /// <summary>Number of playable levels counted from the first.</summary>
    internal int UnlockedCount => UnlockLevelIndex;

    protected override void OnFirstFrame()
    {
        int unlocked = Prefs.GetInt(PrefKeys.UnlockLevel);
        // Never written means one open level; a damaged store's negative count is read the same way
        UnlockLevelIndex = unlocked <= 0 ? 1 : unlocked;
        for (int i = UnlockLevelIndex; i < levels.Length; i++)
        {
            levels[i].Transform.GetChild(1).SceneObject.SetActive(true);
        }
        int next = Math.Min(UnlockLevelIndex, levels.Length) - 1;
        if (focusScope is not null && next >= 0 && levels[next].GetComponent<Button>() is { } button)
        {
            focusScope.FirstFocus = button;
        }
    }

    /// <summary>Stores level <paramref name="i"/> as the selected one and, when it is open, loads the gameplay scene.</summary>
    /// <remarks>A locked level is stored too but loads nothing.</remarks>
    public void LoadLevel(int i)
    {
        CurrentLevelIndex = i;
        Prefs.SetInt(PrefKeys.SelectedLevel, i);
        if (i + 1 <= UnlockLevelIndex)
        {
            LoadingScreen.instance!.LoadLevel(2);
        }
    }

    /// <summary>Goes back to the main menu at once.</summary>
    public void GotoHomeScene() => Runtime.LoadScene(0);
}

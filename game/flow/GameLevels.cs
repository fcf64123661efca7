using System.Globalization;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Engine.UI;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Flow;

/// <summary>
/// The level controller: shows the level being played with its number, stores it as "SelectedLevel", and stores the
/// level to play after a replay or a next level.
/// </summary>
/// <remarks>
/// The scene builder reads the stored level once (<see cref="StoredLevel"/>) and hands it over in
/// <see cref="currentLevelIndex"/> before the scene starts. Replay and next level only store the index; the caller
/// reloads the gameplay scene, which then shows it.
/// </remarks>
public sealed class GameLevels : Component
{
    /// <summary>The scene's level controller.</summary>
    [ThreadStatic]
    public static GameLevels? instance;

    /// <summary>One object per level, in play order.</summary>
    public SceneObject[] Levels = Array.Empty<SceneObject>();

    /// <summary>Index of the level being played (set by the scene builder).</summary>
    public int currentLevelIndex;

    private int LevelNumber;

    /// <summary>Shows the level's number (index + 1).</summary>
    public Label LevelNo = null!;

    protected override void OnCreated()
    {
        Clock.TimeScale = 1f;
        if (!IsAlive(instance)) instance = this;
        if (currentLevelIndex < 0 || currentLevelIndex >= Levels.Length) currentLevelIndex = 0;
    }

    /// <summary>
    /// The level to play: the one stored under "SelectedLevel", or the first when the stored index lies outside the
    /// <paramref name="levelCount"/> levels (more level buttons than level files).
    /// </summary>
    public static int StoredLevel(PreferenceStore prefs, int levelCount)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        int level = prefs.GetInt(PrefKeys.SelectedLevel);
        return level >= 0 && level < levelCount ? level : 0;
    }

    protected override void OnFirstFrame()
    {
        foreach (SceneObject level in Levels) level.SetActive(false);
        Prefs.SetInt(PrefKeys.SelectedLevel, currentLevelIndex);
        Levels[currentLevelIndex].SetActive(true);
        LevelNumber = currentLevelIndex + 1;
        LevelNo.Text = LevelNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Hides the level, restores the time scale and stores the same level to play again.</summary>
    public void ReplayLevel()
    {
        Levels[currentLevelIndex].SetActive(false);
        Clock.TimeScale = 1f;
        Prefs.SetInt(PrefKeys.SelectedLevel, currentLevelIndex);
    }

    /// <summary>Hides the level and stores the next one (the first after the last).</summary>
    public void NextLevel()
    {
        Levels[currentLevelIndex].SetActive(false);
        currentLevelIndex++;
        if (currentLevelIndex == Levels.Length) currentLevelIndex = 0;
        Prefs.SetInt(PrefKeys.SelectedLevel, currentLevelIndex);
    }
}

using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Flow;

/// <summary>The pause menu: stops and restarts the game clock and forwards replay and next level.</summary>
public sealed class IngameMenus : Component
{
    /// <summary>The pause menu panel.</summary>
    public SceneObject pauseMenu = null!;

    /// <summary>Stops the game clock and shows the pause menu.</summary>
    public void onPause()
    {
        Clock.TimeScale = 0f;
        pauseMenu.SetActive(true);
    }

    /// <summary>Restarts the game clock and hides the pause menu.</summary>
    public void onResume()
    {
        Clock.TimeScale = 1f;
        pauseMenu.SetActive(false);
    }

    public void ReplayLevel() => GameLevels.instance!.ReplayLevel();

    public void NextLevel() => GameLevels.instance!.NextLevel();
}

using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.LevelRun;

/// <summary>
/// Turns the stored "SelectedBall" into this level's ball: hides every ball model when the scene loads and publishes
/// the chosen index for the level-start placement.
/// </summary>
/// <remarks>A stored index outside the model list (left by another version of the game) chooses model 0.</remarks>
public sealed class BallSelectionIngame : Component
{
    /// <summary>The scene's ball selector.</summary>
    [ThreadStatic]
    public static BallSelectionIngame? instance;

    /// <summary>The ball models in shop index order: 0-9 the diamond balls, 10-13 the ad balls.</summary>
    public SceneObject[] Balls = Array.Empty<SceneObject>();

    /// <summary>The chosen ball's index.</summary>
    public int currentballIndex;

    protected override void OnCreated()
    {
        if (!IsAlive(instance)) instance = this;
        currentballIndex = Prefs.GetInt(PrefKeys.SelectedBall);
        if (currentballIndex < 0 || currentballIndex >= Balls.Length) currentballIndex = 0;
        foreach (SceneObject ball in Balls) ball.SetActive(false);
        Prefs.SetInt(PrefKeys.SelectedBall, currentballIndex);
    }
}

using Rollaway.Game.Flow;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    /// <summary>The scene's own loading screen: replay and next level reload this scene through it, home leaves through it.</summary>
    public LoadingScreen Loading { get; private set; } = null!;

    // The frame that builds the scene is drawn before the level comes on (in the scene's first frame), with nothing of
    // the level yet: the loading screen stays over it until then
    private void BuildLoadingScreen()
    {
        Loading = LoadingPanel.Build(_runtime);
        Loading.HoldOverBuild();
    }
}

using Rollaway.Game.Flow;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    /// <summary>The scene's own loading screen: replay and next level reload this scene through it, home leaves through it.</summary>
    public LoadingScreen Loading { get; private set; } = null!;

    private void BuildLoadingScreen() => Loading = LoadingPanel.Build(_runtime);
}

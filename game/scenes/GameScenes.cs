using Rollaway.Engine;
using Rollaway.Game.Levels;
using Rollaway.Game.Media;
using Rollaway.Game.Scenes.Gameplay;
using Rollaway.Game.Scenes.Menu;
using Rollaway.Game.Scenes.Selection;

namespace Rollaway.Game.Scenes;

/// <summary>The game's scene table: which scene each build index builds.</summary>
public static class GameScenes
{
    /// <summary>Build index of the main menu.</summary>
    public const int Menu = 0;

    /// <summary>Build index of the ball shop and level list.</summary>
    public const int Selection = 1;

    /// <summary>Build index of the gameplay scene (every level).</summary>
    public const int Gameplay = 2;

    /// <summary>Registers every scene that exists, reading content (levels, ...) from <paramref name="contentRoot"/>.</summary>
    /// <exception cref="ArgumentException">When <paramref name="contentRoot"/> is empty.</exception>
    public static void Register(Runtime runtime, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        // The sounds, effects and themes are there before any scene is built, so the window makes every sound at start
        GameMedia.Register(runtime);
        runtime.RegisterScene(Menu, MenuScene.Definition(contentRoot, Platform.PrivacyPage.Url(contentRoot),
            Platform.StorePage.Url(contentRoot, Platform.AdSettings.StorePageAddress)));
        // Every level file is checked now, each on its own: a bad one is logged and shows as unavailable
        LevelCatalog levels = LevelCatalog.Check(Path.Combine(contentRoot, "levels"), runtime.Log);
        runtime.RegisterScene(Selection, SelectionScene.Definition(contentRoot, levels));
        runtime.RegisterScene(Gameplay, GameplayScene.Definition(levels));
    }
}

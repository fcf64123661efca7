using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Scenes;

namespace Rollaway.App;

/// <summary>The one place where the app fills the scene table: the game's scenes and the demo course.</summary>
internal static class SceneSetup
{
    /// <summary>Build index of the demo course (kept clear of the game's indices).</summary>
    public const int DemoScene = 100;

    /// <summary>Registers the game's scenes (menu, selection, gameplay, as far as they exist) and the demo course.</summary>
    public static void Register(Runtime runtime, string contentRoot)
    {
        GameScenes.Register(runtime, contentRoot);
        runtime.RegisterScene(DemoScene, new SceneDefinition("Demo course", DemoCourse.Build));
    }

    /// <summary>The scene to open: the one asked for, else the main menu, else the gameplay scene, else the demo course.</summary>
    public static int StartScene(Runtime runtime, int? requested)
    {
        if (requested is -1) return DemoScene;
        if (requested is int n) return n;
        if (runtime.HasScene(GameScenes.Menu)) return GameScenes.Menu;
        return runtime.HasScene(GameScenes.Gameplay) ? GameScenes.Gameplay : DemoScene;
    }
}

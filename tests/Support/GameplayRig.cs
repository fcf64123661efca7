using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Scenes.Gameplay;
using Rollaway.Game.Scenes;
using Rollaway.Game.Levels;

namespace Rollaway.Tests.Support;

/// <summary>The real gameplay scene in a headless host, built from the shipped level files (or given ones).</summary>
public sealed class GameplayRig : IDisposable
{
    private static IReadOnlyList<LevelFile>? s_shipped;

    /// <summary>The content folder copied beside the tests.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static string LevelsFolder => Path.Combine(ContentRoot, "levels");

    /// <summary>The shipped levels, read once.</summary>
    public static IReadOnlyList<LevelFile> ShippedLevels => s_shipped ??= LevelLoader.LoadAll(LevelsFolder);

    /// <summary>Builds the scene; <paramref name="prefs"/> writes stored keys first, as an earlier run would have.</summary>
    public GameplayRig(Action<PreferenceStore>? prefs = null, IReadOnlyList<LevelFile>? levels = null, float frameTime = 1f / 60f, bool firstFrameWithoutTime = false)
    {
        Game = new GameHost(frameTime);
        prefs?.Invoke(Runtime.Prefs);
        IReadOnlyList<LevelFile> files = levels ?? ShippedLevels;
        Runtime.RegisterScene(GameScenes.Gameplay, new SceneDefinition("Gameplay", c => Scene = GameplayScene.Build(c.Runtime, files)));
        Runtime.LoadSceneNow(GameScenes.Gameplay);
        // A first frame of no time runs every first-frame step without moving anything
        Runtime.Step(firstFrameWithoutTime ? 0f : frameTime);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Runtime Runtime => Host.Runtime;

    /// <summary>The most recently built scene (a reload builds a new one).</summary>
    public GameplayScene Scene { get; private set; } = null!;

    public BallMovement Ball => BallMovement.instance!;

    /// <summary>Clicks a button the way a key press does: its click sound, then every bound method in order.</summary>
    public static void Press(Rollaway.Engine.UI.Button button) => button.Press();

    public void Dispose() => Game.Dispose();
}

using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Game.Levels;
using Rollaway.Game.Media;

namespace Rollaway.Game.Scenes.Gameplay;

/// <summary>
/// Builds the gameplay scene (build index 2) from the level files: every level as an inactive level object (with
/// its course for the level played), the fourteen ball models, the cameras, the sounds and the in-level interface.
/// </summary>
/// <remarks>
/// <see cref="BuildAll"/> is the whole build, one step after the other; each step gets what it wires to from the
/// steps before it, and nothing is wired after the fact. The order is also the order of the parts' created and
/// first-frame steps. Each step lives in the partial file of its concern (Course, Sounds, Balls, Camera, Hud,
/// Popups).
/// </remarks>
public sealed partial class GameplayScene
{
    private readonly Runtime _runtime;
    private readonly IReadOnlyList<LevelFile> _levels;

    private GameplayScene(Runtime runtime, IReadOnlyList<LevelFile> levels, int played)
    {
        _runtime = runtime;
        _levels = levels;
        PlayedLevel = played;
    }

    /// <summary>Index of the level this scene plays, read from the store once when the scene is built.</summary>
    public int PlayedLevel { get; }

    /// <summary>The level files, in play order.</summary>
    public IReadOnlyList<LevelFile> LevelFiles => _levels;

    /// <summary>
    /// The levels, in play order (start points, platform groups, cannons, checkpoints); only the played level's
    /// course is built with the scene (<see cref="Course"/> builds another's).
    /// </summary>
    public List<LevelBuild> Levels { get; } = new();

    /// <summary>The level controller.</summary>
    public GameLevels Controller { get; private set; } = null!;

    /// <summary>
    /// The scene's definition; the level files are checked again by its prepare step (off the main thread on a
    /// background load). When the level to play no longer loads, nothing is built: the game goes back to the
    /// selection scene, whose level list tells the player why.
    /// </summary>
    public static SceneDefinition Definition(LevelCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return new SceneDefinition("Gameplay",
            context => BuildOrReturn(context.Runtime, catalog, (IReadOnlyList<LevelEntry>)context.Prepared!),
            () => catalog.Recheck());
    }

    private static GameplayScene? BuildOrReturn(Runtime runtime, LevelCatalog catalog, IReadOnlyList<LevelEntry> entries)
    {
        int played = GameLevels.StoredLevel(runtime.Prefs, entries.Count);
        LevelEntry entry = entries[played];
        if (entry.File is not { } playedFile)
        {
            catalog.PendingFault = entry;
            var cam = runtime.CreateObject("Camera");
            cam.Tag = Platform.Tags.MainCamera;
            cam.AddComponent<Camera>();
            runtime.LoadScene(GameScenes.Selection);
            return null;
        }
        // The other levels only lend their start markers to the scene; a bad one lends the played level's
        var files = entries.Select(e => e.File ?? playedFile with { FileName = e.FileName, Pieces = Array.Empty<Piece>() }).ToList();
        return Build(runtime, files);
    }

    /// <summary>Builds the scene into <paramref name="runtime"/> from loaded levels.</summary>
    public static GameplayScene Build(Runtime runtime, IReadOnlyList<LevelFile> levels)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0) throw new ArgumentException("The gameplay scene needs at least one level.", nameof(levels));
        GameMedia.Register(runtime);
        var scene = new GameplayScene(runtime, levels, GameLevels.StoredLevel(runtime.Prefs, levels.Count));
        scene.BuildAll();
        return scene;
    }

    private void BuildAll()
    {
        BuildController();
        BuildLevels(Controller);
        BuildSounds();
        BuildBalls();
        BuildCamera(Balls, Levels);
        BuildHud(Controller);
        BuildPauseMenu(Hud, Sounds, Modes);
        BuildDragArea(Hud);
        BuildCourseHandlers(Balls, Levels);
        BuildPopups(Hud, CameraObject);
        BuildRecords(Hud, Popups);
        BuildLoadingScreen();
    }

    private void BuildController()
    {
        var obj = _runtime.CreateObject("Level Controller");
        Controller = obj.AddComponent<GameLevels>();
        Controller.currentLevelIndex = PlayedLevel;
    }

    /// <summary>
    /// One level object per level file, in play order, each with its start markers; only the played level's course
    /// is built. The others stay empty until <see cref="Course"/> asks for them: a replay or a next level reloads
    /// the scene, which builds the course it plays.
    /// </summary>
    private void BuildLevels(GameLevels controller)
    {
        var holder = _runtime.CreateObject("Levels");
        for (int i = 0; i < _levels.Count; i++)
        {
            LevelFile file = _levels[i];
            var root = _runtime.CreateObject($"Level {i + 1}", holder);
            var build = new LevelBuild(root);
            root.AddComponent<SceneLighting>().Apply(file.Theme.Lighting(_runtime.LightingThemes));

            build.BallStart = Marker(root, "Ball Start", file.BallStart);
            build.CameraStart = Marker(root, "Camera Start", file.CameraStart);
            build.FreeLookStart = Marker(root, "Free Look Start", file.FreeLook ?? new Placement { Position = file.CameraStart.Position, Rotation = file.CameraStart.Rotation });
            if (i == PlayedLevel) BuildPieces(i, build);

            // Every level object is off until the level controller shows the chosen one
            root.SetActive(false);
            Levels.Add(build);
        }
        controller.Levels = Levels.Select(l => l.Root).ToArray();
    }

    /// <summary>
    /// Level <paramref name="index"/> with its course, built now if it was not yet (the scene builds only the played
    /// level's course). A course built after the scene started stays off like every level but the played one.
    /// </summary>
    public LevelBuild Course(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Levels.Count);
        LevelBuild build = Levels[index];
        if (build.IsBuilt) return build;
        BuildPieces(index, build);
        // The drums of a late course shake the same camera
        foreach (SceneObject drum in build.Drums) drum.GetComponent<Destruction>()!.Cam = CameraObject;
        return build;
    }

    private void BuildPieces(int index, LevelBuild build)
    {
        var context = new PieceContext(_runtime, _levels[index], index, build.Root, build);
        foreach (Piece piece in _levels[index].Pieces) piece.Build(context);
        build.IsBuilt = true;
    }

    private SceneObject Marker(SceneObject parent, string name, Placement placement)
    {
        var obj = _runtime.CreateObject(name, parent);
        obj.Transform.Position = placement.Position;
        obj.Transform.EulerAngles = placement.Rotation;
        return obj;
    }

    /// <summary>The starting offsets of the follow camera, one entry per level.</summary>
    private (float[] X, float[] Z) FollowTables() =>
        (_levels.Select(l => l.Follow.OffsetX).ToArray(), _levels.Select(l => l.Follow.OffsetZ).ToArray());
}

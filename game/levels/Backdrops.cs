using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Levels.Pieces;

namespace Rollaway.Game.Levels;

/// <summary>The menu scenes' backdrops: content/backdrops/NAME.json, built from pieces as a course is.</summary>
public static class Backdrops
{
    /// <summary>The main menu's island and ball gallery.</summary>
    public const string Menu = "menu";

    /// <summary>The island behind the ball shop and the level list.</summary>
    public const string Selection = "selection";

    /// <summary>The file of backdrop <paramref name="name"/> under <paramref name="contentRoot"/>.</summary>
    public static string PathOf(string contentRoot, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return Path.Combine(contentRoot, "backdrops", name + ".json");
    }

    /// <summary>Loads and checks backdrop <paramref name="name"/>.</summary>
    /// <exception cref="LevelFileException">When the file is missing or bad; it names the file and each fault.</exception>
    public static BackdropFile Load(string contentRoot, string name) => LevelLoader.LoadBackdrop(PathOf(contentRoot, name));

    /// <summary>Builds the backdrop's pieces under <paramref name="parent"/>.</summary>
    public static void Build(Runtime runtime, BackdropFile backdrop, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(backdrop);
        ArgumentNullException.ThrowIfNull(parent);
        var context = new PieceContext(runtime, backdrop, 0, parent, new LevelBuild(parent));
        foreach (Piece piece in backdrop.Pieces) piece.Build(context);
    }
}

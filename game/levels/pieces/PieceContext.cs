using System.Numerics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>What a piece's builder is given: the runtime, the level, its level object and the level's build results.</summary>
public sealed class PieceContext
{
    private int _counter;

    internal PieceContext(Runtime runtime, IPieceFile level, int levelIndex, SceneObject root, LevelBuild results)
    {
        Runtime = runtime;
        Level = level;
        LevelIndex = levelIndex;
        Root = root;
        Results = results;
    }

    public Runtime Runtime { get; }

    public IPieceFile Level { get; }

    /// <summary>The 0-based index of the level (file order).</summary>
    public int LevelIndex { get; }

    /// <summary>The level object every piece is built under.</summary>
    public SceneObject Root { get; }

    /// <summary>What the scene wires to other components (start points, platform groups, cannons, checkpoints).</summary>
    public LevelBuild Results { get; }

    public LevelTheme Theme => Level.Theme;

    /// <summary>Creates the piece's object under the level object (or under <paramref name="parent"/>) at a world placement.</summary>
    public SceneObject Create(Piece piece, Vector3 position, Vector3 eulerDegrees, SceneObject? parent = null)
    {
        string name = piece.Id ?? $"{piece.Type} {++_counter}";
        return CreateNamed(name, position, eulerDegrees, parent);
    }

    /// <summary>Creates a named object under the level object (or under <paramref name="parent"/>) at a world placement.</summary>
    public SceneObject CreateNamed(string name, Vector3 position, Vector3 eulerDegrees, SceneObject? parent = null)
    {
        SceneObject obj = Runtime.CreateObject(name, parent ?? Root);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = eulerDegrees;
        return obj;
    }
}

using Rollaway.Game.Levels.Pieces;

namespace Rollaway.Game.Levels;

/// <summary>A file of pieces as the loader reads it: a level (<see cref="LevelFile"/>) or a scene's backdrop (<see cref="BackdropFile"/>).</summary>
public interface IPieceFile
{
    /// <summary>The file name it came from; errors name it.</summary>
    string FileName { get; }

    /// <summary>The look the pieces take their colours and lighting from.</summary>
    LevelTheme Theme { get; }

    /// <summary>The pieces, in file order.</summary>
    IReadOnlyList<Piece> Pieces { get; }
}

using System.Text.Json.Serialization;
using Rollaway.Game.Levels.Pieces;

namespace Rollaway.Game.Levels;

/// <summary>
/// The scenery of a menu scene, as read from content/backdrops/NAME.json: a theme for its light and sea, and pieces
/// built the way a course's are (mostly "prop" pieces).
/// </summary>
public sealed record BackdropFile : IPieceFile
{
    /// <summary>The file name the backdrop came from ("menu.json"); errors name it. Not a field of the file.</summary>
    public string FileName { get; internal init; } = "";

    /// <summary>What the backdrop shows ("The menu's island").</summary>
    public required string Name { get; init; }

    public required LevelTheme Theme { get; init; }

    /// <summary>The scenery, in file order.</summary>
    [JsonRequired]
    [JsonConverter(typeof(LevelLoader.PieceListReader))]
    public IReadOnlyList<Piece> Pieces { get; init; } = Array.Empty<Piece>();
}

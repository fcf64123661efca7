using System.Text.Json.Serialization;
using Rollaway.Game.Levels.Pieces;

namespace Rollaway.Game.Levels;

/// <summary>
/// One course as read from content/levels/levelNN.json: its look, start points, camera settings and pieces.
/// </summary>
/// <remarks>
/// A loaded level is read-only; the scene builds objects from it and keeps run state on those objects.
/// Fields only ever grow: old files keep loading when new optional fields arrive.
/// </remarks>
public sealed record LevelFile : IPieceFile
{
    /// <summary>The file name the level came from ("level01.json"); errors name it. Not a field of the file.</summary>
    public string FileName { get; internal init; } = "";

    /// <summary>The SHA-256 of the file's text, as 64 lower-case hex digits: which version of the level a replay was recorded on.</summary>
    public string ContentHash { get; internal init; } = "";

    /// <summary>A title for the course ("Morning Bay").</summary>
    public required string Name { get; init; }

    public required LevelTheme Theme { get; init; }

    /// <summary>Where the chosen ball is put at level start; also its first respawn point.</summary>
    public required Placement BallStart { get; init; }

    /// <summary>Where the follow camera starts and is put back on every respawn of the level.</summary>
    public required Placement CameraStart { get; init; }

    /// <summary>The follow camera's offset entry for this level (checkpoints rewrite it while playing).</summary>
    public required FollowOffset Follow { get; init; }

    /// <summary>The touch-drag camera's start orientation for this level (only the rotation is used).</summary>
    public Placement? FreeLook { get; init; }

    /// <summary>The gold, silver and bronze times; a level file without them awards no medals.</summary>
    public MedalTimes? Medals { get; init; }

    /// <summary>The course, in file order.</summary>
    /// <remarks>The loader reads the pieces one by one, so that every bad piece is reported and not only the first.</remarks>
    [JsonRequired]
    [JsonConverter(typeof(LevelLoader.PieceListReader))]
    public IReadOnlyList<Piece> Pieces { get; init; } = Array.Empty<Piece>();

    /// <summary>The pieces of one kind, in file order.</summary>
    public IEnumerable<T> PiecesOf<T>() where T : Piece => Pieces.OfType<T>();
}

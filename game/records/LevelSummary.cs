using Rollaway.Game.Levels;

namespace Rollaway.Game.Records;

/// <summary>What the level list needs of a level file: its file name (the records' key), its medal times, its content hash and the name the player sees.</summary>
/// <param name="FileName">"level03.json".</param>
/// <param name="Medals">The medal times, or null when the file sets none or does not load.</param>
/// <param name="ContentHash">The file's content hash, empty when it does not load (no replay of it plays then).</param>
/// <param name="Name">The level's own name ("Sunset Reef"), empty when the file does not load.</param>
public sealed record LevelSummary(string FileName, MedalTimes? Medals, string ContentHash, string Name = "")
{
    /// <summary>The summary of a loaded level.</summary>
    public static LevelSummary Of(LevelFile level) => new(level.FileName, level.Medals, level.ContentHash, level.Name);
}

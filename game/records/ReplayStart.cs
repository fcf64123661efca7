namespace Rollaway.Game.Records;

/// <summary>Starting the game on a replay file (the command line's --replay).</summary>
public static class ReplayStart
{
    /// <summary>Reads and checks the file and, when it can be played, sets the game up to watch it; else the reason it cannot.</summary>
    /// <remarks>The file is only read; nothing in it names a path, so it cannot make the game touch another file.</remarks>
    public static string? Begin(Engine.Runtime runtime, string path, string levelsFolder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        try
        {
            Replay replay = ReplayFile.Load(path);
            IReadOnlyList<Levels.LevelEntry> levels = Levels.LevelCatalog.Check(levelsFolder, runtime.Log).Entries;
            replay.CheckLevel(levels.Count, i => levels[i].File?.ContentHash ?? "", runtime.Clock.FixedDeltaTime);
            ReplaySession.Begin(runtime, replay, Scenes.GameScenes.Menu);
            return null;
        }
        catch (ReplayFormatException e)
        {
            return e.Message;
        }
        catch (Levels.LevelFileException e)
        {
            return "The level files cannot be read: " + e.Message;
        }
    }
}

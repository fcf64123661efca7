using Rollaway.Game.Platform;

namespace Rollaway.Game.LevelRun;

/// <summary>
/// A checkpoint whose camera side depends on the stored level: levels 0, 2, 6 and 9 look toward +z, level 1
/// toward -z; on any other level it only moves the respawn point on.
/// </summary>
public sealed class RespawnPosition : Checkpoint<RespawnPosition>
{
    protected override void WriteCamera(int level)
    {
        if (Prefs.GetInt(PrefKeys.SelectedLevel) == 0) WriteOffset(level, 0f, -9f);
        if (Prefs.GetInt(PrefKeys.SelectedLevel) == 1) WriteOffset(level, 0f, 9f);
        if (Prefs.GetInt(PrefKeys.SelectedLevel) == 2) WriteOffset(level, 0f, -9f);
        if (Prefs.GetInt(PrefKeys.SelectedLevel) == 6) WriteOffset(level, 0f, -9f);
        if (Prefs.GetInt(PrefKeys.SelectedLevel) == 9) WriteOffset(level, 0f, -9f);
    }
}

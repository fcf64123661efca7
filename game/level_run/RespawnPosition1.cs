namespace Rollaway.Game.LevelRun;

/// <summary>A checkpoint after which the camera looks toward -x: offset (9, 0).</summary>
public sealed class RespawnPosition1 : Checkpoint<RespawnPosition1>
{
    protected override void WriteCamera(int level) => WriteOffset(level, 9f, 0f);
}

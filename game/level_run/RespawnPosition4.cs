namespace Rollaway.Game.LevelRun;

/// <summary>A checkpoint after which the camera looks toward +z: offset (0, -9).</summary>
public sealed class RespawnPosition4 : Checkpoint<RespawnPosition4>
{
    protected override void WriteCamera(int level) => WriteOffset(level, 0f, -9f);
}

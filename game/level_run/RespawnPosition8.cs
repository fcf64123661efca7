using Rollaway.Game.Cameras;

namespace Rollaway.Game.LevelRun;

/// <summary>
/// A checkpoint after which the camera looks toward -z: offset (0, 9). It also turns the touch-drag camera's
/// start direction for this level to its <see cref="Checkpoint{TSelf}.CamrespawnPos"/>.
/// </summary>
public sealed class RespawnPosition8 : Checkpoint<RespawnPosition8>
{
    protected override void WriteCamera(int level)
    {
        // A scene without the touch-drag camera (or with the one of an earlier scene) only gets the offset
        if (IsAlive(TouchCam.instance)) TouchCam.instance!.cameraStartPositions[level].EulerAngles = CamrespawnPos!.EulerAngles;
        WriteOffset(level, 0f, 9f);
    }
}

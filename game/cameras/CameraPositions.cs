using Rollaway.Engine.Scenes;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;

namespace Rollaway.Game.Cameras;

/// <summary>
/// The level-start placement: puts the chosen ball at the level's start point and the camera at the level's camera
/// point, shows both, and makes those points the ball's respawn references.
/// </summary>
/// <remarks>The camera keeps the rotation it was built with; only its position changes.</remarks>
public sealed class CameraPositions : Component
{
    [ThreadStatic]
    public static CameraPositions? instance;

    /// <summary>The camera object placed at level start.</summary>
    public Transform Cam = null!;

    /// <summary>The camera start point of each level.</summary>
    public Transform[] camRespawn = Array.Empty<Transform>();

    /// <summary>The ball start point of each level (position and orientation).</summary>
    public Transform[] ballPos = Array.Empty<Transform>();

    /// <summary>The ball models, by chosen ball index.</summary>
    public SceneObject[] Balls = Array.Empty<SceneObject>();

    protected override void OnFirstFrame()
    {
        if (!IsAlive(instance)) instance = this;
        int level = GameLevels.instance!.currentLevelIndex;
        int ball = BallSelectionIngame.instance!.currentballIndex;
        Cam.Position = camRespawn[level].Position;
        Balls[ball].Transform.Position = ballPos[level].Position;
        Balls[ball].Transform.EulerAngles = ballPos[level].EulerAngles;
        Cam.SceneObject.SetActive(true);
        Balls[ball].SetActive(true);
        // Activating the ball created its controller, which registered itself
        BallMovement.instance!.respwanPos = ballPos[level];
        BallMovement.instance.reSpawnCameraPos = camRespawn[level];
    }
}

using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Cameras;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    /// <summary>Height of the follow camera over the ball, the same in every level.</summary>
    public const float FollowHeight = 6f;

    /// <summary>The main camera's object (inactive until the level-start placement shows it).</summary>
    public SceneObject CameraObject { get; private set; } = null!;

    /// <summary>The follow camera.</summary>
    public CameraFollow Follow { get; private set; } = null!;

    /// <summary>The level-start placement.</summary>
    public CameraPositions Placement { get; private set; } = null!;

    private void BuildCamera()
    {
        CameraObject = _runtime.CreateObject("Main Camera");
        CameraObject.SetActive(false);
        CameraObject.Tag = Tags.MainCamera;
        var camera = CameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 600f;
        Follow = CameraObject.AddComponent<CameraFollow>();
        Follow.offSetY = FollowHeight;
        (Follow.offSetX, Follow.offSetZ) = FollowTables();

        foreach (SceneObject ball in Balls) ball.GetComponent<BallMovement>()!.mycam = CameraObject;

        var points = _runtime.CreateObject("Camera Points");
        Placement = points.AddComponent<CameraPositions>();
        Placement.Cam = CameraObject.Transform;
        Placement.camRespawn = Levels.Select(l => l.CameraStart.Transform).ToArray();
        Placement.ballPos = Levels.Select(l => l.BallStart.Transform).ToArray();
        Placement.Balls = Balls;
    }
}

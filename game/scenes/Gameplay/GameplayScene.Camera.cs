using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Cameras;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Levels.Pieces;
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

    /// <summary>The orbit camera on the main camera object (off until chosen).</summary>
    public OrbitCam Orbit { get; private set; } = null!;

    /// <summary>The touch-drag camera on the main camera object (off until chosen).</summary>
    public TouchCam Touch { get; private set; } = null!;

    /// <summary>Switches between the follow, orbit and touch-drag cameras (C key, the pause menu's camera button).</summary>
    public CameraModes Modes { get; private set; } = null!;

    /// <summary>The level-start placement.</summary>
    public CameraPositions Placement { get; private set; } = null!;

    /// <summary>
    /// The main camera with its three ways of looking (the follow camera, and the orbit and touch-drag cameras that
    /// are off until chosen), and the level-start placement of ball and camera.
    /// </summary>
    private void BuildCamera(SceneObject[] balls, IReadOnlyList<LevelBuild> levels)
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
        Orbit = CameraObject.AddComponent<OrbitCam>();
        Orbit.Enabled = false;
        Touch = CameraObject.AddComponent<TouchCam>();
        Touch.cameraStartPositions = levels.Select(l => l.FreeLookStart.Transform).ToArray();
        Touch.Enabled = false;
        Modes = CameraObject.AddComponent<CameraModes>();
        Modes.follow = Follow;
        Modes.orbit = Orbit;
        Modes.touch = Touch;

        foreach (SceneObject ball in balls) ball.GetComponent<BallMovement>()!.mycam = CameraObject;

        var points = _runtime.CreateObject("Camera Points");
        Placement = points.AddComponent<CameraPositions>();
        Placement.Cam = CameraObject.Transform;
        Placement.camRespawn = levels.Select(l => l.CameraStart.Transform).ToArray();
        Placement.ballPos = levels.Select(l => l.BallStart.Transform).ToArray();
        Placement.Balls = balls;
    }
}

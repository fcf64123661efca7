using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Cameras;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    public const string CameraButtonName = "Camera Button";

    /// <summary>The orbit camera on the main camera object (off until chosen).</summary>
    public OrbitCam Orbit { get; private set; } = null!;

    /// <summary>The touch-drag camera on the main camera object (off until chosen).</summary>
    public TouchCam Touch { get; private set; } = null!;

    /// <summary>Switches between the follow, orbit and touch-drag cameras (C key, the pause menu's camera button).</summary>
    public CameraModes Modes { get; private set; } = null!;

    /// <summary>The pause menu's button that goes to the next camera.</summary>
    public Button CameraButton { get; private set; } = null!;

    /// <summary>The free-look cameras beside the follow camera, the drag area that turns them and the camera button.</summary>
    private void BuildFreeLook()
    {
        Orbit = CameraObject.AddComponent<OrbitCam>();
        Orbit.Enabled = false;
        Touch = CameraObject.AddComponent<TouchCam>();
        Touch.cameraStartPositions = Levels.Select(l => l.FreeLookStart.Transform).ToArray();
        Touch.Enabled = false;
        Modes = CameraObject.AddComponent<CameraModes>();
        Modes.follow = Follow;
        Modes.orbit = Orbit;
        Modes.touch = Touch;

        // Drags that start outside the joystick and the buttons turn the touch-drag camera
        Hud.AddComponent<TouchField>();

        // The pause card grows a row for the camera button, and moves down to stay clear of the banner strip
        SceneObject card = PauseMenu.Transform.Find("Card")!.SceneObject;
        card.GetComponent<UiRect>()!.Anchor(UiAnchor.Centre, new Vector2(0, HudTop / 2f), new Vector2(460, 616));
        CameraButton = MenuButton(card, CameraButtonName, "Camera: " + CameraModes.FollowName, 4, Rgba.Hex("#457b9d"));
        CameraButton.Label!.FontSize = 32f;
        Modes.modeLabel = CameraButton.Label;
        CameraButton.AddListener(Modes.NextMode);
    }
}

/*
 * Plays the gameplay scene through GameplayRig and switches cameras by key and by the pause menu's
 * button, checking that both walk the same cycle. The checks read the three camera components, the
 * label, the note on screen and the camera's position after simulated input. The touch camera is
 * reached by two presses of C from the start, so changing the order of the cycle affects these
 * tests.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.UI;
using Rollaway.Game.Cameras;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

public sealed class CameraModeSceneTests
{
    [Fact]
    public void TheCKeyAndThePauseMenusButton_CycleFollowOrbitTouchDrag_WithOneCameraAtATime()
    {
        using var rig = new GameplayRig();
        // A local function reads the three switches afresh at each check, and comparing them as
        // one tuple also catches two cameras being on together.
        var scene = rig.Scene;
        (bool, bool, bool) Enabled() => (scene.Follow.Enabled, scene.Orbit.Enabled, scene.Touch.Enabled);
        Assert.Equal((true, false, false), Enabled());
        Assert.Equal("Camera: Follow", scene.CameraButton.Label!.Text);

        rig.Host.TapKey(Key.C);
        Assert.Equal((false, true, false), Enabled());
        Vector3 ball = rig.Ball.Transform.Position;
        Assert.Equal(ball + OrbitCam.Spots[0], scene.CameraObject.Transform.Position);
        // A dot product above 0.999 means the camera looks at the ball to within about 2.6
        // degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(ball - scene.CameraObject.Transform.Position), scene.CameraObject.Transform.Forward) > 0.999f);

        rig.Host.TapKey(Key.C);
        Assert.Equal((false, false, true), Enabled());
        Assert.Equal("Camera: Touch-drag", scene.CameraButton.Label!.Text);
        // The touch camera gets half a second to settle before its distance of 5 is measured.
        rig.Host.StepFrames(30);
        Assert.Equal(5f, Vector3.Distance(rig.Ball.Transform.Position, scene.CameraObject.Transform.Position), 0.2f);

        GameplayRig.Press(scene.CameraButton);
        Assert.Equal((true, false, false), Enabled());
        Assert.Equal("Camera: Follow", scene.CameraButton.Label!.Text);
    }

    [Fact]
    public void TheCKeyNamesTheNewCameraInANoteThatGoesAfterASecondAndAHalf()
    {
        using var rig = new GameplayRig();
        CameraModes modes = rig.Scene.Modes;
        Assert.False(modes.toast!.ActiveSelf);

        rig.Host.TapKey(Key.C);
        Assert.True(modes.toast.ActiveInHierarchy);
        Assert.Equal("Camera: Orbit", modes.toastLabel!.Text);
        rig.Host.RunSeconds(1f);
        rig.Host.TapKey(Key.C);
        // One second has passed since the first press. After another the first note's 1.5 seconds
        // would be over, yet the note must still show; 0.7 seconds later the second press is 1.7
        // seconds old and the note is gone.
        Assert.Equal("Camera: Touch-drag", modes.toastLabel.Text);
        // A second press starts the note's time again
        rig.Host.RunSeconds(1f);
        Assert.True(modes.toast.ActiveSelf);
        rig.Host.RunSeconds(0.7f);
        Assert.False(modes.toast.ActiveSelf);
    }

    [Fact]
    public void ADragOutsideTheControls_TurnsTheTouchCamera_ButADragOnTheJoystickDoesNot()
    {
        using var rig = new GameplayRig();
        var scene = rig.Scene;
        rig.Host.TapKey(Key.C);
        rig.Host.TapKey(Key.C);
        rig.Host.StepFrames(5);
        float yaw = scene.Touch.WantedYaw;

        Vector2 stick = scene.Joystick.SceneObject.GetComponent<Image>()!.ScreenRect.Centre;
        // This drag covers 80 pixels, twice the one below, and must still leave the yaw as it was
        // because it begins on the stick.
        rig.Host.Drag(stick, stick + new Vector2(40, 0), stick + new Vector2(80, 0));
        Assert.Equal(yaw, scene.Touch.WantedYaw, 3);

        var open = new Vector2(800, 300);
        // The 40 pixels should turn the camera by about 34.3 degrees, checked to within half a
        // degree.
        rig.Host.Drag(open, open + new Vector2(20, 0), open + new Vector2(40, 0));
        // 40 pixels read as 4 axis units: 4 * 120 * 5 * 0.02 * 5 / 7 degrees
        Assert.Equal(yaw + 4f * 120f * 0.02f * 5f * 5f / 7f, scene.Touch.WantedYaw, 0.5f);
    }
}

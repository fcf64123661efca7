/*
 * Checks the two cameras a player can turn: OrbitCam, which swings between four spots on key
 * presses, and TouchCam, which is dragged, scrolled and zoomed. Orbit and Touch build a scene
 * around a fixed ball, and the tests then feed input through the host and step whole frames,
 * because both cameras move by a set amount or share per frame. The expected numbers therefore
 * depend on how many frames have run, including the one that takes in a key tap or a drag. The
 * last test uses a full course rig to follow a checkpoint's turn into the touch camera.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Cameras;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Tests.Game.LevelRun;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Cameras;

public sealed class FreeLookCameraTests
{
    private static readonly Vector3 BallAt = new(3f, 0.5f, 4f);

    private static SceneObject Ball(GameHost host)
    {
        var ball = host.Runtime.CreateObject("Ball");
        ball.Tag = Tags.Player;
        ball.Transform.Position = BallAt;
        var body = ball.AddComponent<RigidBody>();
        // Kinematic, so gravity does not move the ball and BallAt stays valid as the centre in the
        // distance checks.
        body.IsKinematic = true;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        return ball;
    }

    /// <summary>
    /// Places the camera on spot 0, already looking at the ball, and runs a frame before any key
    /// arrives. The spot index rotPosition is static and so outlives a camera, yet the tests count
    /// from 0 and rely on a new scene starting there.
    /// </summary>
    private static OrbitCam Orbit(GameHost host)
    {
        var ball = Ball(host);
        var cam = host.Runtime.CreateObject("Camera");
        cam.Transform.Position = BallAt + OrbitCam.Spots[0];
        cam.Transform.LookAt(BallAt);
        var orbit = cam.AddComponent<OrbitCam>();
        orbit.player = ball;
        host.StepFrames(1);
        return orbit;
    }

    [Fact]
    public void OnePressOfZ_TurnsTheOrbitCameraAQuarterIn9Frames_ToTheLeftSpot_StillLookingAtTheBall()
    {
        using var host = new GameHost();
        OrbitCam orbit = Orbit(host);
        // This tap runs a frame itself, the first of the nine; the 7 and 1 below make up the rest.
        host.TapKey(Key.Z);
        Assert.Equal(1, OrbitCam.rotPosition);
        host.StepFrames(7);
        Assert.True(orbit.rotating);
        host.StepFrames(1);
        Assert.False(orbit.rotating);
        // The angle still to turn: it starts at -90 and loses 10 a frame, so it reaches 0 on the
        // ninth.
        Assert.Equal(0f, orbit.targetAngle);
        Vector3 offset = orbit.Transform.Position - BallAt;
        Assert.Equal(new Vector3(-10f, 7f, 0f), offset, new VectorClose(1e-3f));
        Assert.Equal(Vector3.Normalize(-offset), orbit.Transform.Forward, new VectorClose(1e-3f));
    }

    [Fact]
    public void FourPressesOfZ_BringTheSpotBackTo0_AndXFrom0GoesToTheRightSpot()
    {
        using var host = new GameHost();
        OrbitCam orbit = Orbit(host);
        for (int i = 0; i < 4; i++)
        {
            host.TapKey(Key.Z);
            // With the tap's own frame this makes ten, one more than a turn needs, so the next
            // press never meets a turn in progress.
            host.StepFrames(9);
        }
        Assert.Equal(0, OrbitCam.rotPosition);
        Assert.Equal(OrbitCam.Spots[0], orbit.Transform.Position - BallAt, new VectorClose(1e-3f));

        host.TapKey(Key.X);
        // X steps the index down and wraps it from 0 to 3, as the fourth Z wrapped it up to 0.
        Assert.Equal(3, OrbitCam.rotPosition);
        host.StepFrames(9);
        Assert.Equal(new Vector3(10f, 7f, 0f), orbit.offset);
        Assert.Equal(new Vector3(10f, 7f, 0f), orbit.Transform.Position - BallAt, new VectorClose(1e-3f));
    }

    [Fact]
    public void ZAndXInOneFrame_CountAsZ()
    {
        using var host = new GameHost();
        OrbitCam orbit = Orbit(host);
        // Queued on the input without running a frame, so that the tap of Z below brings both keys
        // into the same one.
        host.Input.TapKey(Key.X);
        host.TapKey(Key.Z);
        Assert.Equal(1, OrbitCam.rotPosition);
        // One frame into a Z turn: -90 plus the first 10 degrees.
        Assert.Equal(-80f, orbit.targetAngle);
    }

    /// <summary>A touch-drag camera on level 0 whose start marker has the given pitch and yaw, with a level controller.</summary>
    private static (TouchCam Touch, Transform Marker) Touch(GameHost host, float pitch, float yaw)
    {
        var level = host.Runtime.CreateObject("Level 1");
        var controller = host.Runtime.CreateObject("Level controller").AddComponent<GameLevels>();
        controller.Levels = new[] { level };
        controller.LevelNo = host.Runtime.CreateObject("Level number").AddComponent<Label>();
        Ball(host);
        var marker = host.Runtime.CreateObject("Start marker");
        marker.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        var cam = host.Runtime.CreateObject("Camera");
        // Kept inactive until the start markers are set, since the camera takes its pitch and yaw
        // from one of them on being enabled.
        cam.SetActive(false);
        cam.AddComponent<Camera>();
        var touch = cam.AddComponent<TouchCam>();
        touch.cameraStartPositions = new[] { marker.Transform };
        cam.SetActive(true);
        return (touch, marker.Transform);
    }

    /// <summary>
    /// Holds the pointer for exactly one frame with the given mouse movement. The release comes
    /// after the step, so frames a test runs later add nothing to the drag.
    /// </summary>
    private static void Drag(GameHost host, float mx, float my)
    {
        host.Input.SetPointer(new Vector2(900, 300), held: true);
        host.Input.SetAxis(InputState.MouseX, mx);
        host.Input.SetAxis(InputState.MouseY, my);
        host.StepFrames(1);
        host.Input.SetPointer(new Vector2(900, 300), held: false);
    }

    [Fact]
    public void TheYawEasesATenthOfTheWayPerFrame_AlongTheShorterArc()
    {
        using var host = new GameHost();
        var (touch, _) = Touch(host, 10f, 350f);
        Assert.Equal(350f, touch.Yaw, 3);
        // A drag of 20 degrees at distance 5: 2.3333 * 120 * 5 * 0.02 * 5 / 7
        Drag(host, 7f / 3f, 0f);
        // The wanted yaw runs on past 360 and is not wrapped to 10, which would send the easing
        // 340 degrees back the other way.
        Assert.Equal(370f, touch.WantedYaw, 2);
        // A tenth of the 20 degrees is covered in the drag's own frame.
        Assert.Equal(352f, touch.Yaw, 2);
        float last = touch.Yaw;
        for (int i = 0; i < 40; i++)
        {
            host.StepFrames(1);
            Assert.True(touch.Yaw > last);
            last = touch.Yaw;
        }
        // The 18 degrees left shrink to 0.9 of themselves each frame: 18 * 0.9^40 is about 0.27,
        // so the yaw ends near 369.73.
        Assert.InRange(touch.Yaw, 369.7f, 370f);
        // The camera stands 5 from the ball and looks at it
        Vector3 toBall = BallAt - touch.Transform.Position;
        Assert.Equal(5f, toBall.Length(), 0.01f);
        Assert.Equal(Vector3.Normalize(toBall), touch.Transform.Forward, new VectorClose(1e-3f));
    }

    /// <summary>
    /// Dragging up lowers the pitch, at once and without easing: 2 takes 4.8 off the marker's 20
    /// and gives 15.2. The drags of 50 and -50 run past both ends and stop at -20 and 80.
    /// </summary>
    [Theory]
    [InlineData(50f, -20f)]
    [InlineData(-50f, 80f)]
    [InlineData(2f, 15.2f)]
    public void ADraggedPitch_IsHeldWithinItsLimits(float my, float pitch)
    {
        using var host = new GameHost();
        var (touch, _) = Touch(host, 20f, 0f);
        Drag(host, 0f, my);
        Assert.Equal(pitch, touch.Pitch, 2);
    }

    [Fact]
    public void AMarkerTiltedUp_StartsTheCameraLookingUp_NotAtTheSteepestPitch()
    {
        using var host = new GameHost();
        // A tilt of -10 is the same angle as 350. Clamped as 350 it would end at the upper limit
        // of 80, so it has to be brought back to -10 first.
        var (touch, _) = Touch(host, -10f, 0f);
        host.StepFrames(1);
        Assert.Equal(-10f, touch.Pitch, 2);
    }

    /// <summary>
    /// Scrolling forward brings the camera nearer: 0.5 takes 2 off the starting 5. The scrolls of
    /// 10 and -10 overshoot and stop at the limits.
    /// </summary>
    [Theory]
    [InlineData(-10f, 15f)]
    [InlineData(10f, 0.5f)]
    [InlineData(0.5f, 3f)]
    public void ScrollingSetsTheWantedDistance_Within0_5To15(float scroll, float wanted)
    {
        using var host = new GameHost();
        var (touch, _) = Touch(host, 20f, 0f);
        host.Input.SetAxis(InputState.MouseScrollWheel, scroll);
        host.StepFrames(1);
        Assert.Equal(wanted, touch.targetdistance, 3);
        // The distance itself eases a tenth of the way each frame
        Assert.Equal(5f + (wanted - 5f) * 0.1f, touch.Distance, 3);
    }

    [Fact]
    public void SceneryBetweenBallAndCamera_PullsTheWantedDistanceInByTheHitDistance()
    {
        using var host = new GameHost(frameTime: 0.02f);
        // With pitch and yaw 0 the camera stands straight behind the ball along z, so the distance
        // to the wall can be read off directly.
        var (touch, _) = Touch(host, 0f, 0f);
        host.StepFrames(2);
        Assert.Equal(5f, touch.targetdistance, 3);
        // A wall 2 m behind the ball; the camera stands 5 m behind it
        var wall = host.Runtime.CreateObject("Wall");
        wall.Transform.Position = BallAt + new Vector3(0f, 0f, -2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        host.StepFrames(1);
        // The wall's near face is 2 - 0.1 = 1.9 m from the ball. That hit distance is subtracted
        // from the wanted 5, not used as the new distance.
        Assert.Equal(5f - 1.9f, touch.targetdistance, 2);
        host.StepFrames(1);
        // Below the nearest wanted distance until a later frame clamps it again
        Assert.True(touch.targetdistance < 3.1f);
    }

    [Fact]
    public void TheKeypadKeysWidenAndNarrowTheFieldOfView_WhileHeld()
    {
        using var host = new GameHost();
        var (touch, _) = Touch(host, 20f, 0f);
        Camera camera = touch.GetComponent<Camera>()!;
        float start = camera.FieldOfView;
        host.Input.PressKey(Key.KeypadPlus);
        host.StepFrames(10);
        host.Input.ReleaseKey(Key.KeypadPlus);
        // Ten frames at 0.3 each; five frames of the other key then take back 1.5.
        Assert.Equal(start + 3f, camera.FieldOfView, 3);
        host.Input.PressKey(Key.KeypadMinus);
        host.StepFrames(5);
        Assert.Equal(start + 1.5f, camera.FieldOfView, 3);
    }

    [Fact]
    public void AfterARespawnPosition8_TheTouchCameraStartsFromItsMarker_OnceDisabledAndEnabled()
    {
        // These three are assigned by the course callback while the rig is being built, so they
        // may be used only after its constructor returns.
        Transform[] markers = Array.Empty<Transform>();
        TouchCam touch = null!;
        BoxCollider gate = null!;
        using var rig = new CourseRig(6, course: (r, ctx) =>
        {
            gate = CourseRig.Volume(ctx, "Checkpoint", "Untagged", new Vector3(40, 0.5f, 40));
            var checkpoint = gate.SceneObject.AddComponent<RespawnPosition8>();
            checkpoint.respawnPos = ctx.Create("Respawn").Transform;
            var camMarker = ctx.Create("Camera marker");
            camMarker.Transform.EulerAngles = new Vector3(25f, 180f, 0f);
            checkpoint.CamrespawnPos = camMarker.Transform;
            // None of the markers is turned, so a yaw of 180 and a pitch of 25 later on can come
            // only from the checkpoint's camera marker.
            markers = Enumerable.Range(0, 15).Select(i => ctx.Create("Touch start " + i).Transform).ToArray();
            touch = ctx.Create("Touch camera").AddComponent<TouchCam>();
            touch.cameraStartPositions = markers;
        });
        Assert.Same(touch, TouchCam.instance);
        Assert.Equal(0f, touch.Yaw, 3);
        rig.Touch(gate);
        // Nothing turns until the camera is next enabled
        Assert.Equal(0f, touch.WantedYaw, 3);
        // Switching the component off and on makes it read its start angles again, and it takes
        // them at once, without easing.
        touch.Enabled = false;
        touch.Enabled = true;
        Assert.Equal(180f, touch.Yaw, 2);
        Assert.Equal(25f, touch.Pitch, 2);
    }

    private sealed class VectorClose(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance gives no usable hash, so a constant keeps the rule that
        /// equal vectors have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

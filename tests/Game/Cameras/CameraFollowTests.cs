/*
 * Steps a small scene by hand and checks where the follow camera goes, which way it looks and
 * which offset it uses. The constructor builds a level controller, a tagged ball and a camera, in
 * that order, then runs one frame of no length, so a test begins with the ball found and the
 * camera still where it was placed. A test then changes a flag, the clock, the ball or the offset
 * and compares the camera with Goal or with a position saved beforehand. xUnit makes a new
 * instance for each test case, so no scene carries over.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Cameras;
using Rollaway.Game.Flow;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Cameras;

public sealed class CameraFollowTests : IDisposable
{
    private readonly GameHost _host;
    private readonly SceneObject _ball;
    private readonly SceneObject _cameraObject;
    private readonly CameraFollow _camera;

    // Level index 1 is played: its offset is (4, 6, -8)
    public CameraFollowTests()
    {
        // Half a physics step long: the flag test needs one frame without a step, then one that
        // completes it.
        _host = new GameHost(frameTime: 0.01f);
        Runtime runtime = _host.Runtime;
        // Must be stored before StoredLevel reads it below, and must be a valid index into the two
        // levels and the two-entry offset tables.
        runtime.Prefs.SetInt(PrefKeys.SelectedLevel, 1);
        // Objects are filled while inactive, as a scene build would, then switched on
        var controller = runtime.CreateObject("Level Controller");
        controller.SetActive(false);
        var levels = controller.AddComponent<GameLevels>();
        levels.Levels = new[] { runtime.CreateObject("Level 1"), runtime.CreateObject("Level 2") };
        levels.currentLevelIndex = GameLevels.StoredLevel(runtime.Prefs, levels.Levels.Length);
        levels.LevelNo = runtime.CreateObject("Level Number").AddComponent<Label>();
        controller.SetActive(true);

        _ball = runtime.CreateObject("Ball");
        _ball.Tag = Tags.Player;
        _ball.Transform.Position = new Vector3(0f, 1f, 0f);

        _cameraObject = runtime.CreateObject("Camera");
        _cameraObject.SetActive(false);
        _cameraObject.Transform.Position = new Vector3(0f, 7f, -20f);
        _camera = _cameraObject.AddComponent<CameraFollow>();
        _camera.offSetY = 6f;
        _camera.offSetX = new[] { 0f, 4f };
        _camera.offSetZ = new[] { -9f, -8f };
        // Enabling picks the offset from the tables, so they have to be filled and the level
        // settled by now.
        _cameraObject.SetActive(true);
        // A frame of no length lets the camera find the ball but covers none of the way, and adds
        // no time towards the first physics step.
        _host.Runtime.Step(0f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Worked out at each read, so it follows a moved ball or a turned offset. At the start it is
    /// (0, 1, 0) + (4, 6, -8) = (4, 7, -8).
    /// </summary>
    private Vector3 Goal => _ball.Transform.Position + _camera.offSet;

    [Fact]
    public void Enabling_takes_the_current_levels_offset_and_the_first_frame_finds_the_ball()
    {
        Assert.Equal(new Vector3(4f, 6f, -8f), _camera.offSet);
        Assert.Same(_ball.Transform, _camera.Target);
        Assert.Same(_camera, CameraFollow.Instance);
    }

    /// <summary>
    /// The share is 7.5 times the frame time, capped at 1: 0.05 s gives 0.375, while 0.25 s would
    /// give 1.875 and instead lands on the goal without overshooting.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.125f)]
    [InlineData(0.05f, 0.375f)]
    [InlineData(1f / 7.5f, 1f)]
    [InlineData(0.25f, 1f)]
    public void Each_frame_covers_move_speed_times_the_frame_time_of_the_way_and_looks_at_the_ball(float frameTime, float share)
    {
        Vector3 start = _cameraObject.Transform.Position;
        Vector3 goal = Goal;
        _host.Runtime.Step(frameTime);
        // At 1/60 s the camera goes an eighth of the way from (0, 7, -20) to (4, 7, -8), which is
        // (0.5, 7, -18.5).
        Vector3 expected = start + (goal - start) * share;
        Assert.True(Vector3.Distance(expected, _cameraObject.Transform.Position) < 1e-3f, $"{expected} vs {_cameraObject.Transform.Position}");
        Vector3 toBall = Vector3.Normalize(_ball.Transform.Position - _cameraObject.Transform.Position);
        Assert.True(Vector3.Dot(toBall, _cameraObject.Transform.Forward) > 0.9999f);
    }

    /// <summary>
    /// The camera moves only when exactly one flag is set; both together hold it still, just as
    /// neither does.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, false, false)]
    public void The_two_flags_choose_between_following_per_frame_and_per_physics_step(bool update, bool fixedupdate, bool movesInFrame, bool movesInStep)
    {
        _camera.update = update;
        _camera.fixedupdate = fixedupdate;
        // Frames of 0.01 s: the first runs no physics step, the second completes one
        Vector3 p0 = _cameraObject.Transform.Position;
        _host.StepFrames(1);
        bool movedWithoutStep = _cameraObject.Transform.Position != p0;
        Vector3 p1 = _cameraObject.Transform.Position;
        _host.StepFrames(1);
        bool movedWithStep = _cameraObject.Transform.Position != p1;
        Assert.Equal(movesInFrame, movedWithoutStep);
        // The second frame contains a frame update as well as a physics step, so a camera in
        // either mode moves during it.
        Assert.Equal(movesInFrame || movesInStep, movedWithStep);
    }

    [Fact]
    public void At_time_scale_zero_the_camera_holds_in_either_mode()
    {
        _host.Runtime.Clock.TimeScale = 0f;
        Vector3 before = _cameraObject.Transform.Position;
        _host.StepFrames(10);
        _camera.update = false;
        _camera.fixedupdate = true;
        _host.StepFrames(10);
        Assert.Equal(before, _cameraObject.Transform.Position);
    }

    [Fact]
    public void While_the_ball_is_inactive_the_camera_neither_moves_nor_turns()
    {
        Quaternion turn = _cameraObject.Transform.Rotation;
        Vector3 before = _cameraObject.Transform.Position;
        _ball.SetActive(false);
        // Moved far away so that a camera still following or looking at the ball would visibly
        // change.
        _ball.Transform.Position = new Vector3(30f, 0f, 30f);
        _host.StepFrames(5);
        Assert.Equal(before, _cameraObject.Transform.Position);
        Assert.Equal(turn, _cameraObject.Transform.Rotation);
    }

    [Fact]
    public void Quarter_turns_rotate_the_offset_about_the_vertical()
    {
        // One turn takes (x, z) to (z, -x): (4, -8) becomes (-8, -4), then (-4, 8).
        _camera.SlideRotation(0);
        Assert.Equal(new Vector3(-8f, 6f, -4f), _camera.offSet);
        _camera.SlideRotation(0);
        Assert.Equal(new Vector3(-4f, 6f, 8f), _camera.offSet);
        // 7 and 1 must turn the same way as each other: two like quarter turns take (-4, 8) to (4,
        // -8), whereas opposite ones would cancel out.
        _camera.SlideRotation(7);
        _camera.SlideRotation(1);
        Assert.Equal(new Vector3(4f, 6f, -8f), _camera.offSet);
    }

    [Fact]
    public void Rewritten_table_entries_wait_for_the_next_enable_which_also_undoes_quarter_turns()
    {
        _camera.SlideRotation(0);
        _camera.offSetX[1] = -9f;
        _camera.offSetZ[1] = 0f;
        Assert.Equal(new Vector3(-8f, 6f, -4f), _camera.offSet);
        _cameraObject.SetActive(false);
        _cameraObject.SetActive(true);
        // Had the earlier quarter turn survived the enable, the new entries (-9, 0) would have
        // come out as (0, 9).
        Assert.Equal(new Vector3(-9f, 6f, 0f), _camera.offSet);
    }
}

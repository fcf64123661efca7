/*
 * Checks the smaller camera rigs and the ball placer, one scene per test: a chase camera, an
 * anchor that copies the ball's position, a second follow camera driven by physics steps, and a
 * component that puts a ball at a listed position. The tests build their own host and step it a
 * known number of frames, since the frame time decides whether a physics step falls within a
 * frame. Components that read arrays on being enabled are filled while their object is inactive.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Cameras;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Cameras;

public sealed class CameraRigsTests
{
    [Fact]
    public void The_chase_camera_settles_at_its_distance_half_as_high_within_a_few_steps()
    {
        using var host = new GameHost(frameTime: 0.02f);
        var ball = host.Runtime.CreateObject("Ball");
        ball.Tag = Tags.Player;
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        var cam = host.Runtime.CreateObject("Chase Camera");
        // Starts level with the ball and 10 m away, so both the height and the distance have to
        // change to reach the expected place.
        cam.Transform.Position = new Vector3(0f, 1f, -10f);
        var chase = cam.AddComponent<CamMove1>();
        host.StepFrames(6);

        Vector3 offset = cam.Transform.Position - ball.Transform.Position;
        Assert.Equal(1.5f, offset.Y, 3);
        // The distance is 3 at a height of 1.5, which leaves sqrt(9 - 2.25) = 3 * sqrt(3) / 2,
        // about 2.598, along the ground.
        Assert.Equal(3f * MathF.Sqrt(3f) / 2f, new Vector2(offset.X, offset.Z).Length(), 2);
        // The camera closes in on the side it started from and does not swing round to the front.
        Assert.True(offset.Z < 0f);
        Assert.Equal(Vector3.Normalize(-offset).Z, cam.Transform.Forward.Z, 3);
        Assert.Same(chase, CamMove1.instance);
    }

    [Fact]
    public void The_ball_anchor_moves_to_the_ball_every_frame()
    {
        using var host = new GameHost();
        var ball = host.Runtime.CreateObject("Ball");
        var anchor = host.Runtime.CreateObject("Anchor").AddComponent<CameraFollowObject>();
        anchor.Ball = ball;
        ball.Transform.Position = new Vector3(3f, 2f, 1f);
        host.StepFrames(1);
        Assert.Equal(ball.Transform.Position, anchor.Transform.Position);
        // A second move shows that the anchor keeps following and did not just copy the ball's
        // place once.
        ball.Transform.Position = new Vector3(-5f, 0f, 9f);
        host.StepFrames(1);
        Assert.Equal(ball.Transform.Position, anchor.Transform.Position);
    }

    [Fact]
    public void The_twin_follow_camera_moves_only_in_physics_steps_and_turns_a_quarter_each_time()
    {
        // Two of these frames make one physics step, so the first frame below runs none and the
        // second completes one.
        using var host = new GameHost(frameTime: 0.01f);
        var runtime = host.Runtime;
        var controller = runtime.CreateObject("Level Controller");
        controller.SetActive(false);
        var levels = controller.AddComponent<GameLevels>();
        // No level is stored here, so a single level and one-entry offset tables are enough for
        // index 0.
        levels.Levels = new[] { runtime.CreateObject("Level 1") };
        levels.LevelNo = runtime.CreateObject("Level Number").AddComponent<Label>();
        controller.SetActive(true);
        var ball = runtime.CreateObject("Ball");
        ball.Tag = Tags.Player;
        var cam = runtime.CreateObject("Twin Camera");
        cam.SetActive(false);
        cam.Transform.Position = new Vector3(0f, 5f, -20f);
        var twin = cam.AddComponent<CameraFollow1>();
        twin.offSetY = 6f;
        twin.offSetX = new[] { 0f };
        twin.offSetZ = new[] { -9f };
        cam.SetActive(true);

        host.StepFrames(1);
        Assert.Equal(new Vector3(0f, 5f, -20f), cam.Transform.Position);
        host.StepFrames(1);
        Assert.NotEqual(new Vector3(0f, 5f, -20f), cam.Transform.Position);

        // The same quarter turn, (x, z) to (z, -x), but without an argument: (0, -9) becomes (-9,
        // 0), then (0, 9).
        twin.SlideRotation();
        Assert.Equal(new Vector3(-9f, 6f, 0f), twin.offSet);
        twin.SlideRotation();
        Assert.Equal(new Vector3(0f, 6f, 9f), twin.offSet);
    }

    [Fact]
    public void Ball_positions_moves_the_first_ball_to_the_second_position_keeping_its_turn()
    {
        using var host = new GameHost();
        var runtime = host.Runtime;
        var ball = runtime.CreateObject("Ball");
        ball.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        Quaternion turn = ball.Transform.Rotation;
        var first = runtime.CreateObject("Position 0");
        first.Transform.Position = new Vector3(1f, 1f, 1f);
        var second = runtime.CreateObject("Position 1");
        second.Transform.Position = new Vector3(7f, 2f, -3f);
        // Turned differently from the ball's 45 degrees, so copying the rotation along with the
        // position would fail the last check.
        second.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var holder = runtime.CreateObject("Ball Positions");
        holder.SetActive(false);
        var positions = holder.AddComponent<BallPositions>();
        positions.Balls = new[] { ball };
        // The ball at index 0 goes to index 1 here, so the list needs two entries even for one
        // ball.
        positions.ballPos = new[] { first.Transform, second.Transform };
        holder.SetActive(true);
        host.StepFrames(1);
        Assert.Equal(second.Transform.Position, ball.Transform.Position);
        Assert.Equal(turn, ball.Transform.Rotation);
    }
}

using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Cameras;
using Rollaway.Game.Platform;
using Xunit;

namespace Rollaway.Tests.Game.Cameras;

public sealed class CameraRigsTests
{
    [Fact]
    public void The_chase_camera_settles_at_its_distance_half_as_high_within_a_few_steps()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ball = host.Runtime.CreateObject("Ball");
        ball.Tag = Tags.Player;
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        var cam = host.Runtime.CreateObject("Chase Camera");
        cam.Transform.Position = new Vector3(0f, 1f, -10f);
        var chase = cam.AddComponent<CamMove1>();
        host.StepFrames(6);

        Vector3 offset = cam.Transform.Position - ball.Transform.Position;
        Assert.Equal(1.5f, offset.Y, 3);
        Assert.Equal(3f * MathF.Sqrt(3f) / 2f, new Vector2(offset.X, offset.Z).Length(), 2);
        Assert.True(offset.Z < 0f);
        Assert.Equal(Vector3.Normalize(-offset).Z, cam.Transform.Forward.Z, 3);
        Assert.Same(chase, CamMove1.instance);
    }

    [Fact]
    public void The_ball_anchor_moves_to_the_ball_every_frame()
    {
        using var host = new HeadlessHost();
        var ball = host.Runtime.CreateObject("Ball");
        var anchor = host.Runtime.CreateObject("Anchor").AddComponent<CameraFollowObject>();
        anchor.Ball = ball;
        ball.Transform.Position = new Vector3(3f, 2f, 1f);
        host.StepFrames(1);
        Assert.Equal(ball.Transform.Position, anchor.Transform.Position);
        ball.Transform.Position = new Vector3(-5f, 0f, 9f);
        host.StepFrames(1);
        Assert.Equal(ball.Transform.Position, anchor.Transform.Position);
    }
}

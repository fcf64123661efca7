using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Xunit;
using static Rollaway.Tests.Engine.PhysicsRig;

namespace Rollaway.Tests.Engine;

/// <summary>A ball under a moving parent rides along, at any frame rate, and only while it is on it.</summary>
public sealed class PhysicsRidingTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void BallRidingAMovingParent_StaysOnItsSpot(float frameTime)
    {
        using var r = new Runtime();
        SceneObject group = r.CreateObject("platform group");
        Box(r, "deck", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f), parent: group);
        RigidBody ball = Ball(r, new Vector3(0.5f, 0.5f, 0.3f));
        // The player's ball: drag 0.5 and a spin limit of 25 rad/s
        ball.Drag = 0.5f;
        ball.MaxAngularVelocity = 25f;
        Run(r, 60, frameTime);
        ball.Transform.SetParent(group.Transform, keepWorldPlacement: true);
        Vector3 spot = ball.Transform.LocalPosition;
        // Back and forth with changing speed and a turn, as the course's platform groups do
        group.AddComponent<PathMover>().Path = t => new Vector3(3f * MathF.Sin(1.5f * t), 0f, 0.3f * t * t);

        float worst = 0f;
        for (int i = 0; i < (int)(3f / frameTime); i++)
        {
            r.Step(frameTime);
            worst = MathF.Max(worst, Vector3.Distance(spot, ball.Transform.LocalPosition));
        }

        Assert.True(worst < 0.05f, $"the ball drifted {worst:F3} m from its spot");
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void BallRespawnedAwayFromItsPlatform_IsNotCarriedByIt()
    {
        using var r = new Runtime();
        Box(r, "ground", new Vector3(0f, -10.5f, 0f), new Vector3(40f, 1f, 40f));
        SceneObject group = r.CreateObject("platform group");
        Box(r, "deck", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f), parent: group);
        RigidBody ball = Ball(r, new Vector3(0.5f, 0.5f, 0.3f));
        Run(r, 30);
        ball.Transform.SetParent(group.Transform, keepWorldPlacement: true);
        group.AddComponent<PathMover>().Path = t => new Vector3(3f * MathF.Sin(1.5f * t), 0f, 0f);
        Run(r, 30);

        // A respawn with the ball still under the group (no leave reaches the ball while it is inactive)
        ball.SceneObject.SetActive(false);
        ball.Sleep();
        ball.Transform.Position = new Vector3(10f, -9.5f, 10f);
        ball.SceneObject.SetActive(true);
        Run(r, 150);

        Assert.True(Vector3.Distance(new Vector3(10f, -9.5f, 10f), ball.Position) < 0.1f, $"the ball wandered to {ball.Position}");
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void BallRidingAShuttlingProp_StaysOnIt_AtAnyFrameRate(float framesPerSecond)
    {
        float frameTime = 1f / framesPerSecond;
        using var r = new Runtime();
        SceneObject prop = Box(r, "prop", new Vector3(0f, -0.25f, 0f), new Vector3(3f, 0.5f, 3f));
        var body = prop.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        RigidBody ball = PlayerBall(r, new Vector3(0.4f, 0.5f, -0.2f));
        Run(r, 30);
        // On the platform the ball is put under the prop, as the ride volume does
        ball.Transform.SetParent(prop.Transform, keepWorldPlacement: true);
        Vector3 spot = ball.Transform.LocalPosition;
        var shuttle = prop.AddComponent<FrameShuttle>();
        shuttle.A = new Vector3(-4f, -0.25f, 0f);
        shuttle.B = new Vector3(4f, -0.25f, 0f);
        shuttle.Speed = 3f;

        float worst = 0f, west = 0f, east = 0f;
        for (int i = 0; i < (int)(8f * framesPerSecond); i++)
        {
            r.Step(frameTime);
            worst = MathF.Max(worst, Vector3.Distance(spot, ball.Transform.LocalPosition));
            west = MathF.Min(west, prop.Transform.Position.X);
            east = MathF.Max(east, prop.Transform.Position.X);
        }

        // Both ends reached: the ride had two sudden turns
        Assert.True(west < -3.9f && east > 3.9f, $"the prop only shuttled between {west:F1} and {east:F1}");
        Assert.True(worst < 0.05f, $"the ball drifted {worst:F3} m from its spot at {framesPerSecond} fps");
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }
}

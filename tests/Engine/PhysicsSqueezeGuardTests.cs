using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Xunit;
using static Rollaway.Tests.Engine.PhysicsRig;

namespace Rollaway.Tests.Engine;

/// <summary>A ball squeezed between a kinematic mover and a fixed deck is never pressed through the deck.</summary>
public sealed class PhysicsSqueezeGuardTests
{
    [Theory]
    [InlineData(2f, 1.2f, 0f)]
    [InlineData(3f, 0.8f, 1f)]
    [InlineData(3f, 0.8f, 2f)]
    [InlineData(4f, 0.8f, 1f)]
    [InlineData(4f, 0.8f, 2f)]
    [InlineData(6f, 0.8f, 1f)]
    [InlineData(6f, 0.8f, 2f)]
    public void BallSqueezedOntoADeckByASwingingBob_IsNeverPressedThroughItsTop(float speed, float lowestBobHeight, float x)
    {
        using var r = new Runtime();
        // A long 0.6 m deck over the sea, its top at 0, and the ball resting on it
        Box(r, "deck", new Vector3(0f, -0.3f, 0f), new Vector3(40f, 0.6f, 4f));
        RigidBody ball = PlayerBall(r, new Vector3(x, 0.5f, 0f));
        Run(r, 30);

        // A bob of radius 0.6 on a 4.5 m arm whose lowest point is below the top of the ball: it comes down onto the ball
        SceneObject pivot = r.CreateObject("pendulum");
        pivot.Transform.Position = new Vector3(0f, lowestBobHeight + 4.5f, 0f);
        pivot.AddComponent<StepSwing>().Speed = speed;
        SceneObject bob = r.CreateObject("bob", pivot);
        bob.Transform.LocalPosition = new Vector3(0f, -4.5f, 0f);
        bob.AddComponent<SphereCollider>().Radius = 0.6f;
        var bobBody = bob.AddComponent<RigidBody>();
        bobBody.IsKinematic = true;
        bobBody.UseGravity = false;

        float lowest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            r.Step(0.02f);
            // Over the deck only: knocked off its end the ball may fall
            if (MathF.Abs(ball.Position.X) < 19.5f && MathF.Abs(ball.Position.Z) < 1.5f) lowest = MathF.Min(lowest, ball.Position.Y);
        }

        // With its centre below the top the deck would push it on down, through the deck into the sea
        Assert.True(lowest > 0f, $"the ball's centre was pressed to {lowest:F2} m, below the deck's top (swing {speed} rad/s, bob down to {lowestBobHeight}, ball at x {x})");
        bool overDeck = MathF.Abs(ball.Position.X) < 19.5f && MathF.Abs(ball.Position.Z) < 1.5f;
        Assert.True(!overDeck || ball.Position.Y > 0.3f, $"the ball ended in the deck at {ball.Position}");
    }
}

/*
 * Sets positions and rotations by code, or hangs a collider on a child object, then steps the
 * runtime and reads back the body's poses or what became of a ball in the way. Teleport and
 * MovePosition are the contrasting pair: after a teleport the previous pose must equal the new
 * one, while after MovePosition it must stay behind so that drawing can blend between the two.
 * Scene pieces, the rotating component and the 0.02 s frame come from PhysicsRig.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Xunit;
using static Rollaway.Tests.Engine.PhysicsRig;

namespace Rollaway.Tests.Engine;

/// <summary>Transforms moved by code reach the simulation: teleports, kinematic moves, turned pendulums, colliders on children.</summary>
public sealed class PhysicsSyncTests
{
    [Fact]
    public void MovingADynamicBodyByCode_TeleportsIt_WithoutADrawnStreak()
    {
        using var r = new Runtime();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        RigidBody rb = Ball(r, new Vector3(0f, 0.5f, 0f));
        Run(r, 20);

        rb.Velocity = Vector3.Zero;
        rb.Sleep();
        rb.Transform.Position = new Vector3(8f, 0.5f, 5f);
        // Halfway between poses and before any step: a body still blending from its old place
        // would be drawn near (4, 0.5, 2.5).
        rb.GetDrawPose(0.5f, out Vector3 drawn, out _);
        Assert.Equal(new Vector3(8f, 0.5f, 5f), drawn);
        r.Step(Step);

        AssertClose(new Vector3(8f, 0.5f, 5f), rb.Position, 0.01f);
        // The previous pose has to jump along, or the next drawn frames would sweep across the 9.4
        // m in between.
        AssertClose(rb.Position, rb.PreviousPosition, 0.01f);
        Run(r, 20);
        AssertClose(new Vector3(8f, 0.5f, 5f), rb.Transform.Position, 0.01f);
    }

    public enum Swinger { KinematicBodyTurnedBySettingRotation, StaticColliderTurnedBySettingRotation }

    [Theory]
    [InlineData(Swinger.KinematicBodyTurnedBySettingRotation)]
    [InlineData(Swinger.StaticColliderTurnedBySettingRotation)]
    public void PendulumTurnedBySettingItsRotation_PushesARestingBall(Swinger swinger)
    {
        using var r = new Runtime();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        RigidBody ball = Ball(r, new Vector3(0f, 0.5f, 0f));
        Run(r, 60);

        // A pivot 4 m up with an arm hanging down to the floor, starting 60 degrees out and swinging through the ball
        SceneObject pivot = r.CreateObject("pendulum");
        pivot.Transform.Position = new Vector3(0f, 4.6f, 0f);
        Quaternion rest = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -60f * MathF.PI / 180f);
        pivot.Transform.Rotation = rest;
        SceneObject arm = Box(r, "arm", Vector3.Zero, new Vector3(0.6f, 1f, 2f), parent: pivot);
        // Replaces the world position given to Box. Hanging straight, the arm's centre is at 4.6 -
        // 3.6 = 1 and its lower edge at 0.5, level with the ball's centre.
        arm.Transform.LocalPosition = new Vector3(0f, -3.6f, 0f);
        if (swinger == Swinger.KinematicBodyTurnedBySettingRotation) pivot.AddComponent<RigidBody>().IsKinematic = true;
        var rotator = pivot.AddComponent<StepRotator>();
        // The rotator overwrites the rotation every step with its own angle times Rest; without
        // the tilt here the arm would start right over the ball.
        rotator.Rest = rest;
        rotator.DegreesPerSecond = 90f;

        Run(r, 100);

        Assert.True(ball.Position.X > 1f, $"the ball was not pushed: {ball.Position}");
        Assert.True(ball.Position.Y > 0.3f, "the ball was pushed, not pressed through the floor");
    }

    [Fact]
    public void MovePosition_CarriesAKinematicBodyToTheTargetOverOneStep()
    {
        using var r = new Runtime();
        SceneObject prop = Box(r, "prop", Vector3.Zero, Vector3.One);
        var rb = prop.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        r.Step(Step);

        rb.MovePosition(new Vector3(0.1f, 0f, 0f));
        r.Step(Step);

        AssertClose(new Vector3(0.1f, 0f, 0f), prop.Transform.Position);
        AssertClose(new Vector3(0.1f, 0f, 0f), rb.Position, 1e-3f);
        // The step keeps the pose it started from, which is why the draw pose at 0.5 lies at 0.05.
        AssertClose(Vector3.Zero, rb.PreviousPosition, 1e-3f);
        rb.GetDrawPose(0.5f, out Vector3 halfway, out _);
        AssertClose(new Vector3(0.05f, 0f, 0f), halfway, 1e-3f);
    }

    [Fact]
    public void ColliderOnAChildOfARigidBody_MovesWithTheBody()
    {
        using var r = new Runtime();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        SceneObject cart = r.CreateObject("cart");
        cart.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = cart.AddComponent<RigidBody>();
        SceneObject wheel = r.CreateObject("wheel", cart);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;

        Run(r, 150);

        Assert.Same(rb, wheel.GetComponent<SphereCollider>()!.AttachedRigidBody);
        // Only the floor may be static; a wheel taken for a static collider would make the count
        // 2.
        Assert.Equal(0, r.Physics.StaticColliderCount - 1);
        // The sphere's centre rests one radius above the floor, whichever way the cart has turned.
        Assert.InRange(wheel.Transform.Position.Y, 0.4f, 0.6f);
    }
}

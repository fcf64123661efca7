using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>Hard cases for the simulation: a ball squeezed by a swinging bob, a ball riding a prop at low frame rates.</summary>
public sealed class PhysicsRobustnessTests
{
    /// <summary>Swings its object about its own z axis every physics step, as the course's pendulums do: angle = amplitude · cos(speed · t).</summary>
    private sealed class StepSwing : Component
    {
        public float AmplitudeDegrees = 60f;
        public float Speed = 3f;
        private float _time;

        protected override void OnPhysicsStep()
        {
            _time += Clock.DeltaTime;
            float angle = AmplitudeDegrees * MathF.PI / 180f * MathF.Cos(_time * Speed);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
    }

    /// <summary>Shuttles a kinematic prop between two points, handing it a destination every frame from the frame time, as the prop mover does.</summary>
    private sealed class FrameShuttle : Component
    {
        public Vector3 A;
        public Vector3 B;
        public float Speed = 2f;
        private bool _towardB = true;
        private Vector3 _destination;
        private long _destinationStep = -1;

        protected override void OnFrame()
        {
            RigidBody rb = GetComponent<RigidBody>()!;
            Vector3 marker = _towardB ? B : A;
            // Frames without a physics step add up to one move
            long step = Clock.PhysicsStepCount;
            Vector3 from = _destinationStep == step ? _destination : Transform.Position;
            Vector3 to = marker - from;
            float reach = Speed * Clock.DeltaTime;
            if (to.Length() <= reach)
            {
                _destination = marker;
                _towardB = !_towardB;
            }
            else
            {
                _destination = from + Vector3.Normalize(to) * reach;
            }
            _destinationStep = step;
            rb.MovePosition(_destination);
        }
    }

    private static SceneObject Box(Runtime r, string name, Vector3 position, Vector3 size)
    {
        SceneObject o = r.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private static RigidBody Ball(Runtime r, Vector3 position)
    {
        SceneObject o = r.CreateObject("ball");
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        // The player's ball: drag 0.5 and a spin limit of 25 rad/s
        rb.Drag = 0.5f;
        rb.MaxAngularVelocity = 25f;
        return rb;
    }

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
        RigidBody ball = Ball(r, new Vector3(x, 0.5f, 0f));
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
        RigidBody ball = Ball(r, new Vector3(0.4f, 0.5f, -0.2f));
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

    private static void Run(Runtime r, int frames)
    {
        for (int i = 0; i < frames; i++) r.Step(0.02f);
    }
}

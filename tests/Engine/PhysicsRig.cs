using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>Small course pieces, test components and checks shared by the physics tests.</summary>
internal static class PhysicsRig
{
    internal const float Step = 0.02f;

    /// <summary>Writes every contact notification of its object into a shared log as "object:enter:other".</summary>
    internal sealed class ContactLog : Component
    {
        public List<string> Lines = new();
        public Action<Collider>? WhenEntered;

        protected override void OnTriggerEntered(Collider other)
        {
            Lines.Add($"{SceneObject.Name}:enter:{other.SceneObject.Name}");
            WhenEntered?.Invoke(other);
        }

        protected override void OnTriggerLeft(Collider other) => Lines.Add($"{SceneObject.Name}:leave:{other.SceneObject.Name}");

        protected override void OnCollided(Collision collision) => Lines.Add($"{SceneObject.Name}:hit:{collision.Other.SceneObject.Name}");
    }

    /// <summary>Moves its object by code every frame along a path of time.</summary>
    internal sealed class PathMover : Component
    {
        public Func<float, Vector3> Path = _ => Vector3.Zero;
        private float _time;

        protected override void OnFrame()
        {
            _time += Clock.DeltaTime;
            Transform.Position = Path(_time);
        }
    }

    /// <summary>Turns its object by setting its rotation every physics step, like a pendulum.</summary>
    internal sealed class StepRotator : Component
    {
        public Vector3 Axis = Vector3.UnitZ;
        public float DegreesPerSecond = 180f;
        public Quaternion Rest = Quaternion.Identity;
        private float _angle;

        protected override void OnPhysicsStep()
        {
            _angle += DegreesPerSecond * Clock.DeltaTime;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis, _angle * MathF.PI / 180f) * Rest;
        }
    }

    internal static SceneObject Box(Runtime r, string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        SceneObject o = r.CreateObject(name, parent);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    internal static RigidBody Ball(Runtime r, Vector3 position, bool gravity = true, string name = "ball")
    {
        SceneObject o = r.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        return rb;
    }

    internal static ContactLog Listen(SceneObject o, List<string> lines)
    {
        var log = o.AddComponent<ContactLog>();
        log.Lines = lines;
        return log;
    }

    /// <summary>Swings its object about its own z axis every physics step, as the course's pendulums do: angle = amplitude · cos(speed · t).</summary>
    internal sealed class StepSwing : Component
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
    internal sealed class FrameShuttle : Component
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

    /// <summary>A ball with the player's drag (0.5) and spin limit (25 rad/s).</summary>
    internal static RigidBody PlayerBall(Runtime r, Vector3 position)
    {
        RigidBody rb = Ball(r, position);
        rb.Drag = 0.5f;
        rb.MaxAngularVelocity = 25f;
        return rb;
    }

    internal static void Run(Runtime r, int frames, float frameTime = Step)
    {
        for (int i = 0; i < frames; i++) r.Step(frameTime);
    }

    internal static int Count(List<string> lines, string line) => lines.Count(l => l == line);

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

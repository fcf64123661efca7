using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;

namespace Rollaway.App;

/// <summary>Steers the demo ball with the joystick axes relative to the view, and puts it back at the start after a fall.</summary>
public sealed class DemoBallControl : Component
{
    /// <summary>Pushing force in newtons at full stick.</summary>
    public float Force { get; set; } = 14f;

    private RigidBody? _body;

    protected override void OnCreated() => _body = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (_body is null) return;
        if (Transform.Position.Y < -1.5f)
        {
            Transform.Position = DemoCourse.BallStart;
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
            return;
        }
        float h = Runtime.Input.GetAxis(InputState.Horizontal);
        float v = Runtime.Input.GetAxis(InputState.Vertical);
        if (h == 0f && v == 0f) return;
        Transform? view = Runtime.MainCamera?.Transform;
        Vector3 forward = view is null ? Vector3.UnitZ : view.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        _body.AddForce((forward * v + right * h) * Force);
    }
}

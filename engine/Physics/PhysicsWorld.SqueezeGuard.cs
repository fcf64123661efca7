using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollaway.Engine.Physics;

// The squeeze guard: a body pressed by a mover through a fixed surface is put back on it
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _fixedFilter;
    private JBody? _surfaceBody;

    /// <summary>
    /// Puts a body whose centre went through the surface of a fixed collider in this step back on that surface.
    /// </summary>
    /// <remarks>
    /// A body squeezed between a kinematic mover and a fixed collider (a pendulum's bob coming down on the ball on a deck)
    /// cannot be solved: the mover wins and presses the body into the fixed collider, and through it when the squeeze
    /// lasts. A centre never crosses a solid surface otherwise, so the crossing is undone along the surface's normal and
    /// the motion into the surface is dropped; the body leaves the squeeze along the surface.
    /// </remarks>
    private void KeepOnFixedSurface(RigidBody rb, JBody body)
    {
        Vector3 from = rb.PreviousPosition;
        Vector3 to = body.Position;
        Vector3 path = to - from;
        float length = path.Length();
        if (length < 1e-5f) return;
        // Free of movers, only a body faster than half its size per step can get its centre through a surface
        bool pressed = PressedByMover(body);
        if (!pressed && length < 0.5f * ExtentAlong(body, Vector3.Zero)) return;
        // Pressed by a mover, the body may sink into a fixed surface by no more than half its reach
        float reach = pressed ? 0.5f * ExtentAlong(body, -path / length) : 0f;
        float span = (length + reach) / length;
        _surfaceBody = body;
        bool found = _world.DynamicTree.RayCast(from, path * span, 1f, _fixedFilter, null, out IDynamicTreeProxy? _, out JVector hitNormal, out float lambda);
        _surfaceBody = null;
        Vector3 normal = hitNormal;
        // A centre already inside (lambda 0, no normal) is left to the contacts
        if (!found || !(lambda > 0f) || normal.LengthSquared() < 0.25f) return;
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(path, normal) >= 0f) return;
        Vector3 surface = from + path * span * lambda;
        float lift = Vector3.Dot(surface - to, normal) + ExtentAlong(body, normal);
        if (lift <= 0f) return;
        body.Position = to + normal * lift;
        Vector3 velocity = body.Velocity;
        float into = Vector3.Dot(velocity, normal);
        if (into < 0f) body.Velocity = velocity - normal * into;
    }

    private static bool PressedByMover(JBody body)
    {
        foreach (Arbiter arbiter in body.Contacts)
        {
            JBody other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Kinematic) return true;
        }
        return false;
    }

    /// <summary>How far the body's shapes reach from its centre, at least, measured on their world boxes (a sphere's radius).</summary>
    private static float ExtentAlong(JBody body, Vector3 normal)
    {
        float reach = 0f;
        Vector3 centre = body.Position;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            JBoundingBox box = shape.WorldBoundingBox;
            Vector3 half = ((Vector3)box.Max - (Vector3)box.Min) * 0.5f;
            Vector3 middle = ((Vector3)box.Max + (Vector3)box.Min) * 0.5f;
            float shortest = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
            reach = MathF.Max(reach, shortest - Vector3.Dot(middle - centre, normal));
        }
        return reach;
    }

    private bool AcceptFixedSurface(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyEntry entry) return false;
        if (ReferenceEquals(shape.RigidBody, _surfaceBody) || entry.Body.MotionType != MotionType.Static) return false;
        Collider? c = entry.ColliderOf(shape);
        return c is not null && !c.IsTrigger;
    }
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollaway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.SweepCastFilterPre? _sweepFilter;
    private bool _sweepFixedOnly;

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="from"/> toward <paramref name="to"/> and finds
    /// the first solid collider it would touch; trigger volumes are ignored, and so is every collider of
    /// <paramref name="ignore"/>. With <paramref name="fixedOnly"/> only static colliders (the course and its
    /// scenery, no rigid bodies) count.
    /// </summary>
    /// <returns>
    /// True when something is in the way; <paramref name="hit"/> then tells what, where the sphere first touches it,
    /// and how far the sphere's centre got before touching (0 when it starts overlapping).
    /// </returns>
    /// <exception cref="ArgumentOutOfRangeException">When <paramref name="radius"/> is not a positive finite number.</exception>
    public bool SphereCast(Vector3 from, Vector3 to, float radius, out LineCastHit hit, RigidBody? ignore = null, bool fixedOnly = false)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The sphere's radius must be positive.");
        hit = default;
        if (_disposed || !Collider.IsFinite(from) || !Collider.IsFinite(to)) return false;
        Vector3 direction = to - from;
        float length = direction.Length();
        if (length <= 0f) return false;
        _sweepFilter ??= AcceptForSweep;
        _castIgnoreBody = ignore;
        _sweepFixedOnly = fixedOnly;
        JVector start = from, sweep = direction;
        bool found = _world.DynamicTree.SweepCastSphere(radius, start, sweep, 1f, _sweepFilter, null,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        _castIgnoreBody = null;
        _sweepFixedOnly = false;
        if (!found || proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyEntry entry) return false;
        Collider? collider = entry.ColliderOf(shape);
        if (collider is null) return false;
        hit = new LineCastHit(collider, pointB, normal, Math.Clamp(lambda, 0f, 1f) * length);
        return true;
    }

    private bool AcceptForSweep(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyEntry entry) return false;
        if (_sweepFixedOnly && entry.Owner is not null) return false;
        if (_castIgnoreBody is not null && ReferenceEquals(entry.Owner, _castIgnoreBody)) return false;
        Collider? c = entry.ColliderOf(shape);
        return c is not null && !c.IsTrigger;
    }
}

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollaway.Engine.Physics;

/// <summary>Stops contacts with trigger volumes and records which colliders overlap which triggers this step.</summary>
/// <remarks>Other pairs go on to the filter that was installed before (Jitter's triangle-edge filter).</remarks>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter? _next;

    public TriggerFilter(INarrowPhaseFilter? next) => _next = next;

    /// <summary>The set this step's overlaps go into.</summary>
    public HashSet<TriggerPair> Overlaps = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody.Tag is BodyEntry ea && shapeB.RigidBody.Tag is BodyEntry eb && (ea.HasTriggers || eb.HasTriggers))
        {
            Collider? a = ea.ColliderOf(shapeA);
            Collider? b = eb.ColliderOf(shapeB);
            if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
            {
                if (penetration >= 0f) Overlaps.Add(TriggerPair.Of(a, b));
                return false;
            }
        }
        return _next is null || _next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}

namespace Rollaway.Engine.Physics;

/// <summary>A trigger volume and a collider overlapping it; the trigger comes first (the lower id when both are triggers).</summary>
internal readonly struct TriggerPair : IEquatable<TriggerPair>
{
    public TriggerPair(Collider trigger, Collider other)
    {
        Trigger = trigger;
        Other = other;
    }

    public Collider Trigger { get; }

    public Collider Other { get; }

    public static TriggerPair Of(Collider a, Collider b)
    {
        if (a.IsTrigger && (!b.IsTrigger || a.PhysicsId < b.PhysicsId)) return new TriggerPair(a, b);
        return new TriggerPair(b, a);
    }

    public bool Involves(Collider c) => ReferenceEquals(Trigger, c) || ReferenceEquals(Other, c);

    public bool Equals(TriggerPair other) => ReferenceEquals(Trigger, other.Trigger) && ReferenceEquals(Other, other.Other);

    public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(Trigger.PhysicsId, Other.PhysicsId);
}

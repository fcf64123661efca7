namespace Rollaway.Engine.Physics;

internal enum ContactKind
{
    TriggerEntered,
    TriggerLeft,
    Collided,
}

/// <summary>A notification waiting to be handed to the components after the step.</summary>
internal readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B);

using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Physics;

/// <summary>What a dynamic body under a moving parent keeps from one physics step to the next to ride along.</summary>
/// <remarks>
/// The parent followed, where it stood after the last step and its surface velocity at the body then, so each step the
/// body can be handed the change of that velocity; the last step the body touched something under the parent (it is
/// carried a short while after, over small hops); and the velocity its drag acts relative to.
/// </remarks>
internal sealed class RideState
{
    // A body parented to a moving group keeps being carried this many steps after its last touch (small hops)
    private const long GraceSteps = 15;
    private const long NeverTouched = long.MinValue / 2;

    private long _lastTouchStep = NeverTouched;

    /// <summary>The parent whose motion is followed; null when the body has none (or has not been stepped yet).</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Where the parent stood after the last step.</summary>
    public Vector3 ParentPosition { get; private set; }

    public Quaternion ParentRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The parent's velocity at the body's place in the last step.</summary>
    public Vector3 SurfaceVelocity { get; private set; }

    /// <summary>What the body's drag slows it toward: the surface it rides, or zero when it rides nothing.</summary>
    public Vector3 DragFrame { get; private set; }

    /// <summary>Forgets the parent (the body joined the world afresh); the next step starts over.</summary>
    public void Reset()
    {
        Parent = null;
        ParentPosition = Vector3.Zero;
        ParentRotation = Quaternion.Identity;
        SurfaceVelocity = Vector3.Zero;
        DragFrame = Vector3.Zero;
        _lastTouchStep = NeverTouched;
    }

    /// <summary>Starts following a new parent (or none); <paramref name="touching"/> tells whether the body touches something under it now.</summary>
    public void Follow(Transform? parent, bool touching, long step)
    {
        Parent = parent;
        _lastTouchStep = touching ? step : NeverTouched;
        DragFrame = Vector3.Zero;
    }

    /// <summary>The parent's pose and surface velocity to measure the next step's change from.</summary>
    public void Start(Vector3 parentPosition, Quaternion parentRotation, Vector3 surfaceVelocity)
    {
        ParentPosition = parentPosition;
        ParentRotation = parentRotation;
        SurfaceVelocity = surfaceVelocity;
    }

    /// <summary>Notes a touch in <paramref name="step"/>; true while the body counts as riding (touching now or a moment ago).</summary>
    public bool Touch(bool touching, long step)
    {
        if (touching) _lastTouchStep = step;
        return step - _lastTouchStep <= GraceSteps;
    }

    /// <summary>Keeps this step's parent pose and surface velocity; drag acts relative to the surface while riding.</summary>
    public void Advance(Vector3 parentPosition, Quaternion parentRotation, Vector3 surfaceVelocity, bool riding)
    {
        DragFrame = riding ? surfaceVelocity : Vector3.Zero;
        Start(parentPosition, parentRotation, surfaceVelocity);
    }

    /// <summary>No parent: drag acts in the world's frame.</summary>
    public void Unparented() => DragFrame = Vector3.Zero;
}

using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Obstacles;

/// <summary>Shuttles a prop between two end markers: toward the first until it meets a "MoveBack" volume, then back.</summary>
/// <remarks>
/// The prop's kinematic body is moved every frame toward the marker it heads for, at <see cref="moveSpeed"/> metres
/// a second of game time, so it pushes and carries what stands on it. Each switch shows the marker it now heads for
/// and hides the other one; touching the volume of the direction it already has changes nothing.
/// </remarks>
public sealed class propMovement : Component
{
    /// <summary>First end marker; its volume is tagged "MoveBack".</summary>
    public Transform proptrigger1 = null!;

    /// <summary>Second end marker; its volume is tagged "MoveForward".</summary>
    public Transform proptrigger2 = null!;

    /// <summary>Travel speed in metres a second.</summary>
    public float moveSpeed;

    private bool isMoving = true;
    private bool isMoving1;
    private RigidBody rb = null!;

    // Where the body was last sent and in which physics step, so frames without a step add up
    private Vector3 _destination;
    private long _destinationStep = -1;

    /// <summary>Heading for the first marker.</summary>
    internal bool HeadingForFirst => isMoving;

    /// <summary>Heading for the second marker.</summary>
    internal bool HeadingForSecond => isMoving1;

    protected override void OnFirstFrame()
    {
        rb = GetComponent<RigidBody>()!;
        // The hidden marker's volume is made now and put away, so the first switch in play allocates nothing
        Prepare(proptrigger1.SceneObject);
        Prepare(proptrigger2.SceneObject);
    }

    private static void Prepare(SceneObject marker)
    {
        if (marker.ActiveSelf || !SceneObject.IsAlive(marker)) return;
        marker.SetActive(true);
        marker.SetActive(false);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag == Tags.MoveBack)
        {
            isMoving = false;
            proptrigger1.SceneObject.SetActive(false);
            proptrigger2.SceneObject.SetActive(true);
            isMoving1 = true;
        }
        if (other.Tag == Tags.MoveForward)
        {
            isMoving1 = false;
            proptrigger1.SceneObject.SetActive(true);
            proptrigger2.SceneObject.SetActive(false);
            isMoving = true;
        }
    }

    protected override void OnFrame()
    {
        if (isMoving) MoveToward(proptrigger1.Position);
        if (isMoving1) MoveToward(proptrigger2.Position);
    }

    private void MoveToward(Vector3 marker)
    {
        long step = Clock.PhysicsStepCount;
        Vector3 from = _destinationStep == step ? _destination : Transform.Position;
        Vector3 to = marker - from;
        float reach = moveSpeed * Clock.DeltaTime;
        _destination = to.Length() <= reach ? marker : from + Vector3.Normalize(to) * reach;
        _destinationStep = step;
        rb.MovePosition(_destination);
    }
}

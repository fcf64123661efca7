using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Cameras;

/// <summary>Looks at the ball from one of four spots around it and turns between them in quarter turns ("z" and "x").</summary>
/// <remarks>
/// At rest the camera sits at the ball plus the spot's offset every frame. A turn runs 10 degrees a frame about the
/// vertical axis through the ball, so a quarter turn takes 9 frames; "z" goes to the next spot of
/// <see cref="Spots"/>, "x" to the previous one (both in one frame count as "z"). The spot index is shared by every
/// orbit camera and outlives scene changes.
/// </remarks>
public sealed class OrbitCam : Component
{
    /// <summary>Degrees turned a frame.</summary>
    public const float rotationAmount = 10f;

    /// <summary>The offsets from the ball of the four spots: behind, left, in front, right.</summary>
    public static readonly Vector3[] Spots =
    {
        new(0f, 7f, -10f), new(-10f, 7f, 0f), new(0f, 7f, 10f), new(10f, 7f, 0f),
    };

    /// <summary>Index 0 to 3 of the current spot, shared by every orbit camera.</summary>
    [ThreadStatic]
    public static int rotPosition;

    /// <summary>The ball the camera orbits.</summary>
    public SceneObject player = null!;

    /// <summary>The camera's position relative to the ball while not turning.</summary>
    public Vector3 offset;

    /// <summary>A turn is in progress.</summary>
    public bool rotating;

    /// <summary>Degrees of turn still to do; 0 at rest.</summary>
    public float targetAngle;

    protected override void OnFrame()
    {
        InputState input = Runtime.Input;
        if (input.WasKeyPressed(Key.Z)) targetAngle -= 90f;
        else if (input.WasKeyPressed(Key.X)) targetAngle += 90f;
        if (targetAngle == 0f) return;
        rotating = true;
        Vector3 pivot = player.Transform.Position;
        if (targetAngle > 0f)
        {
            Transform.RotateAround(pivot, Vector3.UnitY, -rotationAmount);
            targetAngle -= rotationAmount;
        }
        else if (targetAngle < 0f)
        {
            Transform.RotateAround(pivot, Vector3.UnitY, rotationAmount);
            targetAngle += rotationAmount;
        }
        if (targetAngle == 0f) rotating = false;
        Transform.Position = Clearance.Keep(this, pivot, Transform.Position, player.GetComponent<RigidBody>());
    }

    protected override void OnAfterFrame()
    {
        InputState input = Runtime.Input;
        if (input.WasKeyPressed(Key.Z))
        {
            rotPosition++;
            if (rotPosition > 3) rotPosition = 0;
        }
        else if (input.WasKeyPressed(Key.X))
        {
            rotPosition--;
            if (rotPosition < 0) rotPosition = 3;
        }
        offset = Spots[rotPosition];
        if (!rotating)
        {
            Vector3 ball = player.Transform.Position;
            Transform.Position = Clearance.Keep(this, ball, ball + offset, player.GetComponent<RigidBody>());
        }
    }

    /// <summary>Keeps the camera out of the scenery and above the sea.</summary>
    internal CameraClearance Clearance { get; } = new();

    protected override void OnEnabled() => Clearance.Reset();
}

using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Cameras;

/// <summary>
/// Keeps a camera that looks at the ball in the open: never inside the course's solid pieces and never down at the
/// water. One lives with each camera that places itself around the ball (the follow and orbit cameras).
/// </summary>
/// <remarks>
/// A sphere the size of the camera's room is swept from just above the ball toward the place the camera wants;
/// where a fixed solid is in the way the camera comes in toward where the sphere stopped, quickly but over a few
/// frames, and goes back out gently once the way is clear, so it neither jumps nor pumps in and out. A second sweep,
/// from the wanted place back toward the ball, finds the open stretch behind the solid: the camera eases in through
/// that stretch and, where the next step would take it into the solid, comes straight to the near side, so no frame
/// ends with the camera inside a piece. Rigid bodies (blades, drums, moving platforms) do not push it: they pass by
/// too quickly. Whatever the ball does, the place the camera wants is at least <see cref="SeaClearance"/> above the
/// water surface under it (in the open the camera is there; only a solid in the way brings it nearer the ball) and it
/// looks no lower than that surface, so a fall is watched from above the sea, at the splash, not down into the water.
/// </remarks>
internal sealed class CameraClearance
{
    /// <summary>Radius of the camera's room: wider than its near plane.</summary>
    public const float Radius = 0.4f;

    /// <summary>The sweep starts this far above the ball's centre, over the rails and kerbs beside it.</summary>
    public const float PivotLift = 1.2f;

    /// <summary>Lowest height of the camera over the water surface under the ball.</summary>
    public const float SeaClearance = 4f;

    /// <summary>Share of the way back out covered per second once the view is clear.</summary>
    public const float ReleaseRate = 3f;

    /// <summary>Share of the way in covered per second when a solid comes between the camera and the ball.</summary>
    public const float PullRate = 10f;

    /// <summary>Slowest pull-in, in metres per second, so the last of the way in does not drag on.</summary>
    public const float MinPullSpeed = 6f;

    private readonly List<(Vector3 Min, Vector3 Max, float Surface)> _water = new();
    private bool _waterRead;
    private float _arm = float.PositiveInfinity;
    // The camera was where it wanted to be last time: while the way stays clear it keeps to the wanted place however
    // the arm's length changes (a ball sinking under the sea lengthens it every frame)
    private bool _full;

    /// <summary>How far the camera may now be from the sweep's start (infinite while nothing is in the way).</summary>
    public float Arm => _arm;

    /// <summary>Forgets the pull-in (a new placement of the camera, a respawn).</summary>
    public void Reset()
    {
        _arm = float.PositiveInfinity;
        _full = false;
    }

    /// <summary>Where a camera that wants to be at <paramref name="wanted"/> may be, looking at the ball at <paramref name="ball"/>.</summary>
    public Vector3 Keep(Component camera, Vector3 ball, Vector3 wanted, RigidBody? ballBody)
    {
        float sea = SurfaceUnder(camera, ball);
        if (wanted.Y < sea + SeaClearance) wanted.Y = sea + SeaClearance;

        Vector3 pivot = ball + new Vector3(0f, PivotLift, 0f);
        Vector3 arm = wanted - pivot;
        float length = arm.Length();
        if (!(length > 1e-4f)) return wanted;
        float free = length;
        // Arms from here to the wanted length are clear behind whatever stands in the way
        float openBehind = length;
        PhysicsWorld physics = camera.Runtime.Physics;
        if (physics.SphereCast(pivot, wanted, Radius, out LineCastHit hit, ballBody, fixedOnly: true))
        {
            free = hit.Distance;
            // Started inside something (the ball under a low roof): sweep from the ball itself instead
            if (free <= 0f && physics.SphereCast(ball, wanted, Radius, out hit, ballBody, fixedOnly: true))
            {
                pivot = ball;
                arm = wanted - ball;
                length = arm.Length();
                free = hit.Distance;
            }
            if (!physics.SphereCast(wanted, pivot, Radius, out LineCastHit back, ballBody, fixedOnly: true)) openBehind = free;
            else openBehind = back.Distance > 0f ? length - back.Distance : float.PositiveInfinity;
        }
        if (_full && free >= length)
        {
            _arm = length;
            return wanted;
        }
        _arm = NextArm(_arm, length, free, openBehind, camera.Clock.DeltaTime);
        _full = _arm >= length;
        if (_full) return wanted;
        return pivot + arm * (_arm / length);
    }

    // A fresh placement goes straight to the clear spot; otherwise in quickly and out gently, and never into the
    // stretch between the near side of a solid and the open stretch behind it (the whole way out, when the wanted
    // place itself is inside a solid)
    private static float NextArm(float arm, float length, float free, float openBehind, float dt)
    {
        if (float.IsPositiveInfinity(arm)) return free;
        float current = MathF.Min(arm, length);
        if (free >= current) return Math.Min(free, current + (free - current) * Math.Clamp(ReleaseRate * dt, 0f, 1f));
        float step = MathF.Max((current - free) * PullRate, MinPullSpeed) * dt;
        float next = MathF.Max(current - step, free);
        return next > free && next < openBehind ? free : next;
    }

    /// <summary>Where to look to see the ball: the ball, or the splash over it once it is under the water.</summary>
    public Vector3 LookPoint(Component camera, Vector3 ball)
    {
        float sea = SurfaceUnder(camera, ball);
        return ball.Y < sea ? new Vector3(ball.X, sea, ball.Z) : ball;
    }

    // The surface of the water under the ball: the highest volume whose footprint holds it, or the lowest surface
    // of the level where none does
    private float SurfaceUnder(Component camera, Vector3 ball)
    {
        if (!_waterRead) ReadWater(camera);
        float best = float.NegativeInfinity;
        float lowest = float.PositiveInfinity;
        foreach (var (min, max, surface) in _water)
        {
            lowest = Math.Min(lowest, surface);
            if (ball.X < min.X || ball.X > max.X || ball.Z < min.Z || ball.Z > max.Z) continue;
            // A pool the ball is well above counts; one it passed under does not
            if (surface > best && surface <= ball.Y + 8f) best = surface;
        }
        if (float.IsNegativeInfinity(best) && !float.IsPositiveInfinity(lowest)) best = lowest;
        return best;
    }

    private void ReadWater(Component camera)
    {
        foreach (SceneObject water in camera.Runtime.FindAllWithTag(Tags.Water))
        {
            if (water.GetComponent<BoxCollider>() is not { } box) continue;
            Vector3 centre = water.Transform.Position + box.Center;
            Vector3 half = box.Size * 0.5f;
            _water.Add((centre - half, centre + half, centre.Y + half.Y + WaterPiece.SurfaceLift));
        }
        _waterRead = _water.Count > 0;
    }
}

using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;

namespace Rollaway.Game.Autopilot;

/// <summary>
/// Drives the ball along a route the way a player would: only through the "Horizontal" and "Vertical" axes,
/// seen from the main camera, slowing down before each turn.
/// </summary>
/// <remarks>
/// Call <see cref="Steer"/> before every frame (or let <see cref="Drive"/> step the host). It follows the segment
/// between the last waypoint passed and the next one, aiming a little ahead on it, and reports
/// <see cref="ReachedEnd"/> once the ball is within the route's tolerance of the last waypoint.
/// </remarks>
public sealed class Autopilot
{
    /// <summary>Top speed the autopilot asks for on straights, m/s.</summary>
    public float CruiseSpeed { get; set; } = 6.5f;

    /// <summary>Speed it slows to at a waypoint, m/s.</summary>
    public float TurnSpeed { get; set; } = 2.5f;

    /// <summary>Braking it plans with, m/s².</summary>
    public float Braking { get; set; } = 4f;

    /// <summary>How far ahead on the segment it aims, m.</summary>
    public float LookAhead { get; set; } = 2.5f;

    private readonly Runtime _runtime;
    private readonly Route _route;

    public Autopilot(Runtime runtime, Route route)
    {
        _runtime = runtime;
        _route = route;
    }

    // A hold at a waypoint (see RouteWait): where the ball is kept, and where the awaited object was then and last frame
    private RouteWait? _hold;
    private Transform? _holdObject;
    private Vector3 _holdSpot;
    private Vector3 _holdObjectStart;
    private Vector3 _holdObjectLast;

    /// <summary>Index of the waypoint being steered for.</summary>
    public int NextWaypoint { get; private set; } = 1;

    /// <summary>The ball is within the tolerance of the route's last waypoint.</summary>
    public bool ReachedEnd { get; private set; }

    /// <summary>Lowest height the ball has been at, for telling falls apart.</summary>
    public float LowestBallHeight { get; private set; } = float.MaxValue;

    /// <summary>Sets the steering axes for the coming frame.</summary>
    public void Steer()
    {
        BallMovement ball = BallMovement.instance ?? throw new InvalidOperationException("No ball in the scene.");
        Transform camera = _runtime.MainCamera?.Transform ?? throw new InvalidOperationException("No main camera.");
        Vector3 pos = ball.Transform.Position;
        LowestBallHeight = MathF.Min(LowestBallHeight, pos.Y);
        Vector3 vel = Flat(ball.controller.Velocity);

        if (_hold is not null && Holding(pos, vel, camera)) return;
        while (!ReachedEnd && Flat(_route.Waypoints[NextWaypoint] - pos).Length() < _route.Tolerance)
        {
            if (_hold is null && _route.Waits.TryGetValue(NextWaypoint, out RouteWait? wait))
            {
                _hold = wait;
                _holdSpot = _route.Waypoints[NextWaypoint];
                // Looked up once per hold, so steering allocates nothing while it waits
                _holdObject = Awaited(wait);
                _holdObjectStart = _holdObjectLast = _holdObject.Position;
                if (Holding(pos, vel, camera)) return;
                continue;
            }
            if (NextWaypoint == _route.Waypoints.Count - 1) ReachedEnd = true;
            else NextWaypoint++;
        }
        if (ReachedEnd)
        {
            SetAxes(0f, 0f);
            return;
        }

        Vector3 a = Flat(_route.Waypoints[NextWaypoint - 1]);
        Vector3 b = Flat(_route.Waypoints[NextWaypoint]);
        Vector3 p = Flat(pos);
        Vector3 seg = b - a;
        float segLength = seg.Length();
        Vector3 along = segLength > 1e-4f ? seg / segLength : Vector3.Zero;
        float s = Math.Clamp(Vector3.Dot(p - a, along), 0f, segLength);
        Vector3 aim = a + along * MathF.Min(segLength, s + LookAhead);
        float toEnd = (b - p).Length();
        bool last = NextWaypoint == _route.Waypoints.Count - 1;
        float endSpeed = last ? 1.5f : TurnSpeed;
        float speed = MathF.Min(CruiseSpeed, endSpeed + MathF.Sqrt(2f * Braking * toEnd));

        Vector3 toAim = aim - p;
        Vector3 wanted = toAim.LengthSquared() > 1e-6f ? Vector3.Normalize(toAim) * speed : Vector3.Zero;
        Push(wanted, vel, camera);
    }

    /// <summary>
    /// Keeps the ball at the held spot (carried along by the awaited object when riding it) until that object is
    /// near its point; then lets the route go on past the waypoint. True while still holding.
    /// </summary>
    private bool Holding(Vector3 pos, Vector3 vel, Transform camera)
    {
        RouteWait wait = _hold!;
        Vector3 at = _holdObject!.Position;
        bool headingRight = wait.Heading is not Vector3 heading || Vector3.Dot(at - _holdObjectLast, heading) > 0f;
        if (Vector3.Distance(at, wait.Near) <= wait.Within && headingRight)
        {
            _hold = null;
            _holdObject = null;
            if (NextWaypoint == _route.Waypoints.Count - 1) ReachedEnd = true;
            else NextWaypoint++;
            return false;
        }
        float dt = _runtime.Clock.DeltaTime;
        Vector3 carried = wait.Ride ? Flat(at - _holdObjectStart) : Vector3.Zero;
        Vector3 carry = wait.Ride && dt > 0f ? Flat(at - _holdObjectLast) / dt : Vector3.Zero;
        _holdObjectLast = at;
        Vector3 off = Flat(_holdSpot) + carried - Flat(pos);
        Vector3 wanted = carry + off * 1.5f;
        if ((wanted - carry).Length() > 2.5f) wanted = carry + Vector3.Normalize(off) * 2.5f;
        Push(wanted, vel, camera);
        return true;
    }

    /// <summary>The course object a hold waits for: by name, or "name/child" for a part of it.</summary>
    private Transform Awaited(RouteWait wait)
    {
        string[] names = wait.Object.Split('/');
        Transform? t = _runtime.FindByName(names[0])?.Transform;
        for (int i = 1; i < names.Length && t is not null; i++) t = t.Find(names[i]);
        return t ?? throw new InvalidOperationException($"The route waits for \"{wait.Object}\", which is not in the running level.");
    }

    /// <summary>Sets the axes that push the ball toward a wanted velocity, seen from the camera.</summary>
    private void Push(Vector3 wanted, Vector3 vel, Transform camera)
    {
        // Full deflection for an error of about 3 m/s
        Vector3 push = (wanted - vel) / 3f;
        if (push.Length() > 1f) push = Vector3.Normalize(push);

        // The ball turns the axes by the camera's yaw and flattens its pitch away: undo both
        Vector3 forward = Flat(camera.Forward);
        float pitchShare = forward.Length();
        if (pitchShare < 1e-3f)
        {
            SetAxes(0f, 0f);
            return;
        }
        forward /= pitchShare;
        Vector3 right = Vector3.Normalize(Flat(camera.Right));
        float h = Vector3.Dot(push, right);
        float v = Vector3.Dot(push, forward) / pitchShare;
        float size = MathF.Sqrt(h * h + v * v);
        float magnitude = push.Length();
        if (size > 1e-6f)
        {
            h *= magnitude / size;
            v *= magnitude / size;
        }
        SetAxes(h, v);
    }

    /// <summary>
    /// Steers and steps frames until the end is reached, <paramref name="done"/> holds (the level was finished) or
    /// <paramref name="maxSeconds"/> pass; true unless the time ran out.
    /// </summary>
    public bool Drive(HeadlessHost host, float maxSeconds, Func<bool>? done = null)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / host.FrameTime);
        bool finished = false;
        for (int i = 0; i < frames && !ReachedEnd && !finished; i++)
        {
            Steer();
            host.StepFrames(1);
            finished = done?.Invoke() ?? false;
        }
        SetAxes(0f, 0f);
        return ReachedEnd || finished;
    }

    private void SetAxes(float h, float v)
    {
        _runtime.Input.SetAxis(InputState.Horizontal, Math.Clamp(h, -1f, 1f));
        _runtime.Input.SetAxis(InputState.Vertical, Math.Clamp(v, -1f, 1f));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

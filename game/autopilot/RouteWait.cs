using System.Numerics;

namespace Rollaway.Game.Autopilot;

/// <summary>
/// A hold at a waypoint: the autopilot keeps the ball there until a named course object (a moving platform, or a
/// part of one such as "swing 1/Bob") comes within <paramref name="Within"/> metres of <paramref name="Near"/>.
/// </summary>
/// <remarks>
/// With <paramref name="Ride"/> the held spot travels with that object, so the ball stays put on a platform it rides
/// instead of rolling off to stay over a fixed point. With <paramref name="Heading"/> the object must also be moving
/// that way (a platform coming in rather than leaving, a bob swinging away rather than back).
/// </remarks>
public sealed record RouteWait(string Object, Vector3 Near, float Within, bool Ride, Vector3? Heading = null);

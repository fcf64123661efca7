using System.Numerics;

namespace Rollaway.Tests.Support;

/// <summary>
/// A hold at a waypoint: the autopilot keeps the ball there until a named course object (a moving platform, or a
/// part of one such as "swing 1/Bob") comes within <paramref name="Within"/> metres of <paramref name="Near"/>.
/// </summary>
/// <remarks>
/// With <paramref name="Ride"/> the held spot travels with that object, so the ball stays put on a platform it rides
/// instead of rolling off to stay over a fixed point.
/// </remarks>
public sealed record RouteWait(string Object, Vector3 Near, float Within, bool Ride);

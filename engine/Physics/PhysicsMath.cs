using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Physics;

/// <summary>Small pose helpers shared by the physics code.</summary>
internal static class PhysicsMath
{
    /// <summary>The world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }

    /// <summary>A number that changes whenever the transform or any of its parents changes.</summary>
    /// <remarks>Versions only grow, so the sum grows with every change along an unchanged chain; callers also compare the parent.</remarks>
    public static long Stamp(Transform t)
    {
        long sum = 0;
        for (Transform? x = t; x is not null; x = x.Parent) sum += x.Version;
        return sum;
    }

    public static bool SamePose(Vector3 p1, Quaternion r1, Vector3 p2, Quaternion r2) =>
        Vector3.DistanceSquared(p1, p2) < 1e-8f && MathF.Abs(Quaternion.Dot(r1, r2)) > 1f - 1e-7f;
}

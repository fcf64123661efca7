using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Levels;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds3(Vector3 Min, Vector3 Max)
{
    /// <summary>The world box around a box of <paramref name="size"/> centred at <paramref name="centre"/>, turned by Euler angles.</summary>
    public static Bounds3 OfBox(Vector3 centre, Vector3 size, Vector3 eulerDegrees)
    {
        Quaternion q = Angles.FromEuler(eulerDegrees);
        Vector3 h = size * 0.5f;
        // The half-extent along each world axis is the sum of the turned half-axes' absolute parts
        Vector3 ax = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), q));
        Vector3 ay = Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), q));
        Vector3 az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), q));
        Vector3 e = ax + ay + az;
        return new Bounds3(centre - e, centre + e);
    }

    public static Bounds3 OfPoint(Vector3 p) => new(p, p);

    public Bounds3 Union(Bounds3 other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public override string ToString() =>
        FormattableString.Invariant($"x {Min.X:0.#}..{Max.X:0.#}, y {Min.Y:0.#}..{Max.Y:0.#}, z {Min.Z:0.#}..{Max.Z:0.#}");
}

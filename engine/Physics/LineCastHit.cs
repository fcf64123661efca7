using System.Numerics;

namespace Rollaway.Engine.Physics;

/// <summary>What a line cast or a sphere cast hit first.</summary>
public readonly struct LineCastHit
{
    internal LineCastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit.</summary>
    public Collider Collider { get; }

    /// <summary>The world point where the line first touches the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal there; zero when the line starts inside the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the start of the line to <see cref="Point"/>.</summary>
    public float Distance { get; }
}

using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollaway.Engine.Physics;

/// <summary>A capsule-shaped collider along the object's local y axis: a cylinder with half-spheres at both ends.</summary>
internal sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius of the capsule; 0.5 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When not positive.</exception>
    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    /// <summary>Total height, end caps included; 2 by default. A height below twice the radius gives a sphere.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When not positive.</exception>
    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float radius = Scaled(_radius, MaxAbs(scale.X, scale.Z));
        float height = Scaled(_height, scale.Y);
        return new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
    }
}

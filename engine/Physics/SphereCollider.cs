using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollaway.Engine.Physics;

/// <summary>A sphere-shaped collider or trigger volume.</summary>
/// <remarks>A non-uniform scale keeps the shape a sphere, sized by the largest axis.</remarks>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local space; 0.5 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When not positive.</exception>
    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Scaled(_radius, MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z))));
}

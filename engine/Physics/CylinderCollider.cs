using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollaway.Engine.Physics;

/// <summary>A cylinder-shaped collider along the object's local y axis (barrels, posts).</summary>
internal sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius of the cylinder; 0.5 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When not positive.</exception>
    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    /// <summary>Height of the cylinder; 2 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When not positive.</exception>
    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(Scaled(_height, scale.Y), Scaled(_radius, MaxAbs(scale.X, scale.Z)));
}

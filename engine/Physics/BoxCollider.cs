using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollaway.Engine.Physics;

/// <summary>A box-shaped collider or trigger volume aligned with its object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents of the box in the object's local space; 1 × 1 × 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When any extent is not positive.</exception>
    public Vector3 Size
    {
        get => _size;
        set
        {
            RequirePositive(value.X, nameof(value));
            RequirePositive(value.Y, nameof(value));
            RequirePositive(value.Z, nameof(value));
            _size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Scaled(_size.X, scale.X), Scaled(_size.Y, scale.Y), Scaled(_size.Z, scale.Z));
}

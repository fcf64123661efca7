using System.Numerics;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>Bounds of a placed mesh: every shape fills the unit box its placement scales, so the box's corners bound it.</summary>
internal static class MeshBounds
{
    /// <summary>
    /// Radius of the sphere around the placement's origin that holds the placed unit box; <paramref name="axes"/> gets
    /// the lengths of the box's three edges in the world.
    /// </summary>
    public static float Radius(in Matrix4x4 full, out Vector3 axes)
    {
        var x = new Vector3(full.M11, full.M12, full.M13);
        var y = new Vector3(full.M21, full.M22, full.M23);
        var z = new Vector3(full.M31, full.M32, full.M33);
        axes = new Vector3(x.Length(), y.Length(), z.Length());
        // The farthest corner lies along one of the four diagonals (they differ once a parent's scale shears the box)
        float d = MathF.Max(MathF.Max((x + y + z).LengthSquared(), (x + y - z).LengthSquared()), MathF.Max((x - y + z).LengthSquared(), (x - y - z).LengthSquared()));
        return 0.5f * MathF.Sqrt(d);
    }
}

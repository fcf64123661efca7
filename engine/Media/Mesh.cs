using System.Numerics;

namespace Rollaway.Engine.Media;

/// <summary>
/// Describes a procedural mesh: a shape and its size in metres (object space, before the transform's scale).
/// </summary>
/// <remarks>
/// A value type: equal descriptors share one GPU mesh in the window, and objects with equal meshes and
/// materials are drawn in one batch. Custom shapes (<see cref="Custom"/>) are equal when they share their data. Every shape fills the box of <see cref="Size"/> centred on the
/// origin, except <see cref="MeshShape.Plane"/>, which lies at y = 0.
/// </remarks>
public readonly record struct Mesh(MeshShape Shape, Vector3 Size, float Detail = 0f)
{
    /// <summary>A box of the given full extents.</summary>
    public static Mesh Box(float width, float height, float depth) => Make(MeshShape.Box, width, height, depth);

    /// <summary>A sphere of the given radius.</summary>
    public static Mesh Sphere(float radius) => Make(MeshShape.Sphere, radius * 2f, radius * 2f, radius * 2f);

    /// <summary>An upright cylinder.</summary>
    public static Mesh Cylinder(float radius, float height) => Make(MeshShape.Cylinder, radius * 2f, height, radius * 2f);

    /// <summary>An upright capsule of total height <paramref name="height"/> (at least twice the radius).</summary>
    public static Mesh Capsule(float radius, float height)
    {
        float h = MathF.Max(height, radius * 2f);
        return Make(MeshShape.Capsule, radius * 2f, h, radius * 2f) with { Detail = radius * 2f / h };
    }

    /// <summary>A flat rectangle facing up.</summary>
    public static Mesh Plane(float width, float depth) => new(MeshShape.Plane, new Vector3(Positive(width, nameof(width)), 1f, Positive(depth, nameof(depth))));

    /// <summary>A ramp rising from -z (height 0) to +z (full height).</summary>
    public static Mesh Wedge(float width, float height, float depth) => Make(MeshShape.Wedge, width, height, depth);

    /// <summary>An upright cone.</summary>
    public static Mesh Cone(float radius, float height) => Make(MeshShape.Cone, radius * 2f, height, radius * 2f);

    /// <summary>A flat ring of outer radius <paramref name="radius"/> and tube radius <paramref name="tube"/>.</summary>
    public static Mesh Torus(float radius, float tube)
    {
        if (!(tube > 0f && tube < radius)) throw new ArgumentOutOfRangeException(nameof(tube), tube, "The tube must be thinner than the ring.");
        return Make(MeshShape.Torus, radius * 2f, tube * 2f, radius * 2f) with { Detail = tube / radius };
    }

    /// <summary>The triangles of a <see cref="MeshShape.Custom"/> mesh; null for the built-in shapes.</summary>
    public MeshData? Data { get; init; }

    /// <summary>A shape of the game's own, its unit box scaled to <paramref name="size"/>.</summary>
    public static Mesh Custom(MeshData data, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Make(MeshShape.Custom, size.X, size.Y, size.Z) with { Data = data };
    }

    private static Mesh Make(MeshShape shape, float x, float y, float z)
    {
        return new Mesh(shape, new Vector3(Positive(x, "width"), Positive(y, "height"), Positive(z, "depth")));
    }

    private static float Positive(float v, string name)
    {
        if (!(v > 0f) || float.IsInfinity(v)) throw new ArgumentOutOfRangeException(name, v, "A mesh size must be positive.");
        return v;
    }
}

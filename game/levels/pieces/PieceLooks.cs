using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Art;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>The drawn shapes of the pieces: one mesh renderer per call on the given object.</summary>
public static class PieceLooks
{
    /// <summary>A box of full extents <paramref name="size"/>.</summary>
    public static MeshRenderer Box(SceneObject obj, Vector3 size, Rgba color, SurfacePattern pattern, Rgba second) =>
        Add(obj, new Mesh(MeshShape.Box, size), color, pattern, second);

    /// <summary>A sphere (or ellipsoid) filling <paramref name="size"/>.</summary>
    public static MeshRenderer Sphere(SceneObject obj, Vector3 size, Rgba color, SurfacePattern pattern, Rgba second) =>
        Add(obj, new Mesh(MeshShape.Sphere, size), color, pattern, second);

    /// <summary>The upper half of the sphere (or ellipsoid) filling <paramref name="size"/>, open below.</summary>
    public static MeshRenderer Dome(SceneObject obj, Vector3 size, Rgba color, SurfacePattern pattern, Rgba second) =>
        Add(obj, new Mesh(MeshShape.Dome, size), color, pattern, second);

    /// <summary>An upright cylinder filling <paramref name="size"/> (diameter, height, diameter).</summary>
    public static MeshRenderer Cylinder(SceneObject obj, Vector3 size, Rgba color, SurfacePattern pattern, Rgba second) =>
        Add(obj, new Mesh(MeshShape.Cylinder, size), color, pattern, second);

    /// <summary>A cut gem that glows a little.</summary>
    public static MeshRenderer Diamond(SceneObject obj, Vector3 size, Rgba color)
    {
        var r = Add(obj, GameMeshes.Diamond(size), color, SurfacePattern.Plain, color);
        r.Material = r.Material with { Roughness = 0.1f };
        r.CastShadow = true;
        return r;
    }

    /// <summary>A boat hull with a coloured band.</summary>
    public static MeshRenderer Boat(SceneObject obj, Vector3 size, Rgba color, Rgba band)
    {
        var r = Add(obj, GameMeshes.BoatHull(size), color, SurfacePattern.Stripes, band);
        r.Material = r.Material with { PatternScale = size.Y * 0.5f };
        return r;
    }

    /// <summary>Least width of a drawn sea: wide enough that its edge lies in the fog, never beside the course.</summary>
    public const float MinimumSeaSize = 600f;

    /// <summary>The sea's animated surface, at least <paramref name="size"/> and <see cref="MinimumSeaSize"/> wide.</summary>
    /// <remarks>Only the picture is widened: the water volume that catches a falling ball keeps its own size.</remarks>
    public static WaterSurface Water(SceneObject obj, Vector2 size, Rgba shallow, Rgba deep)
    {
        var w = obj.AddComponent<WaterSurface>();
        w.Size = MathF.Max(MathF.Max(size.X, size.Y), MinimumSeaSize);
        w.ShallowColor = shallow;
        w.DeepColor = deep;
        return w;
    }

    /// <summary>A small glowing post marking the end of a moving prop's track.</summary>
    public static MeshRenderer Beacon(SceneObject obj, Rgba color)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Set(new Mesh(MeshShape.Sphere, new Vector3(0.35f)), Material.Glow(color));
        return r;
    }

    private static MeshRenderer Add(SceneObject obj, Mesh mesh, Rgba color, SurfacePattern pattern, Rgba second)
    {
        var r = obj.AddComponent<MeshRenderer>();
        Pattern p = pattern switch
        {
            SurfacePattern.Stripes => Pattern.Stripes,
            SurfacePattern.Checks => Pattern.Checks,
            SurfacePattern.Dots => Pattern.Dots,
            SurfacePattern.TwoTone => Pattern.TwoTone,
            _ => Pattern.None,
        };
        r.Mesh = mesh;
        r.Material = new Material(color) { SecondaryColor = second, Pattern = p, PatternScale = PatternCell(pattern, mesh.Size) };
        return r;
    }

    // Large surfaces get large cells so the pattern reads from the camera
    private static float PatternCell(SurfacePattern pattern, Vector3 size) => pattern switch
    {
        SurfacePattern.Checks => Math.Clamp(MathF.Min(MathF.Min(size.X, size.Z), size.Y * 4f) * 0.25f, 0.25f, 2f),
        SurfacePattern.Stripes => Math.Clamp(size.Y * 0.25f, 0.12f, 1f),
        _ => 0.25f,
    };
}

using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Levels of detail of the curved shapes: a mesh is drawn with fewer segments the farther it is, measured in its own
/// size, so it keeps about the same number of pixels per segment on screen.
/// </summary>
/// <remarks>
/// With d the distance from the camera to the mesh's centre and s the mesh's largest extent in the world (a ball of
/// 1 m: s = 1), the level is
/// <list type="bullet">
/// <item>0 (full: a sphere of 40 x 24 segments, 1,025 vertices) while d &lt; 10 s,</item>
/// <item>1 (a sphere of 24 x 14, 375 vertices) while d &lt; 25 s,</item>
/// <item>2 (a sphere of 14 x 8, 135 vertices) while d &lt; 60 s,</item>
/// <item>3 (a sphere of 8 x 5, 54 vertices) beyond.</item>
/// </list>
/// <see cref="RenderQuality.DetailScale"/> multiplies the three distances. At a 60° view 720 pixels high, a mesh at
/// 10 s covers about 62 pixels, at 25 s about 25 and at 60 s about 10, and where each coarser level begins its facets
/// lie within a third of a pixel of the true outline (0.27, 0.31 and 0.39 pixels for a sphere); that distance grows as
/// one over the scale. Flat-sided shapes (boxes, wedges, planes) and custom meshes have one level.
/// </remarks>
internal static class MeshDetail
{
    /// <summary>Number of levels; 0 is the finest.</summary>
    public const int Levels = 4;

    /// <summary>Distances, in multiples of the mesh's size, where levels 1, 2 and 3 begin.</summary>
    public static readonly float[] SwitchDistances = { 10f, 25f, 60f };

    /// <summary>Segments around a sphere's axis, by level.</summary>
    public static readonly int[] SphereSegments = { 40, 24, 14, 8 };

    /// <summary>Rings from pole to pole of a sphere, by level.</summary>
    public static readonly int[] SphereRings = { 24, 14, 8, 5 };

    /// <summary>Segments around the axis of cylinders, cones and capsules, by level.</summary>
    public static readonly int[] RoundSegments = { 32, 20, 12, 8 };

    /// <summary>Rings of each rounded end of a capsule, by level.</summary>
    public static readonly int[] CapsuleRings = { 10, 6, 4, 3 };

    /// <summary>Segments around a ring and around its tube, by level.</summary>
    public static readonly (int Around, int Tube)[] TorusSegments = { (40, 16), (24, 10), (16, 7), (10, 5) };

    /// <summary>True for the shapes with more than one level.</summary>
    public static bool HasLevels(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Cone or MeshShape.Capsule or MeshShape.Torus;

    /// <summary>The level to draw a mesh of largest extent <paramref name="size"/> with at <paramref name="distance"/>.</summary>
    public static int LevelFor(MeshShape shape, float distance, float size, float scale)
    {
        if (!HasLevels(shape)) return 0;
        float ratio = distance / MathF.Max(size * MathF.Max(scale, 0.01f), 1e-4f);
        int level = 0;
        while (level < SwitchDistances.Length && ratio >= SwitchDistances[level]) level++;
        return level;
    }
}

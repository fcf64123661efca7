using System.Numerics;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Levels of detail of the curved shapes: a mesh is drawn with fewer segments the farther it is, measured in its own
/// size, so it keeps about the same number of pixels per segment on screen.
/// </summary>
/// <remarks>
/// With d the distance from the camera to the mesh's centre and s the mesh's size across its curved outline in the
/// world (<see cref="SizeOf"/>: a sphere's largest extent, a ball of 1 m: s = 1; the width of a cylinder, cone,
/// capsule or ring, whose height adds only straight sides), the level is
/// <list type="bullet">
/// <item>0 (full: a sphere of 40 x 24 segments, 1,025 vertices) while d &lt; 10 s,</item>
/// <item>1 (a sphere of 24 x 14, 375 vertices) while d &lt; 25 s,</item>
/// <item>2 (a sphere of 14 x 8, 135 vertices) while d &lt; 60 s,</item>
/// <item>3 (a sphere of 8 x 4, 45 vertices) beyond.</item>
/// </list>
/// <see cref="RenderQuality.DetailScale"/> multiplies the three distances. At a 60° view 720 pixels high, a mesh at
/// 10 s covers about 62 pixels, at 25 s about 25 and at 60 s about 10, and where each coarser level begins its facets
/// lie within a third of a pixel of the true outline (0.27, 0.31 and 0.39 pixels for a sphere; 0.38, 0.43 and 0.40 for
/// the round outline of a cylinder, cone or capsule); that distance grows as one over the scale. Flat-sided shapes
/// (boxes, wedges, planes) and custom meshes have one level.
/// <para>
/// A sphere squashed along its own axis (a palm leaf 0.14 thick and 3.2 long, an island's sand 1.6 high and 10 wide)
/// needs the full segments around its equator, which is its outline seen from above, but far fewer rings: its
/// outline seen from the side is a thin ellipse. With f the height over the larger width (<see cref="FlatnessOf"/>),
/// such a sphere is drawn in one of four flatter forms, for f up to 1/2, 1/4, 1/8 and 1/16, whose rings are placed
/// (closer near the equator, where the thin ellipse turns sharply) so that at the form's largest f no chord between
/// two rings strays farther from the true outline than a chord of the equator does at that level
/// (<see cref="RingError"/>), and the normal drawn across a band turns at most <see cref="NormalTolerance"/> from the
/// true one (<see cref="NormalError"/>: a wide band at the rim shades a dark edge the true shape does not have); a form
/// never has more rings than the round one. The equator is always a ring, as it is of a round sphere at every level
/// (its outline seen from the side). Vertices by level: round 1,025 / 375 / 135 / 45; f &lt;= 1/2: 779 / 275 / 105 / 45;
/// 1/4: 615 / 275 / 105 / 45; 1/8: 533 / 225 / 105 / 45; 1/16: 451 / 225 / 105 / 45.
/// The form is read from the placed mesh's axes, so it follows a parent's scale too; the level still goes by the
/// largest extent. A dome (<see cref="MeshShape.Dome"/>) is the upper half of the sphere of its form and level.
/// </para>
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
    public static readonly int[] SphereRings = { 24, 14, 8, 4 };

    /// <summary>Segments around the axis of cylinders, cones and capsules, by level.</summary>
    public static readonly int[] RoundSegments = { 32, 20, 12, 8 };

    /// <summary>Rings of each rounded end of a capsule, by level.</summary>
    public static readonly int[] CapsuleRings = { 10, 6, 4, 3 };

    /// <summary>Segments around a ring and around its tube, by level.</summary>
    public static readonly (int Around, int Tube)[] TorusSegments = { (40, 16), (24, 10), (16, 7), (10, 5) };

    /// <summary>Forms of a sphere: 0 round, then flatter ones (form k for a height at most 1/2^k of the width).</summary>
    public const int Forms = 5;

    // Latitudes (-1 the bottom pole, 1 the top) of each form's rings, by level
    private static readonly float[][][] s_latitudes = BuildLatitudes();

    /// <summary>
    /// The form to draw a sphere placed with these axes in (the world lengths of its unit box's edges; y is its own
    /// axis): 0 unless it is at most half as high as it is wide.
    /// </summary>
    public static int FlatnessOf(Vector3 axes)
    {
        float width = MathF.Max(axes.X, axes.Z);
        if (!(width > 0f)) return 0;
        float f = axes.Y / width;
        int form = 0;
        while (form < Forms - 1 && f <= LargestFlatness(form + 1)) form++;
        return form;
    }

    /// <summary>The largest height over width a form is made for (1 for the round one).</summary>
    public static float LargestFlatness(int form) => 1f / (1 << Math.Clamp(form, 0, Forms - 1));

    /// <summary>The latitudes of a sphere's rings at a level in a form, from -1 (the bottom pole) to 1 (the top).</summary>
    public static ReadOnlySpan<float> Latitudes(int level, int form) =>
        s_latitudes[Math.Clamp(level, 0, Levels - 1)][Math.Clamp(form, 0, Forms - 1)];

    /// <summary>
    /// How far the chord between latitudes <paramref name="v0"/> and <paramref name="v1"/> (-1 to 1) of an ellipse of
    /// half-width 1 and half-height <paramref name="flatness"/> strays from it at most, in half-widths.
    /// </summary>
    /// <remarks>
    /// The ellipse is a circle stretched; the point of the arc farthest from its chord is the one over the chord's
    /// middle, where the circle's distance 1 - cos(Δ/2) is scaled by the stretch across the chord's direction.
    /// </remarks>
    public static float RingError(float flatness, float v0, float v1)
    {
        double a0 = v0 * Math.PI / 2, a1 = v1 * Math.PI / 2, mid = (a0 + a1) / 2;
        double sag = 1 - Math.Cos((a1 - a0) / 2);
        double across = Math.Sqrt(Math.Sin(mid) * Math.Sin(mid) + flatness * flatness * Math.Cos(mid) * Math.Cos(mid));
        return (float)(sag * flatness / across);
    }

    /// <summary>How far a chord of the equator strays from it at a level, in radii.</summary>
    public static float SegmentError(int level) => (float)(1 - Math.Cos(Math.PI / SphereSegments[Math.Clamp(level, 0, Levels - 1)]));

    private static float[][][] BuildLatitudes()
    {
        var all = new float[Levels][][];
        for (int level = 0; level < Levels; level++)
        {
            all[level] = new float[Forms][];
            int rings = SphereRings[level];
            var round = new float[rings + 1];
            for (int r = 0; r <= rings; r++) round[r] = -1f + 2f * r / rings;
            all[level][0] = round;
            for (int form = 1; form < Forms; form++) all[level][form] = FlatLatitudes(LargestFlatness(form), SegmentError(level), round);
        }
        return all;
    }

    /// <summary>
    /// How far, in degrees, the normal drawn across the band between latitudes <paramref name="v0"/> and
    /// <paramref name="v1"/> (the two rings' normals blended along the band) turns from the true surface's, on an
    /// ellipse of half-width 1 and half-height <paramref name="flatness"/>: near a flat shape's rim the true normal
    /// turns from level to upright within a narrow band, and a wide band there would shade a dark rim.
    /// </summary>
    public static float NormalError(float flatness, float v0, float v1)
    {
        double a0 = v0 * Math.PI / 2, a1 = v1 * Math.PI / 2;
        (double X, double Y) n0 = Normal(a0), n1 = Normal(a1);
        double x0 = Math.Cos(a0), x1 = Math.Cos(a1), worst = 0;
        for (int k = 1; k < 16; k++)
        {
            double t = k / 16.0;
            double drawn = Math.Atan2((1 - t) * n0.Y + t * n1.Y, (1 - t) * n0.X + t * n1.X);
            (double X, double Y) n = Normal(Math.Acos(Math.Clamp((1 - t) * x0 + t * x1, -1, 1)));
            worst = Math.Max(worst, Math.Abs(drawn - Math.Atan2(n.Y, n.X)));
        }
        return (float)(worst * 180 / Math.PI);

        (double X, double Y) Normal(double lat)
        {
            double x = Math.Cos(lat), y = Math.Sin(lat) / flatness, l = Math.Sqrt(x * x + y * y);
            return (x / l, y / l);
        }
    }

    /// <summary>The most, in degrees, a flat form's drawn normal may turn from the true one across a band.</summary>
    public const float NormalTolerance = 15f;

    // From the equator up, each ring as far as the outline's error and the shading allow, mirrored below; never more
    // rings than the round form's
    private static float[] FlatLatitudes(float flatness, float error, float[] round)
    {
        var upper = new List<float> { 0f };
        float v = 0f;
        while (v < 1f)
        {
            float next;
            if (Fits(v, 1f)) next = 1f;
            else
            {
                float lo = v, hi = 1f;
                for (int i = 0; i < 40; i++)
                {
                    float m = (lo + hi) / 2f;
                    if (Fits(v, m)) lo = m;
                    else hi = m;
                }
                next = lo;
            }
            upper.Add(next);
            v = next;
        }
        if (upper.Count * 2 - 1 >= round.Length) return round;
        var all = new float[upper.Count * 2 - 1];
        for (int i = 0; i < upper.Count; i++)
        {
            all[upper.Count - 1 + i] = upper[i];
            all[upper.Count - 1 - i] = -upper[i];
        }
        return all;

        bool Fits(float from, float to) => RingError(flatness, from, to) <= error && NormalError(flatness, from, to) <= NormalTolerance;
    }

    /// <summary>True for the shapes with more than one level.</summary>
    public static bool HasLevels(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Dome or MeshShape.Cylinder or MeshShape.Cone or MeshShape.Capsule or MeshShape.Torus;

    /// <summary>True for the shapes drawn in a form by their flatness (<see cref="FlatnessOf"/>): spheres and domes.</summary>
    public static bool HasForms(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Dome;

    /// <summary>
    /// The size the levels go by for a mesh placed with these axes (the world lengths of its unit box's edges; y is its
    /// own axis): a sphere's (or dome's) largest extent; for the shapes round about y, the width, as their facets lie
    /// around it.
    /// </summary>
    public static float SizeOf(MeshShape shape, Vector3 axes) => HasForms(shape) || !HasLevels(shape)
        ? MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z))
        : MathF.Max(axes.X, axes.Z);

    /// <summary>The level to draw a mesh of size <paramref name="size"/> (<see cref="SizeOf"/>) with at <paramref name="distance"/>.</summary>
    public static int LevelFor(MeshShape shape, float distance, float size, float scale)
    {
        if (!HasLevels(shape)) return 0;
        float ratio = distance / MathF.Max(size * MathF.Max(scale, 0.01f), 1e-4f);
        int level = 0;
        while (level < SwitchDistances.Length && ratio >= SwitchDistances[level]) level++;
        return level;
    }
}

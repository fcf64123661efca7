/*
 * Generates the vertices, normals, texture coordinates and triangles of simple solids by formula.
 * Build picks the shape, takes its segment counts from MeshDetail and hands a new MeshData to one
 * helper, which appends to it; Grid stands apart and needs only a cell count. Flat-faced shapes go
 * through the AddFlat calls, while curved ones are put together from Ellipsoid, Side and Cap, or
 * by Torus's own loops. The curved builders note the vertex count on entry and offset their
 * indices by it, so several can append to one mesh in turn. Nothing is kept between calls.
 */
using System.Numerics;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Builds the built-in unit-sized shapes (filling the box -0.5..0.5) that the renderer scales to each mesh's size;
/// the game's own shapes come ready as <see cref="MeshData"/>.
/// </summary>
internal static class MeshFactory
{
    private const float H = 0.5f;

    /// <summary>
    /// The shape at level of detail <paramref name="level"/> (see <see cref="MeshDetail"/>; 0 is the finest); a sphere in
    /// the form <paramref name="form"/> (0 round, higher for a flatter one, <see cref="MeshDetail.FlatnessOf"/>).
    /// </summary>
    public static MeshData Build(MeshShape shape, float detail, int level = 0, int form = 0)
    {
        var b = new MeshData(shape.ToString());
        // A level outside the range is built as the nearest valid one instead of failing.
        level = Math.Clamp(level, 0, MeshDetail.Levels - 1);
        int round = MeshDetail.RoundSegments[level];
        switch (shape)
        {
            case MeshShape.Box: Box(b); break;
            case MeshShape.Sphere: Ellipsoid(b, Vector3.Zero, new Vector3(H, H, H), MeshDetail.SphereSegments[level], MeshDetail.Latitudes(level, form)); break;
            // The dome keeps the sphere's full radii and drops the rings below the equator, so it
            // fills only y 0 to 0.5 and has no floor.
            case MeshShape.Dome: Ellipsoid(b, Vector3.Zero, new Vector3(H, H, H), MeshDetail.SphereSegments[level], UpperHalf(MeshDetail.Latitudes(level, form))); break;
            case MeshShape.Cylinder: Cylinder(b, round); break;
            // For a capsule, detail is width over height. The lower limit keeps the caps' vertical
            // radius above zero, which Ellipsoid divides by.
            case MeshShape.Capsule: Capsule(b, Math.Clamp(detail, 0.05f, 1f), round, MeshDetail.CapsuleRings[level]); break;
            case MeshShape.Plane: Plane(b); break;
            case MeshShape.Wedge: Wedge(b); break;
            case MeshShape.Cone: Cone(b, round); break;
            // For a torus, detail is the tube's share of the outer radius. The limits keep both
            // the tube and the radius of its centre line above zero: at 0.95 the centre line still
            // has a radius of 0.025.
            case MeshShape.Torus: Torus(b, Math.Clamp(detail, 0.05f, 0.95f), MeshDetail.TorusSegments[level]); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a built-in mesh shape.");
        }
        return b;
    }

    /// <summary>A fine square grid at y = 0 for the sea, whose vertex shader moves it.</summary>
    public static MeshData Grid(int cells)
    {
        var b = new MeshData("sea grid");
        // A row of cells needs one more vertex than it has cells, and this is also the index step
        // from one row to the next.
        int n = cells + 1;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                b.AddVertex(new Vector3(x / (float)cells - H, 0f, z / (float)cells - H), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // The cell's corner with the lowest x and z. With 4 cells a side n is 5, so the
                // cell at x = 1, z = 2 starts at 11 and gives the triangles 11, 12, 17 and 11, 17,
                // 16.
                int i = z * n + x;
                b.AddTriangle(i, i + 1, i + n + 1);
                b.AddTriangle(i, i + n + 1, i + n);
            }
        }
        return b;
    }

    private static void Box(MeshData b)
    {
        // The box's centre goes along with each face as a point on the inner side. Opposite faces
        // list their corners in the same turning sense, so corner order alone does not tell which
        // way a face looks.
        Vector3 c = Vector3.Zero;
        Vector3 p(float x, float y, float z) => new(x * H, y * H, z * H);
        b.AddFlatQuad(p(-1, 1, -1), p(1, 1, -1), p(1, 1, 1), p(-1, 1, 1), c);
        b.AddFlatQuad(p(-1, -1, -1), p(1, -1, -1), p(1, -1, 1), p(-1, -1, 1), c);
        b.AddFlatQuad(p(-1, -1, 1), p(1, -1, 1), p(1, 1, 1), p(-1, 1, 1), c);
        b.AddFlatQuad(p(-1, -1, -1), p(1, -1, -1), p(1, 1, -1), p(-1, 1, -1), c);
        b.AddFlatQuad(p(1, -1, -1), p(1, -1, 1), p(1, 1, 1), p(1, 1, -1), c);
        b.AddFlatQuad(p(-1, -1, -1), p(-1, -1, 1), p(-1, 1, 1), p(-1, 1, -1), c);
    }

    /// <summary>
    /// The reference point lies below the square, as if the solid were beneath it, which makes the
    /// upper side the outer one.
    /// </summary>
    private static void Plane(MeshData b) => b.AddFlatQuad(new(-H, 0, -H), new(H, 0, -H), new(H, 0, H), new(-H, 0, H), new Vector3(0, -1, 0));

    private static void Wedge(MeshData b)
    {
        // The slope runs through the origin (it is the plane y = z), so the box's centre would lie
        // on that face and could not tell its two sides apart. This point is below the slope and
        // within the other faces too.
        Vector3 inside = new(0, -0.2f, 0.2f);
        Vector3 l0 = new(-H, -H, -H), r0 = new(H, -H, -H), l1 = new(-H, -H, H), r1 = new(H, -H, H);
        Vector3 lt = new(-H, H, H), rt = new(H, H, H);
        b.AddFlatQuad(l0, r0, r1, l1, inside);
        b.AddFlatQuad(l0, r0, rt, lt, inside);
        b.AddFlatQuad(l1, r1, rt, lt, inside);
        b.AddFlatTriangle(l0, l1, lt, inside);
        b.AddFlatTriangle(r0, r1, rt, inside);
    }

    // The latitudes from the equator up (every form has a ring at the equator)
    private static ReadOnlySpan<float> UpperHalf(ReadOnlySpan<float> latitudes)
    {
        // The search is for exactly 0, so a ring merely close to the equator does not count.
        // Latitudes -1, -0.5, 0, 0.5, 1 give 0, 0.5, 1.
        int equator = latitudes.IndexOf(0f);
        return equator < 0 ? throw new InvalidOperationException("A sphere's rings have no equator.") : latitudes[equator..];
    }

    // A surface of revolution around y, rings evenly from latitude v0 to v1 (-1 bottom, 1 top)
    private static void Ellipsoid(MeshData b, Vector3 centre, Vector3 radii, int segments, int rings, float v0, float v1)
    {
        Span<float> latitudes = stackalloc float[rings + 1];
        // Here rings counts the bands between latitudes, hence the extra entry: 4 bands from 0 to
        // 1 give 0, 0.25, 0.5, 0.75, 1.
        for (int r = 0; r <= rings; r++) latitudes[r] = v0 + (v1 - v0) * r / rings;
        Ellipsoid(b, centre, radii, segments, latitudes);
    }

    // A surface of revolution around y, a ring at each latitude (-1 bottom, 1 top), in rising order
    private static void Ellipsoid(MeshData b, Vector3 centre, Vector3 radii, int segments, ReadOnlySpan<float> latitudes)
    {
        int first = b.VertexCount;
        int rings = latitudes.Length - 1;
        for (int r = 0; r <= rings; r++)
        {
            float v = latitudes[r];
            // Scales -1..1 to -90..90 degrees. A latitude of 0.5 is 45 degrees, where height and
            // ring radius are both about 0.707 of the full radius.
            float lat = v * MathF.PI / 2f;
            float y = MathF.Sin(lat), ring = MathF.Cos(lat);
            // The last vertex repeats the first one's position with u = 1 instead of 0; sharing
            // one vertex would run the whole texture backwards across the last segment.
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                Vector3 unit = new(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                // Dividing by the radii keeps the normal perpendicular to a squashed surface,
                // where the direction from the centre would be wrong. Only its direction matters
                // here; its length varies with the radii.
                Vector3 normal = new(unit.X / radii.X, unit.Y / radii.Y, unit.Z / radii.Z);
                b.AddVertex(centre + unit * radii, normal, new Vector2(s / (float)segments, (v + 1f) / 2f));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int i = first + r * stride + s;
                b.AddTriangle(i, i + 1, i + stride + 1);
                b.AddTriangle(i, i + stride + 1, i + stride);
            }
        }
    }

    private static void Side(MeshData b, int segments, float y0, float y1, float r0, float r1)
    {
        int first = b.VertexCount;
        // The normal's upward lean, perpendicular to the side's profile: 0 for a cylinder, and
        // 0.4995 for the cone, which narrows from 0.5 to 0.0005 over a height of 1.
        float slope = (r0 - r1) / (y1 - y0);
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            Vector3 n = new(cx, slope, cz);
            b.AddVertex(new Vector3(cx * r0, y0, cz * r0), n, new Vector2(s / (float)segments, 0));
            b.AddVertex(new Vector3(cx * r1, y1, cz * r1), n, new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices come in pairs, lower then upper, so each step around adds 2. The first
            // segment uses 0, 2, 3 and 0, 3, 1.
            int i = first + s * 2;
            b.AddTriangle(i, i + 2, i + 3);
            b.AddTriangle(i, i + 3, i + 1);
        }
    }

    // A flat disc: a fan from the rim's first vertex, with no centre vertex and no seam (its texture coordinates follow
    // the position across the disc either way)
    private static void Cap(MeshData b, int segments, float y, float radius, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        // The rim gets its own vertices, not those of Side, because its normals point straight up
        // or down and the edge must stay sharp.
        int first = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new Vector2(0.5f + MathF.Cos(a) / 2f, 0.5f + MathF.Sin(a) / 2f));
        }
        // A rim of n vertices gives n - 2 triangles: 6 vertices give four, from 0, 1, 2 to 0, 4,
        // 5.
        for (int s = 1; s + 1 < segments; s++) b.AddTriangle(first, first + s, first + s + 1);
    }

    private static void Cylinder(MeshData b, int segments)
    {
        Side(b, segments, -H, H, H, H);
        Cap(b, segments, H, H, true);
        Cap(b, segments, -H, H, false);
    }

    private static void Cone(MeshData b, int segments)
    {
        // The tip is a tiny ring, not a point, so both triangles of each segment keep some area.
        Side(b, segments, -H, H, H, 0.0005f);
        Cap(b, segments, -H, H, false);
    }

    private static void Capsule(MeshData b, float widthOverHeight, int segments, int rings)
    {
        // The caps are half-ellipsoids that become round once scaled to the capsule's size
        float capY = widthOverHeight * H;
        // With a width of 0.4 of the height, capY is 0.2: the side spans -0.3 to 0.3 and the caps
        // reach on to 0.5 either way. All three parts use the same radius and segment count, so
        // their rims meet.
        Side(b, segments, -H + capY, H - capY, H, H);
        Ellipsoid(b, new Vector3(0, H - capY, 0), new Vector3(H, capY, H), segments, rings, 0f, 1f);
        Ellipsoid(b, new Vector3(0, -H + capY, 0), new Vector3(H, capY, H), segments, rings, -1f, 0f);
    }

    private static void Torus(MeshData b, float tubeOverRadius, (int Around, int Tube) detail)
    {
        (int segments, int sides) = detail;
        float tube = tubeOverRadius * H;
        // Tube and centre line together reach exactly H: a ratio of 0.4 gives a tube of 0.2 around
        // a ring of 0.3, leaving a hole of radius 0.1.
        float ring = H - tube;
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            Vector3 dir = new(MathF.Cos(a), 0, MathF.Sin(a));
            for (int t = 0; t <= sides; t++)
            {
                float c = t / (float)sides * MathF.Tau;
                Vector3 n = dir * MathF.Cos(c) + Vector3.UnitY * MathF.Sin(c);
                // Height uses H, not the tube radius, so the shape fills the unit box. The tube's
                // section is therefore an ellipse until scaling flattens it, and the normal below
                // divides by those same two radii.
                Vector3 p = dir * (ring + tube * MathF.Cos(c)) + Vector3.UnitY * (H * MathF.Sin(c));
                b.AddVertex(p, new Vector3(n.X / tube, n.Y / H, n.Z / tube), new Vector2(s / (float)segments, t / (float)sides));
            }
        }
        int stride = sides + 1;
        for (int s = 0; s < segments; s++)
        {
            for (int t = 0; t < sides; t++)
            {
                // Vertices run around the tube first, so stride leads to the next section along
                // the ring.
                int i = first + s * stride + t;
                b.AddTriangle(i, i + stride, i + stride + 1);
                b.AddTriangle(i, i + stride + 1, i + 1);
            }
        }
    }
}

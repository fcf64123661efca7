using System.Numerics;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>Builds the unit-sized shapes (filling the box -0.5..0.5) that the renderer scales to each mesh's size.</summary>
internal static class MeshFactory
{
    private const float H = 0.5f;

    /// <summary>The shape at level of detail <paramref name="level"/> (see <see cref="MeshDetail"/>; 0 is the finest).</summary>
    public static MeshBuilder Build(MeshShape shape, float detail, int level = 0)
    {
        var b = new MeshBuilder();
        level = Math.Clamp(level, 0, MeshDetail.Levels - 1);
        int round = MeshDetail.RoundSegments[level];
        switch (shape)
        {
            case MeshShape.Box: Box(b); break;
            case MeshShape.Sphere: Ellipsoid(b, Vector3.Zero, new Vector3(H, H, H), MeshDetail.SphereSegments[level], MeshDetail.SphereRings[level], -1f, 1f); break;
            case MeshShape.Cylinder: Cylinder(b, round); break;
            case MeshShape.Capsule: Capsule(b, Math.Clamp(detail, 0.05f, 1f), round, MeshDetail.CapsuleRings[level]); break;
            case MeshShape.Plane: Plane(b); break;
            case MeshShape.Wedge: Wedge(b); break;
            case MeshShape.Cone: Cone(b, round); break;
            case MeshShape.Torus: Torus(b, Math.Clamp(detail, 0.05f, 0.95f), MeshDetail.TorusSegments[level]); break;
            case MeshShape.BoatHull: BoatHull(b); break;
            case MeshShape.Diamond: Diamond(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown mesh shape.");
        }
        return b;
    }

    /// <summary>A fine square grid at y = 0 for the sea, whose vertex shader moves it.</summary>
    public static MeshBuilder Grid(int cells)
    {
        var b = new MeshBuilder();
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
                int i = z * n + x;
                b.AddTriangle(i, i + 1, i + n + 1);
                b.AddTriangle(i, i + n + 1, i + n);
            }
        }
        return b;
    }

    private static void Box(MeshBuilder b)
    {
        Vector3 c = Vector3.Zero;
        Vector3 p(float x, float y, float z) => new(x * H, y * H, z * H);
        b.AddFlatQuad(p(-1, 1, -1), p(1, 1, -1), p(1, 1, 1), p(-1, 1, 1), c);
        b.AddFlatQuad(p(-1, -1, -1), p(1, -1, -1), p(1, -1, 1), p(-1, -1, 1), c);
        b.AddFlatQuad(p(-1, -1, 1), p(1, -1, 1), p(1, 1, 1), p(-1, 1, 1), c);
        b.AddFlatQuad(p(-1, -1, -1), p(1, -1, -1), p(1, 1, -1), p(-1, 1, -1), c);
        b.AddFlatQuad(p(1, -1, -1), p(1, -1, 1), p(1, 1, 1), p(1, 1, -1), c);
        b.AddFlatQuad(p(-1, -1, -1), p(-1, -1, 1), p(-1, 1, 1), p(-1, 1, -1), c);
    }

    private static void Plane(MeshBuilder b) => b.AddFlatQuad(new(-H, 0, -H), new(H, 0, -H), new(H, 0, H), new(-H, 0, H), new Vector3(0, -1, 0));

    private static void Wedge(MeshBuilder b)
    {
        Vector3 inside = new(0, -0.2f, 0.2f);
        Vector3 l0 = new(-H, -H, -H), r0 = new(H, -H, -H), l1 = new(-H, -H, H), r1 = new(H, -H, H);
        Vector3 lt = new(-H, H, H), rt = new(H, H, H);
        b.AddFlatQuad(l0, r0, r1, l1, inside);
        b.AddFlatQuad(l0, r0, rt, lt, inside);
        b.AddFlatQuad(l1, r1, rt, lt, inside);
        b.AddFlatTriangle(l0, l1, lt, inside);
        b.AddFlatTriangle(r0, r1, rt, inside);
    }

    // A surface of revolution around y, rings from latitude v0 to v1 (-1 bottom, 1 top)
    private static void Ellipsoid(MeshBuilder b, Vector3 centre, Vector3 radii, int segments, int rings, float v0, float v1)
    {
        int first = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float v = v0 + (v1 - v0) * r / rings;
            float lat = v * MathF.PI / 2f;
            float y = MathF.Sin(lat), ring = MathF.Cos(lat);
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                Vector3 unit = new(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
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

    private static void Side(MeshBuilder b, int segments, float y0, float y1, float r0, float r1)
    {
        int first = b.VertexCount;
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
            int i = first + s * 2;
            b.AddTriangle(i, i + 2, i + 3);
            b.AddTriangle(i, i + 3, i + 1);
        }
    }

    private static void Cap(MeshBuilder b, int segments, float y, float radius, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new Vector2(0.5f + MathF.Cos(a) / 2f, 0.5f + MathF.Sin(a) / 2f));
        }
        for (int s = 0; s < segments; s++) b.AddTriangle(centre, first + s, first + s + 1);
    }

    private static void Cylinder(MeshBuilder b, int segments)
    {
        Side(b, segments, -H, H, H, H);
        Cap(b, segments, H, H, true);
        Cap(b, segments, -H, H, false);
    }

    private static void Cone(MeshBuilder b, int segments)
    {
        Side(b, segments, -H, H, H, 0.0005f);
        Cap(b, segments, -H, H, false);
    }

    private static void Capsule(MeshBuilder b, float widthOverHeight, int segments, int rings)
    {
        // The caps are half-ellipsoids that become round once scaled to the capsule's size
        float capY = widthOverHeight * H;
        Side(b, segments, -H + capY, H - capY, H, H);
        Ellipsoid(b, new Vector3(0, H - capY, 0), new Vector3(H, capY, H), segments, rings, 0f, 1f);
        Ellipsoid(b, new Vector3(0, -H + capY, 0), new Vector3(H, capY, H), segments, rings, -1f, 0f);
    }

    private static void Torus(MeshBuilder b, float tubeOverRadius, (int Around, int Tube) detail)
    {
        (int segments, int sides) = detail;
        float tube = tubeOverRadius * H;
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
                Vector3 p = dir * (ring + tube * MathF.Cos(c)) + Vector3.UnitY * (H * MathF.Sin(c));
                b.AddVertex(p, new Vector3(n.X / tube, n.Y / H, n.Z / tube), new Vector2(s / (float)segments, t / (float)sides));
            }
        }
        int stride = sides + 1;
        for (int s = 0; s < segments; s++)
        {
            for (int t = 0; t < sides; t++)
            {
                int i = first + s * stride + t;
                b.AddTriangle(i, i + stride, i + stride + 1);
                b.AddTriangle(i, i + stride + 1, i + 1);
            }
        }
    }

    private static void BoatHull(MeshBuilder b)
    {
        // Stations from the stern (z = -0.5) to the bow point (z = 0.5): deck half-width, waterline half-width, keel half-width
        float[] zs = { -H, -0.25f, 0f, 0.2f, 0.36f, H };
        float[] deck = { 0.42f, 0.5f, 0.5f, 0.44f, 0.3f, 0f };
        float[] mid = { 0.36f, 0.44f, 0.44f, 0.36f, 0.22f, 0f };
        float[] keel = { 0.16f, 0.2f, 0.18f, 0.12f, 0.05f, 0f };
        float[] keelY = { -0.3f, -H, -H, -0.44f, -0.3f, 0.1f };
        const float deckY = H, midY = 0.05f;
        for (int i = 0; i < zs.Length - 1; i++)
        {
            Vector3 inside = new(0, 0, (zs[i] + zs[i + 1]) / 2f);
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 d0 = new(side * deck[i], deckY, zs[i]), d1 = new(side * deck[i + 1], deckY, zs[i + 1]);
                Vector3 m0 = new(side * mid[i], midY, zs[i]), m1 = new(side * mid[i + 1], midY, zs[i + 1]);
                Vector3 k0 = new(side * keel[i], keelY[i], zs[i]), k1 = new(side * keel[i + 1], keelY[i + 1], zs[i + 1]);
                b.AddFlatQuad(d0, d1, m1, m0, inside);
                b.AddFlatQuad(m0, m1, k1, k0, inside);
            }
            Vector3 kl0 = new(-keel[i], keelY[i], zs[i]), kr0 = new(keel[i], keelY[i], zs[i]);
            Vector3 kl1 = new(-keel[i + 1], keelY[i + 1], zs[i + 1]), kr1 = new(keel[i + 1], keelY[i + 1], zs[i + 1]);
            b.AddFlatQuad(kl0, kr0, kr1, kl1, inside + new Vector3(0, 1, 0));
            Vector3 dl0 = new(-deck[i], deckY, zs[i]), dr0 = new(deck[i], deckY, zs[i]);
            Vector3 dl1 = new(-deck[i + 1], deckY, zs[i + 1]), dr1 = new(deck[i + 1], deckY, zs[i + 1]);
            b.AddFlatQuad(dl0, dr0, dr1, dl1, inside - new Vector3(0, 1, 0));
        }
        // The square stern
        Vector3 behind = new(0, 0, 0);
        Vector3 sdL = new(-deck[0], deckY, -H), sdR = new(deck[0], deckY, -H);
        Vector3 smL = new(-mid[0], midY, -H), smR = new(mid[0], midY, -H);
        Vector3 skL = new(-keel[0], keelY[0], -H), skR = new(keel[0], keelY[0], -H);
        b.AddFlatQuad(sdL, sdR, smR, smL, behind);
        b.AddFlatQuad(smL, smR, skR, skL, behind);
    }

    private static void Diamond(MeshBuilder b)
    {
        const int sides = 8;
        const float tableY = H, tableR = 0.28f, girdleY = 0.12f, girdleR = H, tipY = -H;
        Vector3 inside = new(0, 0.05f, 0);
        Vector3 top = new(0, tableY, 0);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s / (float)sides * MathF.Tau, a1 = (s + 1) / (float)sides * MathF.Tau;
            float am = (a0 + a1) / 2f;
            Vector3 t0 = new(MathF.Cos(a0) * tableR, tableY, MathF.Sin(a0) * tableR);
            Vector3 t1 = new(MathF.Cos(a1) * tableR, tableY, MathF.Sin(a1) * tableR);
            Vector3 g0 = new(MathF.Cos(a0) * girdleR, girdleY, MathF.Sin(a0) * girdleR);
            Vector3 g1 = new(MathF.Cos(a1) * girdleR, girdleY, MathF.Sin(a1) * girdleR);
            Vector3 gm = new(MathF.Cos(am) * girdleR * 1.02f, girdleY, MathF.Sin(am) * girdleR * 1.02f);
            b.AddFlatTriangle(top, t0, t1, inside);
            b.AddFlatTriangle(t0, g0, gm, inside);
            b.AddFlatTriangle(t0, gm, t1, inside);
            b.AddFlatTriangle(t1, gm, g1, inside);
            b.AddFlatTriangle(g0, gm, new Vector3(0, tipY, 0), inside);
            b.AddFlatTriangle(gm, g1, new Vector3(0, tipY, 0), inside);
        }
    }
}

using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// Levels of detail go by the size of a mesh's curved outline, and where each coarser level begins the built mesh's
/// facets lie as far from the true outline, in pixels, as the detail rule documents.
/// </summary>
public sealed class MeshOutlineTests
{
    // Pixels per radian at a 60° view 720 pixels high
    private static readonly float PixelsPerRadian = 360f / MathF.Tan(MathF.PI / 6f);

    [Theory]
    [InlineData(MeshShape.Sphere, 1f, 1f, 1f, 1f)]
    [InlineData(MeshShape.Sphere, 0.3f, 2f, 0.3f, 2f)]
    [InlineData(MeshShape.Sphere, 0.9f, 0.14f, 3.2f, 3.2f)]
    [InlineData(MeshShape.Cylinder, 0.7f, 6f, 0.7f, 0.7f)]
    [InlineData(MeshShape.Cylinder, 4f, 0.2f, 4f, 4f)]
    [InlineData(MeshShape.Cone, 1f, 3f, 2f, 2f)]
    [InlineData(MeshShape.Capsule, 0.5f, 2f, 0.5f, 0.5f)]
    [InlineData(MeshShape.Torus, 2f, 0.4f, 2f, 2f)]
    [InlineData(MeshShape.Box, 1f, 5f, 1f, 5f)]
    public void TheSizeALevelGoesBy_IsTheCurvedOutlinesSpan(MeshShape shape, float x, float y, float z, float expected)
    {
        Assert.Equal(expected, MeshDetail.SizeOf(shape, new Vector3(x, y, z)), 5);
    }

    // A pillar 0.7 wide and 6 high switches by its width; a tall thin sphere still by its height
    [Theory]
    [InlineData(MeshShape.Cylinder, 6.9f, 1f, 0)]
    [InlineData(MeshShape.Cylinder, 7.1f, 1f, 1)]
    [InlineData(MeshShape.Cylinder, 17.4f, 1f, 1)]
    [InlineData(MeshShape.Cylinder, 17.6f, 1f, 2)]
    [InlineData(MeshShape.Cylinder, 41.9f, 1f, 2)]
    [InlineData(MeshShape.Cylinder, 42.1f, 1f, 3)]
    [InlineData(MeshShape.Cylinder, 20.9f, 0.5f, 2)]
    [InlineData(MeshShape.Cylinder, 21.1f, 0.5f, 3)]
    [InlineData(MeshShape.Sphere, 59.9f, 1f, 0)]
    [InlineData(MeshShape.Sphere, 60.1f, 1f, 1)]
    public void ATallMeshSwitchesByTheDocumentedDistancesOfItsSize(MeshShape shape, float distance, float scale, int expected)
    {
        Vector3 axes = shape == MeshShape.Cylinder ? new Vector3(0.7f, 6f, 0.7f) : new Vector3(0.3f, 6f, 0.3f);
        Assert.Equal(expected, MeshDetail.LevelFor(shape, distance, MeshDetail.SizeOf(shape, axes), scale));
    }

    // The pixels of the remarks: the widest ring's chords against the true outline, seen from where each level begins
    [Theory]
    [InlineData(MeshShape.Sphere, 0.27f, 0.31f, 0.39f)]
    [InlineData(MeshShape.Cylinder, 0.38f, 0.43f, 0.40f)]
    [InlineData(MeshShape.Cone, 0.38f, 0.43f, 0.40f)]
    [InlineData(MeshShape.Capsule, 0.38f, 0.43f, 0.40f)]
    public void WhereACoarserLevelBegins_ItsOutlineIsAsFarOffAsDocumented(MeshShape shape, float level1, float level2, float level3)
    {
        float[] documented = { level1, level2, level3 };
        for (int level = 1; level < MeshDetail.Levels; level++)
        {
            MeshData mesh = MeshFactory.Build(shape, 0.5f, level);
            float pixels = OutlineError(mesh) / MeshDetail.SwitchDistances[level - 1] * PixelsPerRadian;
            Assert.True(MathF.Abs(pixels - documented[level - 1]) <= 0.01f, $"{shape} level {level}: {pixels:0.000} pixels off its outline, documented {documented[level - 1]}");
        }
    }

    // The flat ends (a cylinder's two discs, a cone's base, the diamond's table) are whole: their triangles cover the
    // polygon of their rim exactly, none missing, none twice
    [Theory]
    [InlineData(MeshShape.Cylinder, 2)]
    [InlineData(MeshShape.Cone, 1)]
    public void AFlatEndCoversItsRimsPolygon(MeshShape shape, int ends)
    {
        for (int level = 0; level < MeshDetail.Levels; level++)
        {
            MeshData mesh = MeshFactory.Build(shape, 0f, level);
            int n = MeshDetail.RoundSegments[level];
            float polygon = n / 2f * 0.25f * MathF.Sin(MathF.Tau / n);
            Assert.Equal(ends * polygon, FlatArea(mesh, Vector3.UnitY) + FlatArea(mesh, -Vector3.UnitY), 4);
        }
        MeshData gem = Rollaway.Game.Art.GameMeshes.DiamondData;
        float table = 8 / 2f * 0.28f * 0.28f * MathF.Sin(MathF.Tau / 8);
        Assert.Equal(table, FlatArea(gem, Vector3.UnitY), 4);
    }

    // Area of the triangles whose corners all face along the normal
    private static float FlatArea(MeshData mesh, Vector3 normal)
    {
        IReadOnlyList<Vector3> p = mesh.Positions, nm = mesh.Normals;
        IReadOnlyList<int> t = mesh.Indices;
        float area = 0f;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            if (Vector3.Dot(Vector3.Normalize(nm[t[i]]), normal) < 0.999f || Vector3.Dot(Vector3.Normalize(nm[t[i + 1]]), normal) < 0.999f || Vector3.Dot(Vector3.Normalize(nm[t[i + 2]]), normal) < 0.999f) continue;
            area += 0.5f * Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]).Length();
        }
        return area;
    }

    // The unit mesh is 1 across: how far the midpoint of a chord of its widest ring lies inside the true radius of 0.5
    private static float OutlineError(MeshData mesh)
    {
        Vector3[] p = mesh.Positions.ToArray();
        float widest = p.Max(v => new Vector2(v.X, v.Z).Length());
        Assert.Equal(0.5f, widest, 4);
        float y = p.First(v => new Vector2(v.X, v.Z).Length() > widest - 1e-5f).Y;
        Vector2[] ring = p.Where(v => MathF.Abs(v.Y - y) < 1e-5f && new Vector2(v.X, v.Z).Length() > widest - 1e-5f)
            .Select(v => new Vector2(v.X, v.Z)).OrderBy(v => MathF.Atan2(v.Y, v.X)).ToArray();
        Assert.True(ring.Length >= 8, $"{mesh.Name}: the widest ring has {ring.Length} vertices");
        float worst = 0f;
        for (int i = 0; i < ring.Length; i++)
        {
            Vector2 a = ring[i], b = ring[(i + 1) % ring.Length];
            if (Vector2.Distance(a, b) < 1e-5f) continue;
            worst = MathF.Max(worst, 0.5f - ((a + b) / 2f).Length());
        }
        return worst;
    }
}

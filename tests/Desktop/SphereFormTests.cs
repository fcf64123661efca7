using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Tests.Support;
using Xunit;
using EngineMaterial = Rollaway.Engine.Media.Material;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// Squashed spheres (palm leaves, islands) are drawn with fewer rings than round ones, and their outline stays within
/// the error the equator's segments allow at the same level.
/// </summary>
public sealed class SphereFormTests
{
    [Theory]
    [InlineData("round ball", 1f, 1f, 1f, 0)]
    [InlineData("rock", 2.4f, 1.6f, 2f, 0)]
    [InlineData("just over half as high", 1f, 0.51f, 1f, 0)]
    [InlineData("half as high", 1f, 0.5f, 1f, 1)]
    [InlineData("lighthouse roof", 1.9f, 0.9f, 1.9f, 1)]
    [InlineData("island sand", 10f, 1.6f, 10f, 2)]
    [InlineData("island grass", 6.5f, 1f, 6.5f, 2)]
    [InlineData("an eighth, the wider side counts", 0.5f, 1f, 8f, 3)]
    [InlineData("palm leaf", 0.9f, 0.14f, 3.2f, 4)]
    [InlineData("paper thin", 5f, 0.001f, 5f, 4)]
    [InlineData("tall post", 1f, 3f, 1f, 0)]
    [InlineData("thin along its side, not its axis", 0.1f, 1f, 1f, 0)]
    [InlineData("collapsed to nothing", 0f, 0f, 0f, 0)]
    public void AFormIsChosenByHeightOverTheWiderWidth(string what, float x, float y, float z, int form)
    {
        Assert.True(MeshDetail.FlatnessOf(new Vector3(x, y, z)) == form, what);
    }

    public static TheoryData<int, int[]> DocumentedCounts => new()
    {
        { 0, new[] { 1025, 375, 135, 45 } },
        { 1, new[] { 779, 275, 105, 45 } },
        { 2, new[] { 615, 275, 105, 45 } },
        { 3, new[] { 533, 225, 105, 45 } },
        { 4, new[] { 451, 225, 105, 45 } },
    };

    [Theory]
    [MemberData(nameof(DocumentedCounts))]
    public void EachFormHasTheDocumentedVertexCounts_NoMoreThanARounderForm(int form, int[] counts)
    {
        int[] built = Enumerable.Range(0, MeshDetail.Levels).Select(l => MeshFactory.Build(MeshShape.Sphere, 0f, l, form).VertexCount).ToArray();
        Assert.Equal(counts, built);
        if (form == 0) return;
        for (int l = 0; l < MeshDetail.Levels; l++)
        {
            int rounder = MeshFactory.Build(MeshShape.Sphere, 0f, l, form - 1).VertexCount;
            Assert.True(built[l] <= rounder, $"form {form} level {l}: {built[l]} vertices, more than form {form - 1}'s {rounder}");
        }
    }

    public static TheoryData<int> FlatForms => new() { 1, 2, 3, 4 };

    // The mesh as built, squashed to the flattest the form is made for: along a meridian, every chord between two
    // rings lies no farther from the true ellipse than the equator's chords lie from the true circle; and the equator,
    // the outline seen along the axis, is a full ring
    [Theory]
    [MemberData(nameof(FlatForms))]
    public void AFlatFormsOutlineStaysWithinTheEquatorsError_AndKeepsTheEquator(int form)
    {
        float f = MeshDetail.LargestFlatness(form);
        for (int level = 0; level < MeshDetail.Levels; level++)
        {
            MeshData mesh = MeshFactory.Build(MeshShape.Sphere, 0f, level, form);
            Vector3[] p = mesh.Positions.ToArray();
            // The meridian in the x-y plane at +x, and the equator's ring
            float[] meridian = p.Where(v => MathF.Abs(v.Z) < 1e-5f && v.X >= -1e-5f).Select(v => v.Y).Distinct().Order().ToArray();
            Vector3[] equator = p.Where(v => MathF.Abs(v.Y) < 1e-6f).ToArray();
            Assert.True(equator.Length == MeshDetail.SphereSegments[level] + 1, $"form {form} level {level}: no full ring at the equator");
            Assert.All(equator, v => Assert.Equal(0.5f, new Vector2(v.X, v.Z).Length(), 4));

            float segmentAngle = MathF.Tau / MeshDetail.SphereSegments[level];
            float allowed = 0.5f * (1f - MathF.Cos(segmentAngle / 2f));
            float worst = 0f;
            for (int i = 0; i + 1 < meridian.Length; i++)
            {
                // The ring's points squashed, and the true ellipse sampled between them
                Vector2 a = Squashed(meridian[i], f), b = Squashed(meridian[i + 1], f);
                float from = MathF.Asin(Math.Clamp(meridian[i] * 2f, -1f, 1f)), to = MathF.Asin(Math.Clamp(meridian[i + 1] * 2f, -1f, 1f));
                for (int k = 1; k < 64; k++)
                {
                    float lat = from + (to - from) * k / 64f;
                    var onEllipse = new Vector2(0.5f * MathF.Cos(lat), 0.5f * f * MathF.Sin(lat));
                    worst = MathF.Max(worst, DistanceToLine(onEllipse, a, b));
                }
            }
            Assert.True(worst <= allowed * 1.01f, $"form {form} level {level}: a ring's chord strays {worst:0.00000} from the outline, the equator's {allowed:0.00000}");
        }
    }

    // The shading of the built mesh squashed to the form's largest flatness: across each band of the meridian, the
    // two rings' normals blended as the raster blends them stay within the tolerance of the true ellipse's normal
    // (a band too wide at the rim shades a dark edge)
    [Theory]
    [MemberData(nameof(FlatForms))]
    public void AFlatFormsShadingStaysNearTheTrueNormals(int form)
    {
        float f = MeshDetail.LargestFlatness(form);
        for (int level = 0; level < MeshDetail.Levels; level++)
        {
            MeshData mesh = MeshFactory.Build(MeshShape.Sphere, 0f, level, form);
            if (mesh.VertexCount == MeshFactory.Build(MeshShape.Sphere, 0f, level, 0).VertexCount) continue;
            var meridian = mesh.Positions.Zip(mesh.Normals).Where(v => MathF.Abs(v.First.Z) < 1e-5f && v.First.X >= 0f && v.First.Y >= 0f)
                .DistinctBy(v => v.First.Y).OrderBy(v => v.First.Y).ToArray();
            float worst = 0f;
            for (int i = 0; i + 1 < meridian.Length; i++)
            {
                // Squashing the shape by f turns its normals by 1/f along the axis
                Vector2 a = new(meridian[i].First.X, meridian[i].First.Y * f), b = new(meridian[i + 1].First.X, meridian[i + 1].First.Y * f);
                Vector2 na = Vector2.Normalize(new Vector2(meridian[i].Second.X, meridian[i].Second.Y / f));
                Vector2 nb = Vector2.Normalize(new Vector2(meridian[i + 1].Second.X, meridian[i + 1].Second.Y / f));
                for (int k = 1; k < 32; k++)
                {
                    float t = k / 32f;
                    Vector2 drawn = Vector2.Lerp(na, nb, t);
                    float x = Vector2.Lerp(a, b, t).X / 0.5f;
                    float lat = MathF.Acos(Math.Clamp(x, -1f, 1f));
                    Vector2 truth = new(MathF.Cos(lat), MathF.Sin(lat) / f);
                    float turn = MathF.Abs(MathF.Atan2(drawn.Y, drawn.X) - MathF.Atan2(truth.Y, truth.X)) * 180f / MathF.PI;
                    worst = MathF.Max(worst, turn);
                }
            }
            Assert.True(worst <= MeshDetail.NormalTolerance + 0.5f, $"form {form} level {level}: a band's drawn normal turns {worst:0.0}° from the true one");
        }
    }

    private static Vector2 Squashed(float y, float f)
    {
        float lat = MathF.Asin(Math.Clamp(y * 2f, -1f, 1f));
        return new Vector2(0.5f * MathF.Cos(lat), 0.5f * f * MathF.Sin(lat));
    }

    private static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        return MathF.Abs(d.X * (p.Y - a.Y) - d.Y * (p.X - a.X)) / d.Length();
    }

    // A dome is the sphere's upper half: the same vertices from the equator up, at every level and in every form
    [Fact]
    public void ADomeIsTheUpperHalfOfItsSphere()
    {
        for (int level = 0; level < MeshDetail.Levels; level++)
        {
            for (int form = 0; form < MeshDetail.Forms; form++)
            {
                MeshData sphere = MeshFactory.Build(MeshShape.Sphere, 0f, level, form);
                MeshData dome = MeshFactory.Build(MeshShape.Dome, 0f, level, form);
                Assert.Equal(sphere.Positions.Where(p => p.Y >= 0f), dome.Positions.ToArray());
                Assert.Equal(MeshDetail.SphereSegments[level] + 1, dome.Positions.Count(p => p.Y == 0f));
                Assert.True(dome.TriangleCount * 2 == sphere.TriangleCount, $"level {level} form {form}: {dome.TriangleCount} triangles of the sphere's {sphere.TriangleCount}");
            }
        }
    }

    // The renderer reads the form from the placed mesh, a parent's scale included, and keeps the level by distance
    [Fact]
    public void TheRendererDrawsEachSphereInTheFormOfItsPlacedShape()
    {
        using var game = new GameHost();
        (string Name, Vector3 Size, Vector3 ParentScale, int Form)[] spheres =
        {
            ("ball", new Vector3(1f), Vector3.One, 0),
            ("leaf", new Vector3(0.9f, 0.14f, 3.2f), Vector3.One, 4),
            ("island", new Vector3(10f, 1.6f, 10f), Vector3.One, 2),
            ("round sphere under a squashing parent", new Vector3(1f), new Vector3(4f, 0.5f, 4f), 3),
            ("flat sphere under a stretching parent", new Vector3(2f, 0.5f, 2f), new Vector3(1f, 4f, 1f), 0),
        };
        var colours = new Dictionary<Rgba, (string Name, int Form)>();
        for (int i = 0; i < spheres.Length; i++)
        {
            var parent = game.Runtime.CreateObject(spheres[i].Name);
            parent.Transform.LocalPosition = new Vector3(i * 3f - 6f, 0f, 0f);
            parent.Transform.LocalScale = spheres[i].ParentScale;
            var colour = new Rgba((byte)(40 + i * 40), 90, 60);
            colours[colour] = (spheres[i].Name, spheres[i].Form);
            game.Runtime.CreateObject("mesh", parent).AddComponent<MeshRenderer>().Set(new Mesh(MeshShape.Sphere, spheres[i].Size), EngineMaterial.Solid(colour));
        }
        game.StepFrames(1);
        var renderer = new SceneRenderer(bakeOnThisThread: true) { Quality = RenderQuality.High };
        renderer.Gather(game.Runtime, 1280, 720, window: false);
        var drawn = new List<(EngineMaterial Material, int Level, int Form)>();
        renderer.ListScreenForms(drawn);
        Assert.Equal(spheres.Length, drawn.Count);
        foreach ((EngineMaterial material, int level, int form) in drawn)
        {
            (string name, int expected) = colours[material.Color];
            Assert.True(expected == form, $"the {name} is drawn in form {form}, not {expected}");
        }
    }
}

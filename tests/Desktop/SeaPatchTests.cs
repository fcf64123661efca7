using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// The sea is drawn in three parts: the cells a contact shadow may reach with the shadowed version, the other cells
/// the sun's shadow may reach with the version without contact shadows, the rest with the one that reads none. A cell
/// left out of a part where its shadow falls would lose that shadow, so every point the shaders could darken must lie
/// in a cell marked for it; and the marks must stay close to those points, or the split saves nothing.
/// </summary>
public sealed class SeaPatchTests
{
    private const int Cells = 64;
    private const float SeaSize = 600f, WaveHeight = 0.25f;
    private static readonly Vector3 SeaAt = new(16f, -5.6f, 75f);

    // Shadow squares (sun, centre in engine space, half width) and contact shadow casters (engine space, radius)
    public static TheoryData<string, Vector3, Vector3, float, Vector4[]> Frames => new()
    {
        { "high sun, square over the sea's middle", new Vector3(-0.3f, -1f, 0.4f), new Vector3(16f, 0f, 75f), 24f, [] },
        { "slanting sun, the square stretched along it", new Vector3(0.8f, -0.45f, 0.5f), new Vector3(30f, 2f, 60f), 30f, [] },
        { "sun from behind, square near the sea's rim", new Vector3(0.1f, -0.7f, -0.7f), new Vector3(-250f, 0f, 340f), 28f, [] },
        { "ball and a far mover casting", new Vector3(-0.4f, -0.9f, 0.2f), new Vector3(10f, 1f, 80f), 24f, [new Vector4(10f, -4f, 70f, 0.5f), new Vector4(60f, 3f, 120f, 1.5f)] },
        { "casters too high and too low to reach the sea", new Vector3(0.3f, -1f, 0.1f), new Vector3(0f, 0f, 0f), 20f, [new Vector4(-60f, 60f, 0f, 0.5f), new Vector4(70f, -30f, 0f, 1f)] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Every_point_a_shadow_can_reach_is_in_a_marked_cell_and_the_marks_stay_near_them(string frame, Vector3 sun, Vector3 centre, float extent, Vector4[] casters)
    {
        Matrix4x4 lvp = LightViewProjection(sun, centre, extent);
        Vector3 sunGl = Gl(sun);
        Vector4[] castersGl = casters.Select(c => new Vector4(Gl(new Vector3(c.X, c.Y, c.Z)), c.W)).ToArray();
        var patch = new SeaPatch(Cells);
        int marked = patch.Plan(SeaSize, SeaAt, WaveHeight, lvp, sunGl, castersGl);

        var reached = new bool[Cells * Cells];
        float cell = SeaSize / Cells;
        int missed = 0, points = 0, contactMissed = 0;
        var touched = new bool[Cells * Cells];
        // A lattice of points over the whole sea, at its lowest, middle and highest surface
        for (float y = SeaAt.Y - WaveHeight; y <= SeaAt.Y + WaveHeight + 1e-4f; y += WaveHeight)
        {
            for (float z = -SeaSize / 2 + 0.13f; z < SeaSize / 2; z += 0.7f)
            {
                for (float x = -SeaSize / 2 + 0.29f; x < SeaSize / 2; x += 0.7f)
                {
                    var p = new Vector3(SeaAt.X + x, y, SeaAt.Z + z);
                    bool blob = castersGl.Any(c => BlobReaches(c, sunGl, Gl(p)));
                    if (!MapReaches(lvp, Gl(p)) && !blob) continue;
                    int cx = (int)MathF.Floor(x / cell + Cells / 2f), cz = (int)MathF.Floor(z / cell + Cells / 2f);
                    points++;
                    reached[cz * Cells + cx] = true;
                    if (!patch.IsMarked(cx, cz)) missed++;
                    if (!blob) continue;
                    touched[cz * Cells + cx] = true;
                    if (!patch.IsContact(cx, cz)) contactMissed++;
                }
            }
        }
        Assert.True(points > 0 || marked == 0, $"{frame}: no point is shadowed, yet {marked} cells are marked");
        Assert.True(missed == 0, $"{frame}: {missed} of {points} points a shadow reaches lie in cells left unmarked");
        Assert.True(contactMissed == 0, $"{frame}: {contactMissed} points a contact shadow reaches lie in cells not marked for it");

        // Each marked cell touches one a shadow reaches
        int loose = 0;
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                if (!patch.IsMarked(x, z)) continue;
                bool near = false;
                for (int dz = -1; dz <= 1 && !near; dz++)
                {
                    for (int dx = -1; dx <= 1 && !near; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        near = nx is >= 0 and < Cells && nz is >= 0 and < Cells && reached[nz * Cells + nx];
                    }
                }
                if (!near) loose++;
            }
        }
        Assert.True(loose == 0, $"{frame}: {loose} of {marked} marked cells are more than a cell from any shadow");

        // Each cell marked for a contact shadow lies within a few cells of one (their reach is a box along the sun),
        // and a frame without casters has none
        int far = 0, contacts = 0;
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                if (!patch.IsContact(x, z)) continue;
                contacts++;
                Assert.True(patch.IsMarked(x, z), $"{frame}: cell ({x}, {z}) is marked for a contact shadow but not for the patch");
                bool near = false;
                for (int dz = -2; dz <= 2 && !near; dz++)
                {
                    for (int dx = -2; dx <= 2 && !near; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        near = nx is >= 0 and < Cells && nz is >= 0 and < Cells && touched[nz * Cells + nx];
                    }
                }
                if (!near) far++;
            }
        }
        Assert.True(far == 0, $"{frame}: {far} of {contacts} cells marked for a contact shadow are far from any");
        if (casters.Length == 0) Assert.Equal(0, contacts);
    }

    [Fact]
    public void A_sun_at_the_horizon_marks_the_whole_sea_and_no_shadow_marks_none()
    {
        var patch = new SeaPatch(Cells);
        Vector3 low = Vector3.Normalize(new Vector3(1f, -0.02f, 0f));
        Assert.Equal(Cells * Cells, patch.Plan(SeaSize, SeaAt, WaveHeight, LightViewProjection(low, SeaAt, 24f), Gl(low), []));
        Assert.Equal(0, patch.Plan(SeaSize, SeaAt, WaveHeight, null, Gl(low), []));
    }

    public static TheoryData<string, Vector3?, Vector4[]> Splits => new()
    {
        { "map and casters", new Vector3(20f, 0f, 70f), [new Vector4(20f, -4f, -70f, 0.5f)] },
        { "a square over the sea's corner", new Vector3(-290f, 0f, -210f), [] },
        { "nothing shadowed", null, [] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void The_three_draws_hold_every_triangle_of_the_grid_once(string frame, Vector3? centre, Vector4[] castersGl)
    {
        var patch = new SeaPatch(Cells);
        Vector3 sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.2f));
        int marked = patch.Plan(SeaSize, SeaAt, WaveHeight, centre is Vector3 c ? LightViewProjection(sun, c, 24f) : null, Gl(sun), castersGl);
        Assert.True(patch.Split(), frame);
        Assert.False(patch.Split());
        Assert.Equal(marked * 2, patch.NearTriangles + patch.ContactTriangles);
        Assert.Equal((Cells * Cells - marked) * 2, patch.FarTriangles);
        Assert.Equal(castersGl.Length > 0, patch.ContactTriangles > 0);

        IReadOnlyList<int> grid = MeshFactory.Grid(Cells).Indices;
        var expected = new List<(int, int, int)>();
        for (int i = 0; i < grid.Count; i += 3) expected.Add((grid[i], grid[i + 1], grid[i + 2]));
        var drawn = new List<(int, int, int)>();
        foreach (ushort[] list in new[] { patch.NearIndices.ToArray(), patch.FarIndices.ToArray(), patch.ContactIndices.ToArray() })
        {
            for (int i = 0; i < list.Length; i += 3) drawn.Add((list[i], list[i + 1], list[i + 2]));
        }
        Assert.Equal(expected.Order(), drawn.Order());
    }

    // The sun's view of a square, as the shadow map makes it: GL space to its clip space, Raylib's convention
    private static Matrix4x4 LightViewProjection(Vector3 sunEngine, Vector3 centreEngine, float extent)
    {
        Vector3 dir = Vector3.Normalize(Gl(sunEngine)), at = Gl(centreEngine);
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 view = Matrix4x4.CreateLookAt(at - dir * 60f, at, up);
        Matrix4x4 projection = Matrix4x4.CreateOrthographicOffCenter(-extent, extent, -extent, extent, 0.1f, 200f);
        return Matrix4x4.Transpose(view * projection);
    }

    private static Vector3 Gl(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    // Where the sea's shader can read a shadow from the map: inside the square (its far end left aside)
    private static bool MapReaches(in Matrix4x4 lvp, Vector3 p)
    {
        Vector4 clip = Vector4.Transform(new Vector4(p, 1f), Matrix4x4.Transpose(lvp));
        return MathF.Abs(clip.X / clip.W) < 1f && MathF.Abs(clip.Y / clip.W) < 1f;
    }

    // The contact shadow's reach, term for term as the shaders work it out
    private static bool BlobReaches(Vector4 c, Vector3 sunDir, Vector3 p)
    {
        float r = c.W, h = c.Y - p.Y;
        float toShadow = 1f / MathF.Max(-sunDir.Y, 0.25f);
        var dq = new Vector2(p.X - sunDir.X * h * toShadow - c.X, p.Z - sunDir.Z * h * toShadow - c.Z);
        float outer = r * 1.1f + MathF.Max(h, 0f) * 0.06f;
        float fade = Math.Clamp(1f - (h - r) / (r * 10f + 4f), 0f, 1f);
        return dq.Length() < outer && fade > 0f && h > r * 0.7f;
    }
}

using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Xunit;
using EngineMaterial = Rollaway.Engine.Media.Material;

namespace Rollaway.WindowTests;

/// <summary>
/// The fog closes in between its start and its end on the sea and on lit surfaces alike: the sea works it out at its
/// grid's corners and the lit surfaces at each pixel, both from the ramp the frame's lighting gives the shaders.
/// </summary>
[Collection(InProcess.Name)]
public sealed class FogWindowTests
{
    private const int Width = 640, Height = 480;
    private static readonly Rgba Fog = Rgba.Hex("#ff00ff");

    [WindowFact]
    public void Sea_and_ground_take_the_fog_colour_only_past_its_end()
    {
        using Lock.Scope turn = SceneShots.WindowTurn();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Rollaway fog");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // A camera 2 m above a flat surface, looking level along +Z: the rows just below the middle see it 60 to 250 m
            // away, past the fog's end; rows further down 20 to 40 m away, part way into the fog; the bottom rows 3 to 7 m
            // away, before the fog starts
            var eye = new Vector3(0f, 2f, 0f);
            var lighting = new SceneLighting { FogColor = Fog, FogStart = 12f, FogEnd = 45f, SunDirection = new Vector3(0.3f, -1f, 0.4f) };
            FrameLighting light = FrameLighting.From(lighting, eye);
            var camera = new Camera3D(GlSpace.Point(eye), GlSpace.Point(eye + Vector3.UnitZ), Vector3.UnitY, 60f, CameraProjection.Perspective);
            Raylib_cs.Mesh grid = MeshFactory.Grid(64).Upload();
            Raylib_cs.Mesh box = MeshFactory.Build(MeshShape.Box, 0f).Upload();
            var sea = new WaterShader();
            var lit = new LitShader(instanced: false);
            var water = new WaterSurface { WaveHeight = 0f, WaveSpeed = 0f };
            try
            {
                (int Far, int Mid, int Near) seaCounts = Draw(camera, () =>
                {
                    sea.SetFrame(light, ReadOnlySpan<Vector4>.Empty, null, 4, 0);
                    sea.Draw(grid, water, Vector3.Zero, light, 0f);
                });
                (int Far, int Mid, int Near) groundCounts = Draw(camera, () =>
                {
                    lit.SetFrame(light, ReadOnlySpan<Vector4>.Empty, null, 4, 0);
                    lit.SetMaterial(EngineMaterial.Solid(Rgba.Hex("#20a040")));
                    Matrix4x4 ground = Matrix4x4.CreateScale(600f, 0.1f, 600f) * Matrix4x4.CreateTranslation(0f, -0.05f, 0f);
                    Raylib.DrawMesh(box, lit.RaylibMaterial, GlSpace.ForRaylib(ground));
                });
                const int perBand = Width * 8;
                Assert.True(seaCounts.Far == perBand, $"only {seaCounts.Far} of {perBand} far sea pixels are the fog's colour");
                Assert.True(seaCounts.Mid == 0, $"{seaCounts.Mid} sea pixels part way into the fog are the fog's colour");
                Assert.True(seaCounts.Near == 0, $"{seaCounts.Near} near sea pixels are the fog's colour");
                Assert.True(groundCounts.Far == perBand, $"only {groundCounts.Far} of {perBand} far ground pixels are the fog's colour");
                Assert.True(groundCounts.Mid == 0, $"{groundCounts.Mid} ground pixels part way into the fog are the fog's colour");
                Assert.True(groundCounts.Near == 0, $"{groundCounts.Near} near ground pixels are the fog's colour");
            }
            finally
            {
                sea.Unload();
                lit.Unload();
                Raylib.UnloadMesh(grid);
                Raylib.UnloadMesh(box);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Draws one frame and counts the fog-coloured pixels in bands of rows seen far away, part way into the fog and near
    private static (int Far, int Mid, int Near) Draw(Camera3D camera, Action draw)
    {
        Color[] pixels = ScreenPixels.Draw(camera, Color.Black, draw);
        Assert.Equal(Width * Height, pixels.Length);
        int Count(int y0)
        {
            int n = 0;
            for (int y = y0; y < y0 + 8; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    Color c = pixels[y * Width + x];
                    if (Math.Abs(c.R - Fog.R) <= 2 && Math.Abs(c.G - Fog.G) <= 2 && Math.Abs(c.B - Fog.B) <= 2) n++;
                }
            }
            return n;
        }
        // 60 degrees over 480 rows: rows 8 to 16 below the middle look down 1 to 2 degrees, rows 34 to 42 about 4.5
        // to 5, the last rows 28 to 30
        return (Count(Height / 2 + 8), Count(Height / 2 + 34), Count(Height - 8));
    }
}

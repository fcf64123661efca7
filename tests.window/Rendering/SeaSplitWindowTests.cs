using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// The sea drawn in three parts (the cells a contact shadow may reach with the shadowed version, the other cells the
/// sun's shadow may reach with the version without contact shadows, the rest with the version that reads none) gives
/// the very picture of the whole sea drawn with the shadowed version: no lost shadow at the square's rim or under a
/// contact shadow, no crack or seam where the parts meet.
/// </summary>
[Collection(InProcess.Name)]
public sealed class SeaSplitWindowTests
{
    private const int Width = 640, Height = 480, MapSize = 512, Cells = 64;
    private const float SeaSize = 600f;

    [WindowFact]
    public void The_split_sea_matches_the_whole_sea_drawn_with_shadows()
    {
        using Lock.Scope turn = SceneShots.WindowTurn();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Rollaway split sea");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // A slanting sun over a plank far wider than the mapped square, 6 m above a calm sea: the whole square's
            // footprint is in shadow, its rim a sharp edge across the picture. A ball's contact shadow lies well away
            var sunEngine = Vector3.Normalize(new Vector3(0.5f, -0.75f, 0.35f));
            var eye = new Vector3(-10f, 70f, -70f);
            var lighting = new SceneLighting { SunDirection = sunEngine, FogStart = 300f, FogEnd = 600f };
            FrameLighting light = FrameLighting.From(lighting, eye);
            var camera = new Camera3D(GlSpace.Point(eye), GlSpace.Point(new Vector3(0f, 0f, 10f)), Vector3.UnitY, 60f, CameraProjection.Perspective);
            Vector4[] casters = [new Vector4(GlSpace.Point(new Vector3(-40f, 1.5f, 30f)), 1f)];
            var map = new ShadowMap(MapSize) { Extent = 20f };
            map.Load(MapSize);
            Raylib_cs.Mesh grid = MeshFactory.Grid(Cells).Upload();
            Raylib_cs.Mesh box = MeshFactory.Build(MeshShape.Box, 0f).Upload();
            var sea = new WaterShader();
            var patch = new SeaPatch(Cells);
            patch.Load();
            var water = new WaterSurface { Size = SeaSize, WaveHeight = 0.25f, WaveSpeed = 0f };
            try
            {
                Assert.True(map.IsReady);
                DrawMap(map, box, GlSpace.Point(sunEngine));
                sea.SetFrame(light, casters, map, 16, 1);
                Assert.True(sea.Shadowed);

                Color[] whole = Draw(camera, () => sea.Draw(grid, water, Vector3.Zero, light, 0f));
                Color[] unshaded = Draw(camera, () => sea.Draw(grid, water, Vector3.Zero, light, 0f, unshaded: true));
                int marked = patch.Plan(SeaSize, Vector3.Zero, water.WaveHeight, map.LightViewProjection, light.SunDirection, casters);
                Assert.InRange(marked, 1, Cells * Cells / 4);
                patch.Use();
                Assert.InRange(patch.ContactTriangles, 2, patch.NearTriangles / 4);
                Color[] split = Draw(camera, () =>
                {
                    sea.Draw(patch.Contact, water, Vector3.Zero, light, 0f);
                    sea.Draw(patch.Near, water, Vector3.Zero, light, 0f, noContacts: true);
                    sea.Draw(patch.Far, water, Vector3.Zero, light, 0f, unshaded: true);
                });

                // The shadows show at all: the square's footprint and the ball's round shadow darken the sea
                int shaded = Differing(whole, unshaded);
                Assert.True(shaded > Width * Height / 20, $"only {shaded} pixels are darker with shadows than without");
                int off = Differing(whole, split);
                Assert.True(off == 0, $"{off} pixels of the split sea differ from the whole sea drawn with shadows");
            }
            finally
            {
                patch.Unload();
                sea.Unload();
                map.Unload();
                Raylib.UnloadMesh(grid);
                Raylib.UnloadMesh(box);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The map as the renderer drives it for one frame, with the plank in its still layer
    private static void DrawMap(ShadowMap map, Raylib_cs.Mesh box, Vector3 sunGl)
    {
        map.Place(sunGl, Vector3.Zero);
        StillWork work = map.PlanStill(stillChanged: true);
        Assert.Equal(StillWork.Now, work);
        map.BeginStill(work);
        Matrix4x4 plank = Matrix4x4.CreateScale(400f, 0.5f, 400f) * Matrix4x4.CreateTranslation(0f, 6f, 0f);
        Raylib.DrawMesh(box, map.PlainMaterial, GlSpace.ForRaylib(plank));
        map.End(Width, Height);
        if (map.BeginMoving())
        {
            map.End(Width, Height);
            map.BeginAhead();
        }
        map.End(Width, Height);
    }

    private static Color[] Draw(Camera3D camera, Action draw) => ScreenPixels.Draw(camera, Color.Magenta, draw);

    private static int Differing(Color[] a, Color[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (Math.Abs(a[i].R - b[i].R) > 2 || Math.Abs(a[i].G - b[i].G) > 2 || Math.Abs(a[i].B - b[i].B) > 2) n++;
        }
        return n;
    }
}

using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Desktop.Rendering;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// The shadow map draws its still layer ahead of the frames that read it, a part a frame, so that no frame waits for it:
/// the shaders must go on reading one whole, matching square meanwhile, and take the new one only once every part of
/// it is drawn.
/// </summary>
[Collection(InProcess.Name)]
public sealed class ShadowLayerTests
{
    private const int Size = 256;
    private const float Extent = 20f;
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.35f));

    [WindowFact]
    public void A_new_square_is_drawn_in_parts_and_read_only_when_whole_while_a_jump_is_drawn_at_once()
    {
        using var window = new MapWindow();
        ShadowMap map = window.Map;
        Assert.True(map.IsReady);

        // The first square is drawn whole, for the frame that places it
        Assert.Equal(StillWork.Now, Frame(map, Vector3.Zero, changed: false, out int part));
        Assert.Equal(-1, part);
        Vector3 first = map.Centre;
        Assert.Equal(first, map.ShadedCentre);
        AssertReads(map, first);
        Assert.Equal(StillWork.None, Frame(map, Vector3.Zero, changed: false, out _));

        // A step on: the parts over as many frames, the old square read until two frames after the last
        (Vector3 right, Vector3 up) = map.Axes;
        Vector3 focus = right * (map.Step * 1.5f);
        var parts = new List<int>();
        int frames = 0;
        while (map.ShadedCentre == first && frames < 20)
        {
            StillWork work = Frame(map, focus, changed: false, out part);
            if (map.ShadedCentre != first) break;
            AssertReads(map, first);
            Assert.NotEqual(StillWork.Now, work);
            if (work == StillWork.Ahead) parts.Add(part);
            frames++;
        }
        Assert.Equal(Enumerable.Range(0, ShadowMap.StillParts), parts);
        Assert.Equal(ShadowMap.StillParts + 1, frames);
        Vector3 second = map.Centre;
        Assert.NotEqual(first, second);
        Assert.Equal(second, map.ShadedCentre);
        AssertReads(map, second);

        // What stands still changes while a square is being drawn: it starts again from its first part
        focus += up * (map.Step * 1.5f);
        Assert.Equal(StillWork.Ahead, Frame(map, focus, changed: false, out part));
        Assert.Equal(0, part);
        Assert.Equal(StillWork.Ahead, Frame(map, focus, changed: false, out part));
        Assert.Equal(1, part);
        Assert.Equal(StillWork.Ahead, Frame(map, focus, changed: true, out part));
        Assert.Equal(0, part);
        for (int p = 1; p < ShadowMap.StillParts; p++)
        {
            Assert.Equal(StillWork.Ahead, Frame(map, focus, changed: false, out part));
            Assert.Equal(p, part);
            Assert.Equal(second, map.ShadedCentre);
        }
        Frame(map, focus, changed: false, out _);
        Assert.Equal(second, map.ShadedCentre);
        Frame(map, focus, changed: false, out _);
        Assert.Equal(map.Centre, map.ShadedCentre);

        // The ball set back far away: the old square does not cover it, so the new one is drawn whole at once
        Vector3 far = right * (Extent * 3f) - up * Extent;
        Assert.Equal(StillWork.Now, Frame(map, far, changed: false, out part));
        Assert.Equal(-1, part);
        Assert.Equal(map.Centre, map.ShadedCentre);
        AssertReads(map, map.Centre);

        // Drawn at once when asked, to compare
        map.DrawAhead = false;
        Assert.Equal(StillWork.Now, Frame(map, far + right * (map.Step * 1.5f), changed: false, out _));
        Assert.Equal(map.Centre, map.ShadedCentre);
    }

    [WindowFact]
    public void While_a_square_is_on_its_way_casters_under_either_square_count_and_each_falls_in_one_part()
    {
        using var window = new MapWindow();
        ShadowMap map = window.Map;
        Frame(map, Vector3.Zero, changed: false, out _);
        Vector3 first = map.Centre;
        (Vector3 right, Vector3 up) = map.Axes;
        Vector3 behind = first - right * (Extent - 0.5f);
        Assert.True(map.Covers(behind, 0.2f));

        Frame(map, right * (map.Step * 2f), changed: false, out _);
        Vector3 next = map.Centre;
        Assert.NotEqual(first, next);
        Vector3 ahead = next + right * (Extent - 0.5f);
        Assert.False(map.CoversPlaced(behind, 0.2f), "the prop is behind the new square");
        Assert.True(map.Covers(behind, 0.2f), "the old square, still read, keeps the prop's shadow");
        Assert.True(map.Covers(ahead, 0.2f) && map.CoversPlaced(ahead, 0.2f), "the new square takes the prop ahead");
        Assert.True(map.Nears(ahead + right * map.Step, 0.2f), "a prop a step beyond the square is watched");
        Assert.False(map.Nears(ahead + right * (map.Step * 3f), 0.2f), "a prop three steps beyond is not");

        // Across the square the parts run in order and cover it; beyond its edges the outer parts take over
        int last = 0;
        for (float x = -Extent * 1.5f; x <= Extent * 1.5f; x += 0.25f)
        {
            int p = map.PartOf(next + right * x + up * 3f);
            Assert.InRange(p, last, ShadowMap.StillParts - 1);
            last = p;
        }
        Assert.Equal(0, map.PartOf(next - right * (Extent * 0.99f)));
        Assert.Equal(ShadowMap.StillParts - 1, map.PartOf(next + right * (Extent * 0.99f)));
        Assert.Equal(ShadowMap.StillParts - 1, last);
    }

    [WindowFact]
    public void The_moving_layer_starts_as_an_exact_copy_of_the_still_layer()
    {
        using var window = new MapWindow();
        ShadowMap map = window.Map;
        Mesh cube = default;
        Shader show = default;
        RenderTexture2D target = default;
        try
        {
            cube = Raylib.GenMeshCube(8f, 8f, 8f);
            show = Raylib.LoadShaderFromMemory(ShowVertex, ShowFragment);
            target = Raylib.LoadRenderTexture(Size, Size);

            // A box in the still layer, off the middle so the layer is not the same everywhere
            map.Place(Sun, Vector3.Zero);
            Assert.Equal(StillWork.Now, map.PlanStill(false));
            map.BeginStill(StillWork.Now);
            Raylib.DrawMesh(cube, map.PlainMaterial, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(6f, 2f, -4f)));
            map.End(64, 64);
            byte[] still = Read(map.Depth, show, target);

            // No layer ahead yet: the moving layer is drawn for this frame, over a copy, with nothing moving in it
            Assert.True(map.BeginMoving());
            map.End(64, 64);
            byte[] moving = Read(map.Depth, show, target);

            Assert.True(still.Distinct().Count() > 2, "the box is in the still layer");
            Assert.Equal(still, moving);
        }
        finally
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            if (show.Id != 0) Raylib.UnloadShader(show);
            if (cube.VaoId != 0) Raylib.UnloadMesh(cube);
        }
    }

    // Movers' places frame by frame (x, z; a frame's movers in turn): one crossing the square, two at its far ends
    // (so one box around them would be most of the layer), and three, one standing still between two that move
    public static TheoryData<string, float[][]> MoverPaths => new()
    {
        { "one crosses", [[-10f, -10f], [9f, 7f], [-7f, 9f], [10f, -9f], [-2f, 3f], [4f, 12f]] },
        { "two far apart", [[-14f, -14f, 14f, 14f], [-13f, -14f, 14f, 13f], [-13f, -13f, 13f, 13f], [-14f, -13f, 13f, 14f], [-12f, -12f, 12f, 12f]] },
        { "three, one still", [[-12f, 8f, 0f, 0f, 12f, -8f], [-11f, 9f, 0f, 0f, 11f, -9f], [-6f, 12f, 0f, 0f, 6f, -12f], [2f, 12f, 0f, 0f, -2f, -12f], [9f, 5f, 0f, 0f, -9f, -5f]] },
    };

    [WindowTheory]
    [MemberData(nameof(MoverPaths))]
    public void A_moving_layer_drawn_again_keeps_no_trace_of_where_its_meshes_were(string name, float[][] path)
    {
        using var window = new MapWindow();
        ShadowMap map = window.Map;
        var fresh = new ShadowMap(Size) { Extent = Extent };
        Mesh box = default, unit = default;
        Shader show = default;
        RenderTexture2D target = default;
        try
        {
            fresh.Load(Size);
            Assert.True(fresh.IsReady);
            box = Raylib.GenMeshCube(8f, 8f, 8f);
            unit = Raylib.GenMeshCube(1f, 1f, 1f);
            show = Raylib.LoadShaderFromMemory(ShowVertex, ShowFragment);
            target = Raylib.LoadRenderTexture(Size, Size);
            DrawStill(map);
            DrawStill(fresh);
            byte[] still = Read(map.Depth, show, target);

            // The movers, a new place each frame, as the renderer draws them: for now when no layer was drawn ahead,
            // and for the next frame
            for (int frame = 0; frame + 1 < path.Length; frame++) MovingFrame(map, path[frame], path[frame + 1]);
            byte[] moved = Read(map.Depth, show, target);

            // The same frame drawn over a whole copy of the still layer
            MovingFrame(fresh, path[^2], path[^1]);
            byte[] whole = Read(fresh.Depth, show, target);

            Assert.NotEqual(still, whole);
            Assert.True(whole.SequenceEqual(moved), $"{name}: {whole.Zip(moved).Count(p => p.First != p.Second)} texels differ from a layer drawn over a whole copy");
        }
        finally
        {
            fresh.Unload();
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            if (show.Id != 0) Raylib.UnloadShader(show);
            if (unit.VaoId != 0) Raylib.UnloadMesh(unit);
            if (box.VaoId != 0) Raylib.UnloadMesh(box);
        }

        void DrawStill(ShadowMap m)
        {
            m.Place(Sun, Vector3.Zero);
            Assert.Equal(StillWork.Now, m.PlanStill(false));
            m.BeginStill(StillWork.Now);
            Raylib.DrawMesh(box, m.PlainMaterial, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(6f, 2f, -4f)));
            m.End(64, 64);
        }

        void MovingFrame(ShadowMap m, float[] now, float[] next)
        {
            m.Place(Sun, Vector3.Zero);
            Assert.Equal(StillWork.None, m.PlanStill(false));
            if (m.BeginMoving())
            {
                DrawMover(m, now);
                m.End(64, 64);
                m.BeginAhead();
            }
            DrawMover(m, next);
            m.End(64, 64);
        }

        // Unit meshes scaled by their placements, as every mesh the renderer draws
        void DrawMover(ShadowMap m, float[] at)
        {
            for (int i = 0; i + 1 < at.Length; i += 2)
            {
                Matrix4x4 placement = Matrix4x4.Transpose(Matrix4x4.CreateScale(3f, 2f, 3f) * Matrix4x4.CreateTranslation(at[i], 1f, at[i + 1]));
                m.Cover(placement);
                Raylib.DrawMesh(unit, m.PlainMaterial, placement);
            }
        }
    }

    // A layer's depths as grey levels, texel for texel
    private static byte[] Read(Texture2D depth, Shader show, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Rlgl.DisableDepthTest();
        Raylib.BeginShaderMode(show);
        ScreenQuad.Draw(depth.Id);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var grey = new byte[Size * Size];
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++) grey[y * Size + x] = Raylib.GetImageColor(image, x, y).R;
            }
            return grey;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private const string ShowVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    // Depth spread over the grey levels where the box's sides lie (the map's near part), so a copy off by little shows
    private const string ShowFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float d = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).r;
            finalColor = vec4(vec3(fract(d * 64.0)), 1.0);
        }
        """;

    // A hidden window of its own (one test at a time) and a small map in it
    private ref struct MapWindow
    {
        private Lock.Scope _turn;

        public MapWindow()
        {
            _turn = SceneShots.WindowTurn();
            Map = new ShadowMap(Size) { Extent = Extent };
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "Rollaway shadow layers");
            try
            {
                Assert.True(Raylib.IsWindowReady(), "the window did not open");
                Map.Load(Size);
                Assert.True(Map.IsReady, "the shadow map's layers could not be made");
            }
            catch
            {
                // Not handed to a using: close and give the turn back here, or the next window test waits on it
                if (Raylib.IsWindowReady()) Raylib.CloseWindow();
                _turn.Dispose();
                throw;
            }
        }

        public ShadowMap Map { get; }

        public void Dispose()
        {
            Map.Unload();
            Raylib.CloseWindow();
            _turn.Dispose();
        }
    }

    // One frame of the map as the renderer drives it: place, draw what the plan asks (no meshes), the moving layer
    private static StillWork Frame(ShadowMap map, Vector3 focus, bool changed, out int part)
    {
        map.Place(Sun, focus);
        StillWork work = map.PlanStill(changed);
        part = -1;
        if (work != StillWork.None)
        {
            map.BeginStill(work);
            part = map.Part;
            map.End(64, 64);
        }
        if (map.BeginMoving())
        {
            map.End(64, 64);
            map.BeginAhead();
        }
        map.End(64, 64);
        return work;
    }

    // The light view-projection the shaders get takes the read square's centre to the middle of the map
    private static void AssertReads(ShadowMap map, Vector3 centre)
    {
        Vector4 clip = Vector4.Transform(new Vector4(centre, 1f), Matrix4x4.Transpose(map.LightViewProjection));
        Assert.True(MathF.Abs(clip.X / clip.W) < 1e-3f && MathF.Abs(clip.Y / clip.W) < 1e-3f, $"the map's middle is at {clip}");
    }
}

/*
 * Times two ways of drawing the same course in one window and prints the results side by side.
 * BuildCourse fills the runtime's scene and returns matching matrices and colours, so the engine
 * renderer and the bare loop place their boxes from the same numbers. After an untimed warm-up,
 * Run passes each frame function to Measure, which appends milliseconds to that variant's list,
 * and Mean and Percentile reduce the lists for the report. The GPU uploads need the open window,
 * so they come after InitWindow and are released before CloseWindow.
 */
using System.Diagnostics;
using System.Numerics;
using EngineCamera = Rollaway.Engine.Media.Camera;
using EngineMaterial = Rollaway.Engine.Media.Material;
using EngineMesh = Rollaway.Engine.Media.Mesh;
using Raylib_cs;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine;
using Rollaway.Game.Media;
using Transform = Rollaway.Engine.Scenes.Transform;

namespace Rollaway.Bench;

/// <summary>
/// A synthetic test, not a game level (`-- levels` measures those): frames per second of the window at 1280x720, a course of 400 boxes drawn by our renderer (sky, sea, lighting, fog,
/// shadows, batching) next to a bare Raylib loop that draws the same meshes (the boxes one by one, the sea grid) with a
/// plain lit shader and a clear colour for the sky.
/// </summary>
/// <remarks>
/// Both run in one window, in alternating rounds, with vsync off and 4× multisampling on, so machine noise hits
/// both alike. The renderer's frames include the engine step. Run under a display (Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- window</c>).
/// </remarks>
internal static class WindowFpsBench
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Upper limit for bare fps divided by renderer fps: at 1.25 a renderer frame may take a
    /// quarter longer than a bare one. A miss is only printed and leaves the exit code at 0.
    /// </summary>
    private const float Goal = 1.25f;

    /// <summary>
    /// The attribute and matrix names are the ones Raylib looks up by default and DrawMesh fills
    /// in, so renaming one here would leave it unset. The normal gets w = 0 so that translation
    /// does not affect it.
    /// </summary>
    private const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Returns 0 once the report is printed, whether or not the goal was met, and 2 when there is
    /// no display.
    /// </summary>
    public static unsafe int Run(ReadOnlySpan<string> args)
    {
        int rounds = 4, framesPerRound = 300, warmup = 120;
        if (args.Length > 0 && args[0] == "--quick")
        {
            // Quick mode collects 2 x 120 = 240 samples per variant instead of 4 x 300 = 1200, so
            // its p99 rests on only a few slow frames.
            rounds = 2;
            framesPerRound = 120;
            warmup = 30;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: needs a display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }

        using var runtime = new Runtime();
        List<(Matrix4x4 Matrix, Rgba Color)> boxes = BuildCourse(runtime);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags only count if set before InitWindow, since multisampling is fixed when the window
        // is created. No vsync flag is set and the target of 0 lifts the frame cap; with either
        // limit both loops would measure the wait instead of the drawing.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Rollaway bench: window");
        Raylib.SetTargetFPS(0);

        var renderer = new SceneRenderer();
        renderer.Load();
        Raylib_cs.Mesh cube = MeshFactory.Build(MeshShape.Box, 0f).Upload();
        Raylib_cs.Mesh sea = MeshFactory.Grid(64).Upload();
        // Scale comes first and translation second, so the offset is not multiplied by 600. The
        // offset repeats the position of the "Sea" object in BuildCourse; change both together.
        Matrix4x4 seaMatrix = GlSpace.ForRaylib(Matrix4x4.CreateScale(600f, 1f, 600f) * Matrix4x4.CreateTranslation(0, -0.6f, 60));
        Shader bareShader = Raylib.LoadShaderFromMemory(BareVertex, BareShaders.Fragment);
        int camLoc = Raylib.GetShaderLocation(bareShader, "camPos");
        Raylib_cs.Material bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Shader = bareShader;
        Transform cam = runtime.MainCamera!.Transform;
        // Copies the pose BuildCourse gave the scene camera, with the target one step along its
        // forward direction. The 60 degrees must equal the FieldOfView set there, or the two loops
        // would show different amounts of the course.
        var glCam = new Camera3D(GlSpace.Point(cam.Position), GlSpace.Point(cam.Position + cam.Forward), GlSpace.Point(cam.Up), 60f, CameraProjection.Perspective);

        SceneLighting lighting = runtime.FindComponent<SceneLighting>()!;
        // Full capacity is reserved up front so the lists do not reallocate between measured
        // frames.
        var ours = new List<double>(rounds * framesPerRound);
        var oursNoMap = new List<double>(rounds * framesPerRound);
        var bare = new List<double>(rounds * framesPerRound);

        // The step is a fixed 1/60 s however fast frames come, so every frame advances the scene
        // by the same game time.
        void OurFrame()
        {
            runtime.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(runtime, Width, Height);
            Raylib.EndDrawing();
        }

        void BareFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(207, 233, 247, 255));
            Raylib.BeginMode3D(glCam);
            Raylib.SetShaderValue(bareShader, camLoc, glCam.Position, ShaderUniformDataType.Vec3);
            foreach ((Matrix4x4 m, Rgba c) in boxes)
            {
                // All boxes share one material, so its colour has to be set before each draw; the
                // sea takes its turn after the loop.
                bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);
                Raylib.DrawMesh(cube, bareMaterial, m);
            }
            bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(40, 150, 210, 255);
            Raylib.DrawMesh(sea, bareMaterial, seaMatrix);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        // Runs both paths untimed first, so that first-use costs such as JIT compilation stay out
        // of the samples.
        for (int i = 0; i < warmup; i++)
        {
            OurFrame();
            BareFrame();
        }
        for (int r = 0; r < rounds; r++)
        {
            Measure(OurFrame, framesPerRound, ours);
            Measure(BareFrame, framesPerRound, bare);
            // The third variant reuses OurFrame with the shadow switch off. It is turned on again
            // afterwards because the next round's first measurement expects it on.
            lighting.Shadows = false;
            Measure(OurFrame, framesPerRound, oursNoMap);
            lighting.Shadows = true;
        }
        int drawCalls = renderer.DrawCalls;

        Raylib.UnloadShader(bareShader);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(sea);
        renderer.Unload();
        Raylib.CloseWindow();

        double ourFps = 1000.0 / Mean(ours), bareFps = 1000.0 / Mean(bare);
        double noMapFps = 1000.0 / Mean(oursNoMap);
        // Equals our mean frame time over the bare one: 5 ms against 4 ms is 200 and 250 fps, a
        // ratio of 1.25, which still meets the goal.
        double ratio = bareFps / ourFps;
        Console.WriteLine($"window (synthetic, not a game level: see -- levels)  {Width}x{Height}, {boxes.Count} boxes, MSAA 4x, vsync off, {rounds} x {framesPerRound} frames each");
        Console.WriteLine($"  renderer   {ourFps,7:0.0} fps   median {Percentile(ours, 0.5),6:0.00} ms   p99 {Percentile(ours, 0.99),6:0.00} ms   ({drawCalls} draw calls; sky, sea, light, fog, shadows, engine step)");
        Console.WriteLine($"  no shadow map {noMapFps,4:0.0} fps   median {Percentile(oursNoMap, 0.5),6:0.00} ms   p99 {Percentile(oursNoMap, 0.99),6:0.00} ms   (the same with only the soft round shadows; bare / this = {bareFps / noMapFps:0.00})");
        Console.WriteLine($"  bare loop  {bareFps,7:0.0} fps   median {Percentile(bare, 0.5),6:0.00} ms   p99 {Percentile(bare, 0.99),6:0.00} ms   (one DrawMesh a box and one for the sea, plain lit shader)");
        Console.WriteLine($"  bare / renderer = {ratio:0.00} (goal <= {Goal:0.00}: {(ratio <= Goal ? "met" : "missed")})");
        return 0;
    }

    /// <summary>
    /// Restarts the stopwatch for each frame and reads it before the sample is stored, so list
    /// handling is not counted. The time includes EndDrawing, and with it the buffer swap.
    /// </summary>
    private static void Measure(Action frame, int frames, List<double> into)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            into.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>
    /// Averages times, not rates, so fps derived from it is total frames over total time. Average
    /// throws on an empty list, hence the NaN.
    /// </summary>
    private static double Mean(List<double> v) => v.Count == 0 ? double.NaN : v.Average();

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, leaving the caller's list in order. With 1200
    /// samples, p = 0.99 gives 0.99 x 1199 = 1187.01, so index 1187. The list must hold at least
    /// one sample.
    /// </summary>
    private static double Percentile(List<double> v, double p)
    {
        var sorted = new List<double>(v);
        sorted.Sort();
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }

    // 100 stretches of a winding course in view of the camera: a path tile, two kerbs and a crate each
    private static List<(Matrix4x4, Rgba)> BuildCourse(Runtime runtime)
    {
        var boxes = new List<(Matrix4x4, Rgba)>();
        runtime.CreateObject("Lighting").AddComponent<SceneLighting>().Apply(GameThemes.TropicalMorning);
        runtime.CreateObject("Sea").At(new Vector3(0, -0.6f, 60)).AddComponent<WaterSurface>();
        EngineMaterial path = EngineMaterial.Patterned(Rgba.Hex("#fff3d6"), Rgba.Hex("#f4e2bb"), Pattern.Checks, 1f, 0.8f);
        EngineMaterial kerb = EngineMaterial.Solid(Rgba.Hex("#ff8a5b"));
        EngineMaterial crate = EngineMaterial.Patterned(Rgba.Hex("#ffc857"), Rgba.Hex("#f29e38"), Pattern.Stripes, 0.2f);
        // Registers a box on both sides: the scene gets a mesh built at full size, the list a
        // matrix that scales the shared cube to that size. Boxes added without this helper would
        // be missing from the bare loop.
        void Add(string name, Vector3 at, Vector3 size, EngineMaterial m)
        {
            runtime.CreateObject(name).At(at).AddComponent<MeshRenderer>().Set(EngineMesh.Box(size.X, size.Y, size.Z), m);
            boxes.Add((GlSpace.ForRaylib(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at)), m.Color));
        }
        for (int i = 0; i < 100; i++)
        {
            // Ten rows of ten, odd rows shifted by 2. For i = 37, row 3 and column 7 give x = 2.5
            // x 7 + 2 = 19.5 and z = 8 + 27 = 35.
            int row = i / 10, col = i % 10;
            float x = (col - 4.5f) * 7f + (row % 2 == 0 ? 0f : 2f);
            float z = 8f + row * 9f;
            Add("Tile", new Vector3(x, 0, z), new Vector3(5.5f, 1f, 7f), path);
            // Kerbs rest on the tile: half its height, 0.5, plus half the kerb's, 0.15, gives
            // 0.65. The crate's 1.1 is 0.5 + 0.6 likewise.
            Add("Kerb", new Vector3(x - 2.6f, 0.65f, z), new Vector3(0.3f, 0.3f, 7f), kerb);
            Add("Kerb", new Vector3(x + 2.6f, 0.65f, z), new Vector3(0.3f, 0.3f, 7f), kerb);
            Add("Crate", new Vector3(x + (i % 3 - 1) * 1.2f, 1.1f, z), new Vector3(1.2f, 1.2f, 1.2f), crate);
        }
        // The ball goes only into the scene, not the list, so the reported box count stays at 400.
        SceneObject ball = runtime.CreateObject("Ball").At(new Vector3(0, 1f, 2));
        ball.AddComponent<MeshRenderer>().Set(EngineMesh.Sphere(0.5f), EngineMaterial.Patterned(Rgba.Hex("#e8283c"), Rgba.White, Pattern.Stripes), castShadow: true);
        SceneObject cam = runtime.CreateObject("Camera").At(new Vector3(0, 16, -14));
        cam.Tag = "MainCamera";
        cam.AddComponent<EngineCamera>().FieldOfView = 60f;
        // Aims from the position set above, so the camera has to be placed before this call.
        cam.Transform.LookAt(new Vector3(0, 0, 30));
        return boxes;
    }
}

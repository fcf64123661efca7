using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rollaway.Engine;
using Rollaway.Engine.Desktop;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Engine.UI;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Levels;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Scenes;

namespace Rollaway.Bench;

/// <summary>
/// The real game in the real window at 1280x720: for each level, the level button in the level list, the loading
/// screen, then the gameplay scene driven along the level's autopilot route to the boat, every frame timed; and the
/// same frames drawn again by bare Raylib loops as the floors under the renderer.
/// </summary>
/// <remarks>
/// Each frame steps the game by a fixed 1/60 s, so every run follows the same route whatever the machine's speed;
/// vsync is off, the graphics setting is the game's default (Auto) unless <c>--quality</c> names another, and Auto
/// steps down by the measured frame times as it does in play. The steady frames are those from the second half second
/// of the level to the frame before the ball reaches the boat; that frame, which makes the run's records and replay,
/// is shown apart at the end of the line (its milliseconds and what the main thread allocated in it). A level's load is timed from the button press to the end of the first frame that
/// shows the level, after one warm-up load of level 1 that is not reported. B/frame counts what every thread
/// allocated over the steady frames, "main" what the main thread allocated inside them; the autopilot's own steering
/// is left out of both. The preferences are kept on disk in a folder of the run's own, as in play, so their writes
/// count. <c>--frames</c> lists after each level the steady frames that allocated on the main thread, with the part
/// the engine step made (the list itself then adds to the all-threads figure). Every half second of the run the
/// renderer's last frame is drawn again by two floors, four frames each in turn, each a whole frame of its own (cleared
/// and presented); in both, runs of three and more of one mesh and colour are instanced as the renderer does.
/// The plain floor ("plain fps", "plain x") draws the screen list alone (merged groups, batches, the sea grid, the
/// see-through meshes) with one plain lit shader: no shadow pass, no shadows, no sea waves, no sky, no interface.
/// The bare floor ("bare fps", "bare x") draws both of the renderer's passes with bare Raylib calls: every shadow
/// caster of the frame, still and moving, at its placement, into one depth texture of the tier's map size with a
/// depth-only shader (every frame, where the renderer keeps the still casters' layer from frame to frame), then the
/// screen list and the sea grid with one lit shader that reads that map with the tier's comparisons a pixel (the sea
/// with the sea's) and fades into the frame's fog; no sky, no waves or ripples, no patterns, no contact shadows, no
/// interface. "x" is the renderer's median frame over the floor's. The floor frames come between the game's frames;
/// the frames right after them (<c>--times</c>) are no slower than the others.
/// "walk/draw/cpu ms" are the main thread's median milliseconds in the renderer's scene walk and in its whole scene
/// draw (walk, both passes' draw calls and the vertex work the software rasteriser does on the calling thread), then
/// the processor time of that draw on the main thread, which a busy machine inflates less than the wall clock.
/// The last line is for scripts:
/// <c>levels: min median fps F (level K), worst p99 P ms, max B/frame B, max load L ms</c>.
/// </remarks>
internal static class LevelsBench
{
    private const int Width = 1280, Height = 720;
    private const float Step = 1f / 60f;
    private const float MaxSeconds = 150f;
    private const int SettleFrames = 30;
    private const int SnapshotEvery = 30;
    private const int FloorFramesPerSnapshot = 4;
    private const int InstanceThreshold = 3;

    // --frames: list each steady frame that allocated on the main thread, and how much of it the engine step made
    private static bool ListFrames;

    // --times DIR: write each level's steady frames to DIR/level-N.csv, one line a frame
    private static string? TimesDir;

    // --load-frames: list after each level the frames of its load and the first frames after it, by the host's parts
    private static bool ListLoadFrames;
    private const int FramesAfterLoad = 5;

    // --switch-to TIER: two seconds into each level the player picks TIER; the line after the level's tells how long
    // the old tier stayed on screen and the longest frame from the pick to a second after the new tier came
    private static GraphicsQuality? SwitchTo;
    private const int SwitchAfterFrames = 120;

    public static int Run(ReadOnlySpan<string> args, bool single)
    {
        int? only = null;
        float maxSeconds = MaxSeconds;
        GraphicsQuality quality = GraphicsQuality.Auto;
        bool merge = true, stillAhead = true, splitSubmission = true;
        for (int a = 0; a < args.Length; a++)
        {
            if (args[a] == "--no-merge")
            {
                merge = false;
                continue;
            }
            if (args[a] == "--still-at-once")
            {
                stillAhead = false;
                continue;
            }
            if (args[a] == "--one-scene")
            {
                splitSubmission = false;
                continue;
            }
            if (args[a] == "--seconds" && a + 1 < args.Length && float.TryParse(args[a + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float cap) && cap > 1f)
            {
                maxSeconds = cap;
                a++;
            }
            else if (args[a] == "--quality" && a + 1 < args.Length && GraphicsSettings.TryParse(args[a + 1], out quality))
            {
                a++;
            }
            else if (args[a] == "--frames")
            {
                ListFrames = true;
            }
            else if (args[a] == "--load-frames")
            {
                ListLoadFrames = true;
            }
            else if (args[a] == "--switch-to" && a + 1 < args.Length && GraphicsSettings.TryParse(args[a + 1], out GraphicsQuality to) && to != GraphicsQuality.Auto)
            {
                SwitchTo = to;
                a++;
            }
            else if (args[a] == "--times" && a + 1 < args.Length)
            {
                TimesDir = args[++a];
                Directory.CreateDirectory(TimesDir);
            }
            else if (single && only is null && int.TryParse(args[a], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1)
            {
                only = n;
            }
            else
            {
                Console.WriteLine($"{(single ? "level" : "levels")}: unknown option \"{args[a]}\" (usage: {(single ? "level N" : "levels")} [--seconds S] [--quality auto|low|medium|high] [--frames] [--load-frames] [--switch-to low|medium|high] [--times DIR] [--no-merge] [--still-at-once] [--one-scene])");
                return 2;
            }
        }
        if (single && only is null)
        {
            Console.WriteLine("level: give the level number, e.g. `-- level 15`");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("levels: needs a display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }

        string contentRoot = FindContent();
        IReadOnlyList<string> levelFiles = LevelLoader.FindLevelFiles(Path.Combine(contentRoot, "levels"));
        if (only > levelFiles.Count)
        {
            Console.WriteLine($"level: there are {levelFiles.Count} levels");
            return 2;
        }

        var log = new Log { EchoToConsole = false };
        // A store on disk as in play, so the writes a diamond or a finish makes are paid for in the figures
        string dataDir = Path.Combine(Path.GetTempPath(), "rollaway-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        PreferenceStore prefs = PreferenceStore.Open(dataDir, log);
        prefs.SetInt(PrefKeys.Privacy, 1);
        prefs.SetInt(PrefKeys.UnlockLevel, levelFiles.Count);
        prefs.SetInt(PrefKeys.Ball(0), 1);
        using var runtime = new Runtime(prefs, DeviceServices.ForDesktop(log, offline: true, contentRoot));
        GameScenes.Register(runtime, contentRoot);
        runtime.Graphics.Requested = quality;

        var drive = new Drive();
        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = Width,
            Height = Height,
            VSync = false,
            ContentRoot = contentRoot,
            FixedFrameTime = Step,
            ScriptedInputOnly = true,
            Title = "Rollaway bench: levels",
            BeforeFrame = (_, _) => drive.Steer(),
            StepFrame = (rt, dt) =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                // As the app steps it: through the run recorder
                FrameDriver.Step(rt, dt);
                drive.StepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            },
        });
        runtime.LoadSceneNow(GameScenes.Selection);
        if (!host.Open())
        {
            Console.WriteLine("levels: could not open the window");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        host.Renderer!.MergeStillMeshes = merge;
        host.Renderer.StillShadowsAhead = stillAhead;
        host.Renderer.SplitSubmission = splitSubmission;
        var session = new Session(host, runtime, host.Renderer!, drive, new Floors(), levelFiles, maxSeconds);

        Console.WriteLine($"levels  {Width}x{Height}, graphics {GraphicsSettings.Name(quality)}, vsync off, {1000f * Step:0.00} ms of game time a frame, routes up to {maxSeconds:0} s; {GlContext.Renderer()}");
        Console.WriteLine($"  load average at start: {LoadAverage()}");
        Console.WriteLine($"  {"level",-6}{"fps",7}{"med ms",8}{"p99",7}{"max",7}  {"screen calls/verts",19}  {"shadow calls/verts",19}{"walk/draw/cpu ms",18}{"B/frame",9}{"main",7}  {"GC 0/1/2",9}{"load ms",9}{"load max",9}{"plain fps",10}{"plain x",8}{"bare fps",9}{"bare x",7}  {"tier",-7}run");

        var results = new List<LevelResult>();
        // A warm-up load and three seconds of level 1 first, so the first measured load does not pay for the JIT
        session.RunLevel(0, warmUp: true);
        for (int i = 0; i < levelFiles.Count; i++)
        {
            if (only is int o && o != i + 1) continue;
            LevelResult r = session.RunLevel(i, warmUp: false);
            results.Add(r);
            Console.WriteLine(r.Line());
            if (ListFrames) Console.WriteLine(r.DirtyFrames());
            if (ListLoadFrames) Console.WriteLine(r.LoadFrames.ToString());
            if (SwitchTo is not null) Console.WriteLine(r.Switch);
            if (TimesDir is not null) r.WriteTimes(Path.Combine(TimesDir, string.Create(CultureInfo.InvariantCulture, $"level-{i + 1}.csv")));
        }
        session.Floors.Dispose();
        host.Close();
        runtime.Dispose();
        TryDeleteFolder(dataDir);
        Console.WriteLine($"  load average at end: {LoadAverage()}");

        LevelResult slowest = results.MinBy(r => r.MedianFps)!;
        double worstP99 = results.Max(r => r.P99Ms);
        long maxBytes = results.Max(r => r.BytesPerFrame);
        double maxLoad = results.Max(r => r.LoadMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels: min median fps {slowest.MedianFps:0.0} (level {slowest.Level}), worst p99 {worstP99:0.0} ms, max B/frame {maxBytes}, max load {maxLoad:0} ms"));
        return results.All(r => r.Finished) ? 0 : 1;
    }

    /// <summary>The open window with the game in it, and what the bench needs to drive and measure it.</summary>
    private sealed record Session(DesktopHost Host, Runtime Runtime, SceneRenderer Renderer, Drive Drive, Floors Floors, IReadOnlyList<string> Files, float MaxSeconds)
    {
        // The player's pick of another tier in the middle of the run: from the frame after the pick to a second after the
        // new tier came on screen, the frames waited for it and the longest frame (with the host's parts)
        private string TrackSwitch(GraphicsQuality to, int frame, double ms, string sofar)
        {
            if (frame < SwitchAfterFrames) return sofar;
            if (frame == SwitchAfterFrames)
            {
                _switchFrom = Runtime.Graphics.Drawn;
                _switchBack = Runtime.Graphics.Requested;
                Runtime.Graphics.Requested = to;
                _switchDrawnAt = -1;
                _switchLongest = 0;
                _switchLongestParts = "";
                return $"    switch: {_switchFrom} to {to} asked at frame {frame}, not drawn within the run";
            }
            if (_switchDrawnAt >= 0 && frame > _switchDrawnAt + 60) return sofar;
            if (ms > _switchLongest)
            {
                _switchLongest = ms;
                FrameTimes p = Host.LastFrameTimes;
                _switchLongestParts = string.Create(CultureInfo.InvariantCulture,
                    $"frame {frame}: step {p.Step.TotalMilliseconds:0.0}, scene {p.Scene.TotalMilliseconds:0.0}, interface {p.Interface.TotalMilliseconds:0.0}, present {p.Present.TotalMilliseconds:0.0}");
            }
            if (_switchDrawnAt < 0 && Runtime.Graphics.Drawn == to) _switchDrawnAt = frame;
            string drawn = _switchDrawnAt < 0 ? "not drawn yet" : $"drawn from frame {_switchDrawnAt} ({_switchDrawnAt - SwitchAfterFrames} frames on the old tier)";
            return string.Create(CultureInfo.InvariantCulture,
                $"    switch: {_switchFrom} to {to} asked at frame {SwitchAfterFrames}, {drawn}; longest frame until a second after {_switchLongest:0.0} ms ({_switchLongestParts})");
        }

        private GraphicsQuality _switchFrom;
        private GraphicsQuality? _switchBack;
        private int _switchDrawnAt;
        private double _switchLongest;
        private string _switchLongestParts = "";

        // One frame of a load (or one of the first after it): its milliseconds, the host's parts, the scene draw's walk
        // and how the shadow map's still layer was drawn
        private void AppendLoadFrame(System.Text.StringBuilder into, int n, double ms, bool afterLoad = false)
        {
            FrameTimes p = Host.LastFrameTimes;
            FrameStats st = Renderer.Stats;
            into.Append(CultureInfo.InvariantCulture,
                $"    {(afterLoad ? "level" : "load"),-6}{n,3}{ms,8:0.0} ms: step {p.Step.TotalMilliseconds:0.0}, scene {p.Scene.TotalMilliseconds:0.0} (walk {st.WalkMilliseconds:0.0}, still layer {st.StillLayer}), interface {p.Interface.TotalMilliseconds:0.0}, present {p.Present.TotalMilliseconds:0.0}\n");
        }

        /// <summary>Loads level <paramref name="index"/> from the level list and drives it to the boat.</summary>
        public LevelResult RunLevel(int index, bool warmUp)
        {
            // The level list, settled
            Runtime.LoadScene(GameScenes.Selection);
            for (int f = 0; f < SettleFrames || Runtime.ActiveSceneIndex != GameScenes.Selection; f++) Host.RunFrame();
            LevelSelection list = Runtime.FindComponent<LevelSelection>() ?? throw new InvalidOperationException("No level list in the selection scene.");
            ShowLevelList(Runtime);
            for (int f = 0; f < 5; f++) Host.RunFrame();

            // The level button, then frames until the first one that shows the level
            Triggers.levelpassed = 0;
            Button button = list.levels[index].GetComponent<Button>() ?? throw new InvalidOperationException($"Level button {index + 1} has no button.");
            long pressed = Stopwatch.GetTimestamp();
            button.InvokeClick();
            double longestLoadFrame = 0;
            var loadFrames = new System.Text.StringBuilder();
            int loadFrame = 0;
            while (true)
            {
                long s = Stopwatch.GetTimestamp();
                Host.RunFrame();
                double ms = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                longestLoadFrame = Math.Max(longestLoadFrame, ms);
                if (ListLoadFrames) AppendLoadFrame(loadFrames, loadFrame++, ms);
                if (LevelShown(Runtime, index)) break;
                if (Stopwatch.GetElapsedTime(pressed).TotalSeconds > 30) throw new InvalidOperationException($"Level {index + 1} did not load within 30 s.");
            }
            double loadMs = Stopwatch.GetElapsedTime(pressed).TotalMilliseconds;

            var pilot = new Autopilot(Runtime, Route.Load(Route.PathFor(Files[index])));
            int maxFrames = warmUp ? 180 : (int)(MaxSeconds / Step);
            var r = new LevelResult(index + 1, maxFrames) { LoadMs = loadMs, LongestLoadFrameMs = longestLoadFrame, LoadFrames = loadFrames };
            Floors.Prepare(MeshRenderers(Runtime));
            Drive.Start(pilot);
            int gc0 = 0, gc1 = 0, gc2 = 0;
            long allThreads = 0, steerAtSettle = 0, compiledAtSettle = 0, allThreadsAtFinish = 0;
            int frame = 0, afterEnd = 0;
            for (; frame < maxFrames && Triggers.levelpassed == 0; frame++)
            {
                if (frame == SettleFrames)
                {
                    gc0 = GC.CollectionCount(0);
                    gc1 = GC.CollectionCount(1);
                    gc2 = GC.CollectionCount(2);
                    allThreads = GC.GetTotalAllocatedBytes(precise: true);
                    compiledAtSettle = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
                    steerAtSettle = Drive.SteerBytes;
                }
                long everyThread = GC.GetTotalAllocatedBytes(precise: true);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long steerBytes = Drive.SteerBytes;
                long stepBytes = Drive.StepBytes;
                long s = Stopwatch.GetTimestamp();
                if (!Host.RunFrame()) break;
                long e = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes - (Drive.SteerBytes - steerBytes);
                if (frame >= SettleFrames && Triggers.levelpassed != 0)
                {
                    // The boat: the run's records and replays are made in this frame; shown apart, not as a steady frame
                    r.FinishMs = (e - s) * 1000.0 / Stopwatch.Frequency;
                    r.FinishBytes = allocated;
                    allThreadsAtFinish = everyThread;
                }
                else if (frame >= SettleFrames)
                {
                    if (allocated != 0 && ListFrames) r.Dirty.Add((frame, allocated, Drive.StepBytes - stepBytes));
                    r.Record((e - s) * 1000.0 / Stopwatch.Frequency, allocated, Renderer.ScreenPass, Renderer.ShadowPass, Renderer.Stats, Host.LastFrameTimes);
                    if ((frame - SettleFrames) % SnapshotEvery == 0) Floors.Measure(Renderer, FloorFramesPerSnapshot, r);
                }
                if (SwitchTo is { } to && !warmUp) r.Switch = TrackSwitch(to, frame, (e - s) * 1000.0 / Stopwatch.Frequency, r.Switch);
                if (ListLoadFrames && frame < FramesAfterLoad) AppendLoadFrame(loadFrames, loadFrame++, (e - s) * 1000.0 / Stopwatch.Frequency, afterLoad: true);
                // At the last waypoint the boat's trigger should follow within a few seconds
                if (pilot.ReachedEnd && ++afterEnd > 5 / Step) break;
            }
            if (frame > SettleFrames)
            {
                long end = allThreadsAtFinish != 0 ? allThreadsAtFinish : GC.GetTotalAllocatedBytes(precise: true);
                r.AllThreadsBytes = end - allThreads - (Drive.SteerBytes - steerAtSettle);
                r.CompiledDuring = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - compiledAtSettle;
            }
            Drive.Stop();
            // The next level starts from the tier asked for on the command line again
            if (_switchBack is { } back) Runtime.Graphics.Requested = back;
            _switchBack = null;
            r.Gc = (GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2);
            r.Finished = Triggers.levelpassed != 0;
            r.Tier = Runtime.Graphics.Drawn;
            r.GameSeconds = frame * Step;
            return r;
        }
    }

    // Every mesh renderer in the scene, shown or not (templates included): the most a frame's lists can hold
    private static int MeshRenderers(Runtime runtime)
    {
        int n = 0;
        foreach (SceneObject o in runtime.Objects)
        {
            foreach (Component c in o.Components) n += c is MeshRenderer ? 1 : 0;
        }
        return n;
    }

    // The level list as the player sees it on pressing a level: the levels panel up, the balls panel down
    private static void ShowLevelList(Runtime runtime)
    {
        runtime.FindByName("Balls Panel")?.SetActive(false);
        runtime.FindByName("Levels Panel")?.SetActive(true);
    }

    private static bool LevelShown(Runtime runtime, int index) =>
        runtime.ActiveSceneIndex == GameScenes.Gameplay && GameLevels.instance is { } levels && Component.IsAlive(levels)
        && levels.currentLevelIndex == index && levels.Levels.Length > index && levels.Levels[index].ActiveInHierarchy;

    // ---- The floors: the renderer's frame drawn again by bare Raylib loops ----

    /// <summary>
    /// Takes the renderer's last frame (its screen list and its shadow casters) and draws it again with the two floors
    /// in turn, adding each floor frame's milliseconds to the level's figures.
    /// </summary>
    /// <remarks>
    /// Both floors draw whole frames of their own into the window (cleared, presented), between the game's frames.
    /// The lists and the instancing matrices are sized when a level comes up (<see cref="Prepare"/>), so the floors
    /// allocate nothing inside the measured game run.
    /// </remarks>
    private sealed class Floors : IDisposable
    {
        private readonly DrawList _screen = new();
        private readonly List<DrawnMesh> _casters = new();
        private readonly PlainFloor _plain = new();
        private readonly BareFloor _bare = new();
        private System.Numerics.Matrix4x4[] _matrices = new System.Numerics.Matrix4x4[256];

        /// <summary>Makes room for a scene of <paramref name="renderers"/> mesh renderers before its steady frames.</summary>
        public void Prepare(int renderers)
        {
            // A renderer is on the screen list at most once and in the casters at most once; merged groups, the sea
            // and the glass add a few entries more
            int room = 2 * renderers + 64;
            _screen.Items.EnsureCapacity(room);
            _casters.EnsureCapacity(room);
            if (_matrices.Length < room) _matrices = new System.Numerics.Matrix4x4[room];
        }

        public void Measure(SceneRenderer renderer, int frames, LevelResult into)
        {
            renderer.CopyDrawList(_screen);
            ShadowFrame shadow = renderer.CopyShadowList(_casters);
            for (int k = 0; k < frames; k++)
            {
                long s = Stopwatch.GetTimestamp();
                _plain.Draw(_screen, _matrices);
                into.RecordPlain(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
                s = Stopwatch.GetTimestamp();
                _bare.Draw(_screen, _casters, shadow, _matrices);
                into.RecordBare(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
            }
        }

        public void Dispose()
        {
            _plain.Dispose();
            _bare.Dispose();
        }
    }

    /// <summary>
    /// Draws the list in runs of the same mesh and colour (the renderer lists its batches in order): runs of three and
    /// more as one instanced call, the rest one call each; meshes of the vertex array <paramref name="skipVao"/> are left out.
    /// </summary>
    private static unsafe void DrawRuns(List<DrawnMesh> items, System.Numerics.Matrix4x4[] matrices, Raylib_cs.Material plain, Raylib_cs.Material instanced, uint skipVao = 0)
    {
        for (int i = 0; i < items.Count;)
        {
            DrawnMesh first = items[i];
            int end = i + 1;
            while (end < items.Count && Same(items[end], first)) end++;
            int n = end - i;
            if (skipVao != 0 && first.Mesh.VaoId == skipVao)
            {
                i = end;
                continue;
            }
            if (n >= InstanceThreshold && n <= matrices.Length)
            {
                for (int j = 0; j < n; j++) matrices[j] = items[i + j].Matrix;
                instanced.Maps[(int)MaterialMapIndex.Albedo].Color = first.Color;
                fixed (System.Numerics.Matrix4x4* p = matrices) Raylib.DrawMeshInstanced(first.Mesh, instanced, p, n);
            }
            else
            {
                plain.Maps[(int)MaterialMapIndex.Albedo].Color = first.Color;
                for (int j = i; j < end; j++) Raylib.DrawMesh(items[j].Mesh, plain, items[j].Matrix);
            }
            i = end;
        }
    }

    // A floor drawn with Raylib's stand-in shader would time something else: a shader that did not build stops the run
    private static Shader LoadShader(string vertex, string fragment)
    {
        Shader s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("A floor's shader did not build on this GL.");
        return s;
    }

    private static bool Same(in DrawnMesh a, in DrawnMesh b) =>
        a.Mesh.VaoId == b.Mesh.VaoId && a.Color.R == b.Color.R && a.Color.G == b.Color.G && a.Color.B == b.Color.B && a.Color.A == b.Color.A;

    /// <summary>
    /// The plain floor: the screen list alone with one plain lit shader (a fixed sun, flat ambient, fixed fog); no
    /// shadow pass, no shadows, no sea waves, no sky, no interface.
    /// </summary>
    private sealed class PlainFloor : IDisposable
    {
        private readonly Shader _plain, _instanced;
        private readonly int _plainCam, _instancedCam;
        private Raylib_cs.Material _plainMat, _instancedMat;

        public unsafe PlainFloor()
        {
            _plain = LoadShader(BareShaders.PlainVertex, BareShaders.Fragment);
            _instanced = LoadShader(BareShaders.InstancedVertex, BareShaders.Fragment);
            _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
            _plainCam = Raylib.GetShaderLocation(_plain, "camPos");
            _instancedCam = Raylib.GetShaderLocation(_instanced, "camPos");
            _plainMat = Raylib.LoadMaterialDefault();
            _plainMat.Shader = _plain;
            _instancedMat = Raylib.LoadMaterialDefault();
            _instancedMat.Shader = _instanced;
        }

        public void Draw(DrawList list, System.Numerics.Matrix4x4[] matrices)
        {
            Camera3D cam = list.Camera;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(207, 233, 247, 255));
            Raylib.BeginMode3D(cam);
            Raylib.SetShaderValue(_plain, _plainCam, cam.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_instanced, _instancedCam, cam.Position, ShaderUniformDataType.Vec3);
            DrawRuns(list.Items, matrices, _plainMat, _instancedMat);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadShader(_plain);
            Raylib.UnloadShader(_instanced);
        }
    }

    /// <summary>
    /// The bare floor: both of the renderer's passes with bare Raylib calls. First every shadow caster of the frame
    /// (still and moving, at their placements this frame) into one depth texture of the tier's map size, with a
    /// depth-only shader, every frame; then the screen list and the sea grid, lit by the frame's sun, darkened by that
    /// map with the tier's comparisons a pixel (the sea with the sea's), and faded into the frame's fog.
    /// </summary>
    /// <remarks>
    /// What it leaves out is what the renderer adds on top: the map's layers kept from frame to frame, the sky, the
    /// sea's waves and ripples, patterns, hemisphere ambient and highlights, contact shadows, sorting, fading and the
    /// interface. Casters and screen meshes in runs of three or more of one mesh are instanced, as in the plain floor.
    /// </remarks>
    private sealed class BareFloor : IDisposable
    {
        private readonly Shader _depthPlain, _depthInstanced;
        private Raylib_cs.Material _depthPlainMat, _depthInstancedMat;
        // The lit shaders by comparisons a pixel: none, 4 and 16
        private readonly Lit[] _lit = [new(0), new(4), new(16)];
        private uint _fbo;
        private Texture2D _depth;
        private int _size;

        public unsafe BareFloor()
        {
            // The depth pass is as bare as the renderer's own, so its shaders serve
            _depthPlain = LoadShader(ShadowMap.DepthVertexPlain, ShadowMap.DepthFragment);
            _depthInstanced = LoadShader(ShadowMap.DepthVertexInstanced, ShadowMap.DepthFragment);
            _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
            _depthPlainMat = Raylib.LoadMaterialDefault();
            _depthPlainMat.Shader = _depthPlain;
            _depthInstancedMat = Raylib.LoadMaterialDefault();
            _depthInstancedMat.Shader = _depthInstanced;
            // The reads a GL without gathering makes are built too, so a fault in them shows here and not on such a machine
            foreach (int taps in new[] { 4, 16 }) Raylib.UnloadShader(LoadShader(BareShadowShaders.LitVertex(instanced: false), BareShadowShaders.LitFragment(taps, gather: false)));
        }

        private Lit For(int taps) => taps <= 0 || _size == 0 ? _lit[0] : taps < 16 ? _lit[1] : _lit[2];

        public unsafe void Draw(DrawList list, List<DrawnMesh> casters, in ShadowFrame shadow, System.Numerics.Matrix4x4[] matrices)
        {
            Raylib.BeginDrawing();
            MakeMap(shadow.MapSize);
            if (_size > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer(_fbo);
                Rlgl.Viewport(0, 0, _size, _size);
                Rlgl.ClearScreenBuffers();
                Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Identity);
                Rlgl.SetMatrixModelView(shadow.LightViewProjection);
                // Outside a 3D mode Raylib leaves the depth test off, and without it nothing is written to depth
                Rlgl.EnableDepthTest();
                Rlgl.DisableBackfaceCulling();
                DrawRuns(casters, matrices, _depthPlainMat, _depthInstancedMat);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                Rlgl.DisableDepthTest();
                Rlgl.DisableFramebuffer();
                Rlgl.Viewport(0, 0, Width, Height);
            }
            Camera3D cam = list.Camera;
            Raylib.ClearBackground(new Color((byte)(shadow.FogColor.X * 255), (byte)(shadow.FogColor.Y * 255), (byte)(shadow.FogColor.Z * 255), (byte)255));
            Raylib.BeginMode3D(cam);
            Lit land = For(shadow.FilterTaps), sea = For(shadow.SeaFilterTaps);
            land.SetFrame(cam.Position, shadow, _depth, _size);
            uint seaVao = shadow.SeaVao;
            DrawRuns(list.Items, matrices, land.PlainMat, land.InstancedMat, seaVao);
            if (!ReferenceEquals(sea, land)) sea.SetFrame(cam.Position, shadow, _depth, _size);
            foreach (DrawnMesh m in list.Items)
            {
                if (m.Mesh.VaoId != seaVao) continue;
                sea.PlainMat.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color;
                Raylib.DrawMesh(m.Mesh, sea.PlainMat, m.Matrix);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        // A depth texture of the tier's size (none when the frame had no map)
        private void MakeMap(int size)
        {
            if (size == _size) return;
            UnloadMap();
            if (size <= 0) return;
            bool complete = ShadowMap.LoadDepthTarget(size, out _fbo, out _depth);
            _size = size;
            if (!complete) throw new InvalidOperationException($"The bare floor's {size}x{size} depth map could not be made.");
        }

        private void UnloadMap()
        {
            ShadowMap.UnloadDepthTarget(ref _fbo, ref _depth);
            _size = 0;
        }

        public void Dispose()
        {
            UnloadMap();
            Raylib.UnloadShader(_depthPlain);
            Raylib.UnloadShader(_depthInstanced);
            foreach (Lit l in _lit) l.Dispose();
        }

        /// <summary>The bare lit shader for one number of comparisons, one mesh a call and instanced.</summary>
        private sealed class Lit : IDisposable
        {
            private readonly Shader _plain, _instanced;
            private readonly Uniforms _plainAt, _instancedAt;
            public Raylib_cs.Material PlainMat, InstancedMat;

            public unsafe Lit(int taps)
            {
                string fragment = BareShadowShaders.LitFragment(taps);
                _plain = LoadShader(BareShadowShaders.LitVertex(instanced: false), fragment);
                _instanced = LoadShader(BareShadowShaders.LitVertex(instanced: true), fragment);
                _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
                _plainAt = new Uniforms(_plain);
                _instancedAt = new Uniforms(_instanced);
                PlainMat = Raylib.LoadMaterialDefault();
                PlainMat.Shader = _plain;
                InstancedMat = Raylib.LoadMaterialDefault();
                InstancedMat.Shader = _instanced;
            }

            public unsafe void SetFrame(System.Numerics.Vector3 eye, in ShadowFrame shadow, Texture2D depth, int size)
            {
                _plainAt.Set(_plain, eye, shadow, size);
                _instancedAt.Set(_instanced, eye, shadow, size);
                // Raylib binds a material's second map to the shaders' "texture1"
                PlainMat.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
                InstancedMat.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
            }

            public void Dispose()
            {
                Raylib.UnloadShader(_plain);
                Raylib.UnloadShader(_instanced);
            }
        }

        private readonly record struct Uniforms(int Cam, int Sun, int FogColor, int FogRange, int LightVP, int MapSize)
        {
            public Uniforms(Shader s) : this(Raylib.GetShaderLocation(s, "camPos"), Raylib.GetShaderLocation(s, "sunDir"), Raylib.GetShaderLocation(s, "fogColor"),
                Raylib.GetShaderLocation(s, "fogRange"), Raylib.GetShaderLocation(s, "lightVP"), Raylib.GetShaderLocation(s, "mapSize"))
            {
            }

            public void Set(Shader s, System.Numerics.Vector3 eye, in ShadowFrame shadow, int size)
            {
                Raylib.SetShaderValue(s, Cam, eye, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, Sun, System.Numerics.Vector3.Normalize(shadow.SunDirection), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, FogColor, shadow.FogColor, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, FogRange, shadow.FogRange, ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(s, MapSize, (float)Math.Max(size, 1), ShaderUniformDataType.Float);
                if (LightVP >= 0) Raylib.SetShaderValueMatrix(s, LightVP, shadow.LightViewProjection);
            }
        }
    }

    // ---- Small helpers ----

    internal static string FindContent()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "levels"))) return c;
        }
        throw new DirectoryNotFoundException("No content/levels folder above the bench.");
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // NOTE: a folder left in the temporary folder is harmless
        }
        catch (UnauthorizedAccessException)
        {
            // NOTE: as above
        }
    }

    internal static string LoadAverage()
    {
        try
        {
            string[] parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>Steers with the autopilot before each frame's engine step, counting what the steering allocates.</summary>
    private sealed class Drive
    {
        private Autopilot? _pilot;

        public long SteerBytes { get; private set; }

        /// <summary>What the engine step allocated on the main thread, summed over every frame.</summary>
        public long StepBytes { get; set; }

        public void Start(Autopilot pilot) => _pilot = pilot;

        public void Stop() => _pilot = null;

        public void Steer()
        {
            if (_pilot is null) return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            _pilot.Steer();
            SteerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private sealed class LevelResult
    {
        private readonly double[] _ms;
        private readonly long[] _bytes;
        private readonly int[] _screenCalls, _shadowCalls;
        private readonly long[] _screenVerts, _shadowVerts;
        private readonly double[] _plainMs, _bareMs;
        private readonly double[] _drawMs, _walkMs, _cpuMs;
        private readonly (double Shadow, double Opaque, double Sea, double Sky)[] _passMs;
        private readonly FrameTimes[] _parts;
        private readonly byte[] _shadowWork;
        private int _count, _plainCount, _bareCount;

        public LevelResult(int level, int capacity)
        {
            Level = level;
            _ms = new double[capacity];
            _bytes = new long[capacity];
            _screenCalls = new int[capacity];
            _shadowCalls = new int[capacity];
            _screenVerts = new long[capacity];
            _shadowVerts = new long[capacity];
            _drawMs = new double[capacity];
            _walkMs = new double[capacity];
            _cpuMs = new double[capacity];
            _passMs = new (double, double, double, double)[capacity];
            _parts = new FrameTimes[capacity];
            _shadowWork = new byte[capacity];
            _plainMs = new double[capacity / SnapshotEvery * FloorFramesPerSnapshot + FloorFramesPerSnapshot];
            _bareMs = new double[_plainMs.Length];
        }

        public int Level { get; }
        public double LoadMs { get; init; }
        public double LongestLoadFrameMs { get; init; }

        /// <summary>The tier switch in the run (<c>--switch-to</c>): how long it waited and its longest frame.</summary>
        public string Switch { get; set; } = "    switch: the run ended before it";

        /// <summary>The load's frames and the first after it, one line each (<c>--load-frames</c>).</summary>
        public System.Text.StringBuilder LoadFrames { get; init; } = new();
        public (int, int, int) Gc { get; set; }
        public bool Finished { get; set; }

        /// <summary>The graphics tier drawn at the end of the run.</summary>
        public GraphicsQuality Tier { get; set; }

        /// <summary>Bytes allocated by every thread over the steady frames, the autopilot's left out.</summary>
        public long AllThreadsBytes { get; set; }
        public float GameSeconds { get; set; }
        /// <summary>The plain floor's median frame: the screen list alone, one plain lit shader.</summary>
        public double PlainMedianMs => Quantile(_plainMs.AsSpan(0, _plainCount).ToArray(), 0.5);

        /// <summary>The bare floor's median frame: the shadow casters into a depth map, then the screen list and the sea lit with it.</summary>
        public double BareMedianMs => Quantile(_bareMs.AsSpan(0, _bareCount).ToArray(), 0.5);

        public double MedianMs => Quantile(_ms.AsSpan(0, _count).ToArray(), 0.5);
        public double MedianFps => 1000.0 / MedianMs;
        public double P99Ms => Quantile(_ms.AsSpan(0, _count).ToArray(), 0.99);
        public double MaxMs => _count == 0 ? double.NaN : _ms.AsSpan(0, _count).ToArray().Max();
        /// <summary>Mean bytes a steady frame, every thread counted (audio, loading and the main thread).</summary>
        public long BytesPerFrame => _count == 0 ? 0 : AllThreadsBytes / _count;

        /// <summary>Mean bytes a steady frame allocated on the main thread inside the frame.</summary>
        public long MainBytesPerFrame => _count == 0 ? 0 : _bytes.AsSpan(0, _count).ToArray().Sum() / _count;

        public void Record(double ms, long bytes, PassCount screen, PassCount shadow, in FrameStats drawn, FrameTimes parts)
        {
            if (_count == _ms.Length) return;
            _parts[_count] = parts;
            _shadowWork[_count] = (byte)((int)drawn.StillLayer | (drawn.MovingLayerForNow ? 4 : 0));
            _drawMs[_count] = drawn.DrawMilliseconds;
            _walkMs[_count] = drawn.WalkMilliseconds;
            _cpuMs[_count] = drawn.DrawCpuMilliseconds;
            _passMs[_count] = (drawn.ShadowMilliseconds, drawn.OpaqueMilliseconds, drawn.SeaMilliseconds, drawn.SkyMilliseconds);
            _ms[_count] = ms;
            _bytes[_count] = bytes;
            _screenCalls[_count] = screen.DrawCalls;
            _screenVerts[_count] = screen.Vertices;
            _shadowCalls[_count] = shadow.DrawCalls;
            _shadowVerts[_count] = shadow.Vertices;
            _count++;
        }

        /// <summary>Steady frames that allocated on the main thread: frame, bytes, of which the engine step's.</summary>
        public List<(int Frame, long Bytes, long Step)> Dirty { get; } = new();

        /// <summary>The frame the ball reached the boat in: its milliseconds and what the main thread allocated in it.</summary>
        public double FinishMs { get; set; }
        public long FinishBytes { get; set; }

        /// <summary>Methods the runtime compiled (or compiled again, optimised) over the steady frames, on any thread.</summary>
        public long CompiledDuring { get; set; }

        /// <summary>
        /// The steady frames as CSV: frame, milliseconds, the renderer's walk / draw / CPU milliseconds, main-thread bytes,
        /// then the host's parts of the frame: engine step, scene, interface and presenting (the wait for the rasteriser),
        /// and how the shadow map's layers were drawn: the still layer (none, ahead or for the frame itself) and whether
        /// the moving layer was drawn for the frame itself; the shadow pass's vertices; the renderer's parts of the draw
        /// (shadow layers, opaque meshes, sea, sky), and the screen pass's draw calls and vertices.
        /// </summary>
        public void WriteTimes(string path)
        {
            var csv = new System.Text.StringBuilder("frame,ms,walk_ms,draw_ms,cpu_ms,bytes,step_ms,scene_ms,ui_ms,present_ms,still_layer,moving_for_now,shadow_verts,shadow_ms,opaque_ms,sea_ms,sky_ms,screen_calls,screen_verts\n");
            for (int i = 0; i < _count; i++)
                csv.Append(CultureInfo.InvariantCulture, $"{i + SettleFrames},{_ms[i]:0.000},{_walkMs[i]:0.000},{_drawMs[i]:0.000},{_cpuMs[i]:0.000},{_bytes[i]},{_parts[i].Step.TotalMilliseconds:0.000},{_parts[i].Scene.TotalMilliseconds:0.000},{_parts[i].Interface.TotalMilliseconds:0.000},{_parts[i].Present.TotalMilliseconds:0.000},{(StillWork)(_shadowWork[i] & 3)},{(_shadowWork[i] & 4) != 0},{_shadowVerts[i]},{_passMs[i].Shadow:0.000},{_passMs[i].Opaque:0.000},{_passMs[i].Sea:0.000},{_passMs[i].Sky:0.000},{_screenCalls[i]},{_screenVerts[i]}\n");
            File.WriteAllText(path, csv.ToString());
        }

        public string DirtyFrames()
        {
            // Methods compiled meanwhile tell the runtime's own work (and code not yet optimised) from the game's
            string compiled = string.Create(CultureInfo.InvariantCulture, $"    {CompiledDuring} methods compiled during the steady frames; ");
            if (Dirty.Count == 0) return compiled + "no steady frame allocated on the main thread";
            var lines = new System.Text.StringBuilder(compiled);
            lines.Append(CultureInfo.InvariantCulture, $"{Dirty.Count} steady frames allocated on the main thread (frame: bytes, of them in the engine step):");
            foreach ((int frame, long bytes, long step) in Dirty) lines.Append(CultureInfo.InvariantCulture, $" {frame}: {bytes}/{step}");
            return lines.ToString();
        }

        public void RecordPlain(double ms)
        {
            if (_plainCount < _plainMs.Length) _plainMs[_plainCount++] = ms;
        }

        public void RecordBare(double ms)
        {
            if (_bareCount < _bareMs.Length) _bareMs[_bareCount++] = ms;
        }

        public string Line()
        {
            double plainFps = 1000.0 / PlainMedianMs, bareFps = 1000.0 / BareMedianMs;
            string screen = $"{Median(_screenCalls)}/{Kilo(Median(_screenVerts))}";
            string shadow = $"{Median(_shadowCalls)}/{Kilo(Median(_shadowVerts))}";
            string draw = string.Create(CultureInfo.InvariantCulture, $"{Quantile(_walkMs.AsSpan(0, _count).ToArray(), 0.5):0.00}/{Quantile(_drawMs.AsSpan(0, _count).ToArray(), 0.5):0.0}/{Quantile(_cpuMs.AsSpan(0, _count).ToArray(), 0.5):0.0}");
            string run = Finished ? $"boat after {GameSeconds:0.0} s, {_count} frames, the boat's frame {FinishMs:0} ms {FinishBytes / 1024} KB" : $"NOT FINISHED after {GameSeconds:0.0} s";
            return string.Create(CultureInfo.InvariantCulture,
                $"  {Level,-6}{MedianFps,7:0.0}{MedianMs,8:0.0}{P99Ms,7:0.0}{MaxMs,7:0.0}  {screen,19}  {shadow,19}{draw,18}{BytesPerFrame,9}{MainBytesPerFrame,7}  {$"{Gc.Item1}/{Gc.Item2}/{Gc.Item3}",9}{LoadMs,9:0}{LongestLoadFrameMs,9:0}{plainFps,10:0.0}{MedianMs / PlainMedianMs,8:0.00}{bareFps,9:0.0}{MedianMs / BareMedianMs,7:0.00}  {Tier,-7}{run}");
        }

        private long Median(int[] v) => _count == 0 ? 0 : (long)Quantile(v.AsSpan(0, _count).ToArray().Select(x => (double)x).ToArray(), 0.5);

        private long Median(long[] v) => _count == 0 ? 0 : (long)Quantile(v.AsSpan(0, _count).ToArray().Select(x => (double)x).ToArray(), 0.5);

        private static string Kilo(long v) => v >= 10_000 ? string.Create(CultureInfo.InvariantCulture, $"{v / 1000.0:0}k") : v.ToString(CultureInfo.InvariantCulture);

        private static double Quantile(double[] v, double p)
        {
            if (v.Length == 0) return double.NaN;
            Array.Sort(v);
            return v[(int)Math.Clamp(Math.Round(p * (v.Length - 1)), 0, v.Length - 1)];
        }
    }
}

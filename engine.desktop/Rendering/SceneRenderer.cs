using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using EngineCamera = Rollaway.Engine.Media.Camera;
using EngineMaterial = Rollaway.Engine.Media.Material;
using EngineMesh = Rollaway.Engine.Media.Mesh;
using Transform = Rollaway.Engine.Scenes.Transform;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Draws a runtime's scene: sky, lit meshes (instanced where many share a mesh and material), the sea, see-through
/// meshes and particles, through the main camera.
/// </summary>
/// <remarks>
/// Reads scene state and never changes it. Bodies moved by physics, and transforms moved by physics-step work
/// (<see cref="MotionTracker"/>), are drawn between their last two steps.
/// Only what the picture needs is drawn: meshes outside the view (or past <see cref="RenderQuality.DrawDistance"/>)
/// are left out of the screen pass, meshes that cannot throw a shadow onto the mapped square are left out of the
/// shadow pass, and curved meshes are drawn with less detail the farther they are (<see cref="MeshDetail"/>).
/// Meshes standing between the camera and its <see cref="EngineCamera.Target"/> fade see-through while they are in
/// the way (<see cref="OcclusionFade"/>); the sun's shadow square follows the target.
/// Load after the window opens; call <see cref="Draw"/> between BeginDrawing and EndDrawing.
/// </remarks>
internal sealed class SceneRenderer
{
    // The size of the casters array in the lit shaders
    private const int MaxCasters = 16;
    private const int InstanceThreshold = 3;

    // Made with the renderer: a lambda's delegate, or a static field's, is made the first time it is used, and the
    // first see-through mesh often comes in the middle of play
    private readonly Comparison<Transparent> _farthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly Dictionary<MeshKey, Raylib_cs.Mesh> _meshes = new();
    private readonly Dictionary<(MeshKey, EngineMaterial), Batch> _batches = new();
    private readonly List<Batch> _usedBatches = new();
    private readonly List<Transparent> _transparent = new();
    private readonly Dictionary<MeshKey, ShadowBatch> _shadowBatches = new();
    private readonly List<ShadowBatch> _usedShadowBatches = new();
    private readonly Dictionary<(MeshKey, EngineMaterial), int> _warmBatches = new();
    private readonly Dictionary<MeshKey, int> _warmShadows = new();
    private Runtime? _warmedFor;
    private bool _warmDue = true;
    private readonly StillMeshes _still = new();
    private readonly MovingPaths _paths = new();
    private readonly StaticMerge _merge;
    private readonly List<MergedDraw> _mergedDraws = new();
    private readonly List<MergedDraw> _mergedShadows = new();
    private ulong _stillSignature, _drawnStillSignature;
    // A still caster in this frame's square that no layer drawn so far holds (told still before its first frame)
    private bool _stillFresh;
    private readonly List<Matrix4x4> _partPlacements = new(256);
    private readonly List<Component> _interface = new(1024);
    private readonly OcclusionFade _occlusion = new();
    private readonly List<(WaterSurface Water, Vector3 Position)> _waters = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly ContactShadows _contacts = new(MaxCasters);
    private SceneLighting? _lighting;
    private LitShader? _plain;
    private LitShader? _instanced;
    private LitShader? _mergedShader;
    private WaterShader? _water;
    private SkyShader? _sky;
    private ParticleRenderer? _particles;
    private readonly ShadowMap _shadow = new();
    private readonly ShaderWarm _shaderWarm = new();
    private ShaderWarm.Meshes? _warmMeshes;
    private Raylib_cs.Mesh _grid;
    private const int SeaCells = 64;
    // The sea in two draws: where shadows may fall, and the rest with the version that reads none
    private readonly SeaPatch _seaPatch = new(SeaCells);
    private float _alpha;
    private MotionTracker? _motion;
    private SceneObject? _target;
    private RenderQuality _quality = RenderQuality.High;
    private ViewFrustum _view;
    private Vector3 _eye;
    private bool _mapping;
    private float _drawDistance;
    private FrameStats _stats;
    private Camera3D _camera;

    /// <summary>Where the renderer reports a shader that did not build (and what stands in for it).</summary>
    public Log? Log { get; init; }

    public SceneRenderer() : this(bakeOnThisThread: false)
    {
    }

    /// <param name="bakeOnThisThread">Bake merged meshes on the drawing thread, within the frame (tests); otherwise on the thread pool.</param>
    internal SceneRenderer(bool bakeOnThisThread) => _merge = new StaticMerge(bakeOnThisThread);

    /// <summary>
    /// Send the nearer half of the opaque meshes to the rasteriser before submitting the rest, so that shading and
    /// submitting overlap (on by default; off to measure the difference).
    /// </summary>
    /// <remarks>
    /// Measured on a software rasteriser with the machine otherwise idle: 6-9% shorter frames at Medium (levels 1, 8,
    /// 15). With the cores busy with other work the rasteriser's threads cannot start at once and it costs instead.
    /// </remarks>
    public bool SplitSubmission { get; set; } = true;

    /// <summary>Merge the course's still meshes into a few large ones (on by default; off to measure the difference).</summary>
    public bool MergeStillMeshes { get; set; } = true;

    /// <summary>Draw the shadow map's still layer ahead of its use, a part a frame (on by default; off to measure the difference).</summary>
    public bool StillShadowsAhead
    {
        get => _shadow.DrawAhead;
        set => _shadow.DrawAhead = value;
    }

    /// <summary>Allow the sun's shadow map where the scene asks for it (off on slow machines).</summary>
    public bool ShadowMapAllowed { get; set; } = true;

    /// <summary>How much work a frame may take; read every frame (multisampling only when the window opens).</summary>
    public RenderQuality Quality
    {
        get => _quality;
        set => _quality = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// A tier about to be drawn (a change of quality), with its multisampling: once the current tier's shaders are all
    /// ready, the spare time of each frame readies this one's (<see cref="IsReadyFor"/>). Null: none.
    /// </summary>
    internal (RenderQuality Quality, bool Msaa)? Upcoming { get; set; }

    /// <summary>The window opened with multisampling, and whether it is on now (the tiers switch it).</summary>
    internal bool MultisampledWindow { get; set; }

    internal bool MsaaOn { get; set; }

    /// <summary>The sun's shadow map (tests look into it).</summary>
    internal ShadowMap Shadow => _shadow;

    /// <summary>Shader versions drawn once in their state so far (<see cref="ShaderWarm"/>).</summary>
    internal ShaderWarm ShaderWarm => _shaderWarm;

    /// <summary>Lit and sea shader versions built so far (none is built again; a tier's are all built when it is ready).</summary>
    internal int ShaderVersionCount => (_plain?.VersionCount ?? 0) + (_instanced?.VersionCount ?? 0) + (_mergedShader?.VersionCount ?? 0) + (_water?.VersionCount ?? 0);

    /// <summary>
    /// Every shader version a frame at <paramref name="quality"/> can draw with is ready, and a shadow map of its size
    /// is made (the one in use, or one made ahead), so switching to it costs no hitch.
    /// </summary>
    internal bool IsReadyFor(RenderQuality quality, bool msaa) => _shaderWarm.IsReady(quality, msaa, _shadow.IsReady) && MapReadyFor(quality);

    // A map in use stays in use at a tier of its size; one of another size is made ahead. Without a map in use now
    // (none wanted), there is nothing to make ahead: the scene that wants one makes it
    private bool MapReadyFor(RenderQuality quality) =>
        !_shadow.IsReady || quality.ShadowMapSize <= 0 || _shadow.Size == MapSize(quality) || _shadow.MadeAhead(MapSize(quality));

    private static int MapSize(RenderQuality quality) => Math.Clamp(quality.ShadowMapSize, 256, 4096);

    /// <summary>Number of draw calls of the last frame's screen pass (meshes and batches).</summary>
    public int DrawCalls => _stats.ScreenDrawCalls;

    /// <summary>What the last frame drew.</summary>
    public FrameStats Stats => _stats;

    /// <summary>Draw calls and vertices of the last frame's screen pass and shadow-map pass (the bench prints them).</summary>
    public PassCount ScreenPass => new() { DrawCalls = _stats.ScreenDrawCalls, Vertices = _stats.ScreenVertices };

    public PassCount ShadowPass => new() { DrawCalls = _stats.ShadowDrawCalls, Vertices = _stats.ShadowVertices };

    public void Load()
    {
        _plain = new LitShader(instanced: false, Log);
        _instanced = new LitShader(instanced: true, Log);
        _mergedShader = new LitShader(instanced: false, Log, merged: true);
        _water = new WaterShader(Log);
        _sky = new SkyShader();
        _particles = new ParticleRenderer();
        _particles.Load();
        _grid = MeshFactory.Grid(SeaCells).Upload();
        _seaPatch.Load();
        _warmMeshes = new ShaderWarm.Meshes { Plain = _plain, Instanced = _instanced, Merged = _mergedShader, Sea = _water };
        _warmMeshes.Load(_grid);
    }

    public void Unload()
    {
        foreach (Raylib_cs.Mesh m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        _merge.Clear();
        UnloadRetired();
        if (_grid.VaoId != 0) Raylib.UnloadMesh(_grid);
        _grid = default;
        _seaPatch.Unload();
        _warmMeshes?.Unload();
        _warmMeshes = null;
        _shaderWarm.Clear();
        _plain?.Unload();
        _instanced?.Unload();
        _mergedShader?.Unload();
        _mergedShader = null;
        _water?.Unload();
        _sky?.Unload();
        _particles?.Unload();
        _shadow.Unload();
        _plain = _instanced = null;
        if (_warmedFor is not null) _warmedFor.SceneActivated -= OnSceneActivated;
        _warmedFor = null;
        _warmDue = true;
    }

    /// <summary>Draws the scene into the current frame buffer, filling it.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        if (_plain is null || _instanced is null || _mergedShader is null || _water is null || _sky is null || _particles is null)
            throw new InvalidOperationException("Load the renderer after the window opens.");
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        double cpuStarted = ThreadClock.Milliseconds();
        RenderQuality quality = _quality;
        Framing f = Gather(runtime, width, height, window: true);
        Vector3 eye = f.Eye, fwd = f.Forward, up = f.Up, right = f.Right;
        float fov = f.Fov, near = f.Near, far = f.Far;
        EngineCamera? cam = f.Camera;
        double walkMs = f.WalkMilliseconds;
        UnloadRetired();
        UploadInstalled();
        LastFrameCovered = CoveredByInterface(runtime, width, height);
        if (LastFrameCovered)
        {
            DrawCovered(f);
            _stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            _stats.WalkMilliseconds = walkMs;
            _stats.DrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            _stats.DrawCpuMilliseconds = ThreadClock.Milliseconds() - cpuStarted;
            return;
        }

        FrameLighting light = FrameLighting.From(_lighting, eye);
        ReadOnlySpan<Vector4> casters = _contacts.Casters;
        _stats.ContactShadows = casters.Length;
        ShadowMap? shadow = light.Shadows && _mapping ? _shadow : null;
        long mark = Stopwatch.GetTimestamp();
        if (shadow is not null) DrawShadowMap(shadow, width, height);
        _stats.ShadowMilliseconds = Lap(ref mark);
        int slots = Math.Clamp(quality.ContactShadows, 0, MaxCasters);
        _plain.SetFrame(light, casters, shadow, quality.ShadowFilterTaps, slots);
        _instanced.SetFrame(light, casters, shadow, quality.ShadowFilterTaps, slots);
        _mergedShader.SetFrame(light, casters, shadow, quality.ShadowFilterTaps, slots);
        _water.SetFrame(light, casters, shadow, quality.SeaShadowFilterTaps, slots);

        // The sky paints every pixel no mesh covers (and meshes drawn before it are opaque), so under it only the depth
        // is cleared: the colour's clear would be a second write of the whole window
        if (!light.DrawSky || !GlContext.ClearDepth()) Raylib.ClearBackground(light.DrawSky ? ToColor(light.SkyHorizon) : ToColor(cam?.ClearColor ?? Rgba.Hex("#7ec8f0")));

        Rlgl.SetClipPlanes(near, far);
        var glCam = new Camera3D(GlSpace.Point(eye), GlSpace.Point(eye + fwd), GlSpace.Point(up), fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(glCam);
        _camera = glCam;
        Lap(ref mark);
        DrawOpaque();
        _stats.OpaqueMilliseconds = Lap(ref mark);
        WarmShaders(eye - fwd * 4f);
        _water.SetSmoothRipples(quality.SmoothRipples);
        foreach ((WaterSurface w, Vector3 p) in _waters) DrawSea(w, p, light, shadow, casters[..Math.Min(casters.Length, slots)], (float)runtime.Clock.RealTime);
        _stats.SeaMilliseconds = Lap(ref mark);
        if (light.DrawSky) _sky.Draw(width, height, fwd, right, up, fov, light, (float)runtime.Clock.RealTime);
        _stats.SkyMilliseconds = Lap(ref mark);
        DrawTransparent(eye);
        _particles.Draw(_particleSystems, GlSpace.Point(right), GlSpace.Point(up));
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
        _stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        _stats.WalkMilliseconds = walkMs;
        _stats.DrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _stats.DrawCpuMilliseconds = ThreadClock.Milliseconds() - cpuStarted;
    }

    // Milliseconds since the mark, which moves to now
    private static double Lap(ref long mark)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        mark = now;
        return ms;
    }

    /// <summary>
    /// The last frame's scene lay under a panel of the interface that fills the window (a loading screen): it was
    /// gathered and its shader versions readied, but nothing of it drawn.
    /// </summary>
    internal bool LastFrameCovered { get; private set; }

    // True when a shown, opaque, square-cornered panel of the interface covers the whole window: the interface is drawn
    // over the scene, so nothing of the scene would be seen
    private bool CoveredByInterface(Runtime runtime, int width, int height)
    {
        _interface.Clear();
        runtime.Ui.CollectDrawList(_interface);
        bool covered = false;
        foreach (Component c in _interface)
        {
            if (c is not Rollaway.Engine.UI.Panel { Color.A: 255, CornerRadius: <= 0f } p) continue;
            Rollaway.Engine.UI.PixelRect r = p.ScreenRect;
            if (r.X <= 0f && r.Y <= 0f && r.Right >= width && r.Bottom >= height)
            {
                covered = true;
                break;
            }
        }
        _interface.Clear();
        return covered;
    }

    // A frame under the interface: what play will need goes on being readied (the scene was walked, its meshes and
    // merges uploaded; here the shader versions), and nothing else is drawn, so a loading screen's frames are short
    private void DrawCovered(in Framing f)
    {
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Rlgl.SetClipPlanes(f.Near, f.Far);
        var glCam = new Camera3D(GlSpace.Point(f.Eye), GlSpace.Point(f.Eye + f.Forward), GlSpace.Point(f.Up), f.Fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(glCam);
        _camera = glCam;
        WarmShaders(f.Eye - f.Forward * 4f);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    /// <summary>
    /// Places the camera and walks the scene, gathering what each pass is to draw; no drawing, so it also runs without
    /// a window (<paramref name="window"/> false: no shadow map is made), which the tests use.
    /// </summary>
    internal Framing Gather(Runtime runtime, int width, int height, bool window)
    {
        _alpha = runtime.Clock.PhysicsAlpha;
        _motion = runtime.Motion;
        RenderQuality quality = _quality;

        SceneObject? camObj = runtime.MainCamera;
        EngineCamera? cam = camObj?.GetComponent<EngineCamera>();
        Vector3 eye = camObj?.Transform.Position ?? new Vector3(0, 8, -14);
        Quaternion rot = camObj?.Transform.Rotation ?? Angles.LookRotation(-eye, Vector3.UnitY);
        // A camera that follows in the physics step is drawn between its steps like everything else
        if (camObj is not null && _motion.TryGetDrawPose(camObj.Transform, _alpha, out Vector3 camPos, out Quaternion camRot))
        {
            eye = camPos;
            rot = camRot;
        }
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot), up = Vector3.Transform(Vector3.UnitY, rot), right = Vector3.Transform(Vector3.UnitX, rot);
        float fov = cam?.FieldOfView ?? 60f;
        float near = cam?.Near ?? 0.1f, far = cam?.Far ?? 600f;
        _eye = eye;
        _drawDistance = MathF.Min(far, quality.DrawDistance);
        _view = new ViewFrustum(eye, rot, fov, width / (float)Math.Max(height, 1), near, _drawDistance);
        _stats = default;

        // The lighting decides whether there is a shadow map; it is found in the walk, so last frame's is used here
        bool mapWanted = ShadowMapAllowed && quality.ShadowMapSize > 0 && (_lighting?.Shadows ?? true);
        if (window) PrepareShadowMap(mapWanted ? quality : null);
        bool haveTarget = BeginTarget(cam, out Vector3 targetPos, out float targetRadius);
        _occlusion.Begin(eye, targetPos, targetRadius, haveTarget, runtime.Clock.RealTime);
        _mapping = _shadow.IsReady;
        if (_mapping)
        {
            // The mapped square is centred a little ahead of the ball, toward where the player looks
            Vector3 ahead = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z) + new Vector3(0f, 0f, 1e-4f));
            Vector3 focus = haveTarget ? targetPos + ahead * (_shadow.Extent * 0.35f) : eye + fwd * 14f;
            Vector3 sun = FrameLighting.From(_lighting, eye).SunDirection;
            _shadow.Place(sun, GlSpace.Point(focus with { Y = MathF.Min(focus.Y, eye.Y) }));
        }
        _contacts.Begin(haveTarget ? targetPos : eye, Math.Clamp(quality.ContactShadows, 0, MaxCasters));
        WarmIfDue(runtime, window);
        long walkStarted = Stopwatch.GetTimestamp();
        Collect(runtime);
        _occlusion.End();
        return new Framing(eye, fwd, up, right, fov, near, far, cam, Stopwatch.GetElapsedTime(walkStarted).TotalMilliseconds);

    }

    /// <summary>
    /// Splits the sea drawn with shadows (<see cref="SeaPatch"/>: contact shadows, the sun's alone) from the rest (true,
    /// the default), or draws all of it with the frame's version.
    /// </summary>
    internal bool SplitSea { get; set; } = true;

    // The cells a contact shadow may reach with the frame's version, the other cells the sun's shadow may reach with
    // the same filter without contact shadows, the rest with the version without shadows; one draw when either the
    // shadowed part or the rest is the whole sea
    private void DrawSea(WaterSurface w, Vector3 p, in FrameLighting light, ShadowMap? shadow, ReadOnlySpan<Vector4> casters, float time)
    {
        _stats.ScreenVertices += _grid.VertexCount;
        const int all = SeaCells * SeaCells;
        int near = !SplitSea || !_water!.Shadowed ? all
            : _seaPatch.Plan(w.Size, p, w.WaveHeight, shadow is { IsReady: true } ? shadow.LightViewProjection : null, light.SunDirection, casters);
        if (near == all || near == 0)
        {
            _water!.Draw(_grid, w, p, light, time, unshaded: near == 0);
            _stats.ScreenDrawCalls++;
            return;
        }
        _seaPatch.Use();
        if (_seaPatch.ContactTriangles > 0)
        {
            _water!.Draw(_seaPatch.Contact, w, p, light, time);
            _stats.ScreenDrawCalls++;
        }
        if (_seaPatch.NearTriangles > 0)
        {
            _water!.Draw(_seaPatch.Near, w, p, light, time, noContacts: true);
            _stats.ScreenDrawCalls++;
        }
        _water!.Draw(_seaPatch.Far, w, p, light, time, unshaded: true);
        _stats.ScreenDrawCalls++;
    }

    /// <summary>Where the camera is and looks this frame, and how long the scene walk took.</summary>
    internal readonly record struct Framing(Vector3 Eye, Vector3 Forward, Vector3 Up, Vector3 Right, float Fov, float Near, float Far, EngineCamera? Camera, double WalkMilliseconds);

    /// <summary>Copies what the last frame drew on screen (meshes, colours, matrices, camera) into <paramref name="into"/>.</summary>
    internal void CopyDrawList(DrawList into)
    {
        into.Items.Clear();
        into.Camera = _camera;
        foreach (MergedDraw d in _mergedDraws) into.Items.Add(new DrawnMesh(d.Group.Uploaded, new Color(255, 255, 255, 255), Matrix4x4.Identity));
        foreach (Batch b in _usedBatches)
        {
            if (b.Screen.Count == 0) continue;
            Raylib_cs.Mesh mesh = MeshFor(b.Key);
            foreach (Matrix4x4 m in b.Screen) into.Items.Add(new DrawnMesh(mesh, ToColor(b.Material.Color), m));
        }
        foreach ((WaterSurface w, Vector3 p) in _waters)
            into.Items.Add(new DrawnMesh(_grid, ToColor(w.DeepColor), GlSpace.ForRaylib(Matrix4x4.CreateScale(w.Size, 1f, w.Size) * Matrix4x4.CreateTranslation(p))));
        foreach (Transparent t in _transparent) into.Items.Add(new DrawnMesh(MeshFor(t.Mesh), ToColor(t.Material.Color), t.Matrix));
    }

    /// <summary>
    /// Copies what the last frame put into the sun's shadow map into <paramref name="into"/>: every caster at its
    /// placement this frame, still and moving alike (merged groups as one mesh each), however the map's layers drew
    /// them; returns the map's view, filters and the frame's sun and fog (a map size of 0: no map this frame).
    /// </summary>
    internal ShadowFrame CopyShadowList(List<DrawnMesh> into)
    {
        into.Clear();
        FrameLighting light = FrameLighting.From(_lighting, _eye);
        var frame = new ShadowFrame(0, Matrix4x4.Identity, _quality.ShadowFilterTaps, _quality.SeaShadowFilterTaps, light.SunDirection, light.FogColor, light.FogRange, _grid.VaoId);
        if (!_mapping || !light.Shadows) return frame;
        var white = new Color(255, 255, 255, 255);
        foreach (MergedDraw d in _mergedShadows) into.Add(new DrawnMesh(d.Group.Uploaded, white, Matrix4x4.Identity));
        foreach (ShadowBatch b in _usedShadowBatches)
        {
            if (b.Still.Matrices.Count > 0)
            {
                Raylib_cs.Mesh still = MeshFor(b.Still.Key);
                foreach (Matrix4x4 m in b.Still.Matrices) into.Add(new DrawnMesh(still, white, m));
            }
            if (b.Moving.Matrices.Count > 0)
            {
                Raylib_cs.Mesh moving = MeshFor(b.Moving.Key);
                foreach (Matrix4x4 m in b.Moving.Matrices) into.Add(new DrawnMesh(moving, white, m));
            }
        }
        return frame with { MapSize = _shadow.Size, LightViewProjection = _shadow.LightViewProjection };
    }

    /// <summary>
    /// Lists the meshes the last gathered frame puts on screen, one entry a mesh (members of merged groups included):
    /// its placement as drawn (Raylib's matrix), its material and whether it comes with a merged group.
    /// </summary>
    internal void ListScreen(List<(Matrix4x4 Placement, EngineMaterial Material, bool Merged)> into)
    {
        into.Clear();
        foreach (Batch b in _usedBatches)
        {
            foreach (Matrix4x4 m in b.Screen) into.Add((m, b.Material, false));
        }
        foreach (Transparent t in _transparent) into.Add((t.Matrix, t.Material, false));
        foreach (MergedDraw d in _mergedDraws)
        {
            foreach (MergeMember m in d.Group.Members) into.Add((GlSpace.ForRaylib(m.Full), m.Material, true));
        }
    }

    /// <summary>The material, level of detail and form (<see cref="MeshDetail.FlatnessOf"/>) of each mesh the last gathered frame drew on screen as a solid.</summary>
    internal void ListScreenForms(List<(EngineMaterial Material, int Level, int Form)> into)
    {
        into.Clear();
        foreach (Batch b in _usedBatches)
        {
            for (int i = 0; i < b.Screen.Count; i++) into.Add((b.Material, b.Key.Level, b.Key.Form));
        }
    }

    /// <summary>The merging of still meshes (tests look into it).</summary>
    internal StaticMerge Merge => _merge;

    /// <summary>Batches made so far for the screen and the shadow pass (all made when a scene comes up).</summary>
    internal int BatchCount => _batches.Count + _shadowBatches.Count;

    /// <summary>Meshes the watch lists (still, moving, fading, merging) can each hold before they must grow.</summary>
    internal int WatchRoom => Math.Min(Math.Min(_still.Capacity, _paths.Capacity), Math.Min(_occlusion.Capacity, _merge.Capacity));

    /// <summary>Makes, remakes or drops the shadow map to match the quality (null: no map).</summary>
    private void PrepareShadowMap(RenderQuality? quality)
    {
        int size = quality is null ? 0 : MapSize(quality);
        if (_shadow.IsReady ? _shadow.Size != size : size > 0)
        {
            // A new size takes the layers made ahead for it, if any (a change of tier), and keeps the map's shaders
            if (size > 0) _shadow.Load(size);
            else _shadow.Unload();
        }
        float extent = quality is null ? _shadow.Extent : Math.Clamp(quality.ShadowExtent, 5f, 200f);
        if (extent != _shadow.Extent)
        {
            _shadow.Extent = extent;
            _shadow.Invalidate();
        }
    }

    private void DrawOpaque()
    {
        // Nearest first: what lies behind then fails the depth test before its pixels are shaded
        _usedBatches.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        _mergedDraws.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        int merged = 0;
        // The first half of the meshes' vertices are sent on their way on their own (SplitSubmission): the software
        // rasteriser shades the nearest meshes while this thread submits the rest, instead of shading nothing until
        // the frame is presented. Once only: each flush wakes the rasteriser's threads, and more parts cost more than
        // they overlap
        long total = 0, sent = 0;
        if (SplitSubmission)
        {
            foreach (Batch b in _usedBatches)
            {
                // As the drawing below: a batch with nothing on screen is not looked at (its mesh may not be made)
                if (b.Screen.Count > 0) total += (long)b.Screen.Count * MeshFor(b.Key).VertexCount;
            }
        }
        bool split = !SplitSubmission;
        foreach (Batch b in _usedBatches)
        {
            Span<Matrix4x4> ms = CollectionsMarshal.AsSpan(b.Screen);
            if (ms.Length == 0) continue;
            while (merged < _mergedDraws.Count && _mergedDraws[merged].Nearest <= b.Nearest) DrawMerged(_mergedDraws[merged++]);
            Raylib_cs.Mesh mesh = MeshFor(b.Key);
            if (!split && sent * 2 >= total)
            {
                split = true;
                Rlgl.DrawRenderBatchActive();
                GlContext.Flush();
            }
            sent += (long)mesh.VertexCount * ms.Length;
            _stats.ScreenVertices += mesh.VertexCount * ms.Length;
            _stats.ScreenMeshes += ms.Length;
            if (ms.Length >= InstanceThreshold)
            {
                _instanced!.SetMaterial(b.Material);
                DrawInstanced(mesh, _instanced.RaylibMaterial, ms);
                _stats.ScreenDrawCalls++;
            }
            else
            {
                _plain!.SetMaterial(b.Material);
                foreach (Matrix4x4 m in ms)
                {
                    Raylib.DrawMesh(mesh, _plain.RaylibMaterial, m);
                    _stats.ScreenDrawCalls++;
                }
            }
        }
        while (merged < _mergedDraws.Count) DrawMerged(_mergedDraws[merged++]);
    }

    private void DrawMerged(in MergedDraw d)
    {
        Raylib_cs.Mesh mesh = d.Group.Uploaded;
        _mergedShader!.Use(d.Group.Pattern);
        Raylib.DrawMesh(mesh, _mergedShader.RaylibMaterial, Matrix4x4.Identity);
        _stats.ScreenDrawCalls++;
        _stats.ScreenVertices += mesh.VertexCount;
        _stats.ScreenMeshes += d.Group.Members.Count;
        _stats.MergedDraws++;
    }

    private void DrawShadowMap(ShadowMap map, int width, int height)
    {
        // The still layer only when the square moved or what stands still in it changed; mostly drawn ahead of its
        // use, a part a frame
        StillWork still = map.PlanStill(_stillSignature != _drawnStillSignature, now: _stillFresh);
        if (still != StillWork.None)
        {
            map.BeginStill(still);
            int part = map.Part;
            if (part <= 0) _drawnStillSignature = _stillSignature;
            foreach (ShadowBatch b in _usedShadowBatches)
            {
                if (part < 0) DrawShadows(map, b.Still.Key, b.Still.Matrices);
                else DrawShadows(map, b.Still.Key, PartOf(map, b.Still.Matrices, part));
            }
            foreach (MergedDraw d in _mergedShadows)
            {
                if (part >= 0 && map.PartOf(GlSpace.Point(d.Group.Centre)) != part) continue;
                Raylib_cs.Mesh mesh = d.Group.Uploaded;
                Raylib.DrawMesh(mesh, map.PlainMaterial, Matrix4x4.Identity);
                _stats.ShadowDrawCalls++;
                _stats.ShadowVertices += mesh.VertexCount;
                _stats.ShadowMeshes += d.Group.Members.Count;
            }
            map.End(width, height);
            _stats.StillLayerDrawn = true;
            _stats.StillLayer = still;
        }
        bool anyMoving = false;
        foreach (ShadowBatch b in _usedShadowBatches) anyMoving |= b.Moving.Matrices.Count > 0;
        if (!anyMoving)
        {
            map.SkipMoving();
            return;
        }
        // The shaders read the moving layer the last frame drew for this one; this frame draws the next frame's
        bool forNow = map.BeginMoving();
        _stats.MovingLayerForNow = forNow;
        foreach (ShadowBatch b in _usedShadowBatches) DrawMovingShadows(map, b.Moving.Key, forNow ? b.Moving.Matrices : b.Moving.Next);
        map.End(width, height);
        if (!forNow) return;
        map.BeginAhead();
        foreach (ShadowBatch b in _usedShadowBatches) DrawMovingShadows(map, b.Moving.Key, b.Moving.Next);
        map.End(width, height);
    }

    // The placements of a still layer's part, by where each mesh stands (a Raylib matrix keeps it in its last column)
    private List<Matrix4x4> PartOf(ShadowMap map, List<Matrix4x4> placements, int part)
    {
        _partPlacements.Clear();
        foreach (Matrix4x4 m in placements)
        {
            if (map.PartOf(new Vector3(m.M14, m.M24, m.M34)) == part) _partPlacements.Add(m);
        }
        return _partPlacements;
    }

    private void DrawMovingShadows(ShadowMap map, MeshKey key, List<Matrix4x4> placements)
    {
        foreach (Matrix4x4 m in placements) map.Cover(m);
        DrawShadows(map, key, placements);
    }

    private void DrawShadows(ShadowMap map, MeshKey key, List<Matrix4x4> placements)
    {
        Span<Matrix4x4> ms = CollectionsMarshal.AsSpan(placements);
        if (ms.Length == 0) return;
        Raylib_cs.Mesh mesh = MeshFor(key);
        _stats.ShadowVertices += mesh.VertexCount * ms.Length;
        _stats.ShadowMeshes += ms.Length;
        if (ms.Length >= InstanceThreshold)
        {
            DrawInstanced(mesh, map.InstancedMaterial, ms);
            _stats.ShadowDrawCalls++;
        }
        else
        {
            foreach (Matrix4x4 m in ms) Raylib.DrawMesh(mesh, map.PlainMaterial, m);
            _stats.ShadowDrawCalls += ms.Length;
        }
    }

    private static unsafe void DrawInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Span<Matrix4x4> matrices)
    {
        fixed (Matrix4x4* p = matrices) Raylib.DrawMeshInstanced(mesh, material, p, matrices.Length);
    }

    private void DrawTransparent(Vector3 eye)
    {
        if (_transparent.Count == 0) return;
        foreach (ref Transparent t in CollectionsMarshal.AsSpan(_transparent)) t.Distance = Vector3.DistanceSquared(t.Centre, eye);
        _transparent.Sort(_farthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (Transparent t in _transparent)
        {
            _plain!.SetMaterial(t.Material);
            Raylib_cs.Mesh mesh = MeshFor(t.Mesh);
            Raylib.DrawMesh(mesh, _plain.RaylibMaterial, t.Matrix);
            _stats.ScreenDrawCalls++;
            _stats.ScreenVertices += mesh.VertexCount;
            _stats.ScreenMeshes++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // ---- Getting ready for a scene ----

    // Everything a scene's meshes can need, made when the scene comes up rather than in the frame that first needs it:
    // every level of detail of every mesh (uploaded in a window), the batches of each mesh and material at each level,
    // and room in their placement lists for all the meshes that share them. Templates count too, so a spawned copy
    // finds its batch ready. Without this, a mesh met at a new distance allocated in the middle of play.
    private void WarmIfDue(Runtime runtime, bool window)
    {
        if (!ReferenceEquals(_warmedFor, runtime))
        {
            if (_warmedFor is not null) _warmedFor.SceneActivated -= OnSceneActivated;
            _warmedFor = runtime;
            runtime.SceneActivated += OnSceneActivated;
            _warmDue = true;
        }
        if (!_warmDue) return;
        _warmDue = false;
        Warm(runtime, window);
    }

    private void OnSceneActivated(int buildIndex) => _warmDue = true;

    // The shader versions this tier can draw with, then those of the tier to come, readied a few a frame so that no
    // frame of play is the first to draw with one
    private void WarmShaders(Vector3 behindCamera)
    {
        ShaderWarm.Meshes meshes = _warmMeshes!;
        meshes.MultisampledWindow = MultisampledWindow;
        meshes.MsaaOn = MsaaOn;
        if (_shaderWarm.IsReady(_quality, MsaaOn, _shadow.IsReady))
        {
            if (Upcoming is not ({ } next, bool msaa)) return;
            // The coming tier's shadow map, if of another size, is made in a frame of its own, then its versions
            if (!MapReadyFor(next))
            {
                _shadow.MakeAhead(MapSize(next));
                return;
            }
            if (_shaderWarm.IsReady(next, msaa, _shadow.IsReady)) return;
            _shaderWarm.Step(meshes, next, msaa, _shadow, behindCamera);
            return;
        }
        _shaderWarm.Step(meshes, _quality, MsaaOn, _shadow, behindCamera);
    }

    private void Warm(Runtime runtime, bool window)
    {
        Presettle(runtime);
        _warmBatches.Clear();
        _warmShadows.Clear();
        int renderers = 0, others = 0;
        IReadOnlyList<SceneObject> objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.Exists) continue;
            IReadOnlyList<Component> components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is ParticleSystem or WaterSurface) others++;
                if (components[c] is not MeshRenderer r) continue;
                EngineMesh mesh = r.Mesh;
                if (mesh.Shape == MeshShape.Custom && mesh.Data is null) continue;
                renderers++;
                int levels = MeshDetail.HasLevels(mesh.Shape) ? MeshDetail.Levels : 1;
                // A sphere's form follows its placed axes, which a parent's scale may change: every form is made
                int forms = MeshDetail.HasForms(mesh.Shape) ? MeshDetail.Forms : 1;
                for (int level = 0; level < levels; level++)
                {
                    for (int form = 0; form < forms; form++)
                    {
                        MeshKey key = KeyOf(mesh, level, form);
                        _warmBatches[(key, r.Material)] = _warmBatches.GetValueOrDefault((key, r.Material)) + 1;
                        _warmShadows[key] = _warmShadows.GetValueOrDefault(key) + 1;
                    }
                }
            }
        }
        foreach (KeyValuePair<(MeshKey, EngineMaterial), int> kv in _warmBatches)
        {
            if (!_batches.TryGetValue(kv.Key, out Batch? batch))
            {
                batch = new Batch(kv.Key.Item1, kv.Key.Item2);
                _batches[kv.Key] = batch;
            }
            batch.Screen.EnsureCapacity(kv.Value);
        }
        int mostOfOneMesh = 0;
        foreach (KeyValuePair<MeshKey, int> kv in _warmShadows)
        {
            mostOfOneMesh = Math.Max(mostOfOneMesh, kv.Value);
            if (!_shadowBatches.TryGetValue(kv.Key, out ShadowBatch? batch))
            {
                batch = new ShadowBatch(kv.Key);
                _shadowBatches[kv.Key] = batch;
            }
            batch.Still.Matrices.EnsureCapacity(kv.Value);
            batch.Moving.Matrices.EnsureCapacity(kv.Value);
            batch.Moving.Next.EnsureCapacity(kv.Value);
            if (window) MeshFor(kv.Key);
        }
        _usedBatches.EnsureCapacity(_batches.Count);
        _usedShadowBatches.EnsureCapacity(_shadowBatches.Count);
        _transparent.EnsureCapacity(renderers);
        _partPlacements.EnsureCapacity(mostOfOneMesh);
        _particleSystems.EnsureCapacity(others);
        _waters.EnsureCapacity(others);
        // The watch lists keep the last scene's meshes a while yet: room for this one's beside them
        _still.Reserve(renderers);
        _paths.Reserve(renderers);
        _occlusion.Reserve(renderers);
        _merge.Reserve(renderers);
    }

    // The scene's course is known before its first frame: every mesh that nothing above it can move or change (inert up
    // to its root, shown yet or not: a level is switched on in its first frame) counts as still from the frame it is
    // first met where it stands now, and those that merge are baked at once, off this thread. So the course throws its
    // shadows from the still layer and draws merged from its first frames, instead of as moving meshes for the frames
    // they would take to settle. Whatever is met elsewhere settles as usual.
    private void Presettle(Runtime runtime)
    {
        IReadOnlyList<SceneObject> objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.Transform.Parent is null) Presettle(o, Matrix4x4.Identity);
        }
        if (MergeStillMeshes) _merge.BakePresumed();
    }

    // Placed as the walk places an object that nothing moves
    private void Presettle(SceneObject o, in Matrix4x4 parentWorld)
    {
        if (o.IsTemplateRoot || !o.Exists || !StaticMerge.IsInert(o)) return;
        Transform t = o.Transform;
        Matrix4x4 world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer { Enabled: true } r || r.Material.Transparent) continue;
            EngineMesh mesh = r.Mesh;
            if (mesh.Shape == MeshShape.Custom && mesh.Data is null) continue;
            Matrix4x4 full = Matrix4x4.CreateScale(mesh.Size) * world;
            _still.Presume(r, full);
            if (MergeStillMeshes) _merge.Presume(r, world, full);
        }
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) Presettle(children[i].SceneObject, world);
    }

    private Raylib_cs.Mesh MeshFor(MeshKey key)
    {
        if (_meshes.TryGetValue(key, out Raylib_cs.Mesh m)) return m;
        m = (key.Data ?? MeshFactory.Build(key.Shape, key.Detail, key.Level, key.Form)).Upload();
        _meshes[key] = m;
        return m;
    }

    // ---- Gathering what to draw ----

    private void Collect(Runtime runtime)
    {
        foreach (Batch b in _usedBatches)
        {
            b.Screen.Clear();
            b.Used = false;
        }
        _usedBatches.Clear();
        _transparent.Clear();
        foreach (ShadowBatch b in _usedShadowBatches)
        {
            b.Still.Matrices.Clear();
            b.Moving.Matrices.Clear();
            b.Moving.Next.Clear();
            b.Used = false;
        }
        _usedShadowBatches.Clear();
        _stillSignature = 0;
        _stillFresh = false;
        _still.BeginFrame();
        _paths.BeginFrame();
        _merge.BeginFrame();
        _mergedDraws.Clear();
        _mergedShadows.Clear();
        _waters.Clear();
        _particleSystems.Clear();
        _lighting = null;
        IReadOnlyList<SceneObject> objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.Transform.Parent is null) Walk(o, Matrix4x4.Identity, false, true);
        }
        _merge.EndFrame();
        PlaceMerged();
        UnloadRetired();
    }

    /// <summary>
    /// Puts the merged groups met in the walk into the passes: whole ones as one draw each (culled by their bounds),
    /// the others piece by piece as if they were not merged.
    /// </summary>
    private void PlaceMerged()
    {
        IReadOnlyList<MergeGroup> seen = _merge.Seen;
        for (int i = 0; i < seen.Count; i++)
        {
            MergeGroup g = seen[i];
            // A group baked before its first frame is in no layer yet: its first frame draws the still layer for itself
            // (drawn piece by piece, its pieces tell the same through their own first frame)
            bool fresh = g.Fresh;
            g.Fresh = false;
            if (!g.Whole)
            {
                foreach (MergeMember m in g.SeenMembers) AddMember(m);
                continue;
            }
            _stats.MergedGroups++;
            float nearest = MathF.Max(Vector3.Distance(g.Centre, _eye) - g.Radius, 0f);
            if (nearest < _drawDistance && _view.Intersects(g.Centre, g.Radius)) _mergedDraws.Add(new MergedDraw(g, nearest));
            Vector3 glCentre = GlSpace.Point(g.Centre);
            if (_mapping && _shadow.Covers(glCentre, g.Radius))
            {
                _mergedShadows.Add(new MergedDraw(g, 0f));
                if (!_shadow.CoversPlaced(glCentre, g.Radius)) continue;
                _stillFresh |= fresh;
                ulong h = (ulong)RuntimeHelpers.GetHashCode(g) * 0x9E3779B97F4A7C15UL;
                _stillSignature += h ^ (h >> 29);
            }
        }
    }

    private void AddMember(MergeMember m)
    {
        float bound = MeshBounds.Radius(m.Full, out Vector3 axes);
        AddSeparate(m.Renderer, m.Mesh, m.Full, bound, axes, m.OfTarget, m.Opacity);
    }

    private void UploadInstalled()
    {
        List<MergeGroup> installed = _merge.Installed;
        foreach (MergeGroup g in installed)
        {
            g.Uploaded = g.Baked.Upload();
            g.ReleaseBaked();
            // The shader for the group's pattern is built now, with the upload, rather than in the middle of play
            // when the group first comes into view
            _mergedShader!.Use(g.Pattern);
        }
        installed.Clear();
        _mergedDraws.EnsureCapacity(_merge.Groups.Count);
        _mergedShadows.EnsureCapacity(_merge.Groups.Count);
    }

    private void UnloadRetired()
    {
        List<MergeGroup> retired = _merge.Retired;
        foreach (MergeGroup g in retired)
        {
            if (g.Uploaded.VaoId != 0) Raylib.UnloadMesh(g.Uploaded);
            g.Uploaded = default;
        }
        retired.Clear();
    }

    /// <summary>Finds the camera's target and where it is drawn this frame; false when there is none.</summary>
    private bool BeginTarget(EngineCamera? cam, out Vector3 position, out float radius)
    {
        _target = cam?.Target is { ActiveInHierarchy: true, Exists: true } t ? t : null;
        position = default;
        radius = 0.5f;
        if (_target is null) return false;
        Transform tr = _target.Transform;
        if (_target.GetComponent<RigidBody>() is { Enabled: true } rb) rb.GetDrawPose(_alpha, out position, out _);
        else if (_motion is null || !_motion.TryGetDrawPose(tr, _alpha, out position, out _)) position = tr.Position;
        if (_target.GetComponent<MeshRenderer>() is { } r)
        {
            Vector3 size = r.Mesh.Size * tr.LossyScale;
            radius = 0.5f * MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z)));
        }
        return true;
    }

    private void Walk(SceneObject o, in Matrix4x4 parentWorld, bool partOfTarget, bool inert)
    {
        partOfTarget |= o == _target;
        if (!o.ActiveSelf || o.IsTemplateRoot || !o.Exists) return;
        Transform t = o.Transform;
        Matrix4x4 world = default;
        bool haveWorld = false;
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RigidBody { Enabled: true } rb)
            {
                rb.GetDrawPose(_alpha, out Vector3 p, out Quaternion q);
                world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
                haveWorld = true;
                break;
            }
        }
        if (!haveWorld && _motion is not null && _motion.TryGetDrawPose(t, _alpha, out Vector3 mp, out Quaternion mq))
        {
            // Moved by physics-step work (platform groups, swinging parts): drawn between its last two steps too
            world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(mq) * Matrix4x4.CreateTranslation(mp);
            haveWorld = true;
            inert = false;
        }
        // Whatever may move, change or take away this object does so to all below it too
        inert = inert && !haveWorld && StaticMerge.IsInert(o);
        if (!haveWorld)
        {
            world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
        }
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer r: AddRenderer(r, world, partOfTarget, inert); break;
                case ParticleSystem ps when ps.ParticleCount > 0: _particleSystems.Add(ps); break;
                case WaterSurface w: _waters.Add((w, world.Translation)); break;
                case SceneLighting l when _lighting is null: _lighting = l; break;
            }
        }
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, world, partOfTarget, inert);
    }

    private void AddRenderer(MeshRenderer r, in Matrix4x4 world, bool partOfTarget, bool inert)
    {
        _stats.Renderers++;
        EngineMesh mesh = r.Mesh;
        // A custom shape without its triangles has nothing to draw
        if (mesh.Shape == MeshShape.Custom && mesh.Data is null) return;
        Matrix4x4 full = Matrix4x4.CreateScale(mesh.Size) * world;
        Vector3 centre = full.Translation;
        float bound = MeshBounds.Radius(full, out Vector3 axes);
        if (r.CastShadow) _contacts.Offer(centre, r.ShadowRadius > 0f ? r.ShadowRadius : 0.5f * MathF.Max(axes.X, axes.Z), partOfTarget);
        if (MergeStillMeshes && _merge.Offer(r, world, full, inert && !partOfTarget, out MergeMember? member))
        {
            // Drawn with its group; only its fading out of the ball's way is decided here, once a frame as ever
            bool seen = Vector3.Distance(centre, _eye) - bound < _drawDistance && _view.Intersects(centre, bound);
            member!.Opacity = seen ? _occlusion.OpacityOf(r, full) : 1f;
            member.OfTarget = false;
            if (member.Opacity < 1f) member.Group.Faded = true;
            return;
        }
        AddSeparate(r, mesh, full, bound, axes, partOfTarget, null);
    }

    /// <summary>Puts one mesh into the passes on its own; <paramref name="opacity"/> when its fade was decided already.</summary>
    private void AddSeparate(MeshRenderer r, in EngineMesh mesh, in Matrix4x4 full, float bound, Vector3 axes, bool partOfTarget, float? opacity)
    {
        Vector3 centre = full.Translation;
        EngineMaterial mat = r.Material;
        float distance = Vector3.Distance(centre, _eye);
        bool onScreen = distance - bound < _drawDistance && _view.Intersects(centre, bound);
        bool throwsShadow = _mapping && !mat.Transparent && _shadow.Covers(GlSpace.Point(centre), bound);
        // Near the square, whether it stands still is watched already, so it is known when the square moves over it
        if (!throwsShadow && _mapping && !mat.Transparent && _shadow.Nears(GlSpace.Point(centre), bound)) _still.IsStill(r, full);
        if (!onScreen && !throwsShadow) return;
        float size = MeshDetail.SizeOf(mesh.Shape, axes);

        int form = MeshDetail.HasForms(mesh.Shape) ? MeshDetail.FlatnessOf(axes) : 0;
        MeshKey key = KeyOf(mesh, MeshDetail.LevelFor(mesh.Shape, distance, size, _quality.DetailScale), form);
        Matrix4x4 gl = GlSpace.ForRaylib(full);
        if (throwsShadow) AddShadowCaster(r, key, size, full, gl, centre, bound);
        float fade = !onScreen ? 1f : opacity ?? (partOfTarget ? 1f : _occlusion.OpacityOf(r, full));
        if (fade < 1f)
        {
            // In the way of the target: drawn see-through with the other glass (its shadow stays)
            float alpha = (mat.Transparent ? mat.Color.A / 255f : 1f) * fade;
            mat = mat with { Transparent = true, Color = mat.Color.WithAlpha(alpha) };
        }
        if (mat.Transparent)
        {
            if (onScreen) _transparent.Add(new Transparent { Mesh = key, Material = mat, Matrix = gl, Centre = centre });
            return;
        }
        if (!_batches.TryGetValue((key, mat), out Batch? batch))
        {
            batch = new Batch(key, mat);
            _batches[(key, mat)] = batch;
        }
        if (!batch.Used)
        {
            batch.Used = true;
            batch.Nearest = float.MaxValue;
            _usedBatches.Add(batch);
        }
        if (onScreen)
        {
            batch.Screen.Add(gl);
            batch.Nearest = MathF.Min(batch.Nearest, MathF.Max(distance - bound, 0f));
        }
    }

    private void AddShadowCaster(MeshRenderer r, MeshKey key, float size, in Matrix4x4 full, in Matrix4x4 gl, Vector3 centre, float bound)
    {
        bool still = _still.IsStill(r, full, out bool firstFrame);
        if (still)
        {
            // The still layer is drawn now and then for the whole square: its detail depends on size alone, as if seen
            // from across the square, so it does not change as the camera moves
            key = key with { Level = MeshDetail.LevelFor(key.Shape, _shadow.Extent, size, _quality.DetailScale) };
            // What the next still layer holds; a caster only under the square being left does not count
            if (_shadow.CoversPlaced(GlSpace.Point(centre), bound))
            {
                ulong h = (ulong)RuntimeHelpers.GetHashCode(r) * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)key.GetHashCode();
                _stillSignature += h ^ (h >> 29);
                _stillFresh |= firstFrame;
            }
        }
        if (!_shadowBatches.TryGetValue(key, out ShadowBatch? batch))
        {
            batch = new ShadowBatch(key);
            _shadowBatches[key] = batch;
        }
        if (!batch.Used)
        {
            batch.Used = true;
            _usedShadowBatches.Add(batch);
        }
        if (still)
        {
            batch.Still.Matrices.Add(gl);
            return;
        }
        batch.Moving.Matrices.Add(gl);
        batch.Moving.Next.Add(GlSpace.ForRaylib(_paths.Next(r, full)));
    }

    private static Color ToColor(Vector3 c) => new((byte)(Math.Clamp(c.X, 0f, 1f) * 255), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255), (byte)255);

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    // Only capsules and tori are shaped by their detail parameter; rounding keeps near-equal ones on one mesh
    private static MeshKey KeyOf(in EngineMesh mesh, int level, int form) =>
        new(mesh.Shape, mesh.Shape is MeshShape.Capsule or MeshShape.Torus ? MathF.Round(mesh.Detail, 3) : 0f, level, mesh.Data, form);

    /// <summary>A built mesh: a shape, its shape parameter, its level of detail and a sphere's form (<see cref="MeshDetail.FlatnessOf"/>).</summary>
    private readonly record struct MeshKey(MeshShape Shape, float Detail, int Level, MeshData? Data, int Form);

    private sealed class Batch(MeshKey key, EngineMaterial material)
    {
        public readonly MeshKey Key = key;
        public readonly EngineMaterial Material = material;
        public readonly List<Matrix4x4> Screen = new();
        public bool Used;
        /// <summary>How near the camera the batch's nearest mesh comes this frame.</summary>
        public float Nearest;
    }

    /// <summary>The placements of one mesh in the shadow map: the still ones and the moving ones.</summary>
    private sealed class ShadowBatch(MeshKey key)
    {
        public readonly ShadowList Still = new(key);
        public readonly ShadowList Moving = new(key);
        public bool Used;
    }

    private sealed class ShadowList(MeshKey key)
    {
        public readonly MeshKey Key = key;
        public readonly List<Matrix4x4> Matrices = new();
        /// <summary>Where the moving ones will be in the next frame.</summary>
        public readonly List<Matrix4x4> Next = new();
    }

    /// <summary>A merged group drawn whole; <see cref="Nearest"/> orders the screen pass.</summary>
    private readonly record struct MergedDraw(MergeGroup Group, float Nearest);

    private struct Transparent
    {
        public MeshKey Mesh;
        public EngineMaterial Material;
        public Matrix4x4 Matrix;
        public Vector3 Centre;
        public float Distance;
    }
}

/// <summary>
/// The sun's shadow map of a frame as <see cref="SceneRenderer.CopyShadowList"/> gives it: texels a side (0: none),
/// world (GL space) to the map's clip space in Raylib's convention, the comparisons per pixel on land and on the sea,
/// the sun's direction and the fog (GL space), and the sea grid's vertex array, to tell the sea in the screen list.
/// </summary>
internal readonly record struct ShadowFrame(int MapSize, Matrix4x4 LightViewProjection, int FilterTaps, int SeaFilterTaps, Vector3 SunDirection, Vector3 FogColor, Vector2 FogRange, uint SeaVao);

/// <summary>What a frame drew: meshes, vertices and draw calls of each pass, and the contact shadows.</summary>
internal struct FrameStats
{
    /// <summary>Mesh renderers met in the scene walk (drawn or not).</summary>
    public int Renderers;
    public int ScreenMeshes;
    public int ScreenVertices;
    public int ScreenDrawCalls;
    public int ShadowMeshes;
    public int ShadowVertices;
    public int ShadowDrawCalls;
    public int ContactShadows;
    /// <summary>Bytes the frame's drawing allocated (0 once every mesh and batch in view has been met).</summary>
    public long AllocatedBytes;
    /// <summary>The still layer of the shadow map was drawn again this frame.</summary>
    public bool StillLayerDrawn;
    /// <summary>How this frame drew a still layer, if it did: ahead of its use, or for the frame itself (which holds the screen up).</summary>
    public StillWork StillLayer;
    /// <summary>This frame drew its moving shadow layer for itself, not ahead (which holds the screen up).</summary>
    public bool MovingLayerForNow;
    /// <summary>Merged groups of still meshes met whole this frame, and those of them drawn on screen (one call each).</summary>
    public int MergedGroups;
    public int MergedDraws;
    /// <summary>Main-thread milliseconds of the whole scene draw: gathering, both passes' submission and vertex work.</summary>
    public double DrawMilliseconds;
    /// <summary>Processor milliseconds the scene draw took on the main thread (steadier than the wall clock on a busy machine).</summary>
    public double DrawCpuMilliseconds;
    /// <summary>Main-thread milliseconds of the scene walk that gathers what to draw (part of <see cref="DrawMilliseconds"/>).</summary>
    public double WalkMilliseconds;
    /// <summary>
    /// Main-thread milliseconds of the draw's parts, each part of <see cref="DrawMilliseconds"/>: the shadow map's
    /// layers, the opaque meshes on screen, the sea, and the sky.
    /// </summary>
    public double ShadowMilliseconds, OpaqueMilliseconds, SeaMilliseconds, SkyMilliseconds;
}

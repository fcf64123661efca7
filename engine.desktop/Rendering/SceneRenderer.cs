using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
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
/// Meshes standing between the camera and the ball (the object tagged "Player") fade see-through while they are in
/// the way (<see cref="OcclusionFade"/>).
/// Load after the window opens; call <see cref="Draw"/> between BeginDrawing and EndDrawing.
/// </remarks>
internal sealed class SceneRenderer
{
    private const int MaxCasters = 16;
    private const int InstanceThreshold = 3;

    private readonly Dictionary<(MeshShape, float), Raylib_cs.Mesh> _meshes = new();
    private readonly Dictionary<(MeshShape, float, EngineMaterial), Batch> _batches = new();
    private readonly List<Batch> _usedBatches = new();
    private readonly List<Transparent> _transparent = new();
    private readonly List<(MeshShape Shape, float Detail, Matrix4x4 Matrix)> _fadedShadows = new();
    private readonly OcclusionFade _occlusion = new();
    private readonly List<(WaterSurface Water, Vector3 Position)> _waters = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly Vector4[] _casters = new Vector4[MaxCasters];
    private int _casterCount;
    private SceneLighting? _lighting;
    private LitShader? _plain;
    private LitShader? _instanced;
    private WaterShader? _water;
    private SkyShader? _sky;
    private ParticleRenderer? _particles;
    // NOTE: the depth pass dominates the map's cost on software GL; 1024 texels over 60 m keeps edges crisp enough
    private readonly ShadowMap _shadow = new(1024) { Extent = 30f };
    private Raylib_cs.Mesh _grid;
    private float _alpha;
    private MotionTracker? _motion;
    private SceneObject? _ball;

    /// <summary>Allow the sun's shadow map where the scene asks for it (off on slow machines).</summary>
    public bool ShadowMapAllowed { get; set; } = true;

    /// <summary>Number of draw calls of the last frame (meshes and batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draw calls and vertices of the last frame's screen pass and shadow-map pass (the bench prints them).</summary>
    public PassCount ScreenPass => _screenPass;

    public PassCount ShadowPass => _shadowPass;

    private PassCount _screenPass, _shadowPass;
    private Camera3D _camera;

    public void Load()
    {
        _plain = new LitShader(instanced: false);
        _instanced = new LitShader(instanced: true);
        _water = new WaterShader();
        _sky = new SkyShader();
        _particles = new ParticleRenderer();
        _particles.Load();
        _shadow.Load();
        _grid = MeshFactory.Grid(64).Upload();
    }

    public void Unload()
    {
        foreach (Raylib_cs.Mesh m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        if (_grid.VaoId != 0) Raylib.UnloadMesh(_grid);
        _grid = default;
        _plain?.Unload();
        _instanced?.Unload();
        _water?.Unload();
        _sky?.Unload();
        _particles?.Unload();
        _shadow.Unload();
        _plain = _instanced = null;
    }

    /// <summary>Draws the scene into the current frame buffer, filling it.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        if (_plain is null || _instanced is null || _water is null || _sky is null || _particles is null)
            throw new InvalidOperationException("Load the renderer after the window opens.");
        _alpha = runtime.Clock.PhysicsAlpha;
        _motion = runtime.Motion;
        _screenPass = _shadowPass = default;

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
        BeginOcclusion(runtime, eye);
        Collect(runtime);
        _occlusion.End();

        FrameLighting light = FrameLighting.From(_lighting, eye);
        ReadOnlySpan<Vector4> casters = new(_casters, 0, _casterCount);
        _plain.Globals.Set(light, casters);
        _instanced.Globals.Set(light, casters);
        _water.Globals.Set(light, casters);
        ShadowMap? shadow = light.Shadows && ShadowMapAllowed && _shadow.IsReady ? _shadow : null;
        if (shadow is not null)
        {
            // The mapped square is centred a little ahead of the camera, where the player looks
            Vector3 focus = eye + fwd * 14f;
            DrawShadowMap(shadow, light.SunDirection, GlSpace.Point(focus with { Y = MathF.Min(focus.Y, eye.Y) }), width, height);
            _plain.SetShadowTexture(shadow.Depth);
            _instanced.SetShadowTexture(shadow.Depth);
            _water.SetShadowTexture(shadow.Depth);
        }
        _plain.Globals.SetShadow(shadow);
        _instanced.Globals.SetShadow(shadow);
        _water.Globals.SetShadow(shadow);

        Raylib.ClearBackground(light.DrawSky ? ToColor(light.SkyHorizon) : ToColor(cam?.ClearColor ?? Rgba.Hex("#7ec8f0")));

        Rlgl.SetClipPlanes(cam?.Near ?? 0.1f, cam?.Far ?? 600f);
        var glCam = new Camera3D(GlSpace.Point(eye), GlSpace.Point(eye + fwd), GlSpace.Point(up), fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(glCam);
        _camera = glCam;
        DrawCalls = 0;
        DrawOpaque();
        foreach ((WaterSurface w, Vector3 p) in _waters)
        {
            _water.Draw(_grid, w, p, light, (float)runtime.Clock.RealTime);
            DrawCalls++;
            _screenPass.Add(_grid);
        }
        if (light.DrawSky) _sky.Draw(width, height, fwd, right, up, fov, light, (float)runtime.Clock.RealTime);
        DrawTransparent(eye);
        _particles.Draw(_particleSystems, GlSpace.Point(right), GlSpace.Point(up));
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    private void DrawOpaque()
    {
        foreach (Batch b in _usedBatches)
        {
            Raylib_cs.Mesh mesh = MeshFor(b.Shape, b.Detail);
            Span<Matrix4x4> ms = CollectionsMarshal.AsSpan(b.Matrices);
            if (ms.Length >= InstanceThreshold)
            {
                _instanced!.SetMaterial(b.Material);
                DrawInstanced(mesh, _instanced.RaylibMaterial, ms);
                DrawCalls++;
                _screenPass.Add(mesh, ms.Length);
            }
            else
            {
                _plain!.SetMaterial(b.Material);
                foreach (Matrix4x4 m in ms)
                {
                    Raylib.DrawMesh(mesh, _plain.RaylibMaterial, m);
                    DrawCalls++;
                    _screenPass.Add(mesh);
                }
            }
        }
    }

    private void DrawShadowMap(ShadowMap map, Vector3 sunDirection, Vector3 focus, int width, int height)
    {
        map.Begin(sunDirection, focus);
        foreach (Batch b in _usedBatches)
        {
            Raylib_cs.Mesh mesh = MeshFor(b.Shape, b.Detail);
            Span<Matrix4x4> ms = CollectionsMarshal.AsSpan(b.Matrices);
            if (ms.Length >= InstanceThreshold)
            {
                DrawInstanced(mesh, map.InstancedMaterial, ms);
                _shadowPass.Add(mesh, ms.Length);
            }
            else
            {
                foreach (Matrix4x4 m in ms) Raylib.DrawMesh(mesh, map.PlainMaterial, m);
                for (int i = 0; i < ms.Length; i++) _shadowPass.Add(mesh);
            }
        }
        // Meshes faded out of the ball's way still throw their shadow
        foreach ((MeshShape shape, float detail, Matrix4x4 m) in _fadedShadows)
        {
            Raylib_cs.Mesh mesh = MeshFor(shape, detail);
            Raylib.DrawMesh(mesh, map.PlainMaterial, m);
            _shadowPass.Add(mesh);
        }
        map.End(width, height);
    }

    private static unsafe void DrawInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Span<Matrix4x4> matrices)
    {
        fixed (Matrix4x4* p = matrices) Raylib.DrawMeshInstanced(mesh, material, p, matrices.Length);
    }

    private void DrawTransparent(Vector3 eye)
    {
        if (_transparent.Count == 0) return;
        foreach (ref Transparent t in CollectionsMarshal.AsSpan(_transparent)) t.Distance = Vector3.DistanceSquared(t.Centre, eye);
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (Transparent t in _transparent)
        {
            _plain!.SetMaterial(t.Material);
            Raylib_cs.Mesh mesh = MeshFor(t.Shape, t.Detail);
            Raylib.DrawMesh(mesh, _plain.RaylibMaterial, t.Matrix);
            DrawCalls++;
            _screenPass.Add(mesh);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Copies what the last frame drew on screen (meshes, colours, matrices, camera) into <paramref name="into"/>.</summary>
    internal void CopyDrawList(DrawList into)
    {
        into.Items.Clear();
        into.Camera = _camera;
        foreach (Batch b in _usedBatches)
        {
            Raylib_cs.Mesh mesh = MeshFor(b.Shape, b.Detail);
            foreach (Matrix4x4 m in b.Matrices) into.Items.Add(new DrawnMesh(mesh, ToColor(b.Material.Color), m));
        }
        foreach ((WaterSurface w, Vector3 p) in _waters)
            into.Items.Add(new DrawnMesh(_grid, ToColor(w.DeepColor), GlSpace.ForRaylib(Matrix4x4.CreateScale(w.Size, 1f, w.Size) * Matrix4x4.CreateTranslation(p))));
        foreach (Transparent t in _transparent) into.Items.Add(new DrawnMesh(MeshFor(t.Shape, t.Detail), ToColor(t.Material.Color), t.Matrix));
    }

    private Raylib_cs.Mesh MeshFor(MeshShape shape, float detail)
    {
        if (_meshes.TryGetValue((shape, detail), out Raylib_cs.Mesh m)) return m;
        m = MeshFactory.Build(shape, detail).Upload();
        _meshes[(shape, detail)] = m;
        return m;
    }

    // ---- Gathering what to draw ----

    private void Collect(Runtime runtime)
    {
        foreach (Batch b in _usedBatches) b.Matrices.Clear();
        _usedBatches.Clear();
        _transparent.Clear();
        _fadedShadows.Clear();
        _waters.Clear();
        _particleSystems.Clear();
        _casterCount = 0;
        _lighting = null;
        IReadOnlyList<SceneObject> objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.Transform.Parent is null) Walk(o, Matrix4x4.Identity, false);
        }
    }

    /// <summary>Starts the frame's see-through pass: the sight line from the camera to the ball's drawn place.</summary>
    private void BeginOcclusion(Runtime runtime, Vector3 eye)
    {
        _ball = runtime.FindWithTag("Player");
        Vector3 ballPos = default;
        float radius = 0.5f;
        if (_ball is not null)
        {
            Transform t = _ball.Transform;
            if (_ball.GetComponent<RigidBody>() is { Enabled: true } rb) rb.GetDrawPose(_alpha, out ballPos, out _);
            else if (_motion is null || !_motion.TryGetDrawPose(t, _alpha, out ballPos, out _)) ballPos = t.Position;
            if (_ball.GetComponent<MeshRenderer>() is { } r)
            {
                Vector3 size = r.Mesh.Size * t.LossyScale;
                radius = 0.5f * MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z)));
            }
        }
        _occlusion.Begin(eye, ballPos, radius, _ball is not null, runtime.Clock.RealTime);
    }

    private void Walk(SceneObject o, in Matrix4x4 parentWorld, bool partOfBall)
    {
        partOfBall |= o == _ball;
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
        }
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
                case MeshRenderer r: AddRenderer(r, world, partOfBall); break;
                case ParticleSystem ps when ps.ParticleCount > 0: _particleSystems.Add(ps); break;
                case WaterSurface w: _waters.Add((w, world.Translation)); break;
                case SceneLighting l when _lighting is null: _lighting = l; break;
            }
        }
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, world, partOfBall);
    }

    private void AddRenderer(MeshRenderer r, in Matrix4x4 world, bool partOfBall)
    {
        EngineMesh mesh = r.Mesh;
        float detail = mesh.Shape is MeshShape.Capsule or MeshShape.Torus ? MathF.Round(mesh.Detail, 3) : 0f;
        Matrix4x4 full = Matrix4x4.CreateScale(mesh.Size) * world;
        Matrix4x4 gl = GlSpace.ForRaylib(full);
        EngineMaterial mat = r.Material;
        if (r.CastShadow && _casterCount < MaxCasters)
        {
            float sx = new Vector3(full.M11, full.M12, full.M13).Length();
            float sz = new Vector3(full.M31, full.M32, full.M33).Length();
            float radius = r.ShadowRadius > 0f ? r.ShadowRadius : 0.5f * MathF.Max(sx, sz);
            Vector3 c = GlSpace.Point(full.Translation);
            _casters[_casterCount++] = new Vector4(c, radius);
        }
        float opacity = partOfBall ? 1f : _occlusion.OpacityOf(r, full);
        if (opacity < 1f)
        {
            // In the way of the ball: drawn see-through with the other glass, its shadow kept
            if (!mat.Transparent) _fadedShadows.Add((mesh.Shape, detail, gl));
            float alpha = (mat.Transparent ? mat.Color.A / 255f : 1f) * opacity;
            mat = mat with { Transparent = true, Color = mat.Color.WithAlpha(alpha) };
        }
        if (mat.Transparent)
        {
            _transparent.Add(new Transparent { Shape = mesh.Shape, Detail = detail, Material = mat, Matrix = gl, Centre = full.Translation });
            return;
        }
        var key = (mesh.Shape, detail, mat);
        if (!_batches.TryGetValue(key, out Batch? batch))
        {
            batch = new Batch(mesh.Shape, detail, mat);
            _batches[key] = batch;
        }
        if (batch.Matrices.Count == 0) _usedBatches.Add(batch);
        batch.Matrices.Add(gl);
    }

    private static Color ToColor(Vector3 c) => new((byte)(Math.Clamp(c.X, 0f, 1f) * 255), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255), (byte)255);

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private sealed class Batch(MeshShape shape, float detail, EngineMaterial material)
    {
        public readonly MeshShape Shape = shape;
        public readonly float Detail = detail;
        public readonly EngineMaterial Material = material;
        public readonly List<Matrix4x4> Matrices = new();
    }

    private struct Transparent
    {
        public MeshShape Shape;
        public float Detail;
        public EngineMaterial Material;
        public Matrix4x4 Matrix;
        public Vector3 Centre;
        public float Distance;
    }
}

using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Gets every shader version a quality tier can draw with ready before a frame of play needs it: each is built and
/// then drawn once, out of sight, in the state the frame draws it in, a few a frame.
/// </summary>
/// <remarks>
/// <para>Building a version (<see cref="LitShader.Prepare"/>) is cheap; a software rasteriser does the costly part,
/// turning the program into machine code for the exact state it is drawn in (multisampling, depth writes, the
/// textures it reads, the vertex layout), only on the first draw. So each version is drawn once with a mesh shrunk to
/// a speck behind the camera: clipped away whole, nothing reaches the picture, and the code is made then.</para>
/// <para>For a tier that is to come (<see cref="SceneRenderer.Upcoming"/>), its versions are readied with the window's
/// multisampling switched as that tier will have it, and switched back at once; the tier is drawn only once
/// <see cref="IsReady"/>. Drawing the lit surfaces reads the shadow map, so versions with shadow taps wait for one.</para>
/// Allocates only when the tier or the multisampling changes.
/// </remarks>
internal sealed class ShaderWarm
{
    /// <summary>Main-thread milliseconds a frame may spend readying versions (at least one is readied a frame).</summary>
    public const double BudgetMilliseconds = 6.0;

    /// <summary>Which draw of the renderer a version is readied for.</summary>
    internal enum Use
    {
        /// <summary>One lit mesh of the renderer's own shapes.</summary>
        Plain,
        /// <summary>One lit mesh that brings its own vertex colours.</summary>
        PlainTinted,
        /// <summary>A see-through mesh: drawn without depth writes.</summary>
        SeeThrough,
        Instanced,
        InstancedTinted,
        Merged,
        Sea,
    }

    /// <summary>One version in one state: what a draw of play could first ask for.</summary>
    internal readonly record struct Key(Use Use, Pattern Pattern, int Taps, int Slots, bool Msaa);

    private readonly HashSet<Key> _done = new();
    // Tiers found ready, so that asking about two tiers in turn every frame does not plan either again
    private readonly HashSet<(RenderQuality, bool, bool)> _ready = new();
    private readonly List<Key> _plan = new();
    private RenderQuality? _planFor;
    private bool _planMsaa, _planShadow;
    private int _next;

    /// <summary>Versions readied so far (drawn once in their state).</summary>
    public int Readied => _done.Count;

    /// <summary>True when <paramref name="key"/> was readied.</summary>
    public bool IsDone(in Key key) => _done.Contains(key);

    /// <summary>Every version, in its state, that a frame at <paramref name="quality"/> can draw with.</summary>
    public static List<Key> Needed(RenderQuality quality, bool msaa, bool shadowMap)
    {
        int slots = Math.Clamp(quality.ContactShadows, 0, GlobalUniforms.MaxSlots);
        int taps = !shadowMap ? 0 : quality.ShadowFilterTaps >= 16 ? 16 : 4;
        int seaTaps = !shadowMap ? 0 : quality.SeaShadowFilterTaps >= 16 ? 16 : 4;
        var keys = new List<Key>();
        foreach (Pattern p in Enum.GetValues<Pattern>())
        {
            foreach (Use use in new[] { Use.Plain, Use.PlainTinted, Use.SeeThrough, Use.Instanced, Use.InstancedTinted, Use.Merged })
                keys.Add(new Key(use, p, taps, slots, msaa));
        }
        keys.Add(new Key(Use.Sea, Pattern.None, seaTaps, slots, msaa));
        // The sea no contact shadow reaches reads the sun's shadow alone
        if (seaTaps > 0 && slots > 0) keys.Add(new Key(Use.Sea, Pattern.None, seaTaps, 0, msaa));
        // The sea no shadow reaches is drawn with the version that reads none
        if (seaTaps > 0 || slots > 0) keys.Add(new Key(Use.Sea, Pattern.None, 0, 0, msaa));
        return keys;
    }

    /// <summary>True when every version <paramref name="quality"/> can draw with has been readied.</summary>
    public bool IsReady(RenderQuality quality, bool msaa, bool shadowMap)
    {
        if (_ready.Contains((quality, msaa, shadowMap))) return true;
        PlanFor(quality, msaa, shadowMap);
        if (_next < _plan.Count) return false;
        _ready.Add((quality, msaa, shadowMap));
        return true;
    }

    /// <summary>
    /// Readies versions for <paramref name="quality"/> until the budget is spent; true when all are ready.
    /// Call inside the 3D pass, with depth testing and writing on.
    /// </summary>
    public bool Step(Meshes meshes, RenderQuality quality, bool msaa, ShadowMap map, Vector3 behind, double budgetMilliseconds = BudgetMilliseconds)
    {
        PlanFor(quality, msaa, map.IsReady);
        if (_next >= _plan.Count) return true;
        long started = Stopwatch.GetTimestamp();
        Texture2D depth = map.IsReady ? map.Depth : default;
        // A speck behind the camera: the clipper drops it whole, after the shaders' code has been made for the draw
        Matrix4x4 speck = GlSpace.ForRaylib(Matrix4x4.CreateScale(1e-4f) * Matrix4x4.CreateTranslation(behind));
        bool switched = false;
        do
        {
            Key k = _plan[_next++];
            if (!switched && meshes.MultisampledWindow && k.Msaa != meshes.MsaaOn)
            {
                Rlgl.DrawRenderBatchActive();
                GlContext.SetMultisampling(k.Msaa);
                switched = true;
            }
            Draw(meshes, k, k.Taps > 0 ? depth : default, speck);
            _done.Add(k);
        }
        while (_next < _plan.Count && Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMilliseconds);
        if (switched)
        {
            Rlgl.DrawRenderBatchActive();
            GlContext.SetMultisampling(meshes.MsaaOn);
        }
        return _next >= _plan.Count;
    }

    /// <summary>Forgets what was readied (the shaders were unloaded).</summary>
    public void Clear()
    {
        _done.Clear();
        _ready.Clear();
        _plan.Clear();
        _planFor = null;
        _next = 0;
    }

    private void PlanFor(RenderQuality quality, bool msaa, bool shadowMap)
    {
        // Without a shadow map the versions without shadows are readied, and those with them once the map is there
        if (ReferenceEquals(_planFor, quality) && _planMsaa == msaa && _planShadow == shadowMap) return;
        _planFor = quality;
        _planMsaa = msaa;
        _planShadow = shadowMap;
        _plan.Clear();
        _plan.AddRange(Needed(quality, msaa, shadowMap));
        _plan.RemoveAll(_done.Contains);
        _next = 0;
    }

    private static unsafe void Draw(Meshes m, in Key k, Texture2D depth, in Matrix4x4 speck)
    {
        switch (k.Use)
        {
            case Use.Plain:
            case Use.PlainTinted:
                Raylib.DrawMesh(k.Use == Use.Plain ? m.Box : m.TintedBox, m.Plain.MaterialFor(k.Pattern, k.Taps, k.Slots, depth), speck);
                break;
            case Use.SeeThrough:
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Raylib.DrawMesh(m.Box, m.Plain.MaterialFor(k.Pattern, k.Taps, k.Slots, depth), speck);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                break;
            case Use.Instanced:
            case Use.InstancedTinted:
                Matrix4x4 one = speck;
                Raylib.DrawMeshInstanced(k.Use == Use.Instanced ? m.Box : m.TintedBox, m.Instanced.MaterialFor(k.Pattern, k.Taps, k.Slots, depth), &one, 1);
                break;
            case Use.Merged:
                Raylib.DrawMesh(m.MergedBox, m.Merged.MaterialFor(k.Pattern, k.Taps, k.Slots, depth), speck);
                break;
            case Use.Sea:
                Raylib.DrawMesh(m.Grid, m.Sea.MaterialFor(k.Taps, k.Slots, depth), speck);
                break;
        }
    }

    /// <summary>What the versions are drawn with: the renderer's shaders and small meshes of each vertex layout.</summary>
    internal sealed class Meshes
    {
        public required LitShader Plain, Instanced, Merged;
        public required WaterShader Sea;
        public Raylib_cs.Mesh Box, TintedBox, MergedBox, Grid;
        /// <summary>The window opened with multisampling, which the tiers switch on and off.</summary>
        public bool MultisampledWindow;
        /// <summary>Multisampling is on now.</summary>
        public bool MsaaOn;

        public void Load(Raylib_cs.Mesh grid)
        {
            MeshData box = MeshFactory.Build(MeshShape.Box, 0f);
            Box = box.Upload();
            var tinted = new MeshData("tinted speck");
            tinted.AddFlatTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, Rgba.White);
            TintedBox = tinted.Upload();
            var merged = new MergedMeshData();
            merged.Add(box, Matrix4x4.Identity, new Media.Material(Rgba.White));
            MergedBox = merged.Upload();
            Grid = grid;
        }

        public void Unload()
        {
            foreach (Raylib_cs.Mesh mesh in new[] { Box, TintedBox, MergedBox })
            {
                if (mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
            }
            Box = TintedBox = MergedBox = default;
        }
    }
}

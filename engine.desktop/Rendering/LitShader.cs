using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// The lit-surface shader (plain, instanced, or for merged still meshes that bring their materials in the vertices),
/// built once per pattern kind, shadow filter and number of round contact shadows, so that each pixel runs only the
/// code its draw needs.
/// </summary>
/// <remarks>
/// A version is built the first time a draw asks for it and kept until <see cref="Unload"/>. The frame's lighting is
/// given once by <see cref="SetFrame"/> and handed to each version as a draw first uses it in that frame. A patterned
/// version that does not build falls back to the plain one, and that to the first filter that builds, with a line in
/// the log each time.
/// </remarks>
internal sealed class LitShader
{
    private const int PatternCount = (int)Pattern.TwoTone + 1;

    private readonly bool _instanced, _merged;
    private readonly Log? _log;
    private readonly Dictionary<(Pattern, int, int), Version> _versions = new();
    private readonly Vector4[] _casters = new Vector4[16];
    private int _casterCount;
    private FrameLighting _light;
    private ShadowMap? _map;
    private int _taps, _slots;
    private int _frame;
    private Texture2D _depth;
    private Version? _current;

    /// <param name="instanced">Placed by an instance matrix (an instanced draw).</param>
    /// <param name="log">Where a version that did not build is reported.</param>
    /// <param name="merged">For <see cref="MergedMeshData"/>: the material comes with the vertices (<see cref="Use"/>, not <see cref="SetMaterial"/>).</param>
    public LitShader(bool instanced, Log? log = null, bool merged = false)
    {
        _instanced = instanced && !merged;
        _merged = merged;
        _log = log;
        // The common version is ready before the first frame
        _current = VersionFor(Pattern.None, 0, 0);
    }

    /// <summary>The Raylib material of the version the last <see cref="SetMaterial"/> chose.</summary>
    public Raylib_cs.Material RaylibMaterial => _current!.Material;

    /// <summary>The shader of the version the last <see cref="SetMaterial"/> chose.</summary>
    public Shader Shader => _current!.Shader;

    /// <summary>
    /// This frame's light, contact-shadow casters (at most <paramref name="slots"/>, the quality's number) and sun's
    /// shadow map (null: none; <paramref name="taps"/> 4 or 16 comparisons soften its edges).
    /// </summary>
    public void SetFrame(in FrameLighting light, ReadOnlySpan<Vector4> casters, ShadowMap? map, int taps, int slots)
    {
        _slots = Math.Clamp(slots, 0, GlobalUniforms.MaxSlots);
        _frame++;
        _light = light;
        _casterCount = Math.Min(casters.Length, _casters.Length);
        casters[.._casterCount].CopyTo(_casters);
        _map = map is { IsReady: true } ? map : null;
        _taps = _map is null ? 0 : taps >= 16 ? 16 : 4;
        _depth = _map?.Depth ?? default;
    }

    /// <summary>Chooses the version for the material and sets its colours; draw with <see cref="RaylibMaterial"/> next.</summary>
    public void SetMaterial(in Media.Material m)
    {
        Version v = Use(m.Pattern);
        Raylib.SetShaderValue(v.Shader, v.Base, m.Color.ToVector4() with { W = m.Transparent ? m.Color.A / 255f : 1f }, ShaderUniformDataType.Vec4);
        if (v.Pattern != Pattern.None)
        {
            Raylib.SetShaderValue(v.Shader, v.Second, m.SecondaryColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(v.Shader, v.PatternScale, m.PatternScale, ShaderUniformDataType.Float);
        }
        Raylib.SetShaderValue(v.Shader, v.Gloss, m.Glossiness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Emissive, m.Emissive ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>Chooses the version for a pattern kind, with this frame's lighting; draw with <see cref="RaylibMaterial"/> next.</summary>
    public Version Use(Pattern pattern)
    {
        Version v = VersionFor(pattern, _taps, _slots);
        if (v.Frame != _frame)
        {
            v.Frame = _frame;
            v.Globals.Set(_light, new ReadOnlySpan<Vector4>(_casters, 0, _casterCount));
            v.Globals.SetShadow(_map);
            SetDepth(v);
        }
        _current = v;
        return v;
    }

    private unsafe void SetDepth(Version v) => v.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = _depth;

    /// <summary>Builds the version for a pattern kind, filter and contact shadows now; false when another stands in.</summary>
    internal bool Prepare(Pattern pattern, int taps, int slots)
    {
        Version v = VersionFor(pattern, taps, slots);
        return v.Built && v.Pattern == pattern && v.Taps == taps && v.Slots == slots;
    }

    /// <summary>Versions asked for so far (each built once; a stand-in counts for the one it stands in for).</summary>
    internal int VersionCount => _versions.Count;

    /// <summary>
    /// The material of the version for a pattern kind, filter and contact shadows (built now if need be), reading
    /// <paramref name="depth"/> as the sun's shadow map: for drawing with it outside <see cref="Use"/>.
    /// </summary>
    internal unsafe Raylib_cs.Material MaterialFor(Pattern pattern, int taps, int slots, Texture2D depth)
    {
        Version v = VersionFor(pattern, taps, slots);
        v.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
        return v.Material;
    }

    private Version VersionFor(Pattern pattern, int taps, int slots)
    {
        if ((uint)pattern >= PatternCount) pattern = Pattern.None;
        if (_versions.TryGetValue((pattern, taps, slots), out Version? v)) return v;
        v = Build(pattern, taps, slots);
        if (!v.Built)
        {
            // A simpler version stands in, so the surface still shows lit: plain, then fewer taps, then no shadows at all
            Version instead = pattern != Pattern.None ? VersionFor(Pattern.None, taps, slots)
                : taps == 16 ? VersionFor(Pattern.None, 4, slots)
                : taps == 4 ? VersionFor(Pattern.None, 0, slots)
                : slots > 0 ? VersionFor(Pattern.None, 0, 0)
                : v;
            _log?.Error($"Renderer: the {(_instanced ? "instanced " : _merged ? "merged " : "")}lit shader for {pattern} with {taps} shadow taps and {slots} contact shadows did not build; drawing with {instead.Pattern}, {instead.Taps} taps and {instead.Slots} contact shadows");
            v = instead;
        }
        _versions[(pattern, taps, slots)] = v;
        return v;
    }

    private unsafe Version Build(Pattern pattern, int taps, int slots)
    {
        Shader shader = _merged
            ? Raylib.LoadShaderFromMemory(MergedShader.Vertex, MergedShader.Fragment(pattern, taps, slots))
            : Raylib.LoadShaderFromMemory(_instanced ? Shaders.LitVertexInstanced : Shaders.LitVertexPlain, Shaders.LitFragment(pattern, taps, slots));
        var v = new Version(shader, pattern, taps, slots);
        if (v.Built && _instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return v;
    }

    public void Unload()
    {
        // NOTE: the default material owns only the default texture, which Raylib keeps; unload just the shaders
        // A stand-in for a version that did not build is listed under that one's key too: unload each once
        foreach (((Pattern, int, int) key, Version v) in _versions)
        {
            if (v.Built && key == (v.Pattern, v.Taps, v.Slots)) Raylib.UnloadShader(v.Shader);
        }
        _versions.Clear();
        _current = null;
    }

    internal sealed class Version : ShaderVersion
    {
        public readonly Pattern Pattern;
        public readonly int Base, Second, PatternScale, Gloss, Emissive;
        public int Frame = -1;

        public Version(Shader shader, Pattern pattern, int taps, int slots)
            : base(shader, taps, slots)
        {
            Pattern = pattern;
            Base = Raylib.GetShaderLocation(shader, "baseColor");
            Second = Raylib.GetShaderLocation(shader, "secondColor");
            PatternScale = Raylib.GetShaderLocation(shader, "patternScale");
            Gloss = Raylib.GetShaderLocation(shader, "gloss");
            Emissive = Raylib.GetShaderLocation(shader, "emissive");
        }
    }
}

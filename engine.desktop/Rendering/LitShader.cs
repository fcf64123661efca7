using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// The lit-surface shader (plain or instanced), built once per pattern kind and shadow filter so that each pixel runs
/// only the code its draw needs.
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

    private readonly bool _instanced;
    private readonly Log? _log;
    private readonly Dictionary<int, Version> _versions = new();
    private readonly Vector4[] _casters = new Vector4[16];
    private int _casterCount;
    private FrameLighting _light;
    private ShadowMap? _map;
    private int _taps;
    private int _frame;
    private Texture2D _depth;
    private Version? _current;

    public LitShader(bool instanced, Log? log = null)
    {
        _instanced = instanced;
        _log = log;
        // The common version is ready before the first frame
        _current = VersionFor(Pattern.None, 0);
    }

    /// <summary>The Raylib material of the version the last <see cref="SetMaterial"/> chose.</summary>
    public Raylib_cs.Material RaylibMaterial => _current!.Material;

    /// <summary>The shader of the version the last <see cref="SetMaterial"/> chose.</summary>
    public Shader Shader => _current!.Shader;

    /// <summary>
    /// This frame's light, contact-shadow casters and sun's shadow map (null: none; <paramref name="taps"/> 4 or 16
    /// comparisons soften its edges).
    /// </summary>
    public void SetFrame(in FrameLighting light, ReadOnlySpan<Vector4> casters, ShadowMap? map, int taps)
    {
        _frame++;
        _light = light;
        _casterCount = Math.Min(casters.Length, _casters.Length);
        casters[.._casterCount].CopyTo(_casters);
        _map = map is { IsReady: true } ? map : null;
        _taps = _map is null ? 0 : taps >= 16 ? 16 : 4;
        _depth = _map?.Depth ?? default;
    }

    /// <summary>Chooses the version for the material and sets its colours; draw with <see cref="RaylibMaterial"/> next.</summary>
    public unsafe void SetMaterial(in Media.Material m)
    {
        Version v = VersionFor(m.Pattern, _taps);
        if (v.Frame != _frame)
        {
            v.Frame = _frame;
            v.Globals.Set(_light, new ReadOnlySpan<Vector4>(_casters, 0, _casterCount));
            v.Globals.SetShadow(_map);
            v.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = _depth;
        }
        _current = v;
        Raylib.SetShaderValue(v.Shader, v.Base, m.Color.ToVector4() with { W = m.Transparent ? m.Color.A / 255f : 1f }, ShaderUniformDataType.Vec4);
        if (v.Pattern != Pattern.None)
        {
            Raylib.SetShaderValue(v.Shader, v.Second, m.SecondaryColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(v.Shader, v.PatternScale, m.PatternScale, ShaderUniformDataType.Float);
        }
        Raylib.SetShaderValue(v.Shader, v.Gloss, m.Glossiness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Emissive, m.Emissive ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>Builds the version for a pattern kind and filter now; false when it did not build and another stands in.</summary>
    internal bool Prepare(Pattern pattern, int taps)
    {
        Version v = VersionFor(pattern, taps);
        return v.Built && v.Pattern == pattern && v.Taps == taps;
    }

    private Version VersionFor(Pattern pattern, int taps)
    {
        if ((uint)pattern >= PatternCount) pattern = Pattern.None;
        int key = KeyOf(pattern, taps);
        if (_versions.TryGetValue(key, out Version? v)) return v;
        v = Build(pattern, taps);
        if (!v.Built)
        {
            // A simpler version stands in, so the surface still shows lit
            Version instead = pattern != Pattern.None ? VersionFor(Pattern.None, taps) : taps == 16 ? VersionFor(Pattern.None, 4) : taps == 4 ? VersionFor(Pattern.None, 0) : v;
            _log?.Error($"Renderer: the {(_instanced ? "instanced " : "")}lit shader for {pattern} with {taps} shadow taps did not build; drawing with {instead.Pattern} and {instead.Taps} taps");
            v = instead;
        }
        _versions[key] = v;
        return v;
    }

    private static int KeyOf(Pattern pattern, int taps) => taps * PatternCount + (int)pattern;

    private unsafe Version Build(Pattern pattern, int taps)
    {
        Shader shader = Raylib.LoadShaderFromMemory(_instanced ? Shaders.LitVertexInstanced : Shaders.LitVertexPlain, Shaders.LitFragment(pattern, taps));
        bool built = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (built && _instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return new Version(shader, pattern, taps, built);
    }

    public void Unload()
    {
        // NOTE: the default material owns only the default texture, which Raylib keeps; unload just the shaders
        // A stand-in for a version that did not build is listed under that one's key too: unload each once
        foreach ((int key, Version v) in _versions)
        {
            if (v.Built && key == KeyOf(v.Pattern, v.Taps)) Raylib.UnloadShader(v.Shader);
        }
        _versions.Clear();
        _current = null;
    }

    private sealed class Version
    {
        public readonly Shader Shader;
        public readonly Pattern Pattern;
        public readonly int Taps;
        public readonly bool Built;
        public readonly GlobalUniforms Globals;
        public readonly int Base, Second, PatternScale, Gloss, Emissive;
        public Raylib_cs.Material Material;
        public int Frame = -1;

        public Version(Shader shader, Pattern pattern, int taps, bool built)
        {
            Shader = shader;
            Pattern = pattern;
            Taps = taps;
            Built = built;
            Globals = new GlobalUniforms(shader);
            Base = Raylib.GetShaderLocation(shader, "baseColor");
            Second = Raylib.GetShaderLocation(shader, "secondColor");
            PatternScale = Raylib.GetShaderLocation(shader, "patternScale");
            Gloss = Raylib.GetShaderLocation(shader, "gloss");
            Emissive = Raylib.GetShaderLocation(shader, "emissive");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
        }
    }
}

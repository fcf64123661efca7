using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>The animated sea: a fine grid moved by waves in its vertex shader, coloured by depth, sky reflection and sun glints.</summary>
/// <remarks>
/// Built once per shadow filter (none, 4 or 16 taps) and number of round contact shadows the first time a frame asks
/// for it, like <see cref="LitShader"/>; a version that does not build falls back to the one without the map, with a
/// line in the log.
/// </remarks>
internal sealed class WaterShader
{
    private readonly Log? _log;
    private readonly Texture2D _ripples;
    private readonly Dictionary<(int, int), Version> _versions = new();
    private Version _current, _plain, _mapOnly;
    private bool _trilinear = true;

    public WaterShader(Log? log = null)
    {
        _log = log;
        _ripples = RippleMap(256);
        _current = _plain = _mapOnly = VersionFor(0, 0);
    }

    private Version VersionFor(int taps, int slots)
    {
        if (_versions.TryGetValue((taps, slots), out Version? v)) return v;
        v = new Version(Raylib.LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment(taps, slots)), taps, slots, _ripples);
        if (!v.Built && (taps > 0 || slots > 0))
        {
            _log?.Error($"Renderer: the sea's shader with {taps} shadow taps and {slots} contact shadows did not build; drawing the sea without shadows");
            v = VersionFor(0, 0);
        }
        else if (!v.Built)
        {
            _log?.Error("Renderer: the sea's shader did not build; drawing it flat");
        }
        _versions[(taps, slots)] = v;
        return v;
    }

    /// <summary>Builds the version for a filter and contact shadows now; false when it did not build and another stands in.</summary>
    internal bool Prepare(int taps, int slots)
    {
        Version v = VersionFor(taps, slots);
        return v.Built && v.Taps == taps && v.Slots == slots;
    }

    /// <summary>Versions asked for so far (each built once; a stand-in counts for the one it stands in for).</summary>
    internal int VersionCount => _versions.Count;

    /// <summary>The material of the version for a filter and contact shadows (built now if need be), reading <paramref name="depth"/> as the shadow map.</summary>
    internal unsafe Raylib_cs.Material MaterialFor(int taps, int slots, Texture2D depth)
    {
        Version v = VersionFor(taps, slots);
        v.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
        return v.Material;
    }

    /// <summary>
    /// This frame's light, contact-shadow casters (at most <paramref name="slots"/>, the quality's number) and sun's
    /// shadow map (null: none; <paramref name="taps"/> 4 or 16 comparisons soften its edges).
    /// </summary>
    /// <remarks>
    /// The version without shadows gets the light too, for the sea no shadow reaches, and so does the one with the same
    /// filter and no contact shadows, for the sea only the sun's shadow reaches (<see cref="Draw"/>).
    /// </remarks>
    public unsafe void SetFrame(in FrameLighting light, ReadOnlySpan<Vector4> casters, ShadowMap? map, int taps, int slots)
    {
        map = map is { IsReady: true } ? map : null;
        int filter = map is null ? 0 : taps >= 16 ? 16 : 4;
        Version v = VersionFor(filter, Math.Clamp(slots, 0, GlobalUniforms.MaxSlots));
        _current = v;
        v.Globals.Set(light, casters);
        Shade(v, map);
        _mapOnly = v.Slots == 0 ? v : VersionFor(filter, 0);
        if (_mapOnly != v)
        {
            _mapOnly.Globals.Set(light, ReadOnlySpan<Vector4>.Empty);
            Shade(_mapOnly, map);
        }
        if (_plain != v && _plain != _mapOnly) _plain.Globals.Set(light, ReadOnlySpan<Vector4>.Empty);
    }

    private static unsafe void Shade(Version v, ShadowMap? map)
    {
        v.Globals.SetShadow(map);
        v.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = map?.Depth ?? default;
    }

    /// <summary>True when this frame's version reads shadows (the map or contact shadows), so that a split sea pays off.</summary>
    public bool Shadowed => _current != _plain;

    // A tiling map of small waves: slope along u and v in red and green, height in blue
    private static unsafe Texture2D RippleMap(int size)
    {
        (int U, int V, float A)[] waves = { (1, 2, 0.32f), (3, -1, 0.26f), (-2, 3, 0.2f), (5, 1, 0.12f), (2, -5, 0.1f), (-7, 4, 0.06f), (9, 7, 0.04f) };
        var pixels = new byte[size * size * 4];
        float maxSlope = 0f;
        foreach ((int u, int v, float a) in waves) maxSlope += a * MathF.Tau * MathF.Sqrt(u * u + v * v) / 12f;
        float maxHeight = 0f;
        foreach ((_, _, float a) in waves) maxHeight += a;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fu = x / (float)size, fv = y / (float)size;
                float h = 0f, du = 0f, dv = 0f;
                for (int i = 0; i < waves.Length; i++)
                {
                    (int u, int v, float a) = waves[i];
                    float th = MathF.Tau * (u * fu + v * fv) + i * 1.7f;
                    h += a * MathF.Sin(th);
                    float c = a * MathF.Cos(th) * MathF.Tau / 12f;
                    du += c * u;
                    dv += c * v;
                }
                int o = (y * size + x) * 4;
                pixels[o] = Byte(-du / maxSlope);
                pixels[o + 1] = Byte(-dv / maxSlope);
                pixels[o + 2] = Byte(h / maxHeight);
                pixels[o + 3] = 255;
            }
        }
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static byte Byte(float signedUnit) => (byte)Math.Clamp((int)MathF.Round((signedUnit * 0.5f + 0.5f) * 255f), 0, 255);

    /// <summary>The shader of the version this frame draws with.</summary>
    public Shader Shader => _current.Shader;

    /// <summary>
    /// Blends the ripple map's two nearest sizes (smooth far away) or reads one (half the texture reads, for slower
    /// machines).
    /// </summary>
    public void SetSmoothRipples(bool trilinear)
    {
        if (trilinear == _trilinear) return;
        _trilinear = trilinear;
        Raylib.SetTextureFilter(_ripples, trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    /// <summary>
    /// Draws <paramref name="grid"/>, or the part of it no shadow reaches with the version that reads none
    /// (<paramref name="unshaded"/>), or the part no contact shadow reaches with the one that reads the sun's shadow
    /// alone (<paramref name="noContacts"/>).
    /// </summary>
    public void Draw(Raylib_cs.Mesh grid, WaterSurface water, Vector3 position, in FrameLighting light, float time, bool unshaded = false, bool noContacts = false)
    {
        Version v = unshaded ? _plain : noContacts ? _mapOnly : _current;
        Raylib.SetShaderValue(v.Shader, v.Time, time * water.WaveSpeed, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Height, water.WaveHeight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Shallow, FrameLighting.Rgb(water.ShallowColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Deep, FrameLighting.Rgb(water.DeepColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SkyTop, light.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SkyHorizon, light.SkyHorizon, ShaderUniformDataType.Vec3);
        Matrix4x4 world = Matrix4x4.CreateScale(water.Size, 1f, water.Size) * Matrix4x4.CreateTranslation(position);
        Raylib.DrawMesh(grid, v.Material, GlSpace.ForRaylib(world));
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_ripples);
        // A stand-in for a version that did not build is listed under that one's key too: unload each once
        foreach (((int, int) key, Version v) in _versions)
        {
            if (v.Built && key == (v.Taps, v.Slots)) Raylib.UnloadShader(v.Shader);
        }
        _versions.Clear();
    }

    private sealed class Version : ShaderVersion
    {
        public readonly int Time, Height, Shallow, Deep, SkyTop, SkyHorizon;

        public unsafe Version(Shader shader, int taps, int slots, Texture2D ripples)
            : base(shader, taps, slots)
        {
            Time = Raylib.GetShaderLocation(shader, "time");
            Height = Raylib.GetShaderLocation(shader, "waveHeight");
            Shallow = Raylib.GetShaderLocation(shader, "shallow");
            Deep = Raylib.GetShaderLocation(shader, "deep");
            SkyTop = Raylib.GetShaderLocation(shader, "skyTop");
            SkyHorizon = Raylib.GetShaderLocation(shader, "skyHorizon");
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = ripples;
        }
    }
}

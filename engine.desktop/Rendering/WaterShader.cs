using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>The animated sea: a fine grid moved by waves in its vertex shader, coloured by depth, sky reflection and sun glints.</summary>
internal sealed class WaterShader
{
    private readonly int _time, _height, _shallow, _deep, _skyTop, _skyHorizon;
    private Raylib_cs.Material _material;
    private readonly Texture2D _ripples;
    private bool _trilinear = true;

    public unsafe WaterShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        Globals = new GlobalUniforms(Shader);
        _time = Raylib.GetShaderLocation(Shader, "time");
        _height = Raylib.GetShaderLocation(Shader, "waveHeight");
        _shallow = Raylib.GetShaderLocation(Shader, "shallow");
        _deep = Raylib.GetShaderLocation(Shader, "deep");
        _skyTop = Raylib.GetShaderLocation(Shader, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        _ripples = RippleMap(256);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _ripples;
    }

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

    public Shader Shader { get; }

    public GlobalUniforms Globals { get; }

    /// <summary>Binds the sun's shadow map (texture unit 1) for the draws that follow.</summary>
    public unsafe void SetShadowTexture(Texture2D depth)
    {
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
    }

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

    public void Draw(Raylib_cs.Mesh grid, WaterSurface water, Vector3 position, in FrameLighting light, float time)
    {
        Raylib.SetShaderValue(Shader, _time, time * water.WaveSpeed, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _height, water.WaveHeight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shallow, FrameLighting.Rgb(water.ShallowColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _deep, FrameLighting.Rgb(water.DeepColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyTop, light.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyHorizon, light.SkyHorizon, ShaderUniformDataType.Vec3);
        Matrix4x4 world = Matrix4x4.CreateScale(water.Size, 1f, water.Size) * Matrix4x4.CreateTranslation(position);
        Raylib.DrawMesh(grid, _material, GlSpace.ForRaylib(world));
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_ripples);
        Raylib.UnloadShader(Shader);
    }
}

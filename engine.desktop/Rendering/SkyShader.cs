using System.Numerics;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>The sky: a full-screen gradient from horizon to zenith with the sun's glow, soft clouds and, at night, stars.</summary>
/// <remarks>
/// The clouds' noise reads its lattice values from a table made here once (<see cref="NoiseTable"/>) instead of
/// hashing them with sines at every pixel: one filtered read gives the smoothed blend of a cell's four corners.
/// </remarks>
internal sealed class SkyShader
{
    /// <summary>Texels along each side of the noise table; a power of two, as the shader wraps star cells by masking.</summary>
    public const int NoiseTableSize = 256;

    private readonly Shader _shader;
    private readonly Texture2D _table;
    private readonly int _fwd, _right, _up, _halfView, _top, _horizon, _glow, _toSun, _stars, _time;

    public unsafe SkyShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _fwd = Raylib.GetShaderLocation(_shader, "camForward");
        _right = Raylib.GetShaderLocation(_shader, "camRight");
        _up = Raylib.GetShaderLocation(_shader, "camUp");
        _halfView = Raylib.GetShaderLocation(_shader, "halfView");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _glow = Raylib.GetShaderLocation(_shader, "sunGlow");
        _toSun = Raylib.GetShaderLocation(_shader, "toSun");
        _stars = Raylib.GetShaderLocation(_shader, "stars");
        _time = Raylib.GetShaderLocation(_shader, "time");
        float[] values = NoiseTable(NoiseTableSize);
        fixed (float* p = values)
        {
            var image = new Image { Data = p, Width = NoiseTableSize, Height = NoiseTableSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
            _table = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_table, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_table, TextureWrap.Repeat);
    }

    /// <summary>
    /// The noise's lattice values, <paramref name="size"/> x <paramref name="size"/>, row by row: texel (x, y) holds the
    /// value of the lattice point (x, y) for the half of the table from 0, and of (x - size, y - size) for the other
    /// half, so the cells round the sky's centre read the same values as a lattice without an edge.
    /// </summary>
    internal static float[] NoiseTable(int size)
    {
        var values = new float[size * size];
        int half = size / 2;
        for (int y = 0; y < size; y++)
        {
            int j = y < half ? y : y - size;
            for (int x = 0; x < size; x++)
            {
                int i = x < half ? x : x - size;
                values[y * size + x] = Hash(i, j);
            }
        }
        return values;
    }

    /// <summary>The pseudo-random value in [0, 1) of a lattice point.</summary>
    internal static float Hash(float x, float y)
    {
        float v = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return v - MathF.Floor(v);
    }

    /// <summary>Fills the screen; the camera vectors are in engine space.</summary>
    public void Draw(int width, int height, Vector3 forward, Vector3 right, Vector3 up, float fovDegrees, in FrameLighting light, float time)
    {
        float tanHalf = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float aspect = Raylib.GetRenderWidth() / (float)Math.Max(Raylib.GetRenderHeight(), 1);
        Raylib.SetShaderValue(_shader, _fwd, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _right, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _up, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _halfView, new Vector2(tanHalf * aspect, tanHalf), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _top, light.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, light.SkyHorizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _glow, light.SunGlow, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _toSun, Vector3.Normalize(light.ToSunEngine), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _stars, light.Stars, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _time, time, ShaderUniformDataType.Float);
        // NOTE: drawn after the solid scene with the depth test on, so only pixels nothing covers pay for the sky
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        ScreenQuad.Draw(_table.Id);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_table);
        Raylib.UnloadShader(_shader);
    }
}

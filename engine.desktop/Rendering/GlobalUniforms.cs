using System.Numerics;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>Locations of the per-frame lighting uniforms that every lit shader shares.</summary>
internal sealed class GlobalUniforms
{
    private readonly Shader _shader;
    private readonly int _lightVP, _shadowTexel;
    private readonly int _camPos, _sunDir, _sunColor, _ambSky, _ambGround, _fogColor, _fogRamp, _casters;
    private readonly int _slots;

    // Fills a contact-shadow slot the frame does not use: far below everything, it shades nothing
    private static readonly Vector4 NoCaster = new(0f, -1e4f, 0f, 1e-3f);

    /// <param name="shader">The shader.</param>
    /// <param name="casterSlots">The round contact shadows it was built for (every one is set each frame).</param>
    public GlobalUniforms(Shader shader, int casterSlots)
    {
        _shader = shader;
        _slots = Math.Clamp(casterSlots, 0, MaxSlots);
        _camPos = Raylib.GetShaderLocation(shader, "camPos");
        _sunDir = Raylib.GetShaderLocation(shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _ambSky = Raylib.GetShaderLocation(shader, "ambSky");
        _ambGround = Raylib.GetShaderLocation(shader, "ambGround");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRamp = Raylib.GetShaderLocation(shader, "fogRamp");
        _casters = Raylib.GetShaderLocation(shader, "casters");
        _lightVP = Raylib.GetShaderLocation(shader, "lightVP");
        _shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
    }

    /// <summary>
    /// Where the sun's shadow map lies this frame; a shader built without the map ignores it (whether a shader reads the
    /// map, and with how many taps, is chosen when it is built).
    /// </summary>
    public void SetShadow(ShadowMap? map)
    {
        if (map is not { IsReady: true }) return;
        Raylib.SetShaderValueMatrix(_shader, _lightVP, map.LightViewProjection);
        Raylib.SetShaderValue(_shader, _shadowTexel, 1f / map.Size, ShaderUniformDataType.Float);
    }

    /// <summary>The most contact shadows a shader can be built for.</summary>
    public const int MaxSlots = 16;

    private unsafe void SetArray(ReadOnlySpan<Vector4> values)
    {
        Span<Vector4> slots = stackalloc Vector4[MaxSlots];
        slots = slots[.._slots];
        int n = Math.Min(values.Length, _slots);
        values[..n].CopyTo(slots);
        slots[n..].Fill(NoCaster);
        fixed (Vector4* p = slots) Raylib.SetShaderValueV(_shader, _casters, p, ShaderUniformDataType.Vec4, _slots);
    }

    public void Set(in FrameLighting f, ReadOnlySpan<Vector4> casters)
    {
        Raylib.SetShaderValue(_shader, _camPos, f.CameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunDir, f.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, f.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambSky, f.AmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambGround, f.AmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRamp, f.FogRamp, ShaderUniformDataType.Vec2);
        if (_slots > 0) SetArray(casters);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>The sky: a full-screen gradient from horizon to zenith with the sun's glow, soft clouds and, at night, stars.</summary>
internal sealed class SkyShader
{
    private const int Quads = 0x0007;
    private readonly Shader _shader;
    private readonly int _resolution, _fwd, _right, _up, _tan, _top, _horizon, _glow, _toSun, _stars, _time;

    public SkyShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _resolution = Raylib.GetShaderLocation(_shader, "resolution");
        _fwd = Raylib.GetShaderLocation(_shader, "camForward");
        _right = Raylib.GetShaderLocation(_shader, "camRight");
        _up = Raylib.GetShaderLocation(_shader, "camUp");
        _tan = Raylib.GetShaderLocation(_shader, "tanHalfFov");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _glow = Raylib.GetShaderLocation(_shader, "sunGlow");
        _toSun = Raylib.GetShaderLocation(_shader, "toSun");
        _stars = Raylib.GetShaderLocation(_shader, "stars");
        _time = Raylib.GetShaderLocation(_shader, "time");
    }

    /// <summary>Fills the screen; the camera vectors are in engine space.</summary>
    public void Draw(int width, int height, Vector3 forward, Vector3 right, Vector3 up, float fovDegrees, in FrameLighting light, float time)
    {
        Raylib.SetShaderValue(_shader, _resolution, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _fwd, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _right, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _up, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _tan, MathF.Tan(fovDegrees * MathF.PI / 360f), ShaderUniformDataType.Float);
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
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Unload() => Raylib.UnloadShader(_shader);
}

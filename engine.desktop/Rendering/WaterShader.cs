using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>The animated sea: a fine grid moved by waves in its vertex shader, coloured by depth, sky reflection and sun glints.</summary>
internal sealed class WaterShader
{
    private readonly int _time, _height, _shallow, _deep, _skyTop, _skyHorizon;
    private Raylib_cs.Material _material;

    public WaterShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        Globals = new GlobalUniforms(Shader);
        _time = Raylib.GetShaderLocation(Shader, "time");
        _height = Raylib.GetShaderLocation(Shader, "waveHeight");
        _shallow = Raylib.GetShaderLocation(Shader, "shallow");
        _deep = Raylib.GetShaderLocation(Shader, "deep");
        _skyTop = Raylib.GetShaderLocation(Shader, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public GlobalUniforms Globals { get; }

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

    public void Unload() => Raylib.UnloadShader(Shader);
}

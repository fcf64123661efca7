using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>A loaded lit-surface shader (plain or instanced) with its uniform locations.</summary>
internal sealed class LitShader
{
    private readonly int _base, _second, _pattern, _patternScale, _gloss, _emissive;

    public unsafe LitShader(bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? Shaders.LitVertexInstanced : Shaders.LitVertexPlain, Shaders.LitFragment);
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Globals = new GlobalUniforms(Shader);
        _base = Raylib.GetShaderLocation(Shader, "baseColor");
        _second = Raylib.GetShaderLocation(Shader, "secondColor");
        _pattern = Raylib.GetShaderLocation(Shader, "pattern");
        _patternScale = Raylib.GetShaderLocation(Shader, "patternScale");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        RaylibMaterial = Raylib.LoadMaterialDefault();
        RaylibMaterial.Shader = Shader;
    }

    public Shader Shader { get; }

    public Raylib_cs.Material RaylibMaterial;

    public GlobalUniforms Globals { get; }

    /// <summary>Binds the sun's shadow map (texture unit 1) for the draws that follow.</summary>
    public unsafe void SetShadowTexture(Texture2D depth)
    {
        RaylibMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
    }

    public void SetMaterial(in Media.Material m)
    {
        Raylib.SetShaderValue(Shader, _base, m.Color.ToVector4() with { W = m.Transparent ? m.Color.A / 255f : 1f }, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _second, m.SecondaryColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _pattern, (int)m.Pattern, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _patternScale, m.PatternScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _gloss, m.Glossiness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emissive, m.Emissive ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Unload()
    {
        // NOTE: the default material owns only the default texture, which Raylib keeps; unload just the shader
        Raylib.UnloadShader(Shader);
    }
}

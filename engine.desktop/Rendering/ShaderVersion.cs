using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// One built version of a lit shader (a lit surface or the sea): its program, the shadow filter and number of contact
/// shadows it was built for, its per-frame lighting uniforms and a Raylib material that draws with it.
/// </summary>
internal class ShaderVersion
{
    public readonly Shader Shader;
    public readonly int Taps;
    public readonly int Slots;
    /// <summary>False when the program did not build and Raylib's default shader stands in.</summary>
    public readonly bool Built;
    public readonly GlobalUniforms Globals;
    public Raylib_cs.Material Material;

    protected ShaderVersion(Shader shader, int taps, int slots)
    {
        Shader = shader;
        Taps = taps;
        Slots = slots;
        Built = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        Globals = new GlobalUniforms(shader, slots);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }
}

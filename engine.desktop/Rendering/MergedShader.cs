using System.Text;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Sources of the lit shader for merged still geometry (<see cref="MergedMeshData"/>): the plain lit shader's, with
/// each vertex bringing its own colours, shine and glow instead of the material uniforms, so one draw covers pieces of
/// many looks (of one pattern kind, which the shader is built for).
/// </summary>
/// <remarks>
/// Made from the plain lit shader's sources by swapping the material's uniforms for values passed down from the
/// vertices, so the light, shadows, patterns and fog stay the very same code. The merged meshes are baked in world
/// space and drawn with the identity matrix. <see cref="LitShader"/> builds and keeps the versions.
/// </remarks>
internal static class MergedShader
{
    // The material as the vertices bring it, decoded once a vertex and passed on unchanged (flat) to the pixels
    private const string VertexInputs = """
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexTangent;
        flat out vec4 baseColor;
        flat out vec4 secondColor;
        flat out float patternScale;
        flat out float gloss;
        flat out int emissive;
        vec3 unpackColour(float f)
        {
            float r = floor(f / 65536.0);
            float g = floor((f - r * 65536.0) / 256.0);
            return vec3(r, g, f - r * 65536.0 - g * 256.0) / 255.0;
        }

        """;

    private const string VertexMaterial = """

            baseColor = vec4(unpackColour(vertexTexCoord.x), 1.0);
            secondColor = vec4(unpackColour(vertexTexCoord.y), 1.0);
            emissive = int(vertexTexCoord2.x + 0.5) / 8;
            patternScale = vertexTangent.w;
            gloss = vertexTexCoord2.y;
        """;

    /// <summary>The merged vertex shader's source.</summary>
    public static readonly string Vertex = Swap(Shaders.LitVertexPlain,
        ("void main()", VertexInputs + "void main()"),
        ("fragTint = vertexColor.rgb;", "fragTint = vertexColor.rgb;" + VertexMaterial),
        ("objPos = vertexPosition * scale;", "objPos = vertexTangent.xyz;"));

    /// <summary>The merged fragment shader's source for one pattern kind, shadow filter and number of round contact shadows.</summary>
    public static string Fragment(Pattern pattern, int shadowTaps, int casters) => Swap(Shaders.LitFragment(pattern, shadowTaps, casters),
        ("uniform vec4 baseColor;", "flat in vec4 baseColor;"),
        ("uniform vec4 secondColor;", "flat in vec4 secondColor;"),
        ("uniform float patternScale;", "flat in float patternScale;"),
        ("uniform float gloss;", "flat in float gloss;"),
        ("uniform int emissive;", "flat in int emissive;"));

    // The lit shader's text must hold what is swapped: a change there shows here at once, not as a wrong picture.
    // One builder for all the swaps: a version may be built in the middle of play, when the quality tier changes
    private static string Swap(string source, params (string What, string With)[] swaps)
    {
        var text = new StringBuilder(source, source.Length + 1024);
        foreach ((string what, string with) in swaps)
        {
            int at = source.IndexOf(what, StringComparison.Ordinal);
            if (at < 0 || source.IndexOf(what, at + what.Length, StringComparison.Ordinal) >= 0)
                throw new InvalidOperationException($"The lit shader no longer holds \"{what}\" exactly once; the merged shader is made from it.");
            text.Replace(what, with);
        }
        return text.ToString();
    }
}

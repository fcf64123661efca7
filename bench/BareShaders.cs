namespace Rollaway.Bench;

/// <summary>The bare loops' one plain lit shader: a fixed sun, a flat ambient and the game's fog colour, nothing else.</summary>
internal static class BareShaders
{
    /// <summary>One mesh per draw call, placed by the model matrix.</summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Many copies per draw call, placed by a matrix each.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 6) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>The surface: the material colour lit by the sun and faded into fog with distance.</summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        out vec4 finalColor;
        void main()
        {
            float light = 0.45 + 0.55 * max(dot(normalize(fragNormal), normalize(vec3(0.45, 0.8, -0.35))), 0.0);
            float fog = clamp((length(camPos - fragPos) - 35.0) / 225.0, 0.0, 1.0);
            finalColor = vec4(mix(colDiffuse.rgb * light, vec3(0.81, 0.91, 0.97), fog), 1.0);
        }
        """;
}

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

/// <summary>
/// The bare floor's lit surface, which reads the sun's map with a given number of comparisons and fades into the
/// frame's fog; no ambient sky, no patterns, no contact shadows. (Its depth pass uses the shadow map's own shaders,
/// which are bare already.)
/// </summary>
internal static class BareShadowShaders
{
    /// <summary>A lit surface, one mesh per call (false) or many copies (true), carrying its point in the sun's map.</summary>
    public static string LitVertex(bool instanced) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        {{(instanced ? "layout(location = 6) in mat4 instanceTransform;" : "uniform mat4 matModel;")}}
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragLight;
        void main()
        {
            mat4 model = {{(instanced ? "instanceTransform" : "matModel")}};
            vec4 wp = model * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = normalize(mat3(model) * vertexNormal);
            // Pushed a little off the surface so it does not shadow itself
            fragLight = lightVP * vec4(fragPos + fragNormal * 0.05, 1.0);
            gl_Position = {{(instanced ? "mvp * wp" : "mvp * vec4(vertexPosition, 1.0)")}};
        }
        """;

    /// <summary>
    /// The surface lit by the sun, darkened where the map says the sun is hidden, faded into the fog. <paramref name="taps"/>
    /// is the map's comparisons a pixel: 0 (no map), 4 (texels b..b+1 on each axis, blended by where the point lies)
    /// or 16 (texels b-1..b+2, weighted 1-f, 1, 1, f); four of them come back from one gathering read where the GL has it
    /// (<paramref name="gather"/> false reads them one by one, as a GL without it does).
    /// </summary>
    public static string LitFragment(int taps, bool gather = true) => $$"""
        #version 330
        #extension GL_ARB_texture_gather : enable
        #define TAPS {{taps}}
        #define GATHER {{(gather ? 1 : 0)}}
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragLight;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D texture1;
        uniform float mapSize;
        out vec4 finalColor;

        #if TAPS > 0
        // Weights of a 2x2 block of texels (x0, x1) by (y0, y1), in the order a gathering read returns them
        vec4 blockWeights(vec2 wx, vec2 wy) { return vec4(wx.x * wy.y, wx.y * wy.y, wx.y * wy.x, wx.x * wy.x); }

        // A 2x2 block is read at the corner its four texels share, in texels: texels corner-1 and corner on each axis
        #if defined(GL_ARB_texture_gather) && GATHER
        float block(vec2 corner, float z, vec4 w) { return dot(step(textureGather(texture1, corner / mapSize), vec4(z)), w); }
        #else
        float block(vec2 corner, float z, vec4 w)
        {
            ivec2 t = ivec2(corner) - 1;
            ivec2 hi = ivec2(int(mapSize) - 1);
            vec4 d = vec4(texelFetch(texture1, clamp(t + ivec2(0, 1), ivec2(0), hi), 0).r,
                          texelFetch(texture1, clamp(t + ivec2(1, 1), ivec2(0), hi), 0).r,
                          texelFetch(texture1, clamp(t + ivec2(1, 0), ivec2(0), hi), 0).r,
                          texelFetch(texture1, clamp(t, ivec2(0), hi), 0).r);
            return dot(step(d, vec4(z)), w);
        }
        #endif

        float mapShadow(vec4 ls)
        {
            vec3 c = ls.xyz * 0.5 + 0.5;
            float inside = step(0.0, c.x) * step(c.x, 1.0) * step(0.0, c.y) * step(c.y, 1.0) * step(c.z, 1.0);
            float z = c.z - 0.0015;
            vec2 uv = c.xy * mapSize - 0.5;
            vec2 b = floor(uv);
            vec2 f = uv - b;
        #if TAPS < 16
            float s = block(b + 1.0, z, blockWeights(vec2(1.0 - f.x, f.x), vec2(1.0 - f.y, f.y)));
        #else
            vec2 lo = vec2(1.0 - f.x, 1.0), hi = vec2(1.0, f.x);
            vec2 loY = vec2(1.0 - f.y, 1.0), hiY = vec2(1.0, f.y);
            float s = (block(b, z, blockWeights(lo, loY)) + block(b + vec2(2.0, 0.0), z, blockWeights(hi, loY))
                     + block(b + vec2(0.0, 2.0), z, blockWeights(lo, hiY)) + block(b + 2.0, z, blockWeights(hi, hiY))) / 9.0;
        #endif
            return s * inside;
        }
        #else
        float mapShadow(vec4 ls) { return 0.0; }
        #endif

        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDir), 0.0) * (1.0 - 0.8 * mapShadow(fragLight));
            vec3 col = colDiffuse.rgb * (0.45 + 0.55 * sun);
            float fog = clamp((length(camPos - fragPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, fog), colDiffuse.a);
        }
        """;
}

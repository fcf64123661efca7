using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer: lit surfaces (plain and instanced), the sea and the sky.</summary>
internal static class Shaders
{
    // Shared by every lit surface: sun, hemisphere ambient, soft round shadows of the casters, distance fog.
    // NOTE: the software rasteriser runs both sides of every branch for a block of pixels, so choices that are the same
    // for a whole draw (filter taps, pattern kind, no shadow map) are made when the shader is built, by #define:
    // SHADOW_TAPS is 0 (no map), 4 or 16; SHADOW_GATHER 0 reads single texels even where four can come back at once;
    // CASTERS is the number of round contact shadows (0 to 16), slots the frame does not use hold a caster far below
    private const string Lighting = """
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        // Where the fog starts, and one over the distance it takes to close in
        uniform vec2 fogRamp;
        #if CASTERS > 0
        uniform vec4 casters[CASTERS];
        #endif
        uniform sampler2D texture1;
        uniform float shadowTexel;

        #if SHADOW_TAPS > 0
        // The sun's shadow map, fading out at the rim of the mapped square.
        // Each comparison is blended by where the point falls between texel centres, so an edge ramps smoothly
        // instead of stepping from texel to texel: 4 taps blend over one texel, 16 taps over a 3-texel box.
        // Texel b is the one left of (below) the point; the weights of texels b-1..b+2 are 1-f, 1, 1, f
        #if defined(GL_ARB_texture_gather) && SHADOW_GATHER
        // Four neighbouring depths come back from one read: (b, b+1) then (b+1, b+1), (b+1, b), (b, b)
        float gathered(vec2 corner, float z, vec2 wa, vec2 wb)
        {
            vec4 s = step(textureGather(texture1, corner * shadowTexel), vec4(z));
            return dot(s, vec4(wa.x * wb.y, wa.y * wb.y, wa.y * wb.x, wa.x * wb.x));
        }

        float mapShadowAt(vec3 c)
        {
            float z = c.z - 0.0012;
            vec2 uv = c.xy / shadowTexel - 0.5;
            vec2 b = floor(uv);
            vec2 f = uv - b;
        #if SHADOW_TAPS < 16
            return gathered(b + 1.0, z, vec2(1.0 - f.x, f.x), vec2(1.0 - f.y, f.y));
        #else
            vec2 lo = vec2(1.0 - f.x, 1.0), hi = vec2(1.0, f.x);
            vec2 loY = vec2(1.0 - f.y, 1.0), hiY = vec2(1.0, f.y);
            float sum = gathered(b, z, lo, loY) + gathered(b + vec2(2.0, 0.0), z, hi, loY)
                      + gathered(b + vec2(0.0, 2.0), z, lo, hiY) + gathered(b + 2.0, z, hi, hiY);
            return sum / 9.0;
        #endif
        }
        #else
        float fetched(ivec2 t, int size, float z)
        {
            return step(texelFetch(texture1, clamp(t, ivec2(0), ivec2(size - 1)), 0).r, z);
        }

        float mapShadowAt(vec3 c)
        {
            float z = c.z - 0.0012;
            int size = int(1.0 / shadowTexel + 0.5);
            vec2 uv = c.xy / shadowTexel - 0.5;
            vec2 fb = floor(uv);
            vec2 f = uv - fb;
            ivec2 b = ivec2(fb);
        #if SHADOW_TAPS < 16
            float s00 = fetched(b, size, z), s10 = fetched(b + ivec2(1, 0), size, z);
            float s01 = fetched(b + ivec2(0, 1), size, z), s11 = fetched(b + ivec2(1, 1), size, z);
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #else
            vec4 wx = vec4(1.0 - f.x, 1.0, 1.0, f.x);
            vec4 wy = vec4(1.0 - f.y, 1.0, 1.0, f.y);
            float sum = 0.0;
            for (int j = 0; j < 4; j++)
            {
                float row = 0.0;
                for (int i = 0; i < 4; i++) row += fetched(b + ivec2(i - 1, j - 1), size, z) * wx[i];
                sum += row * wy[j];
            }
            return sum / 9.0;
        #endif
        }
        #endif

        float mapShadow(vec4 ls)
        {
            // The map is an orthographic view: no division by w
            vec3 c = ls.xyz * 0.5 + 0.5;
            float rim = min(min(c.x, 1.0 - c.x), min(c.y, 1.0 - c.y));
            // Zero outside the square (rim <= 0) and past its far end
            return mapShadowAt(c) * smoothstep(0.0, 0.06, rim) * step(c.z, 1.0);
        }
        #else
        float mapShadow(vec4 ls) { return 0.0; }
        #endif

        float blobShadow(vec3 p)
        {
            float s = 0.0;
        #if CASTERS > 0
            float toShadow = 1.0 / max(-sunDir.y, 0.25);
            for (int i = 0; i < CASTERS; i++)
            {
                vec4 c = casters[i];
                float r = c.w;
                float h = c.y - p.y;
                // No early way out for the pixels far from a caster: a software rasteriser pays for both sides of a
                // branch anyway. Each factor is zero where the shadow does not reach: below 0.7 radii (the last one),
                // past 11 radii and 4 m below (the fade) and beyond the outer ring (the softening)
                vec2 dq = (p.xz - sunDir.xz * (h * toShadow)) - c.xz;
                float outer = r * 1.1 + max(h, 0.0) * 0.06;
                float soft = 1.0 - smoothstep(r * 0.35, outer, length(dq));
                float fade = clamp(1.0 - (h - r) / (r * 10.0 + 4.0), 0.0, 1.0);
                s = max(s, soft * fade * smoothstep(r * 0.7, r * 0.95, h));
            }
        #endif
            return s;
        }

        // Bright light rolls off softly above 0.75 instead of clipping white surfaces flat
        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.75, 0.0);
            return min(c, vec3(0.75)) + 0.25 * (1.0 - exp(-over / 0.25));
        }

        // How far into the fog a point at a distance from the camera lies, 0 to 1, before easing
        float fogDepth(float distance)
        {
            return clamp((distance - fogRamp.x) * fogRamp.y, 0.0, 1.0);
        }

        vec3 applyFog(vec3 col, float depth)
        {
            return mix(col, fogColor, depth * depth * (3.0 - 2.0 * depth));
        }
        """;

    // NOTE: Raylib leaves the instance attributes switched on in a mesh's vertex array after an instanced draw, so every
    // instanced shader keeps them at the same locations (6 to 9), clear of the ones Raylib binds (0 to 5)
    private static string LitVertex(bool instanced) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        {{(instanced ? "layout(location = 6) in mat4 instanceTransform;" : "uniform mat4 matModel;\n        uniform mat4 matNormal;")}}
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec3 objPos;
        out vec4 fragLight;
        out vec3 fragTint;
        void main()
        {
            fragTint = vertexColor.rgb;
            mat4 model = {{(instanced ? "instanceTransform" : "matModel")}};
            vec4 wp = model * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            mat3 m = mat3(model);
            vec3 scale = vec3(length(m[0]), length(m[1]), length(m[2]));
            // An instance's placement is a rotation of a scale, whose inverse transpose is that rotation of the inverse scale
            {{(instanced ? "fragNormal = normalize(m * (vertexNormal / (scale * scale)));" : "fragNormal = normalize(mat3(matNormal) * vertexNormal);")}}
            objPos = vertexPosition * scale;
            fragLight = lightVP * vec4(fragPos + fragNormal * 0.05, 1.0);
            gl_Position = {{(instanced ? "mvp * wp" : "mvp * vec4(vertexPosition, 1.0)")}};
        }
        """;

    public static readonly string LitVertexPlain = LitVertex(false);

    public static readonly string LitVertexInstanced = LitVertex(true);

    /// <summary>
    /// The lit surface for one pattern kind, shadow filter (0: no shadow map, 4 or 16 taps) and number of round contact
    /// shadows; without <paramref name="gather"/> it reads the map as a GL 3.3 without texture gathering does.
    /// </summary>
    public static string LitFragment(Pattern pattern, int shadowTaps, int casters, bool gather = true) => $$"""
        #version 330
        #extension GL_ARB_texture_gather : enable
        #define SHADOW_TAPS {{shadowTaps}}
        #define SHADOW_GATHER {{(gather ? 1 : 0)}}
        #define CASTERS {{casters}}
        #define PATTERN {{(int)pattern}}
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec3 objPos;
        in vec4 fragLight;
        in vec3 fragTint;
        uniform vec4 baseColor;
        uniform vec4 secondColor;
        uniform float patternScale;
        uniform float gloss;
        uniform int emissive;
        out vec4 finalColor;
        {{Lighting}}

        float patternMask(vec3 p)
        {
            float s = max(patternScale, 0.001);
        #if PATTERN == 1
            float v = p.y / s;
            float f = abs(fract(v * 0.5) - 0.5) * 2.0;
            float w = fwidth(v) * 0.5;
            return smoothstep(0.5 - w, 0.5 + w, f);
        #elif PATTERN == 2
            vec3 c = floor(p / s + 0.001);
            return mod(c.x + c.y + c.z, 2.0);
        #elif PATTERN == 3
            vec3 q = fract(p / s + 0.5) - 0.5;
            float d = length(q);
            float w = fwidth(d);
            return 1.0 - smoothstep(0.3 - w, 0.3 + w, d);
        #elif PATTERN == 4
            float w = fwidth(p.x);
            return smoothstep(-w, w, p.x);
        #else
            return 0.0;
        #endif
        }

        void main()
        {
            vec3 toCam = camPos - fragPos;
            float camDist = length(toCam);
        #if PATTERN == 0
            vec3 base = baseColor.rgb * fragTint;
        #else
            vec3 base = mix(baseColor.rgb, secondColor.rgb, patternMask(objPos)) * fragTint;
        #endif
            vec3 col;
            if (emissive == 1)
            {
                col = base * 1.15;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -sunDir;
                vec3 v = toCam / camDist;
                float ndl = dot(n, l);
                // Faces turned from the sun are dark already: the shadow map adds nothing there
                float shadow = max(blobShadow(fragPos), ndl > -0.2 ? mapShadow(fragLight) : 0.0);
                float wrap = max((ndl + 0.3) / 1.3, 0.0);
                vec3 ambient = mix(ambGround, ambSky, n.y * 0.5 + 0.5) * (1.0 - 0.35 * shadow);
                vec3 diffuse = sunColor * wrap * (1.0 - 0.8 * shadow);
                col = base * (ambient + diffuse);
                vec3 h = normalize(l + v);
                float shininess = mix(6.0, 90.0, gloss);
                col += sunColor * pow(max(dot(n, h), 0.0), shininess) * (0.08 + 0.7 * gloss * gloss) * (1.0 - shadow);
                float away = 1.0 - max(dot(n, v), 0.0);
                float rim = away * away * away;
                col += ambSky * rim * 0.18;
            }
            float luma = dot(col, vec3(0.299, 0.587, 0.114));
            col = shoulder(mix(vec3(luma), col, 1.12));
            finalColor = vec4(applyFog(col, fogDepth(camDist)), baseColor.a);
        }
        """;

    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 mvp;
        uniform float time;
        uniform float waveHeight;
        uniform mat4 lightVP;
        uniform vec3 camPos;
        uniform vec2 fogRamp;
        out vec3 fragPos;
        out float swell;
        out vec4 fragLight;
        out float fogAt;
        // The sea is drawn in two parts by two programs (SeaPatch): their shared edges must land on the same pixels
        invariant gl_Position;
        float wave(vec2 p)
        {
            return sin(dot(p, vec2(0.11, 0.05)) + time * 1.1) * 0.5
                 + sin(dot(p, vec2(-0.06, 0.13)) + time * 0.83) * 0.35
                 + sin(dot(p, vec2(0.21, -0.16)) + time * 1.7) * 0.15;
        }
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            float h = wave(wp.xz);
            wp.y += h * waveHeight;
            fragPos = wp.xyz;
            swell = h;
            fragLight = lightVP * vec4(fragPos, 1.0);
            // The sea's cells are small beside the fog's depth, so the fog is worked out at the corners and blended
            fogAt = clamp((length(camPos - fragPos) - fogRamp.x) * fogRamp.y, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0) + (mvp * vec4(0.0, h * waveHeight, 0.0, 0.0));
        }
        """;

    /// <summary>The sea for one shadow filter and number of contact shadows; the parameters as for <see cref="LitFragment"/>.</summary>
    public static string WaterFragment(int shadowTaps, int casters, bool gather = true) => $$"""
        #version 330
        #extension GL_ARB_texture_gather : enable
        #define SHADOW_TAPS {{shadowTaps}}
        #define SHADOW_GATHER {{(gather ? 1 : 0)}}
        #define CASTERS {{casters}}
        in vec3 fragPos;
        in float swell;
        in vec4 fragLight;
        in float fogAt;
        uniform sampler2D texture0;
        uniform float time;
        uniform vec3 shallow;
        uniform vec3 deep;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        out vec4 finalColor;
        {{Lighting}}

        void main()
        {
            // Two scrolling layers of the ripple map: slope in red and green, height in blue
            vec2 p = fragPos.xz;
            vec4 t1 = texture(texture0, p * 0.045 + vec2(0.021, 0.013) * time);
            vec4 t2 = texture(texture0, p * 0.12 + vec2(-0.034, 0.022) * time);
            vec2 slope = (t1.rg * 2.0 - 1.0) * 0.6 + (t2.rg * 2.0 - 1.0) * 0.4;
            float h0 = ((t1.b * 0.6 + t2.b * 0.4) - 0.5) * 3.0;
            vec3 n = normalize(vec3(slope.x * 0.35, 1.0, slope.y * 0.35));
            vec3 v = normalize(camPos - fragPos);
            float facing = 1.0 - max(dot(n, v), 0.0);
            float facing2 = facing * facing;
            float fresnel = 0.03 + 0.6 * facing2 * facing2 * facing;
            vec3 r = reflect(-v, n);
            vec3 sky = mix(skyHorizon, skyTop, clamp(r.y * 1.6, 0.0, 1.0));
            float depthMix = clamp(0.2 + swell * 0.25 + h0 * 0.1 + (1.0 - v.y) * 0.35, 0.0, 1.0);
            vec3 body = mix(deep, shallow, depthMix);
            float shadow = max(blobShadow(fragPos), mapShadow(fragLight));
            vec3 lit = body * (ambSky * 0.35 + sunColor * (0.4 + 0.3 * max(dot(n, -sunDir), 0.0))) * (1.0 - 0.45 * shadow);
            vec3 col = mix(lit, sky, fresnel);
            // The sun's glint, to the power 220 (3 x 64 + 16 + 8 + 4) by squaring: cheaper than pow's exp and log
            float s1 = max(dot(r, -sunDir), 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            float s64 = s16 * s16 * s16 * s16;
            float sun = s64 * s64 * s64 * s16 * s8 * s4;
            col += sunColor * sun * 2.2 * (1.0 - shadow);
            float crest = smoothstep(0.55, 1.05, h0 * 0.5 + swell * 0.6);
            col = mix(col, vec3(0.95, 0.99, 1.0), crest * 0.18);
            finalColor = vec4(applyFog(min(col, vec3(1.0)), fogAt), 1.0);
        }
        """;

    // The sky is a full-screen quad given in clip space, drawn behind everything after the solid scene. The view ray is
    // a linear function of the screen position, so it is made at the corners and interpolated
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 halfView;
        out vec3 ray;
        void main()
        {
            ray = camForward + camRight * (vertexPosition.x * halfView.x) + camUp * (vertexPosition.y * halfView.y);
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    // Clouds are two layers of value noise over a plane above the sea. The noise's lattice values come from a tiling
    // table (texture0, SkyShader.NoiseTableSize texels a side) whose bilinear filter blends the four corners of a cell
    // in one read, when it is read at the smoothed position within the cell
    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform sampler2D texture0;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunGlow;
        uniform vec3 toSun;
        uniform float stars;
        uniform float time;
        out vec4 finalColor;

        const float TableSize = 256.0;

        float noise(vec2 p)
        {
            vec2 i = floor(p), f = p - i;
            vec2 u = f * f * (3.0 - 2.0 * f);
            return texture(texture0, (i + u + 0.5) * (1.0 / TableSize)).r;
        }

        void main()
        {
            vec3 dir = normalize(ray);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 col = mix(skyHorizon, skyTop, pow(up, 0.55));
            float s = max(dot(dir, toSun), 0.0);
            float s2 = s * s, s4 = s2 * s2;
            col += sunGlow * (s4 * s4 * 0.25 + pow(s, 60.0) * 0.5);
            col = mix(col, vec3(1.0, 0.99, 0.94), smoothstep(0.9985, 0.9992, s));
            if (dir.y > 0.0)
            {
                vec2 uv = dir.xz / (dir.y + 0.12) * 1.6 + vec2(time * 0.01, 0.0);
                float c = noise(uv) * 0.62 + noise(uv * 2.3) * 0.38;
                float cover = smoothstep(0.52, 0.78, c) * smoothstep(0.0, 0.25, dir.y);
                vec3 cloud = mix(skyHorizon, vec3(1.0), 0.75) + sunGlow * s4 * 0.2;
                col = mix(col, cloud, cover * 0.85);
                if (stars > 0.0)
                {
                    vec2 g = dir.xz / (dir.y + 0.3) * 90.0;
                    float h = texelFetch(texture0, ivec2(floor(g)) & ivec2(int(TableSize) - 1), 0).r;
                    float st = step(0.996, h) * smoothstep(0.05, 0.3, dir.y) * (1.0 - cover);
                    col += vec3(st * stars);
                }
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}

/*
 * Paints the 2D shapes behind the widgets by handing the GPU a plain rectangle and letting the
 * fragment shader decide, pixel by pixel, how much of the rounded shape covers it. The public
 * drawing methods only work out two rectangles, the pixels to touch and the shape to measure
 * against, and pass them to Draw, which sets the uniforms and issues the call. Load fills the
 * static shader handle and uniform locations that Draw reads, so it must run first with a GL
 * context open. Until then, or after Unload, Draw falls back to raylib's own rounded rectangles.
 */
using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.UI;

namespace Rollaway.Engine.Desktop.Ui;

/// <summary>Draws anti-aliased rounded rectangles, circles, borders, gradients and soft shadows with one distance-field shader.</summary>
/// <remarks>Each shape is its own draw call (its uniforms differ); a screen of widgets is a few dozen.</remarks>
internal static class ShapePainter
{
    /// <summary>
    /// Passes the position on before mvp is applied, so the fragment shader measures distances in
    /// the same units as the rectangles given to Draw.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragPos;
        void main()
        {
            fragPos = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// roundedBox is negative inside, zero on the edge and positive outside. With half size (50,
    /// 20) and radius 10, the point (50, 0) from the centre gives q = (10, -10) and so 10 + 0 - 10
    /// = 0, while the square corner (50, 20) gives about 4.1 and lies outside. Coverage is one half
    /// on the edge and fades over softness to either side. The border lies inward from the edge: at
    /// width 3, colours change over around d = -3.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragPos;
        uniform vec4 shapeRect;
        uniform float radius;
        uniform float softness;
        uniform vec4 colorTop;
        uniform vec4 colorBottom;
        uniform vec4 borderColor;
        uniform float borderWidth;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 halfSize = shapeRect.zw * 0.5;
            float d = roundedBox(fragPos - (shapeRect.xy + halfSize), halfSize, radius);
            float coverage = 1.0 - smoothstep(-softness, softness, d);
            float t = clamp((fragPos.y - shapeRect.y) / max(shapeRect.w, 1.0), 0.0, 1.0);
            vec4 color = mix(colorTop, colorBottom, t);
            if (borderWidth > 0.0)
            {
                float inner = 1.0 - smoothstep(-borderWidth - 0.7, -borderWidth + 0.7, d);
                color = mix(borderColor, color, inner);
            }
            finalColor = vec4(color.rgb, color.a * coverage);
            if (finalColor.a <= 0.002) discard;
        }
        """;

    private static Shader _shader;
    private static int _rectLoc, _radiusLoc, _softLoc, _topLoc, _bottomLoc, _borderColorLoc, _borderWidthLoc;

    public static bool IsLoaded { get; private set; }

    public static void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // When this check fails the locations stay unset, and Draw takes the path that needs none
        // of them.
        IsLoaded = Raylib.IsShaderValid(_shader);
        if (!IsLoaded) return;
        // Looked up by name, so a uniform renamed in FragmentSource must be renamed here too.
        _rectLoc = Raylib.GetShaderLocation(_shader, "shapeRect");
        _radiusLoc = Raylib.GetShaderLocation(_shader, "radius");
        _softLoc = Raylib.GetShaderLocation(_shader, "softness");
        _topLoc = Raylib.GetShaderLocation(_shader, "colorTop");
        _bottomLoc = Raylib.GetShaderLocation(_shader, "colorBottom");
        _borderColorLoc = Raylib.GetShaderLocation(_shader, "borderColor");
        _borderWidthLoc = Raylib.GetShaderLocation(_shader, "borderWidth");
    }

    public static void Unload()
    {
        if (IsLoaded) Raylib.UnloadShader(_shader);
        IsLoaded = false;
    }

    /// <summary>A filled rounded rectangle with a vertical gradient and an optional inner border.</summary>
    public static void Fill(PixelRect r, float radius, Vector4 top, Vector4 bottom, Vector4 border = default, float borderWidth = 0f)
        => Draw(r, r, radius, 0.75f, top, bottom, border, borderWidth);

    /// <summary>Only the part of a rounded rectangle inside <paramref name="clip"/> (a partly filled bar).</summary>
    public static void FillClipped(PixelRect shape, PixelRect clip, float radius, Vector4 top, Vector4 bottom)
    {
        float x0 = MathF.Max(shape.X, clip.X), y0 = MathF.Max(shape.Y, clip.Y);
        float x1 = MathF.Min(shape.Right, clip.Right), y1 = MathF.Min(shape.Bottom, clip.Bottom);
        if (x1 <= x0 || y1 <= y0) return;
        // Only the quad shrinks; the shape stays whole, so corners and gradient keep their place
        // and the cut edge is straight.
        Draw(new PixelRect(x0, y0, x1 - x0, y1 - y0), shape, radius, 0.75f, top, bottom, default, 0f);
    }

    /// <summary>A soft shadow of a rounded rectangle, moved down by <paramref name="drop"/> and blurred over <paramref name="blur"/> pixels.</summary>
    public static void Shadow(PixelRect r, float radius, float blur, float drop, float alpha)
    {
        var shape = new PixelRect(r.X, r.Y + drop, r.Width, r.Height);
        // Coverage reaches zero one blur outside the shape, so a margin of two on each side never
        // cuts the fade: blur 10 fades out at 10 pixels, inside a margin of 20.
        var quad = new PixelRect(shape.X - blur * 2f, shape.Y - blur * 2f, shape.Width + blur * 4f, shape.Height + blur * 4f);
        var c = new Vector4(0.05f, 0.08f, 0.2f, alpha);
        Draw(quad, shape, radius, MathF.Max(blur, 0.75f), c, c, default, 0f);
    }

    /// <summary>A filled circle with an optional inner border.</summary>
    public static void Circle(Vector2 centre, float radius, Vector4 color, Vector4 border = default, float borderWidth = 0f)
    {
        // A square whose radius is half its side, for which the distance function reduces to that
        // of a circle.
        var r = new PixelRect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
        Draw(r, r, radius, 0.75f, color, color, border, borderWidth);
    }

    /// <summary>
    /// The quad says which pixels are shaded, the shape where edge, corners and gradient lie.
    /// </summary>
    private static void Draw(PixelRect quad, PixelRect shape, float radius, float softness, Vector4 top, Vector4 bottom, Vector4 border, float borderWidth)
    {
        // Limits the radius to half the shorter side: 30 on a 100 by 20 shape becomes 10.
        // Math.Clamp throws when its upper bound is negative, so neither side may be.
        radius = Math.Clamp(radius, 0f, MathF.Min(shape.Width, shape.Height) * 0.5f);
        var rec = new Rectangle(quad.X, quad.Y, quad.Width, quad.Height);
        if (!IsLoaded)
        {
            // Without the shader: plain rounded rectangles from the shape batch
            float roundness = shape.Width > 0 && shape.Height > 0 ? radius / (MathF.Min(shape.Width, shape.Height) * 0.5f) : 0f;
            // Raylib takes roundness as a share of half the shorter side, from 0 to 1, not as
            // pixels.
            Raylib.DrawRectangleRounded(rec, roundness, 12, ToColor(top));
            return;
        }
        // Raylib batches rectangles, so the uniforms must hold until EndShaderMode flushes this
        // one.
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _rectLoc, new Vector4(shape.X, shape.Y, shape.Width, shape.Height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _radiusLoc, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _softLoc, softness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _topLoc, top, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _bottomLoc, bottom, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _borderColorLoc, border, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _borderWidthLoc, borderWidth, ShaderUniformDataType.Float);
        Raylib.DrawRectangleRec(rec, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Expects components from 0 to 1; the cast truncates, so 0.5 becomes 127.
    /// </summary>
    private static Color ToColor(Vector4 v) => new((byte)(v.X * 255f), (byte)(v.Y * 255f), (byte)(v.Z * 255f), (byte)(v.W * 255f));
}

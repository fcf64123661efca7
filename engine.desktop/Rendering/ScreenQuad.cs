using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// One quad over the whole target, in clip space (-1 to 1), for shaders that pass the corners straight through: the
/// sky, the copy of a shadow layer.
/// </summary>
internal static class ScreenQuad
{
    private const int Quads = 0x0007;

    /// <summary>Draws the quad with the shader in use and <paramref name="texture"/> on the first unit, and sends it at once.</summary>
    public static void Draw(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }
}

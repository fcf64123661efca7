/*
 * Draws particles through raylib's immediate-mode batch, working out each one's size, colour and
 * corners on the CPU. Load must run once a graphics context exists and before Draw, because blobs
 * use the texture it makes; Unload releases it. Draw changes depth and culling state for its whole
 * run and puts it back at the end.
 */
using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>Draws particle systems as camera-facing quads: soft round blobs or tumbling confetti flakes.</summary>
internal sealed class ParticleRenderer
{
    private const int Quads = 0x0007;
    private Texture2D _soft;

    public unsafe void Load()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples at pixel centres, mapped to -1..1 across the texture.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smooths the falloff so it has no visible edge at the centre or the rim: 0.75
                // becomes about 0.84, while 0 and 1 stay put. The corners, beyond distance 1, are
                // fully transparent.
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }
        fixed (byte* p = pixels)
        {
            // The image only borrows the pinned array, so the texture must be created inside this
            // block and the image must not be unloaded through raylib.
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _soft = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    public void Unload()
    {
        // Clearing the handle afterwards makes a second call, or one without Load, do nothing.
        if (_soft.Id != 0) Raylib.UnloadTexture(_soft);
        _soft = default;
    }

    /// <param name="systems">Systems with live particles.</param>
    /// <param name="right">The camera's right axis in GL space.</param>
    /// <param name="up">The camera's up axis in GL space.</param>
    public void Draw(List<ParticleSystem> systems, Vector3 right, Vector3 up)
    {
        if (systems.Count == 0) return;
        // Batched geometry is drawn late, so what is already queued must go out before the state
        // changes below, or it would be drawn without depth writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (ParticleSystem ps in systems)
        {
            Raylib.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            // Flakes take the plain white default texture, which leaves a solid rectangle of the
            // particle's colour.
            uint tex = ps.Look == ParticleLook.Flake ? Rlgl.GetTextureIdDefault() : _soft.Id;
            Rlgl.SetTexture(tex);
            Rlgl.Begin(Quads);
            Vector4 end = ps.EndColor.ToVector4();
            foreach (ref readonly Particle p in ps.Particles)
            {
                float t = p.Progress;
                // The final half turns a full width into the distance from centre to edge: start
                // size 0.2 with an end factor of 0.5 finishes at 0.05.
                float size = p.StartSize * (1f + (ps.EndSizeFactor - 1f) * t) * 0.5f;
                Vector4 c = Vector4.Lerp(p.Color.ToVector4(), end, t * ps.EndColorBlend);
                // Fades in over the first 8% of life and out over the last 20%, so opacity is
                // halved at t = 0.04 and again at t = 0.9.
                c.W *= Math.Clamp(t / 0.08f, 0f, 1f) * Math.Clamp((1f - t) / 0.2f, 0f, 1f);
                if (c.W <= 0.004f || size <= 0f) continue;
                Vector3 centre = GlSpace.Point(p.Position);
                float cos = MathF.Cos(p.Angle), sin = MathF.Sin(p.Angle);
                Vector3 ax = (right * cos + up * sin) * size;
                Vector3 ay = (up * cos - right * sin) * size;
                // Squeezes the flake's height between 25% and 100% as its angle changes, which
                // looks like tumbling; Spin shifts the phase so flakes differ.
                if (ps.Look == ParticleLook.Flake) ay *= 0.25f + 0.75f * MathF.Abs(MathF.Cos(p.Angle * 0.7f + p.Spin));
                // Makes room for all four corners first, so a full batch is not flushed in the
                // middle of a quad.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), (byte)(c.W * 255f));
                Vertex(centre - ax - ay, 0f, 1f);
                Vertex(centre + ax - ay, 1f, 1f);
                Vertex(centre + ax + ay, 1f, 0f);
                Vertex(centre - ax + ay, 0f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        // The particles must be drawn while their own state still holds, before culling and depth
        // writes return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

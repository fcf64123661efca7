using System.Numerics;

namespace Rollaway.Game.Art;

/// <summary>
/// The game's icon, painted in code: the beach ball over the sea on a rounded tile. Used for the window and for the
/// desktop entry's PNG.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the desktop entry ships (pixels, square).</summary>
    public static readonly int[] DesktopSizes = [48, 128, 256];

    private const int Samples = 4;
    private const float Horizon = 0.64f;
    private static readonly Vector2 BallCentre = new(0.5f, 0.47f);
    private const float BallRadius = 0.27f;
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, 0.65f, 0.62f));

    /// <summary>Paints the icon at <paramref name="size"/> x <paramref name="size"/> pixels, rows top to bottom, RGBA.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When <paramref name="size"/> is below 16 or above 1024.</exception>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 1024);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Each pixel averages a grid of samples, so edges are smooth at every size
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / size;
                        float v = (y + (sy + 0.5f) / Samples) / size;
                        Vector4 c = Sample(u, v);
                        // Premultiplied, so the tile's transparent corners do not darken its rim
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                float a = sum.W;
                pixels[i] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    // One sample at (u, v) in 0..1, v down: colour and coverage
    private static Vector4 Sample(float u, float v)
    {
        if (!InsideTile(u, v)) return Vector4.Zero;
        Vector3 colour = v < Horizon ? Sky(v) : Sea(u, v);
        colour = Vector3.Lerp(colour, new Vector3(0.02f, 0.16f, 0.26f), BallShade(u, v));
        if (Ball(u, v) is Vector3 ball) colour = ball;
        return new Vector4(colour, 1f);
    }

    private static bool InsideTile(float u, float v)
    {
        const float inset = 0.03f, radius = 0.2f;
        float dx = MathF.Max(MathF.Max(inset + radius - u, u - (1f - inset - radius)), 0f);
        float dy = MathF.Max(MathF.Max(inset + radius - v, v - (1f - inset - radius)), 0f);
        bool inBox = u >= inset && u <= 1f - inset && v >= inset && v <= 1f - inset;
        return inBox && dx * dx + dy * dy <= radius * radius;
    }

    private static Vector3 Sky(float v)
    {
        var top = new Vector3(0.33f, 0.70f, 0.96f);
        var low = new Vector3(0.86f, 0.95f, 1.0f);
        return Vector3.Lerp(top, low, v / Horizon);
    }

    private static Vector3 Sea(float u, float v)
    {
        float depth = (v - Horizon) / (1f - Horizon);
        Vector3 colour = Vector3.Lerp(new Vector3(0.07f, 0.58f, 0.78f), new Vector3(0.02f, 0.30f, 0.52f), depth);
        // Bands of light on the swell, closer together toward the horizon
        float wave = MathF.Sin(u * 18f + MathF.Sin(v * 40f) * 1.5f) * 0.5f + 0.5f;
        float band = MathF.Sin(MathF.Pow(depth, 0.6f) * 34f) * 0.5f + 0.5f;
        float glint = MathF.Pow(wave * band, 6f) * 0.35f;
        return Vector3.Lerp(colour, Vector3.One, glint);
    }

    // How much the ball's reflection and shadow darken the sea below it
    private static float BallShade(float u, float v)
    {
        if (v < Horizon) return 0f;
        float dx = (u - BallCentre.X) / (BallRadius * 1.05f);
        float dy = (v - (Horizon + 0.07f)) / (BallRadius * 0.28f);
        float d = dx * dx + dy * dy;
        return d >= 1f ? 0f : (1f - d) * 0.45f;
    }

    private static Vector3? Ball(float u, float v)
    {
        float dx = (u - BallCentre.X) / BallRadius;
        float dy = (BallCentre.Y - v) / BallRadius;
        float r2 = dx * dx + dy * dy;
        if (r2 > 1f) return null;
        var n = new Vector3(dx, dy, MathF.Sqrt(1f - r2));

        // Stripes run from pole to pole around an axis tilted toward the viewer
        Vector3 axis = Vector3.Normalize(new Vector3(0.35f, 0.9f, 0.25f));
        Vector3 side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ));
        Vector3 front = Vector3.Cross(side, axis);
        float longitude = MathF.Atan2(Vector3.Dot(n, side), Vector3.Dot(n, front));
        bool white = (int)MathF.Floor((longitude + MathF.PI) / (MathF.PI / 3f)) % 2 == 1;
        bool cap = MathF.Abs(Vector3.Dot(n, axis)) > 0.93f;
        Vector3 albedo = white || cap ? new Vector3(0.97f, 0.97f, 0.95f) : new Vector3(1.0f, 0.55f, 0.10f);

        float diffuse = MathF.Max(Vector3.Dot(n, Sun), 0f);
        Vector3 half = Vector3.Normalize(Sun + Vector3.UnitZ);
        float specular = MathF.Pow(MathF.Max(Vector3.Dot(n, half), 0f), 40f) * 0.7f;
        float rim = MathF.Pow(1f - n.Z, 3f) * 0.25f;
        Vector3 colour = albedo * (0.35f + 0.75f * diffuse) + new Vector3(specular) + new Vector3(0.4f, 0.7f, 1f) * rim;
        return Vector3.Clamp(colour, Vector3.Zero, Vector3.One);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}

using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// The sky's clouds read their noise from a table with one filtered read a layer; read as the shader reads it (a
/// bilinear, wrapping filter at the smoothed position in the cell) it must give the value noise of the hashed lattice,
/// the cloud cover the sky always had.
/// </summary>
public sealed class SkyNoiseTests
{
    private const int N = SkyShader.NoiseTableSize;
    private static readonly float[] Table = SkyShader.NoiseTable(N);

    // A GL bilinear read of the table with wrapping, at texture coordinates uv
    private static float Filtered(Vector2 uv)
    {
        float tx = uv.X * N - 0.5f, ty = uv.Y * N - 0.5f;
        int x0 = (int)MathF.Floor(tx), y0 = (int)MathF.Floor(ty);
        float wx = tx - x0, wy = ty - y0;
        float At(int x, int y) => Table[((y % N + N) % N) * N + (x % N + N) % N];
        return (At(x0, y0) * (1 - wx) + At(x0 + 1, y0) * wx) * (1 - wy) + (At(x0, y0 + 1) * (1 - wx) + At(x0 + 1, y0 + 1) * wx) * wy;
    }

    private static Vector2 Smoothed(Vector2 p, out Vector2 cell)
    {
        cell = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
        Vector2 f = p - cell;
        return f * f * (new Vector2(3f) - 2f * f);
    }

    // The shader's read: the cell's corner plus the smoothed position, to the texel centre
    private static float TableNoise(Vector2 p)
    {
        Vector2 u = Smoothed(p, out Vector2 i);
        return Filtered((i + u + new Vector2(0.5f)) / N);
    }

    // Value noise straight from the hashed lattice
    private static float LatticeNoise(Vector2 p)
    {
        Vector2 u = Smoothed(p, out Vector2 i);
        float a = SkyShader.Hash(i.X, i.Y), b = SkyShader.Hash(i.X + 1, i.Y);
        float c = SkyShader.Hash(i.X, i.Y + 1), d = SkyShader.Hash(i.X + 1, i.Y + 1);
        return (a + (b - a) * u.X) + ((c + (d - c) * u.X) - (a + (b - a) * u.X)) * u.Y;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]            // straight up
    [InlineData(0.6f, 0.5f, -0.3f, 0f)]     // high, toward -z
    [InlineData(-0.9f, 0.05f, 0.4f, 0f)]    // near the horizon, far out on the cloud plane
    [InlineData(0.2f, 0.02f, -0.97f, 0f)]   // the horizon behind
    [InlineData(0.3f, 0.3f, 0.3f, 600f)]    // ten minutes of drift
    public void TheTableRead_GivesTheLatticeNoise_OnBothLayers(float x, float y, float z, float time)
    {
        Vector3 dir = Vector3.Normalize(new Vector3(x, y, z));
        Vector2 uv = new Vector2(dir.X, dir.Z) / (dir.Y + 0.12f) * 1.6f + new Vector2(time * 0.01f, 0f);
        foreach (Vector2 p in new[] { uv, uv * 2.3f })
        {
            Assert.Equal(LatticeNoise(p), TableNoise(p), 3);
        }
    }

    [Fact]
    public void TheTable_HoldsHashesInTheUnitRange_SpreadLikeTheSky()
    {
        Assert.All(Table, v => Assert.InRange(v, 0f, 1f));
        // Cloud cover starts at 0.52 of the blend: about half the lattice above it, a few star cells above 0.996
        float over = Table.Count(v => v > 0.52f) / (float)Table.Length;
        float stars = Table.Count(v => v > 0.996f) / (float)Table.Length;
        Assert.InRange(over, 0.43f, 0.53f);
        Assert.InRange(stars, 0.002f, 0.006f);
    }
}

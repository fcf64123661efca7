using Rollaway.Game.Art;
using Xunit;

namespace Rollaway.Tests.Game.Media;

public sealed class GameIconTests
{
    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_icon_is_the_ball_over_the_sea_on_a_tile_with_see_through_corners(int size)
    {
        byte[] rgba = GameIcon.Paint(size);
        Assert.Equal(size * size * 4, rgba.Length);
        (int R, int G, int B, int A) At(float u, float v)
        {
            int x = Math.Min(size - 1, (int)(u * size)), y = Math.Min(size - 1, (int)(v * size));
            int i = (y * size + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }

        // Rounded tile: the very corners are clear, the middle of each edge is solid
        Assert.Equal(0, At(0f, 0f).A);
        Assert.Equal(0, At(0.995f, 0.995f).A);
        Assert.Equal(255, At(0.5f, 0.05f).A);
        // Sky above, blue; sea at the bottom, darker blue
        var sky = At(0.1f, 0.2f);
        var sea = At(0.5f, 0.92f);
        Assert.True(sky.B > sky.R && sky.B > 200, $"sky {sky}");
        Assert.True(sea.B > sea.R + 60 && sea.B < sky.B, $"sea {sea}");
        // The ball in the middle is warm orange or stripe white, never the sky's blue
        int warmOrWhite = 0;
        for (float u = 0.4f; u <= 0.6f; u += 0.05f)
        {
            var c = At(u, 0.5f);
            if (c.R >= c.B) warmOrWhite++;
        }
        Assert.Equal(5, warmOrWhite);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(4096)]
    public void Sizes_outside_what_a_desktop_uses_are_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Paint(size));
}

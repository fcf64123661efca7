using Rollaway.Engine.Desktop.Rendering;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// A moving shadow layer copies back only the texels its meshes covered: a texel left out keeps a mover's old shadow
/// on the course, and boxes much larger than the movers copy most of the layer every frame.
/// </summary>
public sealed class CoveredTexelsTests
{
    private const int Size = 512;

    // Boxes as x0, y0, x1, y1 (ends excluded), added in turn
    public static TheoryData<string, int[][], int> Cases => new()
    {
        { "one mover", [[10, 10, 30, 30]], 1 },
        { "far apart stay apart", [[0, 0, 20, 20], [480, 480, 500, 500], [0, 480, 20, 500]], 3 },
        { "overlapping join", [[100, 100, 140, 140], [110, 110, 150, 150]], 1 },
        { "inside another", [[100, 100, 200, 200], [120, 130, 140, 150]], 1 },
        { "side by side join", [[50, 50, 70, 70], [70, 50, 90, 70]], 1 },
        { "clipped at the layer's edges", [[-30, -30, 10, 10], [500, 500, 600, 600]], 2 },
        { "outside the layer", [[-40, -40, -10, -10], [600, 0, 650, 20]], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_added_texel_is_in_a_box_and_joined_boxes_cost_no_more_than_apart(string name, int[][] added, int boxes)
    {
        var covered = new CoveredTexels();
        covered.Restart();
        foreach (int[] b in added) covered.Add(b[0], b[1], b[2], b[3], Size);

        Assert.True(covered.Known, name);
        Assert.Equal(boxes, covered.Count);
        AssertCovers(covered, added);
        // Joined boxes cost no more than the added ones apart
        long apart = added.Sum(b => Clip(b).Area);
        Assert.InRange(covered.Texels, 0, apart);
    }

    [Fact]
    public void Past_its_capacity_every_texel_is_still_covered_and_the_boxes_stay_few()
    {
        var covered = new CoveredTexels();
        covered.Restart();
        // A grid of small movers far apart, more than there are boxes
        var added = new List<int[]>();
        for (int y = 0; y < 12; y++)
        {
            for (int x = 0; x < 12; x++) added.Add([x * 40, y * 40, x * 40 + 6, y * 40 + 6]);
        }
        foreach (int[] b in added) covered.Add(b[0], b[1], b[2], b[3], Size);

        Assert.Equal(CoveredTexels.Capacity, covered.Count);
        AssertCovers(covered, added);
        Assert.True(covered.Texels < (long)Size * Size / 2, $"{covered.Texels} texels for {added.Count} movers of 36");
    }

    [Fact]
    public void A_restart_empties_it_and_a_forgotten_layer_is_not_known()
    {
        var covered = new CoveredTexels();
        Assert.False(covered.Known);
        covered.Restart();
        covered.Add(1, 1, 9, 9, Size);
        covered.Forget();
        Assert.False(covered.Known);
        Assert.Equal(0, covered.Count);
        covered.Restart();
        Assert.True(covered.Known);
        Assert.Equal(0, covered.Count);
    }

    private static TexelBox Clip(int[] b) => new(Math.Max(b[0], 0), Math.Max(b[1], 0), Math.Min(b[2], Size), Math.Min(b[3], Size));

    private static void AssertCovers(CoveredTexels covered, IEnumerable<int[]> added)
    {
        TexelBox[] boxes = covered.Boxes.ToArray();
        foreach (int[] b in added)
        {
            TexelBox c = Clip(b);
            for (int y = c.Y0; y < c.Y1; y++)
            {
                for (int x = c.X0; x < c.X1; x++)
                    Assert.True(boxes.Any(k => k.Contains(x, y)), $"texel {x},{y} of [{string.Join(",", b)}] is in no box");
            }
        }
        foreach (TexelBox k in boxes) Assert.True(k.X0 >= 0 && k.Y0 >= 0 && k.X1 <= Size && k.Y1 <= Size && !k.Empty, $"box {k}");
    }
}

/*
 * Measures in each shipped level how far the largest water surface reaches past the ball's start
 * and past the boat, and fails when an edge comes nearer than Margin.
 */
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

public sealed class SeaExtentTests
{
    // Far enough that the sea's edge lies deep in the fog, never beside the course
    private const float Margin = 150f;

    [Fact]
    public void Every_shipped_level_draws_its_sea_far_past_the_start_and_the_boat_on_every_side()
    {
        using var rig = new GameplayRig();
        Assert.NotEmpty(rig.Scene.Levels);
        for (int i = 0; i < rig.Scene.Levels.Count; i++)
        {
            LevelBuild level = rig.Scene.Course(i);
            // A level without water gives null here, which the next check catches.
            WaterSurface sea = level.Root.GetComponentsInChildren<WaterSurface>(includeInactive: true).MaxBy(w => w.Size)!;
            Assert.NotNull(sea);
            Vector3 centre = sea.Transform.Position;
            float half = sea.Size * 0.5f;
            foreach (Vector3 p in new[] { level.BallStart.Transform.Position, level.Boat!.Transform.Position })
            {
                // Distance to the nearest edge of the square, negative outside it: half 200,
                // centre 0 and a point at x 30, z -60 leave 170 and 140, so room is 140 and the
                // level fails.
                float room = MathF.Min(half - MathF.Abs(p.X - centre.X), half - MathF.Abs(p.Z - centre.Z));
                Assert.True(room >= Margin, $"level {i + 1}: the sea ends {room:0} m from {p}");
            }
        }
    }
}

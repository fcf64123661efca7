using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// The sun's shadow map draws moving meshes one frame ahead: where each will be next frame must follow its motion, and
/// a jump or a first sight must not throw its shadow somewhere it never goes.
/// </summary>
public sealed class MovingPathsTests
{
    private static Matrix4x4 Pose(Vector3 at, float yawDegrees) =>
        Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at);

    private static void AssertNear(in Matrix4x4 expected, in Matrix4x4 actual, float tolerance)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++) Assert.InRange(actual[r, c] - expected[r, c], -tolerance, tolerance);
        }
    }

    [Fact]
    public void ASteadyMover_IsPlacedWhereItsNextStepTakesIt_TurnIncluded()
    {
        var paths = new MovingPaths();
        var diamond = new MeshRenderer();
        Vector3 step = new(0.12f, 0f, 0.3f);
        Matrix4x4 next = default;
        for (int f = 0; f < 5; f++)
        {
            paths.BeginFrame();
            next = paths.Next(diamond, Pose(new Vector3(2f, 1f, 0f) + step * f, 3f * f));
        }
        // A brisk spin (180 degrees a second): the matrix carried on is within a few millimetres of the true next pose
        AssertNear(Pose(new Vector3(2f, 1f, 0f) + step * 5, 15f), next, 5e-3f);
    }

    [Fact]
    public void AFirstSight_AJump_AndAFrameAway_StayWhereTheMeshIsNow()
    {
        var paths = new MovingPaths();
        var ball = new MeshRenderer();
        Matrix4x4 here = Pose(new Vector3(0f, 0.5f, 0f), 0f);

        paths.BeginFrame();
        Assert.Equal(here, paths.Next(ball, here));

        // Set back at a checkpoint: one frame's step longer than any roll
        paths.BeginFrame();
        Matrix4x4 checkpoint = Pose(new Vector3(0f, 0.5f, MovingPaths.MaxStep + 3f), 0f);
        Assert.Equal(checkpoint, paths.Next(ball, checkpoint));

        // Not offered for a frame (out of the square), then back a little farther on
        paths.BeginFrame();
        paths.BeginFrame();
        Matrix4x4 back = Pose(new Vector3(0f, 0.5f, MovingPaths.MaxStep + 3.4f), 0f);
        Assert.Equal(back, paths.Next(ball, back));

        // Two movers side by side keep their own paths
        var other = new MeshRenderer();
        paths.BeginFrame();
        paths.Next(ball, Pose(new Vector3(0f, 0.5f, MovingPaths.MaxStep + 3.6f), 0f));
        Assert.Equal(here, paths.Next(other, here));
    }
}

/*
 * Checks object placement: Euler angles against forward directions, parenting, aiming and
 * orbiting. Most tests place objects in a fresh runtime and compare world vectors through Near,
 * which allows for rounding; the round-trip test needs only the Angles helpers. Forward at zero
 * rotation is +z, as the expected values imply.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Xunit;

namespace Rollaway.Tests.Engine;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // a quarter turn right faces +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]    // a positive pitch looks down
    public void EulerAngles_TurnForwardTheWayTheCourseExpects(float x, float y, float z, float fx, float fy, float fz)
    {
        using var runtime = new Runtime();
        SceneObject o = runtime.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 15f)]
    [InlineData(60f, 0f, 0f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        Vector3 e = Angles.ToEuler(Angles.FromEuler(x, y, z));
        // Compares rotations, not angles, as one rotation has several Euler triples (pitches of
        // 350 and -10 degrees are the same). A quaternion and its negation also describe one
        // rotation, hence the absolute value of the dot product.
        Quaternion a = Angles.FromEuler(x, y, z), b = Angles.FromEuler(e);
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f, $"{x},{y},{z} came back as {e}");
    }

    [Fact]
    public void Reparenting_KeepsTheWorldPlacement_AndChildrenFollowTheParent()
    {
        using var runtime = new Runtime();
        SceneObject platform = runtime.CreateObject("platform");
        platform.Transform.Position = new Vector3(10, 0, 0);
        platform.Transform.EulerAngles = new Vector3(0, 90, 0);
        SceneObject ball = runtime.CreateObject("ball");
        ball.Transform.Position = new Vector3(10, 1, 2);

        ball.Transform.SetParent(platform.Transform);
        Near(new Vector3(10, 1, 2), ball.Transform.Position);

        // The child's world z goes from 2 to 7 with the parent's 5; the parent's 90-degree turn
        // must not redirect the move.
        platform.Transform.Position += new Vector3(0, 0, 5);
        Near(new Vector3(10, 1, 7), ball.Transform.Position);

        ball.Transform.SetParent(null);
        Near(new Vector3(10, 1, 7), ball.Transform.Position);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_AndRotateAroundMovesOnACircle()
    {
        using var runtime = new Runtime();
        SceneObject cam = runtime.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 5, -9);
        cam.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 9)), cam.Transform.Forward);
        Assert.True(cam.Transform.Up.Y > 0.5f);

        // A quarter turn about the y axis carries (0, 5, -9) to (-9, 5, 0): height and distance
        // stay, and the camera turns along, so it still faces the origin.
        cam.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(-9, 5, 0), cam.Transform.Position, 1e-3f);
        Near(Vector3.Normalize(new Vector3(9, -5, 0)), cam.Transform.Forward, 1e-3f);
    }
}

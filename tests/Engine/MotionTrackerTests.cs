/*
 * Checks which poses the runtime's motion tracker offers for drawing when frames and physics steps
 * do not line up. Two small movers shift their object by one unit, one in each physics step and
 * the other in each frame, and the tests then ask the tracker for a draw pose. Only movement made
 * in steps should be blended, and only while it goes on.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Xunit;

namespace Rollaway.Tests.Engine;

public sealed class MotionTrackerTests
{
    private sealed class StepMover : Component
    {
        /// <summary>
        /// One whole unit per step makes the distance between the last two step poses exactly 1,
        /// which the expected draw position relies on.
        /// </summary>
        protected override void OnPhysicsStep() => Transform.Position += Vector3.UnitX;
    }

    private sealed class FrameMover : Component
    {
        protected override void OnFrame() => Transform.Position += Vector3.UnitX;
    }

    [Fact]
    public void ObjectsMovedInPhysicsSteps_AreDrawnBetweenTheirLastTwoStepPoses()
    {
        using var host = new HeadlessHost(frameTime: 0.03f);
        Runtime runtime = host.Runtime;
        SceneObject platform = runtime.CreateObject("platform");
        platform.AddComponent<StepMover>();

        // Frames of 0.03 s against steps of 0.02 s leave the clock part way between steps
        host.StepFrames(5);

        float alpha = runtime.Clock.PhysicsAlpha;
        // At either end of the range the blended pose would coincide with a step pose and prove
        // little. Here 0.15 s holds seven steps and about half of another.
        Assert.InRange(alpha, 0.01f, 0.99f);
        Assert.True(runtime.Motion.TryGetDrawPose(platform.Transform, alpha, out Vector3 drawn, out _));
        Vector3 now = platform.Transform.Position;
        // The previous step pose is one unit back, so the blend is that pose plus alpha: with X at
        // 7 and alpha at 0.5, it draws at 6.5.
        Assert.Equal(now.X - 1f + alpha, drawn.X, 4);
    }

    [Fact]
    public void ObjectsMovedPerFrame_AreDrawnWhereTheyAre()
    {
        using var host = new HeadlessHost(frameTime: 0.03f);
        Runtime runtime = host.Runtime;
        SceneObject cam = runtime.CreateObject("cam");
        cam.AddComponent<FrameMover>();
        host.StepFrames(5);
        // A false result means there is no blended pose, and the object's own transform is the one
        // to draw.
        Assert.False(runtime.Motion.TryGetDrawPose(cam.Transform, runtime.Clock.PhysicsAlpha, out _, out _));
    }

    [Fact]
    public void AnObjectThatStopsMoving_IsSoonDrawnWhereItIs()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        SceneObject platform = runtime.CreateObject("platform");
        var mover = platform.AddComponent<StepMover>();
        host.StepFrames(5);
        mover.Enabled = false;
        host.StepFrames(5);
        // Once steps pass without movement the tracker drops the object, so its count returns to
        // zero.
        Assert.Equal(0, runtime.Motion.Count);
    }
}

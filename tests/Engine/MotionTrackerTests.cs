using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Xunit;

namespace Rollaway.Tests.Engine;

public sealed class MotionTrackerTests
{
    private sealed class StepMover : Component
    {
        protected override void OnPhysicsStep() => Transform.Position += Vector3.UnitX;
    }

    private sealed class FrameMover : Component
    {
        protected override void OnFrame() => Transform.Position += Vector3.UnitX;
    }

    [Fact]
    public void ObjectsMovedInPhysicsSteps_AreDrawnBetweenTheirLastTwoStepPoses()
    {
        using var runtime = new Runtime();
        SceneObject platform = runtime.CreateObject("platform");
        platform.AddComponent<StepMover>();

        // Frames of 0.03 s against steps of 0.02 s leave the clock part way between steps
        for (int i = 0; i < 5; i++) runtime.Step(0.03f);

        float alpha = runtime.Clock.PhysicsAlpha;
        Assert.InRange(alpha, 0.01f, 0.99f);
        Assert.True(runtime.Motion.TryGetDrawPose(platform.Transform, alpha, out Vector3 drawn, out _));
        Vector3 now = platform.Transform.Position;
        Assert.Equal(now.X - 1f + alpha, drawn.X, 4);
    }

    [Fact]
    public void ObjectsMovedPerFrame_AreDrawnWhereTheyAre()
    {
        using var runtime = new Runtime();
        SceneObject cam = runtime.CreateObject("cam");
        cam.AddComponent<FrameMover>();
        for (int i = 0; i < 5; i++) runtime.Step(0.03f);
        Assert.False(runtime.Motion.TryGetDrawPose(cam.Transform, runtime.Clock.PhysicsAlpha, out _, out _));
    }

    [Fact]
    public void AnObjectThatStopsMoving_IsSoonDrawnWhereItIs()
    {
        using var runtime = new Runtime();
        SceneObject platform = runtime.CreateObject("platform");
        var mover = platform.AddComponent<StepMover>();
        for (int i = 0; i < 5; i++) runtime.Step(0.02f);
        mover.Enabled = false;
        for (int i = 0; i < 5; i++) runtime.Step(0.02f);
        Assert.Equal(0, runtime.Motion.Count);
    }
}

/*
 * Checks the moving parts of a course: pendulums, spinners and shuttling props, each built bare in
 * a GameHost with a fixed frame time. Pendulums follow a clock kept in StartTime, which advances
 * in game time, whereas spinners turn a fixed angle per frame and ignore time altogether. A
 * shuttling prop moves between two trigger markers, and touching the one it heads for turns it
 * round and swaps which marker is active. Tests step the host and then read transforms and flags
 * back.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Obstacles;

public sealed class MovingObstacleTests
{
    /// <summary>The swing angle about the object's own z axis, -180..180.</summary>
    private static float Swing(SceneObject obj)
    {
        float z = obj.Transform.EulerAngles.Z;
        // Maps 0..360 to a signed angle, so 300 becomes -60 while 60 stays 60. Without it the two
        // extremes of a swing could not be compared by sign.
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// StartTime is the pendulum's running clock, so a non-zero value starts it part of the way
    /// through its swing.
    /// </summary>
    private static Pendulum MakePendulum(GameHost host, float angle = 60f, float startTime = 0f)
    {
        var obj = host.Runtime.CreateObject("Pendulum");
        var p = obj.AddComponent<Pendulum>();
        p._angle = angle;
        p.StartTime = startTime;
        return p;
    }

    [Fact]
    public void APendulumAtClock0_JumpsJustShortOfItsMinusExtremeOnItsFirstStep_ThenSwingsToPlus()
    {
        using var host = new GameHost(frameTime: 0.02f);
        Pendulum p = MakePendulum(host);
        host.StepFrames(1);
        float first = Swing(p.SceneObject);
        Assert.InRange(first, -60f, -59.5f);
        // The first step has already moved the clock to 0.02, so the exact extreme is never shown.
        Assert.NotEqual(-60f, first);

        // Half a period (pi / 2 s at speed 2) later it is at the other extreme
        host.StepFrames(78);
        // After 79 steps the clock reads 1.58 s, just past the 1.571 s of half a period, which is
        // why a range is tested and not an exact angle.
        Assert.InRange(Swing(p.SceneObject), 59.5f, 60f);
    }

    [Fact]
    public void PendulumsWithDifferentClocks_SwingOutOfPhaseByTheirDifference()
    {
        using var host = new GameHost(frameTime: 0.02f);
        Pendulum early = MakePendulum(host, startTime: 0f);
        Pendulum late = MakePendulum(host, startTime: 1f);
        host.StepFrames(10);
        // After 10 steps the late clock stands at 1 + 0.2 = 1.2. The early one reaches 1.2 after
        // 60 steps, and the two rotations must then agree.
        Quaternion lateAt10 = late.Transform.Rotation;
        // One second of clock is 50 steps of 0.02 s
        host.StepFrames(50);
        // The dot product of two equal unit quaternions is 1, so this asks for nearly the same
        // rotation while allowing for rounding.
        Assert.True(Quaternion.Dot(lateAt10, early.Transform.Rotation) > 0.99999f);
        Assert.NotEqual(Swing(early.SceneObject), Swing(late.SceneObject));
    }

    [Fact]
    public void APendulumWithNoAmplitude_HoldsItsRestRotation()
    {
        using var host = new GameHost(frameTime: 0.02f);
        Pendulum p = MakePendulum(host, angle: 0f);
        // Set before the first step, so that the yaw of 90 is the rest rotation the pendulum has
        // to keep.
        p.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        host.StepFrames(40);
        Assert.Equal(90f, p.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, Swing(p.SceneObject), 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    public void ThePendulumClockRunsInGameTime_AndResetTimerPutsItBackTo0(float timeScale, float clockAfter2s)
    {
        using var host = new GameHost(frameTime: 0.02f);
        Pendulum p = MakePendulum(host);
        host.StepFrames(1);
        Quaternion before = p.Transform.Rotation;
        host.Runtime.Clock.TimeScale = timeScale;
        host.StepFrames(100);
        // The single step at full speed gives 0.02, then 100 steps of 0.02 s add 2 s times the
        // scale: at 0.5 the clock reads 1.02.
        Assert.Equal(0.02f + clockAfter2s, p.StartTime, 3);
        if (timeScale == 0f) Assert.Equal(before, p.Transform.Rotation);

        host.Runtime.Clock.TimeScale = 1f;
        p.resetTimer();
        // One step after the reset must give the same clock and angle as the first step of a new
        // pendulum.
        host.StepFrames(1);
        Assert.Equal(0.02f, p.StartTime, 4);
        Assert.InRange(Swing(p.SceneObject), -60f, -59.5f);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 1f, 60f)]
    [InlineData(1f / 30f, 30, 1f, 30f)]
    [InlineData(1f / 60f, 45, 0f, 45f)]
    [InlineData(1f / 60f, 40, 0.5f, 40f)]
    public void SpinnersTurnByTheirAnglePerFrame_WhateverTheFrameTimeOrTimeScale(float frameTime, int frames, float timeScale, float degrees)
    {
        using var host = new GameHost(frameTime: frameTime);
        host.Runtime.Clock.TimeScale = timeScale;
        var blade = host.Runtime.CreateObject("Blade").AddComponent<BladeRotation>();
        // One degree per frame makes the expected angle equal to the frame count: 45 frames at
        // time scale 0 still turn 45 degrees.
        blade.rotateSpeed = 1f;
        var diamond = host.Runtime.CreateObject("Diamond").AddComponent<DiamondRotation>();
        diamond.rotateSpeed = 1f;
        host.StepFrames(frames);
        Assert.Equal(degrees, blade.Transform.EulerAngles.Z, 2);
        Assert.Equal(degrees, diamond.Transform.EulerAngles.Y, 2);
    }

    private static (propMovement Prop, SceneObject First, SceneObject Second) Shuttle(GameHost host)
    {
        SceneObject Marker(string name, string tag, float z)
        {
            var m = host.Runtime.CreateObject(name);
            m.Tag = tag;
            m.Transform.Position = new Vector3(0, 0, z);
            var box = m.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = Vector3.One;
            return m;
        }
        var first = Marker("Marker 1", Tags.MoveBack, 6f);
        var second = Marker("Marker 2", Tags.MoveForward, -6f);
        // The prop sets out towards the first marker, so the second starts switched off, matching
        // the rule that only the marker ahead is active.
        second.SetActive(false);
        var prop = host.Runtime.CreateObject("Prop");
        var body = prop.AddComponent<RigidBody>();
        // Kinematic and without gravity, so that only the mover changes its position and it does
        // not fall.
        body.IsKinematic = true;
        body.UseGravity = false;
        prop.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
        var mover = prop.AddComponent<propMovement>();
        mover.proptrigger1 = first.Transform;
        mover.proptrigger2 = second.Transform;
        mover.moveSpeed = 2f;
        return (mover, first, second);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void AShuttlingProp_TravelsAtItsSpeed_TurnsAtEachMarker_AndShowsOnlyTheMarkerItHeadsFor(float frameTime)
    {
        using var host = new GameHost(frameTime: frameTime);
        var (prop, first, second) = Shuttle(host);
        host.RunSeconds(1f);
        // The tolerance leaves room for a frame: at 30 frames per second and speed 2 one frame
        // covers about 0.067.
        Assert.Equal(2f, prop.Transform.Position.Z, 0.1f);
        Assert.True(prop.HeadingForFirst);

        Assert.True(host.RunUntil(() => prop.HeadingForSecond, 3f));
        // It turns as its edge meets the marker's volume: 1 + 0.5 short of the marker
        Assert.Equal(4.5f, prop.Transform.Position.Z, 0.15f);
        Assert.False(prop.HeadingForFirst);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);

        // The way back is 9 units, from 4.5 to -4.5, and takes 4.5 s at speed 2, inside the 6 s
        // limit.
        Assert.True(host.RunUntil(() => prop.HeadingForFirst, 6f));
        Assert.Equal(-4.5f, prop.Transform.Position.Z, 0.15f);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void TouchingTheVolumeOfTheWayItAlreadyGoes_ChangesNothing()
    {
        using var host = new GameHost(frameTime: 0.02f);
        var (prop, first, second) = Shuttle(host);
        host.StepFrames(1);
        // Calls the handler directly, because the second marker is inactive and the prop is
        // heading away from it.
        prop.RunTriggerEntered(second.GetComponent<BoxCollider>()!);
        Assert.True(prop.HeadingForFirst);
        Assert.False(prop.HeadingForSecond);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        prop.RunTriggerEntered(first.GetComponent<BoxCollider>()!);
        // The repeat is deliberate: the first call turned the prop round, so the second names a
        // marker it no longer heads for and must not turn it back.
        prop.RunTriggerEntered(first.GetComponent<BoxCollider>()!);
        Assert.True(prop.HeadingForSecond);
        Assert.False(prop.HeadingForFirst);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        // A tag that is neither leaves it alone
        var other = host.Runtime.CreateObject("Rock").AddComponent<BoxCollider>();
        prop.RunTriggerEntered(other);
        Assert.True(prop.HeadingForSecond);
    }
}

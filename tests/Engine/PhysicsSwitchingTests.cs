/*
 * Takes static colliders out of a running simulation, changes them while they are out, puts them
 * back, and judges the result by the static collider count, line casts, trigger notifications and
 * where bodies come to rest. The theory turns its one kind of change into an expected centre and
 * half width, so the same closing checks serve the cases that stay a trigger, while the solid case
 * returns early. Frames are run between the stages, so each change meets a simulation that has
 * already stepped without the collider.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Xunit;
using static Rollaway.Tests.Engine.PhysicsRig;

namespace Rollaway.Tests.Engine;

/// <summary>
/// Static colliders switched off and on again (markers, checkpoints) come back as a new one would: where their
/// transform is now, at their current size and kind, in the counts and the casts, and telling enters again.
/// </summary>
public sealed class PhysicsSwitchingTests
{
    /// <summary>
    /// Nothing and ObjectSwitchedOff both leave the box itself unchanged; they differ in the switch
    /// used, the collider's Enabled or the whole object's SetActive.
    /// </summary>
    public enum WhileOff { Nothing, Moved, Resized, MadeSolid, ObjectSwitchedOff }

    [Theory]
    [InlineData(WhileOff.Nothing)]
    [InlineData(WhileOff.Moved)]
    [InlineData(WhileOff.Resized)]
    [InlineData(WhileOff.MadeSolid)]
    [InlineData(WhileOff.ObjectSwitchedOff)]
    public void AStaticColliderSwitchedOffAndOn_IsBackAsItNowIs(WhileOff change)
    {
        using var r = new Runtime();
        var lines = new List<string>();
        SceneObject zone = Box(r, "zone", new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 2f), trigger: true);
        var box = zone.GetComponent<BoxCollider>()!;
        Run(r, 5);
        int statics = r.Physics.StaticColliderCount;

        if (change == WhileOff.ObjectSwitchedOff) zone.SetActive(false);
        else box.Enabled = false;
        // Read with no step in between: the count has to fall as part of the switch itself.
        Assert.Equal(statics - 1, r.Physics.StaticColliderCount);
        Run(r, 5);
        switch (change)
        {
            case WhileOff.Moved: zone.Transform.Position = new Vector3(4f, 0f, 0f); break;
            case WhileOff.Resized: box.Size = new Vector3(3f, 2f, 2f); break;
            case WhileOff.MadeSolid: box.IsTrigger = false; break;
        }
        Run(r, 5);
        // Casts pass triggers anyway, so this check bites for MadeSolid: the box is solid by now
        // but still off.
        Assert.False(r.Physics.LineCast(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), out _));

        if (change == WhileOff.ObjectSwitchedOff) zone.SetActive(true);
        else box.Enabled = true;
        Assert.Equal(statics, r.Physics.StaticColliderCount);
        float x = change == WhileOff.Moved ? 4f : 0f;
        float half = change == WhileOff.Resized ? 1.5f : 0.5f;

        if (change == WhileOff.MadeSolid)
        {
            // Solid now: a cast finds it and a ball rolled at it stops short of it
            Assert.True(r.Physics.LineCast(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), out LineCastHit solid));
            // The cast starts at x = -10 and the near face is at -0.5, so the distance is 9.5.
            Assert.Equal(10f - half, solid.Distance, 3);
            RigidBody stopped = Ball(r, new Vector3(-3f, 0f, 0f), gravity: false);
            stopped.Velocity = new Vector3(3f, 0f, 0f);
            Run(r, 100);
            // Contact puts the ball's centre at -0.5 - 0.5 = -1, with 0.1 m allowed for sinking
            // in. Unstopped, 2 s at 3 m/s would carry it to x = 3.
            Assert.True(stopped.Position.X < -0.9f, $"the ball went into the box: {stopped.Position}");
            return;
        }

        // A trigger still: casts pass it, and a ball passing through gets one enter and one leave
        Assert.False(r.Physics.LineCast(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), out _));
        RigidBody ball = Ball(r, new Vector3(x - 3f, 0f, 0f), gravity: false);
        Listen(ball.SceneObject, lines);
        ball.Velocity = new Vector3(3f, 0f, 0f);
        // A 1 m box gives about 0.67 s of overlap, or 33 frames, and the 3 m box about 1.33 s, so
        // one that came back at its old size falls outside the 0.1 s band.
        int framesInside = 0;
        for (int i = 0; i < 120; i++)
        {
            r.Step(Step);
            if (r.Physics.TriggerOverlapCount > 0) framesInside++;
        }
        Assert.Equal(new[] { "ball:enter:zone", "ball:leave:zone" }, lines);
        // At 3 m/s the ball (1 m across) overlaps a box of width w for about (w + 1) / 3 s
        Assert.InRange(framesInside * Step, (2f * half + 1f) / 3f - 0.1f, (2f * half + 1f) / 3f + 0.1f);
    }

    [Fact]
    public void AColliderSwitchedOffThenGivenARigidBody_ComesBackMovingWithTheBody()
    {
        using var r = new Runtime();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        SceneObject crate = Box(r, "crate", new Vector3(0f, 3f, 0f), Vector3.One);
        var box = crate.GetComponent<BoxCollider>()!;
        Run(r, 5);
        int statics = r.Physics.StaticColliderCount;

        // The body arrives while the collider is off, so switching on has to find it and not
        // restore the old static entry.
        box.Enabled = false;
        var body = crate.AddComponent<RigidBody>();
        box.Enabled = true;
        Run(r, 150);

        Assert.Same(body, box.AttachedRigidBody);
        Assert.Equal(statics - 1, r.Physics.StaticColliderCount);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ASwitchedOffColliderDestroyed_LeavesNothingBehind()
    {
        using var r = new Runtime();
        SceneObject zone = Box(r, "zone", Vector3.Zero, Vector3.One, trigger: true);
        Box(r, "wall", new Vector3(5f, 0f, 0f), Vector3.One);
        Run(r, 5);
        int statics = r.Physics.StaticColliderCount;

        zone.SetActive(false);
        r.Destroy(zone);
        Run(r, 5);

        // Switching off already took the zone out of the count; destroying it must not subtract a
        // second time.
        Assert.Equal(statics - 1, r.Physics.StaticColliderCount);
        Assert.True(r.Physics.LineCast(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), out LineCastHit hit));
        Assert.Equal("wall", hit.Collider.SceneObject.Name);
    }
}

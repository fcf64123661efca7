/*
 * Checks what components are told when bodies pass through triggers, touch solid colliders or
 * vanish while overlapping. Each test builds a scene with the PhysicsRig helpers, attaches
 * listeners that write lines such as \"ball:enter:zone\" to a shared list, runs a number of frames
 * and compares the list. Listeners are attached before the first frame, so nothing is missed. Many
 * tests compare the whole list, which makes the order of notifications and the absence of extra
 * ones part of what is checked.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Xunit;
using static Rollaway.Tests.Engine.PhysicsRig;

namespace Rollaway.Tests.Engine;

/// <summary>Trigger enters and leaves and solid contacts, as the components are told of them.</summary>
public sealed class PhysicsContactTests
{
    /// <summary>
    /// The value picks the scene in the switch below. A new one needs a case of its own there, or
    /// it falls into the default arm and runs the kinematic scene.
    /// </summary>
    public enum Passage { Slow, FastThroughThinTrigger, KinematicTriggerOverRestingBall }

    [Theory]
    [InlineData(Passage.Slow)]
    [InlineData(Passage.FastThroughThinTrigger)]
    [InlineData(Passage.KinematicTriggerOverRestingBall)]
    public void TriggerPassage_EntersOnceAndLeavesOnce_OnBothSides(Passage passage)
    {
        using var r = new Runtime();
        var lines = new List<string>();
        RigidBody ball;
        SceneObject zone;
        int frames;
        switch (passage)
        {
            case Passage.Slow:
                ball = Ball(r, new Vector3(-3f, 0f, 0f), gravity: false);
                zone = Box(r, "zone", Vector3.Zero, new Vector3(1f, 2f, 2f), trigger: true);
                // At 2 m/s with steps of 0.02 s the ball covers about 8 m in 200 frames, from -3
                // to well beyond the zone.
                ball.Velocity = new Vector3(2f, 0f, 0f);
                frames = 200;
                break;
            case Passage.FastThroughThinTrigger:
                ball = Ball(r, new Vector3(-5f, 0f, 0f), gravity: false);
                zone = Box(r, "zone", Vector3.Zero, new Vector3(0.1f, 2f, 2f), trigger: true);
                // At 30 m/s the ball moves 0.6 m a step, six times the thickness of the trigger,
                // so enter and leave fall within a few steps of each other.
                ball.Velocity = new Vector3(30f, 0f, 0f);
                frames = 30;
                break;
            default:
                Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
                ball = Ball(r, new Vector3(0f, 0.5f, 0f));
                zone = Box(r, "zone", new Vector3(-6f, 1f, 0f), new Vector3(1f, 3f, 3f), trigger: true);
                // Kinematic, so the path alone moves the volume. It is the trigger that travels
                // here, and the sleeping ball must still be told of both the enter and the leave.
                zone.AddComponent<RigidBody>().IsKinematic = true;
                // The ball settles and falls asleep before the volume sweeps over it at 3 m/s
                zone.AddComponent<PathMover>().Path = t => new Vector3(-6f + 3f * MathF.Max(0f, t - 1.5f), 1f, 0f);
                frames = 400;
                break;
        }
        Listen(ball.SceneObject, lines);
        Listen(zone, lines);

        Run(r, frames);

        // The trigger and the body inside it are each told, so one passage gives four lines in
        // all.
        Assert.Equal(1, Count(lines, "ball:enter:zone"));
        Assert.Equal(1, Count(lines, "ball:leave:zone"));
        Assert.Equal(1, Count(lines, "zone:enter:ball"));
        Assert.Equal(1, Count(lines, "zone:leave:ball"));
        Assert.True(lines.IndexOf("ball:enter:zone") < lines.IndexOf("ball:leave:zone"));
        // A trigger never pushes
        if (passage != Passage.KinematicTriggerOverRestingBall) Assert.True(ball.Position.X > 2f, $"ball stopped at {ball.Position}");
        else Assert.InRange(ball.Position.X, -0.05f, 0.05f);
    }

    [Fact]
    public void BallComingToRestInsideTrigger_IsNotReportedLeaving_WhileItSleeps()
    {
        using var r = new Runtime();
        var lines = new List<string>();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        SceneObject zone = Box(r, "zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), trigger: true);
        RigidBody ball = Ball(r, new Vector3(0f, 0.5f, 0f));
        Listen(ball.SceneObject, lines);

        // Long enough for the ball to settle and fall asleep inside the zone, which the next check
        // confirms. Without sleep the test would show nothing.
        Run(r, 250);
        Assert.True(ball.IsSleeping);
        // The impulse wakes the ball while it is still well inside the 6 m zone. Waking must not
        // count as a second enter.
        ball.AddForce(new Vector3(5f, 0f, 0f), ForceKind.Impulse);
        Run(r, 10);

        Assert.Equal(new[] { "ball:enter:zone", "ball:hit:floor" }, lines);
        // The overlap is still held after sleeping and waking, so a later exit can be matched to
        // its enter.
        Assert.Equal(1, r.Physics.TriggerOverlapCount);
        Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
    }

    /// <summary>
    /// Each value is one way for an overlap to end other than by moving apart. The switch in the
    /// test has no default arm, so a new value without a case would remove nothing.
    /// </summary>
    public enum Removal { ColliderDisabled, TriggerObjectDeactivated, TriggerObjectDestroyed, BallDeactivated }

    [Theory]
    [InlineData(Removal.ColliderDisabled)]
    [InlineData(Removal.TriggerObjectDeactivated)]
    [InlineData(Removal.TriggerObjectDestroyed)]
    [InlineData(Removal.BallDeactivated)]
    public void ColliderRemovedWhileInsideTrigger_GivesNoFurtherNotifications(Removal removal)
    {
        using var r = new Runtime();
        var lines = new List<string>();
        RigidBody ball = Ball(r, new Vector3(-2f, 0f, 0f), gravity: false);
        SceneObject zone = Box(r, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        Listen(ball.SceneObject, lines);
        ball.Velocity = new Vector3(1f, 0f, 0f);
        // 70 steps of 0.02 s at 1 m/s bring the ball from -2 to about -0.6, inside the zone that
        // reaches from -1 to 1.
        Run(r, 70);
        Assert.Equal(new[] { "ball:enter:zone" }, lines);

        switch (removal)
        {
            case Removal.ColliderDisabled: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.TriggerObjectDeactivated: zone.SetActive(false); break;
            case Removal.TriggerObjectDestroyed: r.Destroy(zone); break;
            case Removal.BallDeactivated:
                // As a respawn does: away while inactive, back somewhere else
                ball.SceneObject.SetActive(false);
                // The ball has no gravity, so with its velocity cleared it stays where it is put
                // and cannot drift back into the zone.
                ball.Velocity = Vector3.Zero;
                ball.Transform.Position = new Vector3(0f, 10f, 0f);
                break;
        }
        // In the cases that remove the trigger the ball rolls on for 3 m, past the place where a
        // leave would have been due.
        Run(r, 150);
        // Coming back to life far from the zone must not bring a late leave either.
        if (removal == Removal.BallDeactivated) ball.SceneObject.SetActive(true);
        Run(r, 50);

        // Removal ends an overlap silently. A component that counts enters against leaves cannot
        // rely on a leave here.
        Assert.Equal(new[] { "ball:enter:zone" }, lines);
        Assert.Equal(0, r.Physics.TriggerOverlapCount);
    }

    [Fact]
    public void CheckpointDisablingItsOwnColliderOnEnter_StillReachesTheBall_ThenGoesQuiet()
    {
        using var r = new Runtime();
        var lines = new List<string>();
        RigidBody ball = Ball(r, new Vector3(-2f, 0f, 0f), gravity: false);
        SceneObject checkpoint = Box(r, "checkpoint", Vector3.Zero, new Vector3(1f, 2f, 2f), trigger: true);
        // The checkpoint is told first and turns its collider off inside that call. The ball's
        // notice for the same overlap must still be delivered.
        Listen(checkpoint, lines).WhenEntered = _ => checkpoint.GetComponent<BoxCollider>()!.Enabled = false;
        Listen(ball.SceneObject, lines);
        ball.Velocity = new Vector3(2f, 0f, 0f);

        Run(r, 200);

        // The ball travels about 8 m and clears the checkpoint, yet no leave follows, because the
        // collider was gone by then.
        Assert.Equal(new[] { "checkpoint:enter:ball", "ball:enter:checkpoint" }, lines);
    }

    [Fact]
    public void BoatTriggerMadeSolidOnEntry_StopsTheBall_AndReportsACollision()
    {
        using var r = new Runtime();
        var lines = new List<string>();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        SceneObject boat = Box(r, "boat", new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 4f), trigger: true);
        boat.Tag = "Boat";
        RigidBody ball = Ball(r, new Vector3(0f, 0.5f, 0f));
        Listen(boat, lines);
        // The ball's listener changes the other collider from trigger to solid in the middle of
        // the enter notification, so the pair has to turn from an overlap into a contact.
        Listen(ball.SceneObject, lines).WhenEntered = other =>
        {
            if (other.SceneObject.Tag == "Boat") other.IsTrigger = false;
        };
        ball.Velocity = new Vector3(4f, 0f, 0f);

        Run(r, 150);

        Assert.Equal(1, Count(lines, "ball:enter:boat"));
        // Turning solid ends the overlap without a leave on either side.
        Assert.Equal(0, lines.Count(l => l.Contains("leave")));
        Assert.Equal(1, Count(lines, "ball:hit:boat"));
        Assert.Equal(1, Count(lines, "boat:hit:ball"));
        // The boat's near face is at X = 4, so a ball centre beyond it would be inside the hull.
        // At 4 m/s for 3 s, an unhindered ball would be far past it.
        Assert.True(ball.Position.X < 4f, $"the ball went into the boat: {ball.Position}");
    }

    [Fact]
    public void SolidContact_IsReportedOnce_ToBothSides()
    {
        using var r = new Runtime();
        var lines = new List<string>();
        SceneObject floor = Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        RigidBody ball = Ball(r, new Vector3(0f, 2f, 0f));
        Listen(floor, lines);
        Listen(ball.SceneObject, lines);
        // Sideways speed keeps the ball moving along the floor after it lands, so the contact
        // lasts over many steps and must still be reported only the first time.
        ball.Velocity = new Vector3(2f, 0f, 0f);

        Run(r, 100);

        Assert.Equal(new[] { "floor:hit:ball", "ball:hit:floor" }, lines);
    }

    [Fact]
    public void KinematicPropMovedTowardItsMarker_IsToldOnceWhenItReachesTheMarkersTrigger()
    {
        using var r = new Runtime();
        var lines = new List<string>();
        SceneObject marker = Box(r, "marker", new Vector3(5f, 0f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        marker.Tag = "MoveBack";
        SceneObject prop = Box(r, "prop", Vector3.Zero, new Vector3(1f, 0.5f, 1f));
        var rb = prop.AddComponent<RigidBody>();
        // MovePosition drives the prop, which has to be kinematic so that gravity and contacts do
        // not move it off its line.
        rb.IsKinematic = true;
        Listen(prop, lines);

        for (int i = 0; i < 200; i++)
        {
            // Toward the marker and past it at 3 m/s, the way the prop mover hands its destination over each frame
            rb.MovePosition(prop.Transform.Position + new Vector3(3f * Step, 0f, 0f));
            // Each target is worked out from the present position, so a step has to follow each
            // call for the prop to advance. 200 steps of 0.06 m make 12 m, while the two boxes
            // overlap only from X = 4 to 6.
            r.Step(Step);
        }

        Assert.Equal(new[] { "prop:enter:marker", "prop:leave:marker" }, lines);
    }
}

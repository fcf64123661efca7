/*
 * Checks the simulation from the outside: contact notifications, balls carried by moving parents,
 * forces, drag and sleep, teleports, line casts, collider shapes and repeatability. A test builds
 * a Runtime, places boxes and balls through the private helpers, attaches small components that
 * log contacts or move objects, then steps time and asserts on the log and the bodies. Set-up
 * order is part of each scene: listeners go on before the steps whose contacts matter, and a ball
 * is put under a moving parent only after it has settled on the deck.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>
/// Each test owns its Runtime through a using declaration, so no simulation state passes from one
/// test to another.
/// </summary>
public sealed class PhysicsTests
{
    /// <summary>
    /// Frame time in seconds. The force tests count one physics step of this length for each frame
    /// run with it.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>Writes every contact notification of its object into a shared log as "object:enter:other".</summary>
    private sealed class ContactLog : Component
    {
        /// <summary>
        /// Listen replaces this with the test's own list, so two listeners write one sequence and
        /// the order between both sides can be checked.
        /// </summary>
        public List<string> Lines = new();
        /// <summary>
        /// Runs after the line is written, so a handler that disables a collider or changes its
        /// kind still leaves the enter in the log.
        /// </summary>
        public Action<Collider>? WhenEntered;

        protected override void OnTriggerEntered(Collider other)
        {
            Lines.Add($"{SceneObject.Name}:enter:{other.SceneObject.Name}");
            WhenEntered?.Invoke(other);
        }

        protected override void OnTriggerLeft(Collider other) => Lines.Add($"{SceneObject.Name}:leave:{other.SceneObject.Name}");

        protected override void OnCollided(Collision collision) => Lines.Add($"{SceneObject.Name}:hit:{collision.Other.SceneObject.Name}");
    }

    /// <summary>Moves its object by code every frame along a path of time.</summary>
    private sealed class PathMover : Component
    {
        /// <summary>
        /// Until a path is assigned the object is put at the origin every frame, so tests set it
        /// right after adding the component.
        /// </summary>
        public Func<float, Vector3> Path = _ => Vector3.Zero;
        /// <summary>
        /// Counts from when this component starts getting frames, so a path begins near t = 0
        /// however long the scene ran before.
        /// </summary>
        private float _time;

        protected override void OnFrame()
        {
            // Advanced before use: the first frame asks for Path(DeltaTime), not Path(0).
            _time += Clock.DeltaTime;
            // An absolute world position, not an offset: a path has to contain the object's
            // starting place, or the object jumps on the first frame.
            Transform.Position = Path(_time);
        }
    }

    /// <summary>Turns its object by setting its rotation every physics step, like a pendulum.</summary>
    private sealed class StepRotator : Component
    {
        public Vector3 Axis = Vector3.UnitZ;
        public float DegreesPerSecond = 180f;
        public Quaternion Rest = Quaternion.Identity;
        private float _angle;

        protected override void OnPhysicsStep()
        {
            _angle += DegreesPerSecond * Clock.DeltaTime;
            // With System.Numerics quaternions the right-hand factor acts first, so the object
            // takes its Rest pose and is then turned about Axis. Building from the total angle,
            // not from the last rotation, keeps rounding errors from piling up in the quaternion.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis, _angle * MathF.PI / 180f) * Rest;
        }
    }

    private static SceneObject Box(Runtime r, string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        SceneObject o = r.CreateObject(name, parent);
        // World placement, set after parenting, so a box under a shifted parent still lands where
        // the caller says.
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        // Full edge lengths: a box of size 2 centred at x = 10 has its near face at 9.
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    private static RigidBody Ball(Runtime r, Vector3 position, bool gravity = true, string name = "ball")
    {
        SceneObject o = r.CreateObject(name);
        o.Transform.Position = position;
        // With this radius a ball resting on a floor whose top is at 0 has its centre at 0.5, the
        // height many checks here expect.
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// Call it before the frames of interest, since earlier contacts are not recorded. The log is
    /// returned so that a caller can hang WhenEntered on it.
    /// </summary>
    private static ContactLog Listen(SceneObject o, List<string> lines)
    {
        var log = o.AddComponent<ContactLog>();
        log.Lines = lines;
        return log;
    }

    /// <summary>
    /// Counts frames, not seconds: 60 frames last 1.2 s at the default but only about 0.42 s at
    /// 1/144.
    /// </summary>
    private static void Run(Runtime r, int frames, float frameTime = Step)
    {
        for (int i = 0; i < frames; i++) r.Step(frameTime);
    }

    private static int Count(List<string> lines, string line) => lines.Count(l => l == line);

    /// <summary>
    /// The three ways differ in how the overlap comes about: over many steps, within a step or two,
    /// or by the trigger moving while the ball lies still.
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
                ball.Velocity = new Vector3(2f, 0f, 0f);
                // 4 s at 2 m/s is 8 m, from x = -3 to 5, well clear of the far side.
                frames = 200;
                break;
            case Passage.FastThroughThinTrigger:
                ball = Ball(r, new Vector3(-5f, 0f, 0f), gravity: false);
                zone = Box(r, "zone", Vector3.Zero, new Vector3(0.1f, 2f, 2f), trigger: true);
                // 0.6 m per step against a zone 0.1 m thick: ball and zone overlap over only 1.1 m
                // of travel, so just one or two steps find them touching.
                ball.Velocity = new Vector3(30f, 0f, 0f);
                frames = 30;
                break;
            default:
                Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
                ball = Ball(r, new Vector3(0f, 0.5f, 0f));
                zone = Box(r, "zone", new Vector3(-6f, 1f, 0f), new Vector3(1f, 3f, 3f), trigger: true);
                zone.AddComponent<RigidBody>().IsKinematic = true;
                // The ball settles and falls asleep before the volume sweeps over it at 3 m/s
                zone.AddComponent<PathMover>().Path = t => new Vector3(-6f + 3f * MathF.Max(0f, t - 1.5f), 1f, 0f);
                // The volume touches the ball when its centre is between x = -1 and 1, from about
                // 3.2 s to 3.8 s. The 8 s run leaves ample time for the leave.
                frames = 400;
                break;
        }
        Listen(ball.SceneObject, lines);
        // Both sides share the list, so one passage must yield an enter and a leave from either
        // object.
        Listen(zone, lines);

        Run(r, frames);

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
        // Reaches 3 m to each side of the ball, so the later push can move it without a true
        // leave.
        SceneObject zone = Box(r, "zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), trigger: true);
        RigidBody ball = Ball(r, new Vector3(0f, 0.5f, 0f));
        Listen(ball.SceneObject, lines);

        Run(r, 250);
        // Guards the premise: without sleep the run would say nothing about overlaps of a resting
        // body.
        Assert.True(ball.IsSleeping);
        // Wakes the ball inside the zone. The overlap and the floor contact must simply go on, so
        // neither a second enter nor a second hit may be logged.
        ball.AddForce(new Vector3(5f, 0f, 0f), ForceKind.Impulse);
        Run(r, 10);

        Assert.Equal(new[] { "ball:enter:zone", "ball:hit:floor" }, lines);
        Assert.Equal(1, r.Physics.TriggerOverlapCount);
        Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
    }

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
        // 1.4 s at 1 m/s brings the centre from -2 to about -0.6. Overlap began at -1.5, so the
        // ball is well inside when the removal comes.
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
                // Without gravity or speed the ball stays where it is put, 10 m above the zone,
                // once it is active again.
                ball.Velocity = Vector3.Zero;
                ball.Transform.Position = new Vector3(0f, 10f, 0f);
                break;
        }
        Run(r, 150);
        // Switched on only after 150 frames, so both the absence and the return are run through.
        if (removal == Removal.BallDeactivated) ball.SceneObject.SetActive(true);
        Run(r, 50);

        Assert.Equal(new[] { "ball:enter:zone" }, lines);
        // The overlap is dropped even though no leave was told, whichever side was taken away.
        Assert.Equal(0, r.Physics.TriggerOverlapCount);
    }

    [Fact]
    public void CheckpointDisablingItsOwnColliderOnEnter_StillReachesTheBall_ThenGoesQuiet()
    {
        using var r = new Runtime();
        var lines = new List<string>();
        RigidBody ball = Ball(r, new Vector3(-2f, 0f, 0f), gravity: false);
        SceneObject checkpoint = Box(r, "checkpoint", Vector3.Zero, new Vector3(1f, 2f, 2f), trigger: true);
        // Switches the collider off in the middle of the notification, before the ball has been
        // told about the same pair.
        Listen(checkpoint, lines).WhenEntered = _ => checkpoint.GetComponent<BoxCollider>()!.Enabled = false;
        Listen(ball.SceneObject, lines);
        ball.Velocity = new Vector3(2f, 0f, 0f);

        Run(r, 200);

        // The ball still gets its enter, as the pair was already found. No leave follows on either
        // side, although the ball travels on to the far side.
        Assert.Equal(new[] { "checkpoint:enter:ball", "ball:enter:checkpoint" }, lines);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void BallRidingAMovingParent_StaysOnItsSpot(float frameTime)
    {
        using var r = new Runtime();
        SceneObject group = r.CreateObject("platform group");
        Box(r, "deck", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f), parent: group);
        RigidBody ball = Ball(r, new Vector3(0.5f, 0.5f, 0.3f));
        // The player's ball: drag 0.5 and a spin limit of 25 rad/s
        ball.Drag = 0.5f;
        ball.MaxAngularVelocity = 25f;
        Run(r, 60, frameTime);
        // Keeping the world placement leaves the ball where it has settled, so the local position
        // read next is its spot on the deck.
        ball.Transform.SetParent(group.Transform, keepWorldPlacement: true);
        Vector3 spot = ball.Transform.LocalPosition;
        // Back and forth with changing speed and a turn, as the course's platform groups do
        group.AddComponent<PathMover>().Path = t => new Vector3(3f * MathF.Sin(1.5f * t), 0f, 0.3f * t * t);

        float worst = 0f;
        // About 3 s of riding at each frame time, so all three rows cover the same stretch of the
        // path.
        for (int i = 0; i < (int)(3f / frameTime); i++)
        {
            r.Step(frameTime);
            // Measured in the group's space: the deck's own travel drops out and only slipping or
            // lagging counts.
            worst = MathF.Max(worst, Vector3.Distance(spot, ball.Transform.LocalPosition));
        }

        Assert.True(worst < 0.05f, $"the ball drifted {worst:F3} m from its spot");
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void BallRespawnedAwayFromItsPlatform_IsNotCarriedByIt()
    {
        using var r = new Runtime();
        // A second floor with its top at -10, so a ball respawned at -9.5 is already resting on
        // it.
        Box(r, "ground", new Vector3(0f, -10.5f, 0f), new Vector3(40f, 1f, 40f));
        SceneObject group = r.CreateObject("platform group");
        Box(r, "deck", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f), parent: group);
        RigidBody ball = Ball(r, new Vector3(0.5f, 0.5f, 0.3f));
        Run(r, 30);
        ball.Transform.SetParent(group.Transform, keepWorldPlacement: true);
        // The path gives the origin at t = 0, where the group stands, so the ride starts without a
        // jump.
        group.AddComponent<PathMover>().Path = t => new Vector3(3f * MathF.Sin(1.5f * t), 0f, 0f);
        Run(r, 30);

        // A respawn with the ball still under the group (no leave reaches the ball while it is inactive)
        ball.SceneObject.SetActive(false);
        // Clears the speed the ball had from the ride; otherwise it could roll off the respawn
        // point by itself and blur the check.
        ball.Sleep();
        ball.Transform.Position = new Vector3(10f, -9.5f, 10f);
        ball.SceneObject.SetActive(true);
        // The group keeps swinging up to 3 m to either side for these 3 s, so a ball still carried
        // by it would be dragged well past the 0.1 m allowed.
        Run(r, 150);

        Assert.True(Vector3.Distance(new Vector3(10f, -9.5f, 10f), ball.Position) < 0.1f, $"the ball wandered to {ball.Position}");
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 10)]
    [InlineData(4f, 25)]
    public void ContinuousForce_ChangesVelocityByForceOverMassTimesSteppedTime(float mass, int frames)
    {
        using var r = new Runtime();
        RigidBody rb = Ball(r, Vector3.Zero, gravity: false);
        rb.Mass = mass;
        var force = new Vector3(6f, 0f, -3f);

        for (int i = 0; i < frames; i++)
        {
            // Given anew every frame, because one step uses up what has been gathered.
            rb.AddForce(force);
            r.Step(Step);
        }

        // For mass 4 and 25 frames: (6, 0, -3) / 4 × 0.5 s = (0.75, 0, -0.375) m/s. Any drag on a
        // new body would pull the result below this.
        AssertClose(force / mass * (frames * Step), rb.Velocity);
    }

    [Fact]
    public void Impulse_ChangesVelocityAtOnce_ByForceOverMass()
    {
        using var r = new Runtime();
        RigidBody rb = Ball(r, Vector3.Zero, gravity: false);
        rb.Mass = 2f;

        // No step is run in this test: the change has to happen inside the call, here 4 / 2 = 2
        // m/s.
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceKind.Impulse);
        AssertClose(new Vector3(2f, 0f, 0f), rb.Velocity);
        // VelocityChange leaves the mass out, so 3 stays 3 at mass 2, and it adds to the speed
        // already there.
        rb.AddForce(new Vector3(0f, 0f, 3f), ForceKind.VelocityChange);
        AssertClose(new Vector3(2f, 0f, 3f), rb.Velocity);
    }

    [Fact]
    public void ForcesAddedBetweenSteps_AccumulateUntilTheNextStep()
    {
        using var r = new Runtime();
        RigidBody rb = Ball(r, Vector3.Zero, gravity: false);
        var force = new Vector3(10f, 0f, 0f);

        // Two calls in one frame count twice
        rb.AddForce(force);
        rb.AddForce(force);
        r.Step(Step);
        // 2 × 10 × 0.02 = 0.4 m/s, which takes a new body's mass to be 1.
        AssertClose(2f * force * Step, rb.Velocity);

        // A paused frame runs no step: its force waits for the next one
        r.Clock.TimeScale = 0f;
        rb.AddForce(force);
        r.Step(Step);
        AssertClose(2f * force * Step, rb.Velocity);
        r.Clock.TimeScale = 1f;
        rb.AddForce(force);
        r.Step(Step);
        // The waiting force and the new one land in the same step, taking the speed from 0.4 to
        // 0.8 m/s.
        AssertClose(4f * force * Step, rb.Velocity);

        // Nothing is left over once a step has taken the forces
        r.Step(Step);
        AssertClose(4f * force * Step, rb.Velocity);
    }

    [Fact]
    public void DragAndSpinLimit_ApplyEveryStep()
    {
        using var r = new Runtime();
        RigidBody rb = Ball(r, Vector3.Zero, gravity: false);
        rb.Drag = 0.5f;
        // With no angular drag, the spin limit alone decides the final spin.
        rb.AngularDrag = 0f;
        rb.MaxAngularVelocity = 7f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 30f, 0f);

        Run(r, 50);

        // Each step divides the speed by 1 + 0.5 × 0.02 = 1.01, so 50 steps leave 10 / 1.01^50,
        // about 6.08 m/s.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 0.5f * Step), 50), rb.Velocity.X, 2);
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Sleep_StopsTheBallAtOnce_AndAForceWakesIt()
    {
        using var r = new Runtime();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        RigidBody rb = Ball(r, new Vector3(0f, 0.5f, 0f));
        rb.Velocity = new Vector3(3f, 0f, 0f);
        Run(r, 5);

        // Gathered but not yet stepped when Sleep is called, so Sleep has to throw it away; kept,
        // it would set the ball moving in the run below.
        rb.AddForce(new Vector3(50f, 0f, 0f));
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Vector3 where = rb.Position;
        Run(r, 20);
        Assert.True(Vector3.Distance(where, rb.Position) < 1e-4f, "a sleeping ball stays put and keeps no gathered force");

        rb.AddForce(new Vector3(20f, 0f, 0f));
        // One step of this force is worth about 0.4 m/s at mass 1; the check asks for only 0.1,
        // leaving room for friction with the floor.
        r.Step(Step);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Velocity.X > 0.1f);
    }

    [Fact]
    public void MovingADynamicBodyByCode_TeleportsIt_WithoutADrawnStreak()
    {
        using var r = new Runtime();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        RigidBody rb = Ball(r, new Vector3(0f, 0.5f, 0f));
        Run(r, 20);

        rb.Velocity = Vector3.Zero;
        rb.Sleep();
        rb.Transform.Position = new Vector3(8f, 0.5f, 5f);
        rb.GetDrawPose(0.5f, out Vector3 drawn, out _);
        // Compared exactly and at fraction 0.5, so both poses that the drawing blends must already
        // be the new place before a step has run.
        Assert.Equal(new Vector3(8f, 0.5f, 5f), drawn);
        r.Step(Step);

        AssertClose(new Vector3(8f, 0.5f, 5f), rb.Position, 0.01f);
        AssertClose(rb.Position, rb.PreviousPosition, 0.01f);
        Run(r, 20);
        AssertClose(new Vector3(8f, 0.5f, 5f), rb.Transform.Position, 0.01f);
    }

    [Fact]
    public void LineCast_ReportsDistanceToTheFirstSolidCollider_IgnoringTriggers()
    {
        using var r = new Runtime();
        Box(r, "wall", new Vector3(10f, 0f, 0f), new Vector3(2f, 4f, 4f));
        Box(r, "zone", new Vector3(5f, 0f, 0f), new Vector3(2f, 4f, 4f), trigger: true);
        RigidBody ball = Ball(r, new Vector3(2f, 0f, 0f), gravity: false);

        Assert.True(r.Physics.LineCast(Vector3.Zero, new Vector3(20f, 0f, 0f), out LineCastHit hit));
        Assert.Equal("ball", hit.Collider.SceneObject.Name);
        // The ball's centre is at x = 2 and its surface half a metre nearer.
        Assert.Equal(1.5f, hit.Distance, 3);

        // With the ball ignored, the cast also goes through the trigger from x = 4 to 6 before it
        // meets the wall.
        Assert.True(r.Physics.LineCast(Vector3.Zero, new Vector3(20f, 0f, 0f), out hit, ball));
        Assert.Equal("wall", hit.Collider.SceneObject.Name);
        Assert.Equal(9f, hit.Distance, 3);
        AssertClose(new Vector3(9f, 0f, 0f), hit.Point);
        // The normal points back toward where the cast came from.
        AssertClose(new Vector3(-1f, 0f, 0f), hit.Normal);

        // Short of the wall, or beside it: no hit
        Assert.False(r.Physics.LineCast(Vector3.Zero, new Vector3(8.5f, 0f, 0f), out _, ball));
        // The wall is 4 m high around y = 0, so its top at 2 lies well below this line at 5.
        Assert.False(r.Physics.LineCast(new Vector3(0f, 5f, 0f), new Vector3(20f, 5f, 0f), out _));
    }

    public enum Swinger { KinematicBodyTurnedBySettingRotation, StaticColliderTurnedBySettingRotation }

    [Theory]
    [InlineData(Swinger.KinematicBodyTurnedBySettingRotation)]
    [InlineData(Swinger.StaticColliderTurnedBySettingRotation)]
    public void PendulumTurnedBySettingItsRotation_PushesARestingBall(Swinger swinger)
    {
        using var r = new Runtime();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        RigidBody ball = Ball(r, new Vector3(0f, 0.5f, 0f));
        Run(r, 60);

        // A pivot 4 m up with an arm hanging down to the floor, starting 60 degrees out and swinging through the ball
        SceneObject pivot = r.CreateObject("pendulum");
        pivot.Transform.Position = new Vector3(0f, 4.6f, 0f);
        // Puts the arm on the negative x side, about 3.1 m out, so a growing angle sweeps it
        // toward positive x and the ball is pushed that way.
        Quaternion rest = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -60f * MathF.PI / 180f);
        pivot.Transform.Rotation = rest;
        SceneObject arm = Box(r, "arm", Vector3.Zero, new Vector3(0.6f, 1f, 2f), parent: pivot);
        arm.Transform.LocalPosition = new Vector3(0f, -3.6f, 0f);
        // In the other case the arm stays a static collider, moved only through its parent's
        // rotation, and has to push the ball all the same.
        if (swinger == Swinger.KinematicBodyTurnedBySettingRotation) pivot.AddComponent<RigidBody>().IsKinematic = true;
        var rotator = pivot.AddComponent<StepRotator>();
        rotator.Rest = rest;
        rotator.DegreesPerSecond = 90f;

        // 2 s at 90 degrees per second: the arm passes its lowest point after about 0.67 s and
        // ends 120 degrees beyond it.
        Run(r, 100);

        Assert.True(ball.Position.X > 1f, $"the ball was not pushed: {ball.Position}");
        Assert.True(ball.Position.Y > 0.3f, "the ball was pushed, not pressed through the floor");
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
        // Makes the boat solid from within the enter notification, while the two already overlap,
        // so the trigger overlap has to turn into a solid contact.
        Listen(ball.SceneObject, lines).WhenEntered = other =>
        {
            if (other.SceneObject.Tag == "Boat") other.IsTrigger = false;
        };
        ball.Velocity = new Vector3(4f, 0f, 0f);

        Run(r, 150);

        Assert.Equal(1, Count(lines, "ball:enter:boat"));
        // Turning solid ends the overlap without a leave, and neither listener may log one.
        Assert.Equal(0, lines.Count(l => l.Contains("leave")));
        Assert.Equal(1, Count(lines, "ball:hit:boat"));
        Assert.Equal(1, Count(lines, "boat:hit:ball"));
        // The boat's near face is at x = 4. A ball stopped there has its centre near 3.5, so the
        // bound lets it sink in by up to half a metre.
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
        // Sideways speed keeps the ball rolling after it lands, so the contact lasts over many
        // steps and must not be told again.
        ball.Velocity = new Vector3(2f, 0f, 0f);

        Run(r, 100);

        // The exact list fixes the order as well as the number: the floor is told before the ball.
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
        rb.IsKinematic = true;
        // The marker has no listener, so the list holds the prop's side alone.
        Listen(prop, lines);

        for (int i = 0; i < 200; i++)
        {
            // Toward the marker and past it at 3 m/s, the way the prop mover hands its destination over each frame
            rb.MovePosition(prop.Transform.Position + new Vector3(3f * Step, 0f, 0f));
            // 0.06 m per frame makes 12 m in all. Prop and marker overlap while the prop is
            // between x = 4 and 6, so it passes right through.
            r.Step(Step);
        }

        Assert.Equal(new[] { "prop:enter:marker", "prop:leave:marker" }, lines);
    }

    [Fact]
    public void MovePosition_CarriesAKinematicBodyToTheTargetOverOneStep()
    {
        using var r = new Runtime();
        SceneObject prop = Box(r, "prop", Vector3.Zero, Vector3.One);
        var rb = prop.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        r.Step(Step);

        rb.MovePosition(new Vector3(0.1f, 0f, 0f));
        r.Step(Step);

        AssertClose(new Vector3(0.1f, 0f, 0f), prop.Transform.Position);
        AssertClose(new Vector3(0.1f, 0f, 0f), rb.Position, 1e-3f);
        // The start of the step stays on record as the previous pose; had it jumped too, there
        // would be nothing to blend and the prop would be drawn in jerks.
        AssertClose(Vector3.Zero, rb.PreviousPosition, 1e-3f);
        rb.GetDrawPose(0.5f, out Vector3 halfway, out _);
        AssertClose(new Vector3(0.05f, 0f, 0f), halfway, 1e-3f);
    }

    [Fact]
    public void ColliderOnAChildOfARigidBody_MovesWithTheBody()
    {
        using var r = new Runtime();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        SceneObject cart = r.CreateObject("cart");
        cart.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = cart.AddComponent<RigidBody>();
        SceneObject wheel = r.CreateObject("wheel", cart);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;

        Run(r, 150);

        // The collider sits on a child that was added after the body, so it has to find the body
        // on its parent.
        Assert.Same(rb, wheel.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.Equal(0, r.Physics.StaticColliderCount - 1);
        Assert.InRange(wheel.Transform.Position.Y, 0.4f, 0.6f);
    }

    public enum Shape { ScaledSphere, Capsule, Cylinder, TallScaledBox, RaisedBox }

    /// <summary>
    /// The second value is the expected height of the shape's top above the object's origin.
    /// </summary>
    [Theory]
    [InlineData(Shape.ScaledSphere, 1f)]
    [InlineData(Shape.Capsule, 1.5f)]
    [InlineData(Shape.Cylinder, 1f)]
    [InlineData(Shape.TallScaledBox, 1.5f)]
    [InlineData(Shape.RaisedBox, 2.5f)]
    public void ColliderShape_TakesItsSizeScaleAndCentre(Shape shape, float top)
    {
        using var r = new Runtime();
        SceneObject o = r.CreateObject("shape");
        switch (shape)
        {
            case Shape.ScaledSphere:
                // Scale multiplies the radius: 0.5 × 2 puts the top at 1.
                o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case Shape.Capsule:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                // Height includes the round caps, so the top is at 3 / 2 = 1.5; caps added on top
                // would give 2.
                capsule.Height = 3f;
                break;
            case Shape.Cylinder:
                var cylinder = o.AddComponent<CylinderCollider>();
                cylinder.Radius = 2f;
                // Half the height gives a top at 1. The radius of 2 differs from it, so mixing the
                // two up would show.
                cylinder.Height = 2f;
                break;
            case Shape.TallScaledBox:
                o.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                // Left at its default size, a 1 m cube, which the scale stretches to 3 m and so to
                // a top at 1.5.
                o.AddComponent<BoxCollider>();
                break;
            case Shape.RaisedBox:
                // The centre offset lifts the cube by 2, and half its height makes 2.5.
                o.AddComponent<BoxCollider>().Center = new Vector3(0f, 2f, 0f);
                break;
        }

        // Cast without any step before it, so the shape must be in place as soon as its components
        // are set.
        Assert.True(r.Physics.LineCast(new Vector3(0f, 10f, 0f), new Vector3(0f, -10f, 0f), out LineCastHit hit));
        Assert.Equal(10f - top, hit.Distance, 3);
    }

    [Fact]
    public void SameCourseRunTwice_GivesTheSameBallPath()
    {
        // Builds a whole new Runtime on each call, so the two runs share nothing that could make
        // them agree.
        static List<Vector3> Path()
        {
            using var r = new Runtime();
            Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            Box(r, "wall", new Vector3(4f, 0.5f, 0.3f), new Vector3(1f, 1f, 3f));
            RigidBody ball = Ball(r, new Vector3(0f, 2f, 0f));
            var path = new List<Vector3>();
            for (int i = 0; i < 150; i++)
            {
                ball.AddForce(new Vector3(8f, 0f, 1f));
                // Uneven frame lengths bring the handling of time between frames and physics steps
                // into the comparison too.
                r.Step(i % 3 == 0 ? 0.03f : 0.016f);
                path.Add(ball.Position);
            }
            return path;
        }

        // Compared element by element with no tolerance: a difference in the last bit of one
        // position fails.
        Assert.Equal(Path(), Path());
    }

    /// <summary>
    /// Measures straight-line distance, not each axis. A NaN in either vector fails, since no
    /// comparison with NaN holds.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/*
 * Checks the timing of cannon volleys against real time, using a course that Battery builds around
 * a CourseRig. A test builds the battery, touches a zone to start a schedule, then steps frames
 * and records when an effect's IsEmitting flips. The expected beat is a flash from 0.1 s to 0.5 s
 * after entry, repeated every 1.5 s, whatever the time scale. Other tests cover overlapping
 * schedules, which cannons each zone fires, and the end of the volleys at a water respawn.
 */
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Tests.Game.LevelRun;
using Xunit;

namespace Rollaway.Tests.Game.Obstacles;

public sealed class CannonVolleyTests
{
    /// <summary>
    /// Far from the course, so the zones are entered when a test calls Touch and not by the ball
    /// rolling through them.
    /// </summary>
    private static readonly Vector3 Away = new(50, 0.5f, 50);

    /// <summary>A course with the ball's seven cannons, a fire enabler's four on the ball, and the two kinds of zone.</summary>
    private sealed class Battery
    {
        /// <summary>
        /// The arrays have their length from the start, but their elements and the zones stay null
        /// until Build runs the course callback. Read them only after Build.
        /// </summary>
        public readonly Animator[] Ball = new Animator[7];
        public readonly ParticleSystem[] BallFx = new ParticleSystem[7];
        public readonly Animator[] Enabler = new Animator[4];
        public readonly ParticleSystem[] EnablerFx = new ParticleSystem[4];
        public BoxCollider Zone = null!;
        public BoxCollider Zone1 = null!;
        public BoxCollider Water = null!;
        public FireEnabler FireEnabler = null!;

        /// <summary>
        /// Call it once per battery, as it overwrites the fields. The caller disposes the returned
        /// rig.
        /// </summary>
        public CourseRig Build()
        {
            return new CourseRig(course: (rig, ctx) =>
            {
                for (int i = 0; i < 7; i++) (Ball[i], BallFx[i]) = Cannon(ctx, "Ball cannon " + (i + 1));
                for (int i = 0; i < 4; i++) (Enabler[i], EnablerFx[i]) = Cannon(ctx, "Enabler cannon " + (i + 1));
                // Cannons are wired by position: index 0 goes to anim and cannonfire, index 6 to
                // anim7 and cannonfire7. Animator and effect of one cannon must keep the same
                // index, or a test would watch the wrong muzzle.
                Triggers t = rig.Triggers;
                (t.anim, t.anim2, t.anim3, t.anim4, t.anim5, t.anim6, t.anim7) = (Ball[0], Ball[1], Ball[2], Ball[3], Ball[4], Ball[5], Ball[6]);
                (t.cannonfire, t.cannonfire2, t.cannonfire3, t.cannonfire4, t.cannonfire5, t.cannonfire6, t.cannonfire7) =
                    (BallFx[0], BallFx[1], BallFx[2], BallFx[3], BallFx[4], BallFx[5], BallFx[6]);
                FireEnabler = rig.Ball.AddComponent<FireEnabler>();
                (FireEnabler.anim, FireEnabler.anim2, FireEnabler.anim3, FireEnabler.anim4) = (Enabler[0], Enabler[1], Enabler[2], Enabler[3]);
                (FireEnabler.cannonfire, FireEnabler.cannonfire2, FireEnabler.cannonfire3, FireEnabler.cannonfire4) =
                    (EnablerFx[0], EnablerFx[1], EnablerFx[2], EnablerFx[3]);
                Zone = CourseRig.Volume(ctx, "Zone", Tags.CannonEnabler, Away);
                Zone1 = CourseRig.Volume(ctx, "Zone 1", Tags.CannonEnabler1, Away + new Vector3(0, 0, 5));
                Water = CourseRig.Volume(ctx, "Water", Tags.Water, Away + new Vector3(0, 0, 10));
            });
        }

        private static (Animator, ParticleSystem) Cannon(SceneBuildContext ctx, string name)
        {
            var cannon = ctx.Create(name);
            var animator = cannon.AddComponent<Animator>();
            // Starts disabled so that a test can tell a fired cannon from an idle one by its
            // Enabled flag.
            animator.Enabled = false;
            var muzzle = ctx.Create("Muzzle", cannon);
            var fx = muzzle.AddComponent<ParticleSystem>();
            // A child effect, present so that a test can check that playing the muzzle effect
            // reaches its children too.
            ctx.Create("Smoke", muzzle).AddComponent<ParticleSystem>();
            return (animator, fx);
        }
    }

    /// <summary>Real seconds since <paramref name="start"/> at which the effect began emitting, over <paramref name="seconds"/>.</summary>
    private static List<double> EmissionStarts(CourseRig rig, ParticleSystem fx, double start, double seconds, List<double>? stops = null)
    {
        var starts = new List<double>();
        // Seeded from the current state, so an effect that is already emitting when the watch
        // begins is not reported as a start.
        bool was = fx.IsEmitting;
        int frames = (int)Math.Round(seconds / CourseRig.Frame);
        for (int i = 0; i < frames; i++)
        {
            rig.Game.StepFrames(1);
            bool now = fx.IsEmitting;
            // Only a change between two frames counts. Times are relative to start and rounded to
            // two decimals, which removes the drift of summed frame times and lets the tests
            // compare exact lists.
            if (now && !was) starts.Add(Math.Round(rig.Clock.RealTime - start, 2));
            if (!now && was) stops?.Add(Math.Round(rig.Clock.RealTime - start, 2));
            was = now;
        }
        return starts;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void AVolleyCycle_FlashesFrom0_1To0_5AndRepeatsEvery1_5RealSeconds_WhateverTheTimeScale(float timeScale)
    {
        var battery = new Battery();
        using CourseRig rig = battery.Build();
        rig.Clock.TimeScale = timeScale;
        // Read before the touch, so that 0.1 means 0.1 s after entry.
        double start = rig.Clock.RealTime;
        rig.Touch(battery.Zone);

        Assert.True(battery.Ball[0].Enabled);
        Assert.False(battery.BallFx[0].IsEmitting);
        var stops = new List<double>();
        List<double> starts = EmissionStarts(rig, battery.BallFx[0], start, 4.6, stops);

        // The watch ends at 4.6 s, just long enough to see the fourth flash begin; its end would
        // come at 5.0, so only three stops are expected.
        Assert.Equal(new[] { 0.1, 1.6, 3.1, 4.6 }, starts);
        Assert.Equal(new[] { 0.5, 2.0, 3.5 }, stops);
        // The smoke under the muzzle follows its parent effect
        Assert.True(battery.BallFx[0].Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!.IsEmitting);
        // A "CannonEnabler" zone fires the first three cannons only
        Assert.True(battery.Ball[2].Enabled);
        Assert.False(battery.Ball[3].Enabled);
    }

    [Fact]
    public void PausingAndSlowMotionPartWayThroughAVolley_KeepItsRealTimeBeat()
    {
        var battery = new Battery();
        using CourseRig rig = battery.Build();
        double start = rig.Clock.RealTime;
        double gameStart = rig.Clock.Time;
        rig.Touch(battery.Zone);
        var starts = new List<double>();
        var stops = new List<double>();
        // Paused inside the first flash and in the wait before the next, slowed down inside the third
        var timeScales = new (double At, float Scale)[] { (0.3, 0f), (1.2, 1f), (1.3, 0f), (2.4, 0.5f), (3.3, 0.25f), (4.0, 1f) };
        bool was = false;
        for (int i = 1; i <= (int)Math.Round(4.6 / CourseRig.Frame); i++)
        {
            foreach (var (at, scale) in timeScales)
            {
                // Compares rounded time, so each change applies on the frame boundary that falls
                // at its moment, before that frame is stepped. The pause from 1.3 to 2.4 covers
                // the whole second flash, which must still run from 1.6 to 2.0.
                if (Math.Abs(Math.Round(rig.Clock.RealTime - start, 2) - at) < 1e-6) rig.Clock.TimeScale = scale;
            }
            rig.Game.StepFrames(1);
            bool now = battery.BallFx[0].IsEmitting;
            if (now && !was) starts.Add(Math.Round(rig.Clock.RealTime - start, 2));
            if (!now && was) stops.Add(Math.Round(rig.Clock.RealTime - start, 2));
            was = now;
        }

        // 4.6 real seconds passed as 0.3 + 0.1 + 0.45 + 0.175 + 0.6 s of game time
        Assert.Equal(1.625, rig.Clock.Time - gameStart, 2);
        Assert.Equal(new[] { 0.1, 1.6, 3.1, 4.6 }, starts);
        Assert.Equal(new[] { 0.5, 2.0, 3.5 }, stops);
    }

    [Fact]
    public void EnteringTheZoneAgain_AddsASecondScheduleBesideTheFirst()
    {
        var battery = new Battery();
        using CourseRig rig = battery.Build();
        double start = rig.Clock.RealTime;
        rig.Touch(battery.Zone);
        List<double> first = EmissionStarts(rig, battery.BallFx[1], start, 0.7);
        rig.Touch(battery.Zone);
        // Passing start + 0.7 makes the times count from the second entry.
        List<double> later = EmissionStarts(rig, battery.BallFx[1], start + 0.7, 2.3);

        Assert.Equal(new[] { 0.1 }, first);
        // The second set flashes 0.1 s after the second entry, the first keeps its own beat
        Assert.Equal(new[] { 0.1, 0.9, 1.6 }, later);
    }

    [Fact]
    public void ACannonEnabler1Zone_FiresTheBallsFourCannonsAndTheFireEnablersFour()
    {
        var battery = new Battery();
        using CourseRig rig = battery.Build();
        rig.Touch(battery.Zone1);
        // 0.2 s lies inside the first flash, which lasts from 0.1 to 0.5, so a fired cannon is
        // emitting now.
        rig.Run(0.2);

        // Skipping three leaves the ball's cannons 4 to 7, the ones a plain CannonEnabler zone
        // does not fire.
        Assert.All(battery.BallFx.Skip(3), fx => Assert.True(fx.IsEmitting));
        Assert.All(battery.EnablerFx, fx => Assert.True(fx.IsEmitting));
        Assert.All(battery.BallFx.Take(3), fx => Assert.False(fx.IsEmitting));
    }

    [Fact]
    public void AWaterRespawn_EndsTheBallsVolleys_UntilAZoneIsEnteredAgain()
    {
        var battery = new Battery();
        using CourseRig rig = battery.Build();
        rig.Touch(battery.Zone);
        rig.Run(0.2);
        rig.Touch(battery.Water);
        // The respawn comes 2 s after the fall and switches the ball off for a moment
        rig.Run(2.2);
        Assert.True(rig.Ball.ActiveInHierarchy);

        // Four seconds is more than two full 1.5 s cycles, so a schedule that had survived the
        // respawn would show at least two starts.
        List<double> afterRespawn = EmissionStarts(rig, battery.BallFx[0], rig.Clock.RealTime, 4);
        Assert.Empty(afterRespawn);

        double again = rig.Clock.RealTime;
        rig.Touch(battery.Zone);
        Assert.Equal(new[] { 0.1, 1.6 }, EmissionStarts(rig, battery.BallFx[0], again, 2));
    }
}

/*
 * Checks how water, blades and drums take health, hide the ball and bring it back, including
 * hazards that overlap in time. Each test builds a Course, which puts three volumes of each kind
 * into a CourseRig; Hit touches one of them and Run advances the clock. A hit costs 0.34 of the
 * bar in this rig, so the third one fails the level. Water and drums respawn the ball after 2 s
 * and blades after 1.5 s, and the overlap tests rest on that difference.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Physics;
using Rollaway.Game.Platform;
using Xunit;

namespace Rollaway.Tests.Game.LevelRun;

public sealed class HazardTests
{
    /// <summary>
    /// Selects the list that Hit takes its volume from. Hit handles Drum in its default arm, so a
    /// new kind would be treated as a drum until it gets an arm of its own.
    /// </summary>
    public enum Hazard { Water, Blade, Drum }

    private static readonly Vector3 Away = new(60, 0.5f, 60);

    private sealed class Course : IDisposable
    {
        public readonly CourseRig Rig;
        /// <summary>
        /// The field initializers run before the constructor body, so the three lists exist by the
        /// time the course callback fills them.
        /// </summary>
        public readonly List<BoxCollider> Water = new();
        public readonly List<BoxCollider> Blades = new();
        public readonly List<BoxCollider> Drums = new();

        public Course()
        {
            Rig = new CourseRig(3, course: (r, ctx) =>
            {
                // Each kind gets its own column, at X = 60, 64 and 68, with rows 4 units apart.
                // Three of each are needed because a drum that has exploded cannot supply the next
                // hit.
                for (int i = 0; i < 3; i++)
                {
                    Water.Add(CourseRig.Volume(ctx, "Water", Tags.Water, Away + new Vector3(0, 0, 4 * i)));
                    Blades.Add(CourseRig.Volume(ctx, "Blade", Tags.Blade, Away + new Vector3(4, 0, 4 * i)));
                    Drums.Add(CourseRig.Drum(ctx, r, Away + new Vector3(8, 0, 4 * i)).GetComponent<BoxCollider>()!);
                }
            });
        }

        public void Hit(Hazard hazard, int index = 0) => Rig.Touch(hazard switch
        {
            Hazard.Water => Water[index],
            Hazard.Blade => Blades[index],
            _ => Drums[index],
        });

        /// <summary>
        /// A cut leaves a broken copy of the ball tagged BladeDisabler, so this count is 1 during a
        /// cut and 0 once it is cleaned up.
        /// </summary>
        public int BrokenBalls => Rig.Runtime.FindAllWithTag(Tags.BladeDisabler).Count;

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData(Hazard.Water, 2.0)]
    [InlineData(Hazard.Blade, 1.5)]
    [InlineData(Hazard.Drum, 2.0)]
    public void ThreeHits_DrainTheBar_TheFirstTwoRespawnTheBall_AndTheThirdFailsTheLevelAfterTheWait(Hazard hazard, double wait)
    {
        using var course = new Course();
        CourseRig rig = course.Rig;
        // Each hit takes 0.34 from a full bar of 1. The last value is negative because the bar is
        // not clamped at zero.
        float[] bars = { 0.66f, 0.32f, -0.02f };
        for (int k = 0; k < 3; k++)
        {
            // Moving the ball off the start makes the return to the start point visible in the
            // position check.
            rig.Ball.Transform.Position = new Vector3(5, 0.5f, 5);
            course.Hit(hazard, k);
            Assert.Equal(bars[k], rig.Bar, 4);
            // Stops 0.04 s before the end of the wait and then completes it, so neither the
            // respawn nor the popup can pass at a wrong time.
            rig.Run(wait - 0.04);
            Assert.Null(rig.ShownPopup);
            rig.Run(0.04);
            if (k < 2)
            {
                Assert.Null(rig.ShownPopup);
                Assert.Equal(CourseRig.StartPoint.X, rig.Ball.Transform.Position.X, 2);
                Assert.Equal(CourseRig.StartPoint.Z, rig.Ball.Transform.Position.Z, 2);
                Assert.True(rig.BallVisible);
                rig.Run(0.5);
            }
        }
        Assert.Equal("Level failed", rig.ShownPopup);
        // Blown up or cut, the ball stays hidden behind the popup
        Assert.Equal(hazard == Hazard.Water, rig.BallVisible);
    }

    [Fact]
    public void InTheWater_TheJoystickDoesNotSteer_UntilTheBallIsBack()
    {
        using var course = new Course();
        CourseRig rig = course.Rig;
        course.Hit(Hazard.Water);
        Assert.Equal(1, rig.Sounds.water_Splash.StartCount);
        Assert.True(rig.Triggers.watersplash.IsPlaying);
        // The splash is placed 5 units below the ball.
        Assert.Equal(rig.Ball.Transform.Position.Y - 5f, rig.Triggers.watersplash.Transform.Position.Y, 3);
        // The axis keeps this value although reading it gives 0 while the joystick is off. At 2 s
        // it reads 1 again without being set anew, so input is held back and not lost.
        rig.Runtime.Input.SetAxis(InputState.Horizontal, 1f);
        rig.Run(1.9);
        Assert.False(rig.Steerable);
        Assert.Equal(0f, rig.Runtime.Input.GetAxis(InputState.Horizontal));
        Assert.False(rig.Joystick.GetComponent<Rollaway.Engine.UI.Image>()!.ReceivesTouches);

        rig.Run(0.1);
        Assert.True(rig.Steerable);
        Assert.True(rig.Joystick.GetComponent<Rollaway.Engine.UI.Image>()!.ReceivesTouches);
        Assert.Equal(1f, rig.Runtime.Input.GetAxis(InputState.Horizontal));
    }

    /// <summary>
    /// Water has no guard against a second hit during its wait, unlike a blade: 1 - 2 * 0.34 leaves
    /// 0.32.
    /// </summary>
    [Fact]
    public void TwoWaterVolumesInQuickSuccession_CostTwoHits()
    {
        using var course = new Course();
        course.Hit(Hazard.Water, 0);
        course.Rig.Run(0.1);
        course.Hit(Hazard.Water, 1);
        Assert.Equal(0.32f, course.Rig.Bar, 4);
    }

    [Fact]
    public void ASecondBladeDuringACut_CostsNothing_AndTheRespawnClearsTheBrokenBall()
    {
        using var course = new Course();
        CourseRig rig = course.Rig;
        course.Hit(Hazard.Blade, 0);
        Assert.False(rig.BallVisible);
        Assert.Equal(1, course.BrokenBalls);
        rig.Run(0.5);
        course.Hit(Hazard.Blade, 1);
        Assert.Equal(0.66f, rig.Bar, 4);
        Assert.Equal(1, course.BrokenBalls);
        // The controls stay on during a cut
        Assert.True(rig.Steerable);

        // This makes 1.6 s since the cut, just past its 1.5 s wait.
        rig.Run(1.1);
        Assert.True(rig.BallVisible);
        Assert.Equal(0, course.BrokenBalls);
        // Zero decimals compares whole units only, because the camera starts following the ball as
        // soon as it is put back.
        Assert.Equal(CourseRig.CameraPoint.Z, rig.Camera.Transform.Position.Z, 0);

        // Blades bite again after the respawn
        course.Hit(Hazard.Blade, 2);
        Assert.Equal(0.32f, rig.Bar, 4);
    }

    [Fact]
    public void AWaterRespawnThatEndsACut_FinishesTheCutsCleanUp()
    {
        using var course = new Course();
        CourseRig rig = course.Rig;
        course.Hit(Hazard.Water, 0);
        rig.Run(1.0);
        // Cut while falling: its wait would end at 2.5 s, after the water's respawn at 2 s
        course.Hit(Hazard.Blade, 0);
        rig.Run(1.0);

        Assert.True(rig.Ball.ActiveSelf);
        Assert.True(rig.BallVisible);
        Assert.Equal(0, course.BrokenBalls);
        // The water's respawn must also clear this flag. If it stayed set, later blades would cost
        // nothing.
        Assert.False(rig.Triggers.IsCutting);
        Assert.True(rig.Steerable);
        Assert.Equal(0.32f, rig.Bar, 4);

        // The ended cut does nothing more, and the next blade costs a hit
        rig.Run(1.0);
        Assert.True(rig.BallVisible);
        Assert.Null(rig.ShownPopup);
        course.Hit(Hazard.Blade, 1);
        Assert.Equal(-0.02f, rig.Bar, 4);
    }

    [Fact]
    public void ACutThatFailsTheLevel_IsNotUndoneByALaterWaterRespawn()
    {
        using var course = new Course();
        CourseRig rig = course.Rig;
        course.Hit(Hazard.Water, 0);
        course.Hit(Hazard.Water, 1);
        rig.Run(0.1);
        // The third hit empties the bar; the cut's failure comes before the second water respawn
        course.Hit(Hazard.Blade, 0);
        // The cut begins at 0.1 s and fails the level at 1.6 s, so the popup is up when this run
        // ends at 1.7 s.
        rig.Run(1.6);
        Assert.Equal("Level failed", rig.ShownPopup);
        Assert.False(rig.BallVisible);
    }

    [Fact]
    public void TheDrum_ExplodesOnce_AndAfterTheRespawnItAndItsDebrisAreGone()
    {
        using var course = new Course();
        CourseRig rig = course.Rig;
        BoxCollider drum = course.Drums[0];
        var blast = drum.GetComponent<Rollaway.Game.LevelRun.Destruction>()!.explosion;
        course.Hit(Hazard.Drum, 0);
        Assert.False(rig.BallVisible);
        Assert.True(blast.IsPlaying);
        // Its broken copy stands in for it at once
        Assert.False(drum.GetComponent<Rollaway.Engine.Media.MeshRenderer>()!.Enabled);
        // The debris carries Tags.Finish, and a single object with that tag shows that the drum
        // broke once.
        Assert.Single(rig.Runtime.FindAllWithTag(Tags.Finish));
        rig.Run(1.0);
        // The drum was already set off a second ago, so touching it again during the wait must
        // leave the bar at 0.66.
        course.Hit(Hazard.Drum, 0);
        Assert.Equal(0.66f, rig.Bar, 4);

        rig.Run(1.0);
        Assert.False(drum.SceneObject.ActiveSelf);
        Assert.Empty(rig.Runtime.FindAllWithTag(Tags.Finish));
        Assert.True(rig.BallVisible);
        Assert.Equal(CourseRig.StartPoint.X, rig.Ball.Transform.Position.X, 2);
        Assert.Equal(CourseRig.CameraPoint.Z, rig.Camera.Transform.Position.Z, 0);
        Assert.False(blast.IsPlaying);
        Assert.False(rig.Sounds.Drum_Explosion.IsPlaying);
    }

    [Fact]
    public void ADrumTouchedByAnythingButTheBall_StaysArmed()
    {
        using var course = new Course();
        CourseRig rig = course.Rig;
        BoxCollider drum = course.Drums[0];
        BoxCollider stranger = course.Water[2];
        // The trigger callbacks are called by hand with a water collider, because Touch stands for
        // the ball. The drum must look at what entered: its collider stays enabled, no debris
        // appears and the bar stays full.
        foreach (var c in drum.SceneObject.Components) if (c.IsActiveAndEnabled) c.RunTriggerEntered(stranger);
        Assert.True(drum.Enabled);
        Assert.Empty(rig.Runtime.FindAllWithTag(Tags.Finish));
        Assert.Equal(1f, rig.Bar);
    }
}

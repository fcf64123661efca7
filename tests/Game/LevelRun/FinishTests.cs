/*
 * Checks what follows from touching the boat, picking diamonds or failing, on a CourseRig with
 * hand-placed volumes instead of a driven level. Most tests get their rig, boat and diamonds from
 * Course, fire a volume with Touch, advance the clock with Run and then read the popup,
 * preferences, sounds and log. The static Triggers.levelpassed carries the number of finishes from
 * one scene to the next and decides when the rating popup takes its turn. Tests that need a
 * certain turn set it after the rig is built and before the boat is touched.
 */
using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Xunit;

namespace Rollaway.Tests.Game.LevelRun;

public sealed class FinishTests
{
    /// <summary>
    /// The volumes stand out here so that a test decides through Touch when they are hit, not the
    /// rolling ball.
    /// </summary>
    private static readonly Vector3 Away = new(60, 0.5f, 60);

    /// <summary>
    /// Builds a course with one boat and three diamonds; the default index 3 is an ordinary level,
    /// not the last. The rig passes to the caller, which must dispose it, hence the using block
    /// after each deconstruction.
    /// </summary>
    private static (CourseRig Rig, BoxCollider Boat, List<BoxCollider> Diamonds) Course(int level = 3, Action<Rollaway.Engine.Storage.PreferenceStore>? prefs = null)
    {
        BoxCollider? boat = null;
        var diamonds = new List<BoxCollider>();
        var rig = new CourseRig(level, prefs, (r, ctx) =>
        {
            boat = CourseRig.Volume(ctx, "Boat", Tags.Boat, Away);
            // The diamonds stand in a row 3 units apart, at X = 60, 63 and 66 with Z = 65, clear
            // of the boat.
            for (int i = 0; i < 3; i++) diamonds.Add(CourseRig.Volume(ctx, "Diamond", Tags.Diamond, Away + new Vector3(3 * i, 0, 5)));
        });
        return (rig, boat!, diamonds);
    }

    [Fact]
    public void EveryThirdFinishOfTheRun_AsksForARatingInPlaceOfTheClearPopup()
    {
        // The course callback assigns this captured variable, so whenever it builds the course the
        // variable names the new boat. The tuple from Course would keep pointing at the first
        // boat, which is solid after its finish.
        BoxCollider boat = null!;
        var shown = new List<string?>();
        using var rig = new CourseRig(3, course: (r, ctx) => boat = CourseRig.Volume(ctx, "Boat", Tags.Boat, Away));
        // Six finishes make two full cycles of three, which shows that the count carries on
        // through reloads and that the rating turn comes round again.
        for (int i = 0; i < 6; i++)
        {
            // Every level is a fresh load of the gameplay scene; the count lives on in the app
            if (i > 0) rig.Reload();
            rig.Touch(boat);
            rig.Run(4.1);
            shown.Add(rig.ShownPopup);
        }
        Assert.Equal(new[] { "Level clear", "Level clear", "Rate us", "Level clear", "Level clear", "Rate us" }, shown);
    }

    [Theory]
    [InlineData(0, "Last level clear")]
    [InlineData(1, "Last level clear")]
    [InlineData(2, "Rate us")]
    public void FinishingTheLastLevel_ShowsItsOwnPopup_UnlessItIsARatingTurn(int finishesBefore, string popup)
    {
        var (rig, boat, _) = Course(level: 14);
        using (rig)
        {
            // The coming finish is added to this number: 2 becomes the third finish and brings the
            // rating popup, while 0 and 1 leave the last level its own popup.
            Triggers.levelpassed = finishesBefore;
            rig.Touch(boat);
            // Long enough for both outcomes, as the rating popup comes after 4 s and the
            // last-level popup after 6 s.
            rig.Run(6.1);
            Assert.Equal(popup, rig.ShownPopup);
            bool lastLevelRoutine = popup == "Last level clear";
            // The two log lines serve as a trace of the last-level routine. Both must be there
            // when it ran, and on a rating turn at least one must be missing.
            Assert.Equal(lastLevelRoutine, rig.Runtime.Log.Contains("Function Called.a") && rig.Runtime.Log.Contains("Function Called.b"));
            // Only the last-level popup takes the course away
            Assert.Equal(!lastLevelRoutine, rig.Levels[14].ActiveSelf);
        }
    }

    [Fact]
    public void LastLevelClear_KeepsTheBallRolling_AndShowsItsPopupAfterSixSecondsOfSlowMotion()
    {
        var (rig, boat, _) = Course(level: 14);
        using (rig)
        {
            // The ball needs speed before the touch, or the check that it keeps rolling would
            // prove nothing. An ordinary finish sets the velocity to zero instead.
            rig.Movement.controller.Velocity = new Vector3(0, 0, 3);
            rig.Touch(boat);
            Assert.Equal(0.5f, rig.Clock.TimeScale);
            Assert.True(rig.Movement.controller.Velocity.Length() > 1f);
            // 5.96 s and 0.04 s add up to exactly 6 s, so the popup may come neither early nor
            // noticeably late.
            rig.Run(5.96);
            Assert.Null(rig.ShownPopup);
            rig.Run(0.04);
            Assert.Equal("Last level clear", rig.ShownPopup);
            Assert.Equal(1f, rig.Clock.TimeScale);
        }
    }

    /// <summary>
    /// A level is the highest open one when the stored value is its index plus one: index 3 with 4
    /// stored gives 5, while 5 stored stays 5. A level beyond the open ones changes nothing, as
    /// index 5 with 3 stored shows. A stored 0 becomes 2 for index 0 and for index 7 alike.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(0, 1, 2)]
    [InlineData(3, 4, 5)]
    [InlineData(3, 5, 5)]
    [InlineData(7, 0, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(14, 15, 16)]
    public void Finishing_UnlocksTheNextLevel_OnlyFromTheHighestOpenOne(int level, int unlockedBefore, int unlockedAfter)
    {
        var (rig, boat, _) = Course(level, p => p.SetInt(PrefKeys.UnlockLevel, unlockedBefore));
        using (rig)
        {
            rig.Touch(boat);
            Assert.Equal(unlockedAfter, rig.Prefs.GetInt(PrefKeys.UnlockLevel));
        }
    }

    [Fact]
    public void Diamonds_AreCountedAndBankedAtOnce_AndTheBoatAddsTwoMore()
    {
        // Starting from 10 keeps the two counts apart: the label shows the 3 of this run, while
        // the stored total goes to 13 and then to 15 with the boat's two.
        var (rig, boat, diamonds) = Course(prefs: p => p.SetInt(PrefKeys.Diamond, 10));
        using (rig)
        {
            Assert.Equal("0", rig.DiamondLabel);
            foreach (BoxCollider d in diamonds) rig.Touch(d);
            Assert.Equal("3", rig.DiamondLabel);
            Assert.Equal(13, rig.Prefs.GetInt(PrefKeys.Diamond));
            Assert.All(diamonds, d => Assert.False(d.SceneObject.ActiveSelf));
            Assert.Equal(3, rig.Sounds.Coin_Pickup.StartCount);

            // A picked diamond is gone: touching where it was counts nothing
            rig.Touch(diamonds[0]);
            Assert.Equal("3", rig.DiamondLabel);

            rig.Touch(boat);
            Assert.Equal(15, rig.Prefs.GetInt(PrefKeys.Diamond));
            // The boat is solid now: the finish cannot fire again
            Assert.False(boat.IsTrigger);
        }
    }

    [Fact]
    public void LevelClear_SlowsTimeForFourRealSeconds_ThenShowsThePopup_AndAsksForAnInterstitialOneAndAHalfSecondsLater()
    {
        var (rig, boat, _) = Course();
        using (rig)
        {
            // A moving ball makes the zero velocity after the touch meaningful.
            rig.Movement.controller.Velocity = new Vector3(0, 0, 4);
            rig.Touch(boat);
            Assert.Equal(0.5f, rig.Clock.TimeScale);
            Assert.Equal(Vector3.Zero, rig.Movement.controller.Velocity);
            Assert.False(rig.Popups.UICanvas.ActiveSelf);
            Assert.True(rig.Popups.confettis_1.IsPlaying && rig.Popups.confettis_2.IsPlaying);

            // The waits stop 0.02 s short of each deadline and then land on it: 3.98 + 0.02 s for
            // the popup, and 1.48 + 0.02 s more for the interstitial, 5.5 s after the finish.
            rig.Run(3.98);
            Assert.Null(rig.ShownPopup);
            Assert.Equal(0.5f, rig.Clock.TimeScale);
            rig.Run(0.02);
            Assert.Equal("Level clear", rig.ShownPopup);
            Assert.Equal(1f, rig.Clock.TimeScale);
            Assert.False(rig.Popups.confettis_1.IsPlaying);
            // Either state passes, because what matters is that the background music is not heard
            // under the level-complete music.
            Assert.True(rig.Sounds.Gameplay_BG.IsPaused || !rig.Sounds.Gameplay_BG.IsPlaying);
            Assert.Equal(1, rig.Sounds.Level_completeM.StartCount);

            rig.Run(1.48);
            Assert.Equal(0, rig.InterstitialsShown);
            rig.Run(0.02);
            Assert.Equal(1, rig.InterstitialsShown);
            Assert.False(rig.Popups.UICanvas.ActiveSelf);
        }
    }

    [Fact]
    public void LevelFailed_ShowsThePopupAtOnceAtNormalSpeed_AndAsksForAnInterstitialOneAndAHalfSecondsLater()
    {
        var (rig, _, _) = Course();
        using (rig)
        {
            // Slow motion is switched on first so that the return to normal speed can be seen.
            rig.Clock.TimeScale = 0.5f;
            // The popup is checked without a Run in between, so the routine must do this part
            // before its first wait.
            rig.Popups.StartRoutine(rig.Popups.levelfailedDelay());
            Assert.Equal("Level failed", rig.ShownPopup);
            Assert.Equal(1f, rig.Clock.TimeScale);
            Assert.Equal(1, rig.Sounds.Level_FailedM.StartCount);
            rig.Run(1.48);
            Assert.Equal(0, rig.InterstitialsShown);
            Assert.True(rig.Ball.ActiveSelf);
            rig.Run(0.02);
            Assert.Equal(1, rig.InterstitialsShown);
            // The ball model goes with the interstitial, and its index is logged
            Assert.False(rig.Ball.ActiveSelf);
            Assert.Contains(rig.Runtime.Log.Lines, l => l.Text == "0");
        }
    }

    [Fact]
    public void QuietFailure_ShowsThePopupOnTheNextFrame_WithoutMusicChangeOrInterstitial()
    {
        var (rig, _, _) = Course();
        using (rig)
        {
            rig.Popups.LevelFailedFromDamage();
            // Three seconds is well past the 1.5 s after which the ordinary failure asks for its
            // interstitial, so a count of zero means that none is on its way.
            rig.Run(3);
            Assert.Equal("Level failed", rig.ShownPopup);
            Assert.Equal(0, rig.Sounds.Level_FailedM.StartCount);
            Assert.Equal(0, rig.InterstitialsShown);
        }
    }

    [Theory]
    [InlineData(14, "Last level clear")]
    [InlineData(4, "Level clear")]
    public void LaterOnTheRatingPopup_ShowsTheClearPopupItStoodInFor(int level, string popup)
    {
        var (rig, boat, _) = Course(level);
        using (rig)
        {
            // Makes this finish the third, so the rating popup appears first and Later has a clear
            // popup to bring up, chosen by the level's index.
            Triggers.levelpassed = 2;
            rig.Touch(boat);
            rig.Run(4.1);
            Assert.Equal("Rate us", rig.ShownPopup);
            // On the last level the rating turn leaves the course in view
            Assert.True(rig.Levels[level].ActiveSelf);
            rig.Popups.onLater();
            Assert.Equal(popup, rig.ShownPopup);
        }
    }

    /// <summary>
    /// The stored switch works in reverse: 0 lets each call give one pulse, so two calls give 2,
    /// and 1 keeps the device still.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    public void Vibration_FollowsTheStoredSwitch(int stored, int pulses)
    {
        var (rig, _, _) = Course(prefs: p => p.SetInt(PrefKeys.Vibrate, stored));
        using (rig)
        {
            rig.Popups.Vibration();
            rig.Popups.Vibration();
            Assert.Equal(pulses, ((Rollaway.Engine.Device.CountingVibration)rig.Runtime.Device.Vibration).Count);
        }
    }
}

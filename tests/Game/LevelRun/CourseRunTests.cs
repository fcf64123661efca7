/*
 * Plays complete levels in a GameplayRig, with an Autopilot following a stored route, and then
 * checks the popup, clock, preferences and ball position that result. A route run is over when the
 * boat's BoxCollider stops being a trigger; the drives into the water stop on a drop of the damage
 * bar instead. CourseRunTests covers the last level, repeatability and failure, and lends its
 * frame length and popup lookup to LevelClearRuns. The two sealed classes at the end only supply
 * level indices to that shared check. Indices count from zero, so index 1 is level02.json.
 */
using Rollaway.Game.Scenes.Gameplay;
using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.Tests.Game.LevelRun;

/// <summary>Whole runs of the shipped levels in the real gameplay scene, steered by the autopilot.</summary>
public sealed class CourseRunTests
{
    /// <summary>
    /// At 50 frames to the second the waits below are whole numbers of frames: 5.9 s is 295 frames
    /// and 0.2 s is 10.
    /// </summary>
    internal const float Frame = 0.02f;
    private readonly ITestOutputHelper _output;

    public CourseRunTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Gives the name of the first active popup in array order, or null when none is up, so a null
    /// result is how the tests prove that no popup has come yet.
    /// </summary>
    internal static string? ShownPopup(GameplayScene scene) =>
        new[] { scene.Popups.LevelClearpopup, scene.Popups.LastLevelClearpopup, scene.Popups.RateUsPopup, scene.Popups.LevelFailedPopup }
            .FirstOrDefault(p => p.ActiveInHierarchy)?.Name;

    [Fact]
    public void TheLastLevelRun_EndsOnItsOwnPopupAfterSixRealSeconds_WithTheBallStillDry()
    {
        // The callback fills the preferences the scene is built from. Level index 14 is the
        // fifteenth level, and a stored unlock value of 15 marks it as the highest open one, so
        // finishing it must raise the value to 16.
        using var rig = new GameplayRig(p =>
        {
            p.SetInt(PrefKeys.SelectedLevel, 14);
            p.SetInt(PrefKeys.UnlockLevel, 15);
        }, frameTime: Frame);
        // Index 14 is the last level only while there are fifteen. Adding a level fails here
        // first, before the popup checks give a confusing result.
        Assert.Equal(15, rig.Scene.LevelFiles.Count);
        string file = rig.Scene.LevelFiles[14].FileName;
        var pilot = new Autopilot(rig.Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, file))));
        // The boat's collider begins as a trigger and turns solid at the finish, so polling it
        // detects the finish without relying on the popups under test.
        BoxCollider finish = rig.Scene.Levels[14].Boat!.GetComponent<BoxCollider>()!;

        Assert.True(pilot.Drive(rig.Host, 150f, () => !finish.IsTrigger), $"{file}: stuck at {rig.Ball.Transform.Position}");
        int picked = int.Parse(rig.Scene.DiamondCounter.Text, System.Globalization.CultureInfo.InvariantCulture);
        float bar = rig.Scene.DamageBar.FillAmount;
        // Real time is used because the finish halves the time scale: six real seconds pass while
        // the game clock advances about three.
        double finishedAt = rig.Runtime.Clock.RealTime;

        // The ball rolls on in slow motion; the ordinary clear popup never comes
        rig.Host.RunSeconds(5.9f);
        Assert.Null(ShownPopup(rig.Scene));
        Assert.Equal(0.5f, rig.Runtime.Clock.TimeScale);
        // Together the two waits bracket the six seconds: nothing is shown at 5.9 s, and the popup
        // must be up by 6.1 s.
        rig.Host.RunSeconds(0.2f);
        _output.WriteLine($"{file}: popup {rig.Runtime.Clock.RealTime - finishedAt:0.00} s after the finish, ball at {rig.Ball.Transform.Position}");
        Assert.Equal(GameplayScene.LastLevelClearPopupName, ShownPopup(rig.Scene));
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(16, rig.Runtime.Prefs.GetInt(PrefKeys.UnlockLevel));
        // The boat adds two diamonds to those picked on the way. The sum matches only because this
        // rig's store starts without diamonds.
        Assert.Equal(picked + 2, rig.Runtime.Prefs.GetInt(PrefKeys.Diamond));
        // Rolling on after the finish did not carry the ball into the sea
        Assert.Equal(bar, rig.Scene.DamageBar.FillAmount);
        Assert.False(rig.Scene.Levels[14].Root.ActiveSelf);
    }

    /// <summary>
    /// Guards repeatability: each call builds and disposes its own rig, and the tuples are compared
    /// without tolerance, so the smallest drift in position or game time between two identical runs
    /// fails the test.
    /// </summary>
    [Fact]
    public void TwoRunsOfLevelTwo_EndAlike()
    {
        (Vector3 Ball, double Time, string Diamonds) Run()
        {
            using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 1), frameTime: Frame);
            var pilot = new Autopilot(rig.Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, "level02.json"))));
            BoxCollider finish = rig.Scene.Levels[1].Boat!.GetComponent<BoxCollider>()!;
            pilot.Drive(rig.Host, 150f, () => !finish.IsTrigger);
            return (rig.Ball.Transform.Position, rig.Runtime.Clock.Time, rig.Scene.DiamondCounter.Text);
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void SteeringIntoTheWaterUntilTheBarIsEmpty_EndsOnTheFailedPopup()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 1), frameTime: Frame);
        var falls = new List<float>();
        string? popup = null;
        // The limit of six only stops an endless loop. The number of falls really expected is
        // worked out from the health constants after the loop.
        for (int life = 0; life < 6 && popup is null; life++)
        {
            // From wherever the ball is now, straight up the course and off the first beam into the sea
            Vector3 from = rig.Ball.Transform.Position;
            // The route is rebuilt for each life because the ball starts the next one from its
            // respawn point, not from where the previous route began.
            var plunge = new Route(new[] { from, new Vector3(0, 0.5f, 40), new Vector3(6, 0.5f, 46) }, 1f);
            var pilot = new Autopilot(rig.Runtime, plunge);
            // Damage adds up over the lives, so each drive waits for a drop below the value this
            // life started with, not below a full bar.
            float bar = rig.Scene.DamageBar.FillAmount;
            pilot.Drive(rig.Host, 30f, () => rig.Scene.DamageBar.FillAmount < bar);
            falls.Add(rig.Scene.DamageBar.FillAmount);
            // No steering while in the water
            Assert.False(rig.Scene.Joystick.IsActiveAndEnabled);
            // The wait after a fall into water is 2 s, so 2.1 s is just enough for either the
            // respawn or the failed popup to have happened.
            rig.Host.RunSeconds(2.1f);
            popup = ShownPopup(rig.Scene);
            if (popup is null) Assert.True(rig.Scene.Joystick.IsActiveAndEnabled);
        }
        _output.WriteLine("bar after each fall: " + string.Join(", ", falls));

        float cost = GameplayScene.HitCost / 100f;
        float start = GameplayScene.StartingHealth / 100f;
        // The k-th fall must leave start - k * cost. With a full bar of 1 and a cost of 0.25 that
        // gives 0.75, 0.5, 0.25 and 0, so a fall counted twice or missed shows up at its place in
        // the list.
        Assert.Equal(Enumerable.Range(1, falls.Count).Select(k => start - k * cost), falls);
        // Rounding up counts a last hit that takes only the remaining health: 100 / 25 gives 4,
        // and 100 / 30 would also give 4.
        Assert.Equal((int)MathF.Ceiling(GameplayScene.StartingHealth / GameplayScene.HitCost), falls.Count);
        Assert.Equal(GameplayScene.LevelFailedPopupName, popup);
        Assert.False(rig.Scene.Hud.ActiveSelf);
    }
}

/// <summary>
/// The autopilot finishes each of the first fourteen levels on its boat, in frames of 0.02 s, and the level-clear popup
/// follows. xunit runs one class's cases one after another, so the levels are dealt over two classes that run side by side.
/// </summary>
public abstract class LevelClearRuns(ITestOutputHelper output)
{
    /// <summary>
    /// Runs one level from start to popup. It suits indices 0 to 13 only: the last level shows
    /// another popup, and after six seconds instead of four.
    /// </summary>
    protected void FinishesOnTheBoat(int level)
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, level), frameTime: CourseRunTests.Frame);
        string file = rig.Scene.LevelFiles[level].FileName;
        var pilot = new Autopilot(rig.Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, file))));
        BoxCollider finish = rig.Scene.Levels[level].Boat!.GetComponent<BoxCollider>()!;
        int diamondsOnCourse = rig.Scene.Levels[level].DiamondCount;

        Assert.True(pilot.Drive(rig.Host, 150f, () => !finish.IsTrigger), $"{file}: stuck at {rig.Ball.Transform.Position}");
        int picked = int.Parse(rig.Scene.DiamondCounter.Text, System.Globalization.CultureInfo.InvariantCulture);
        output.WriteLine($"{file}: {rig.Runtime.Clock.RealTime:0.0} s, {picked} of {diamondsOnCourse} diamonds, bar {rig.Scene.DamageBar.FillAmount:0.00}");

        // Slow motion, then the popup 4 s of real time after the finish
        Assert.Equal(0.5f, rig.Runtime.Clock.TimeScale);
        Assert.False(rig.Scene.Hud.ActiveSelf);
        rig.Host.RunSeconds(4.1f);
        Assert.Equal(GameplayScene.LevelClearPopupName, CourseRunTests.ShownPopup(rig.Scene));
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(picked + 2, rig.Runtime.Prefs.GetInt(PrefKeys.Diamond));
        // Only the selected level is stored beforehand, so no unlock value exists yet. Finishing
        // any level from that state stores 2, whichever index was played.
        Assert.Equal(2, rig.Runtime.Prefs.GetInt(PrefKeys.UnlockLevel));
        // Integer division rounds the demand down: 14 diamonds require 7, and 7 would require 3.
        Assert.True(picked >= diamondsOnCourse / 2, "the route passes most diamonds");

        // The ball rests aboard behind the popup
        BoatPiece boat = rig.Scene.LevelFiles[level].PiecesOf<BoatPiece>().Single();
        // Moves the ball into the boat's own axes by subtracting the boat's position and turning
        // back by its yaw, converted from degrees. For a boat at 90 degrees, a ball 2 units along
        // world X ends up at local Z = 2, so the length check works for any heading.
        Vector3 local = Vector3.Transform(rig.Ball.Transform.Position - boat.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -boat.Rotation * MathF.PI / 180f));
        Assert.InRange(local.Z, -boat.Size.Z / 2, boat.Size.Z / 2);
        Assert.InRange(rig.Ball.Transform.Position.Y, boat.Position.Y, boat.Position.Y + 1f);
    }
}

/// <summary>
/// Even indices are the first, third, fifth level and so on, counted from one. A new ordinary level
/// belongs in just one of the two classes, or it is run twice.
/// </summary>
public sealed class LevelClearRunsEvenLevels(ITestOutputHelper output) : LevelClearRuns(output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(12)]
    public void TheAutopilotFinishesTheLevelOnTheBoat_AndTheLevelClearPopupFollows(int level) => FinishesOnTheBoat(level);
}

public sealed class LevelClearRunsOddLevels(ITestOutputHelper output) : LevelClearRuns(output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(13)]
    public void TheAutopilotFinishesTheLevelOnTheBoat_AndTheLevelClearPopupFollows(int level) => FinishesOnTheBoat(level);
}

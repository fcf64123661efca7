/*
 * Plays the third level from start to boat with the autopilot and checks that its special pieces
 * took part. The callback given to Drive does two jobs: it gathers evidence while the run goes on,
 * counting ferry frames and noting which cannons fired, and it ends the run once the boat's
 * trigger turns solid. The assertions afterwards judge those tallies, so they mean something only
 * when the drive has finished.
 */
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Cameras;
using Rollaway.Game.LevelRun;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.Tests.Game.Scenes;

public sealed class LevelThreeTests(ITestOutputHelper output)
{
    [Fact]
    public void TheAutopilotRidesTheFerry_RunsBothCannonBatteries_AndFinishesLevel3OnTheBoat()
    {
        int index = GameplayRig.ShippedLevels.ToList().FindIndex(l => l.FileName == "level03.json");
        // Pins the file to its place in play order.
        Assert.Equal(2, index);
        using var rig = new GameplayRig(p => p.SetInt("SelectedLevel", index));
        var level = rig.Scene.Levels[index];
        var ferry = level.PlatformGroups["MovingPropL3"];
        Assert.Same(ferry, Triggers.instance!.ParentInLevels[1]);
        var finish = level.Boat!.GetComponent<BoxCollider>()!;
        var cannons = level.Cannons.Select(c => c.Cannon.GetComponent<Animator>()!).ToArray();
        Assert.Equal(11, cannons.Length);
        var pilot = new Autopilot(rig.Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, "level03.json"))));

        int framesRiding = 0, framesRidingInStepMode = 0;
        var fired = new HashSet<int>();
        bool done = pilot.Drive(rig.Host, maxSeconds: 120f, () =>
        {
            // The ball is made a child of the ferry while it rides, so its parent tells whether it
            // is aboard.
            if (rig.Ball.Transform.Parent?.SceneObject == ferry)
            {
                framesRiding++;
                if (CameraFollow.Instance!.fixedupdate && !CameraFollow.Instance.update) framesRidingInStepMode++;
            }
            for (int i = 0; i < cannons.Length; i++)
            {
                // A set of indices counts a cannon once however often it fires.
                if (cannons[i].Enabled && level.Cannons[i].Muzzle.GetComponent<ParticleSystem>()!.IsEmitting) fired.Add(i);
            }
            return !finish.IsTrigger;
        });
        output.WriteLine($"waypoint {pilot.NextWaypoint}, {rig.Runtime.Clock.Time:0.0} s, riding {framesRiding} frames, lowest {pilot.LowestBallHeight:0.00}");

        Assert.True(done, $"stuck before waypoint {pilot.NextWaypoint} at {rig.Ball.Transform.Position}");
        Assert.False(finish.IsTrigger);
        // Several seconds on the ferry, the camera following in the physics step all the while
        Assert.True(framesRiding > 4 * 60, $"rode {framesRiding} frames");
        // Equality means not one riding frame had the camera in its other mode.
        Assert.Equal(framesRiding, framesRidingInStepMode);
        // Both zones fired: the ball's seven cannons and the fire enabler's four
        Assert.Equal(cannons.Length, fired.Count);
        Assert.NotNull(rig.Ball.GetComponent<Rollaway.Game.Obstacles.FireEnabler>());
        // Never in the sea on the way
        Assert.True(pilot.LowestBallHeight > -2f, $"fell to {pilot.LowestBallHeight}");
        Assert.Equal(12, level.DiamondCount);
    }
}

using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Game.Cameras;
using Rollaway.Game.LevelRun;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.Tests.Game.Scenes;

public sealed class LevelThreeTests(ITestOutputHelper output)
{
    [Fact]
    public void TheAutopilotRidesTheFerry_RunsTheCannonLane_AndFinishesLevel3OnTheBoat()
    {
        int index = GameplayRig.ShippedLevels.ToList().FindIndex(l => l.FileName == "level03.json");
        Assert.Equal(2, index);
        using var rig = new GameplayRig(p => p.SetInt("SelectedLevel", index));
        var level = rig.Scene.Levels[index];
        var ferry = level.PlatformGroups["MovingPropL3"];
        Assert.Same(ferry, Triggers.instance!.ParentInLevels[1]);
        var finish = level.Boat!.GetComponent<BoxCollider>()!;
        var cannons = level.Cannons.Select(c => c.Cannon.GetComponent<Animator>()!).ToArray();
        Assert.Equal(3, cannons.Length);
        var pilot = new Autopilot(rig.Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, "level03.json"))));

        int framesRiding = 0, framesRidingInStepMode = 0;
        bool cannonsFired = false;
        bool done = pilot.Drive(rig.Host, maxSeconds: 120f, () =>
        {
            if (rig.Ball.Transform.Parent?.SceneObject == ferry)
            {
                framesRiding++;
                if (CameraFollow.Instance!.fixedupdate && !CameraFollow.Instance.update) framesRidingInStepMode++;
            }
            cannonsFired |= cannons.All(a => a.Enabled) && level.Cannons.All(c => c.Muzzle.GetComponent<ParticleSystem>()!.IsEmitting);
            return !finish.IsTrigger;
        });
        output.WriteLine($"waypoint {pilot.NextWaypoint}, {rig.Runtime.Clock.Time:0.0} s, riding {framesRiding} frames, lowest {pilot.LowestBallHeight:0.00}");

        Assert.True(done, $"stuck before waypoint {pilot.NextWaypoint} at {rig.Ball.Transform.Position}");
        Assert.False(finish.IsTrigger);
        // Several seconds on the ferry, the camera following in the physics step all the while
        Assert.True(framesRiding > 4 * 60, $"rode {framesRiding} frames");
        Assert.Equal(framesRiding, framesRidingInStepMode);
        Assert.True(cannonsFired);
        // Never in the sea on the way
        Assert.True(pilot.LowestBallHeight > -2f, $"fell to {pilot.LowestBallHeight}");
        Assert.Equal(11, level.DiamondCount);
    }
}

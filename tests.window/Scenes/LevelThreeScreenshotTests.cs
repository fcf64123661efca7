using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Cameras;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>
/// Level 3 driven headless to the moments worth seeing, each drawn in the real window: a pendulum mid-swing, the ball
/// on the ferry, a cannon firing, and the cannon lane through the follow, orbit and touch-drag cameras.
/// The pictures go to SHOTS_DIR when it is set.
/// </summary>
[Collection(InProcess.Name)]
public sealed class LevelThreeScreenshotTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    private Screenshot Shoot(GameplayRig rig, string name)
    {
        string path = Path.Combine(SceneShots.Folder(), name + ".png");
        Screenshot shot = SceneShots.Shoot(rig.Runtime, path, frames: 2, Frame);
        output.WriteLine("wrote " + path);
        return shot;
    }

    [WindowFact]
    public void LevelThree_PendulumFerryCannonAndTheThreeCameras_AreDrawn()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 2), frameTime: Frame);
        var level = rig.Scene.Levels[2];
        var pilot = new Autopilot(rig.Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, "level03.json"))));
        var swing = rig.Runtime.FindByName("swing 1")!.Transform;
        var ferry = level.PlatformGroups["MovingPropL3"];
        var shot = level.Cannons[1].Cannon.Transform.Find("Shot")!;
        var cannon = level.Cannons[1].Cannon.GetComponent<Animator>()!;

        // The first swing out to one side as the ball waits for it, seen face-on from the follow camera
        Assert.True(pilot.Drive(rig.Host, 20f, () => rig.Ball.Transform.Position.Z > 11f && swing.EulerAngles.Z is > 30f and < 45f));
        Screenshot pendulum = Shoot(rig, "level3-pendulum");

        // On the ferry, halfway over the water
        Assert.True(pilot.Drive(rig.Host, 40f, () => rig.Ball.Transform.Parent?.SceneObject == ferry && ferry.Transform.Position.Z > 34f));
        Screenshot riding = Shoot(rig, "level3-ferry");

        // A shot leaving the middle cannon, the muzzle still flashing
        Assert.True(pilot.Drive(rig.Host, 40f, () => rig.Ball.Transform.Position.X > 36f && cannon.Enabled && cannon.Time is > 0.22f and < 0.3f));
        Screenshot firing = Shoot(rig, "level3-cannon");
        Assert.True(level.Cannons[1].Muzzle.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // The cannon lane through each camera: follow, orbit (turned a quarter), touch-drag (dragged round)
        output.WriteLine($"cannon shot at {shot.Position}");
        Screenshot follow = Shoot(rig, "level3-camera-follow");
        rig.Host.TapKey(Key.C);
        Assert.Equal(CameraModes.OrbitName, rig.Scene.Modes.ModeName);
        rig.Host.TapKey(Key.Z);
        rig.Host.StepFrames(10);
        Screenshot orbit = Shoot(rig, "level3-camera-orbit");
        rig.Host.TapKey(Key.C);
        Assert.Equal(CameraModes.TouchName, rig.Scene.Modes.ModeName);
        for (int i = 0; i < 20; i++)
        {
            rig.Runtime.Input.SetPointer(new System.Numerics.Vector2(700 + i * 5, 300), held: true);
            rig.Host.StepFrames(1);
        }
        rig.Runtime.Input.SetPointer(new System.Numerics.Vector2(800, 300), held: false);
        rig.Host.StepFrames(30);
        Screenshot touch = Shoot(rig, "level3-camera-touch");

        foreach (Screenshot s in new[] { pendulum, riding, firing, follow, orbit, touch }) Assert.True(s.Width > 0);
    }
}

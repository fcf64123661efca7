using Rollaway.Game.Scenes.Gameplay;
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Physics;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>
/// Level 2 played headless up to each moment worth seeing, then drawn for a few frames in the real window:
/// the blast of a drum, a splash, the run with the bar down and diamonds picked up, the clear popup with confetti,
/// and the failed popup. The pictures go to SHOTS_DIR when it is set.
/// </summary>
[Collection(InProcess.Name)]
public sealed class ResultScreenshotTests
{
    private const float Frame = 1f / 60f;
    private readonly ITestOutputHelper _output;

    public ResultScreenshotTests(ITestOutputHelper output) => _output = output;

    /// <summary>Draws the scene as it stands for a few frames in a window and loads the last picture.</summary>
    private Screenshot Shoot(GameplayRig rig, string folder, string name)
    {
        string path = Path.Combine(folder, name + ".png");
        Screenshot shot = SceneShots.Shoot(rig.Runtime, path, frames: 3, Frame);
        _output.WriteLine("wrote " + path);
        return shot;
    }

    private static Route Leg(GameplayRig rig, params Vector3[] points) =>
        new(new[] { rig.Ball.Transform.Position }.Concat(points).ToList(), 1.2f);

    private static bool DriveUntil(GameplayRig rig, Route route, Func<bool> done, float seconds) =>
        new Autopilot(rig.Runtime, route).Drive(rig.Host, seconds, done) || done();

    private static int Warm(Raylib_cs.Color c) => c.R > 235 && c.G > 170 && c.B < 200 ? 1 : 0;

    [WindowFact]
    public void LevelTwo_BlastSplashRunAndBothResultPopups_AreDrawn()
    {
        string folder = SceneShots.Folder();
        using (var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 1), frameTime: Frame))
        {
            var scene = rig.Scene;
            Route level = Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, "level02.json")));

            // Into the first drum, right of the start
            float bar = scene.DamageBar.FillAmount;
            rig.Runtime.Input.SetAxis(InputState.Vertical, 1f);
            rig.Runtime.Input.SetAxis(InputState.Horizontal, 0.6f);
            Assert.True(rig.Host.RunUntil(() => scene.DamageBar.FillAmount < bar, 20f));
            rig.Runtime.Input.SetAxis(InputState.Vertical, 0f);
            rig.Runtime.Input.SetAxis(InputState.Horizontal, 0f);
            rig.Host.StepFrames(8);
            Screenshot blast = Shoot(rig, folder, "explosion");
            int fire = blast.Count(340, 160, 940, 560, c => Warm(c) == 1);
            Assert.True(fire > 4000, $"only {fire} bright blast pixels");
            rig.Host.RunSeconds(2.2f);

            // Off the first beam into the sea
            bar = scene.DamageBar.FillAmount;
            Assert.True(DriveUntil(rig, Leg(rig, new Vector3(0, 0.5f, 40), new Vector3(6, 0.5f, 46)), () => scene.DamageBar.FillAmount < bar, 30f));
            rig.Host.StepFrames(14);
            Screenshot splash = Shoot(rig, folder, "splash");
            int spray = splash.Count(340, 120, 940, 600, c => c.R > 215 && c.G > 225 && c.B > 225);
            Assert.True(spray > 1500, $"only {spray} white spray pixels");
            rig.Host.RunSeconds(2.2f);

            // On through the beams into blade alley, two hits down
            List<Vector3> rest = level.Waypoints.Skip(1).ToList();
            Assert.True(DriveUntil(rig, Leg(rig, rest.ToArray()), () => rig.Ball.Transform.Position.X > 16.5f, 60f));
            Screenshot run = Shoot(rig, folder, "mid-level");
            // The bar's track spans x 86..300 and 26 rows from 66 below the status card's top: the left half red, the right half empty
            int barTop = (int)GameplayScene.StatusTop + 66;
            int redLeft = run.Count(90, barTop + 4, 190, barTop + 22, c => c.R > 180 && c.G < 110);
            int redRight = run.Count(200, barTop + 4, 296, barTop + 22, c => c.R > 180 && c.G < 110);
            Assert.True(redLeft > 1200 && redRight < 200, $"bar red pixels: {redLeft} left, {redRight} right");
            Assert.NotEqual("0", scene.DiamondCounter.Text);

            // To the boat, and the popup with the last of the confetti
            BoxCollider finish = scene.Levels[1].Boat!.GetComponent<BoxCollider>()!;
            int next = rest.FindIndex(w => w.X > rig.Ball.Transform.Position.X + 2f && w.Z < 80f);
            Assert.True(DriveUntil(rig, Leg(rig, rest.Skip(next).ToArray()), () => !finish.IsTrigger, 90f));
            rig.Host.RunSeconds(4.02f);
            Screenshot clear = Shoot(rig, folder, "level-clear");
            int ribbon = clear.Count(420, 135, 860, 210, c => c.G > 130 && c.B > 120 && c.R < 90);
            Assert.True(ribbon > 12000, $"only {ribbon} teal ribbon pixels");
            _output.WriteLine($"diamonds {scene.DiamondCounter.Text}, bar {scene.DamageBar.FillAmount}");
        }

        using (var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 1), frameTime: Frame))
        {
            var scene = rig.Scene;
            for (int life = 0; life < 4; life++)
            {
                float bar = scene.DamageBar.FillAmount;
                Assert.True(DriveUntil(rig, Leg(rig, new Vector3(0, 0.5f, 40), new Vector3(6, 0.5f, 46)), () => scene.DamageBar.FillAmount < bar, 30f));
                rig.Host.RunSeconds(2.1f);
            }
            rig.Host.RunSeconds(0.5f);
            Screenshot failed = Shoot(rig, folder, "level-failed");
            int ribbon = failed.Count(420, 135, 860, 210, c => c.R > 180 && c.G < 90 && c.B < 100);
            Assert.True(ribbon > 12000, $"only {ribbon} red ribbon pixels");
        }
    }
}

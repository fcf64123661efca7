using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Cameras;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>A fall off level 2's first beam, drawn at the camera's lowest point: the splash seen from above the sea.</summary>
[Collection(InProcess.Name)]
public sealed class SeaFallScreenshotTests
{
    private const float Frame = 1f / 60f;

    [WindowFact]
    public void At_its_lowest_the_camera_watching_a_fall_stays_above_the_sea_and_sees_the_splash()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 1), frameTime: Frame);
        var route = new Route(new List<Vector3> { rig.Ball.Transform.Position, new(0f, 0.5f, 40f), new(6f, 0.5f, 46f) }, 1.2f);
        Assert.True(new Autopilot(rig.Runtime, route).Drive(rig.Host, 30f, () => rig.Ball.Transform.Position.Y < -0.5f), "the ball never left the beam");

        // Down with the ball until the camera stops sinking
        var camera = rig.Scene.CameraObject.Transform;
        float lowest = camera.Position.Y;
        for (int rising = 0, frame = 0; rising < 3 && frame < 240; frame++)
        {
            rig.Host.StepFrames(1);
            if (camera.Position.Y < lowest - 1e-4f)
            {
                lowest = camera.Position.Y;
                rising = 0;
            }
            else rising++;
        }
        float sea = rig.Runtime.FindAllWithTag(Tags.Water)
            .Select(w => w.Transform.Position.Y + w.GetComponent<BoxCollider>()!.Center.Y + w.GetComponent<BoxCollider>()!.Size.Y * 0.5f + WaterPiece.SurfaceLift)
            .Max();
        Assert.True(lowest >= sea + CameraClearance.SeaClearance - 0.05f, $"the camera went down to {lowest}, the sea is at {sea}");

        Screenshot shot = SceneShots.Shoot(rig.Runtime, Path.Combine(SceneShots.Folder(), "sea-fall-lowest-camera.png"), frames: 2, Frame);
        // Not a dark plane: the sky along the top, the course and the lit sea below it, and the splash's white spray
        int sky = shot.Count(0, 0, 1280, 40, c => c.R + c.G + c.B > 450);
        int lit = shot.Count(0, 360, 1280, 720, c => c.R + c.G + c.B > 150);
        int spray = shot.Count(240, 80, 1040, 640, c => c.R > 215 && c.G > 225 && c.B > 225);
        Assert.True(sky > 1280 * 40 / 2, $"only {sky} sky pixels along the top");
        Assert.True(lit > 1280 * 360 / 4, $"only {lit} lit pixels in the lower half");
        Assert.True(spray > 800, $"only {spray} spray pixels");
    }
}

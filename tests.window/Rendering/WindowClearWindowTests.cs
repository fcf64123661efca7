using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Tests.Support;
using Xunit;
using EngineCamera = Rollaway.Engine.Media.Camera;

namespace Rollaway.WindowTests;

/// <summary>
/// Every pixel of a frame is drawn anew: under the sky only the depth is cleared, as the sky paints whatever no mesh
/// covers, and a scene without a sky clears to its camera's colour. A pixel left over from an earlier frame would
/// show as a smear where the sky or the background should be.
/// </summary>
[Collection(InProcess.Name)]
public sealed class WindowClearWindowTests
{
    private const int Width = 640, Height = 360;
    private static readonly Color Stain = new(255, 0, 255, 255);

    [WindowFact]
    public void No_pixel_of_an_earlier_frame_is_left_with_the_sky_or_without_it()
    {
        using var rig = new GameplayRig();
        using Lock.Scope turn = SceneShots.WindowTurn();
        // The view held still, level over the course, the upper part of the window above the horizon
        SceneObject cam = rig.Runtime.MainCamera ?? throw new InvalidOperationException("the level has no main camera");
        foreach (SceneObject o in rig.Runtime.Objects)
        {
            foreach (Component c in o.Components)
            {
                if (c.GetType().Namespace == "Rollaway.Game.Cameras") c.Enabled = false;
            }
        }
        Vector3 eye = cam.Transform.Position + new Vector3(0f, 2f, 0f);
        Quaternion level = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(cam.Transform.Forward.X, cam.Transform.Forward.Z), -0.15f, 0f);
        bool stain = false;
        using var window = new ScriptedWindow(rig.Runtime, 1f / 60f, Width, Height, steady: true, beforeFrame: _ =>
        {
            cam.Transform.SetPositionAndRotation(eye, level);
            // What an earlier frame might have left in the window's buffer, before the renderer draws
            if (stain) Raylib.ClearBackground(Stain);
        });
        SceneLighting lighting = rig.Runtime.Objects.Select(o => o.GetComponent<SceneLighting>()).First(l => l is not null)!;
        EngineCamera camera = cam.GetComponent<EngineCamera>()!;
        camera.ClearColor = Rgba.Hex("#3050d0");
        var background = new Color(0x30, 0x50, 0xd0, 255);
        window.Frames(20);
        stain = true;

        lighting.DrawSky = false;
        window.Frames(2);
        Screenshot plain = window.Shoot(Path.Combine(SceneShots.Folder(), "clear-no-sky.png"));
        int cleared = plain.Count(0, 0, Width, Height, c => c.Equals(background));
        Assert.True(cleared > Width * Height / 5, $"only {cleared} pixels show the camera's colour above the horizon");
        Assert.Equal(0, plain.Count(0, 0, Width, Height, c => c.Equals(Stain)));

        lighting.DrawSky = true;
        window.Frames(2);
        Screenshot sky = window.Shoot(Path.Combine(SceneShots.Folder(), "clear-sky.png"));
        Assert.Equal(0, sky.Count(0, 0, Width, Height, c => c.Equals(Stain)));
        Assert.True(sky.Count(0, 0, Width, Height, c => c.Equals(background)) < cleared / 10, "the sky is not drawn where the background was");
    }
}

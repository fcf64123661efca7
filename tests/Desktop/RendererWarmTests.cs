using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// The renderer makes what a scene can need when the scene comes up: however near or far the camera then goes, and
/// whichever level of detail a mesh is drawn at, no batch is made in the middle of play.
/// </summary>
public sealed class RendererWarmTests
{
    private const int Width = 1280, Height = 720;

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(14)]
    public void Once_the_scene_is_up_the_camera_near_or_far_makes_no_new_batch(int level)
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, level));
        var renderer = new SceneRenderer(bakeOnThisThread: true) { Quality = RenderQuality.High };
        rig.Game.StepFrames(1);
        renderer.Gather(rig.Runtime, Width, Height, window: false);
        int ready = renderer.BatchCount;
        Assert.True(ready > 0, "nothing was made for the scene");

        // Every curved mesh of the course seen from close by and from each switching distance and beyond,
        // and the course from high above
        SceneObject cam = rig.Runtime.MainCamera!;
        var curved = rig.Runtime.Objects.SelectMany(o => o.GetComponents<MeshRenderer>())
            .Where(r => MeshDetail.HasLevels(r.Mesh.Shape)).Select(r => r.Transform.Position).ToArray();
        Assert.NotEmpty(curved);
        float[] distances = { 2f, 8f, 20f, 45f, 120f, 400f };
        var step = Math.Max(1, curved.Length / 12);
        for (int i = 0; i < curved.Length; i += step)
        {
            foreach (float d in distances)
            {
                Vector3 eye = curved[i] + Vector3.Normalize(new Vector3(0.4f, 0.5f, -1f)) * d;
                cam.Transform.Position = eye;
                cam.Transform.Rotation = Angles.LookRotation(curved[i] - eye, Vector3.UnitY);
                renderer.Gather(rig.Runtime, Width, Height, window: false);
                Assert.True(ready == renderer.BatchCount, $"level {level + 1}: a batch was made with the camera {d} m from the mesh at {curved[i]}");
            }
        }
        rig.Game.StepFrames(60);
        renderer.Gather(rig.Runtime, Width, Height, window: false);
        Assert.Equal(ready, renderer.BatchCount);
    }
}

using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Support;
using Xunit;
using EngineCamera = Rollaway.Engine.Media.Camera;

namespace Rollaway.WindowTests;

/// <summary>
/// A level played after another in one window: the shaded square swept over the whole course, so the renderer meets
/// every shadow caster while the last level's are still remembered, draws every frame without growing a list and
/// without allocating.
/// </summary>
[Collection(InProcess.Name)]
public sealed class WatchListWindowTests
{
    private const int Width = 640, Height = 360;

    [WindowFact]
    public void A_level_after_another_has_its_whole_course_swept_by_the_shaded_square_without_a_byte_allocated()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 0));
        rig.Runtime.Graphics.Requested = GraphicsQuality.High;
        using Lock.Scope turn = SceneShots.WindowTurn();
        using var window = new ScriptedWindow(rig.Runtime, 1f / 60f, Width, Height, steady: true);
        SceneRenderer renderer = window.Renderer;
        // The first level swept the same way first, so every path of the drawing has run once
        Sweep(window, rig, out _, out _);

        // The next level, as the level list loads it, while the first one's meshes are still remembered
        rig.Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, 11);
        rig.Runtime.LoadSceneNow(GameScenes.Gameplay);
        Sweep(window, rig, out int room, out List<string> dirty);

        Assert.True(room == renderer.WatchRoom, $"the renderer's watch lists grew from room for {room} meshes to {renderer.WatchRoom} during play");
        Assert.True(dirty.Count == 0, "frames of the sweep allocated (frame: bytes): " + string.Join(' ', dirty));
    }

    // Settles the level (its still pieces merged and uploaded), then moves the camera's target, and with it the shaded
    // square, over every mesh of the course, a few frames at each stop; notes each frame that allocated
    private static void Sweep(ScriptedWindow window, GameplayRig rig, out int room, out List<string> dirty)
    {
        SceneRenderer renderer = window.Renderer;
        window.Frames(5);
        window.RunUntil(() => renderer.Merge.Groups.Any(g => g.Whole && g.Uploaded.VaoId != 0), 300);
        window.Frames(StillMeshes.SettleFrames + 10);

        SceneObject marker = rig.Runtime.CreateObject("sweep");
        EngineCamera camera = rig.Runtime.MainCamera!.GetComponent<EngineCamera>()!;
        camera.Target = marker;
        float spacing = RenderQuality.High.ShadowExtent * 0.5f;
        var stops = new List<Vector3>();
        foreach (SceneObject o in rig.Runtime.Objects.Where(o => o.Exists && o.ActiveInHierarchy && o.GetComponent<MeshRenderer>() is not null))
        {
            Vector3 at = o.Transform.Position;
            if (!stops.Any(s => Vector3.Distance(s, at) < spacing)) stops.Add(at);
        }
        Assert.True(stops.Count > 4, $"only {stops.Count} stops: the course tests little");
        window.Frames(2);

        room = renderer.WatchRoom;
        dirty = new List<string>();
        int frame = 0;
        foreach (Vector3 stop in stops)
        {
            marker.Transform.Position = stop;
            for (int k = 0; k < 3; k++, frame++)
            {
                window.Frames(1);
                if (renderer.Stats.AllocatedBytes != 0) dirty.Add($"{frame}: {renderer.Stats.AllocatedBytes}");
            }
        }
    }
}

using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// The renderer's watch lists (which meshes stand still, where the moving ones go next, which fade out of the ball's
/// way, which may merge) get their room when a scene comes up: meeting every mesh of the scene, while the last
/// scene's are still remembered, and then forgetting those all at once, never grows a list in the middle of play.
/// </summary>
public sealed class WatchListRoomTests
{
    /// <summary>One watch list as the renderer drives it: a frame's start, a mesh met, the frame's end.</summary>
    private sealed record Watch(Func<int> Capacity, Action<int> Reserve, Action BeginFrame, Action<MeshRenderer, Matrix4x4> Meet, Action EndFrame);

    private static Watch Make(string list)
    {
        switch (list)
        {
            case "still":
                var still = new StillMeshes();
                return new Watch(() => still.Capacity, still.Reserve, still.BeginFrame, (r, m) => still.IsStill(r, m), () => { });
            case "paths":
                var paths = new MovingPaths();
                return new Watch(() => paths.Capacity, paths.Reserve, paths.BeginFrame, (r, m) => paths.Next(r, m), () => { });
            case "fade":
                // Every mesh stands on the sight line from the camera to the ball, above the ball: all fade at once
                var fade = new OcclusionFade();
                double time = 0;
                return new Watch(() => fade.Capacity, fade.Reserve,
                    () => fade.Begin(new Vector3(0f, 5f, -10f), new Vector3(0f, 0.5f, 0f), 0.5f, haveBall: true, time += 1.0 / 60.0),
                    (r, _) => fade.OpacityOf(r, Matrix4x4.CreateTranslation(0f, 2.75f, -5f)), fade.End);
            default:
                var merge = new StaticMerge(bakeInline: true);
                return new Watch(() => merge.Capacity, merge.Reserve, merge.BeginFrame, (r, m) => merge.Offer(r, m, m, inert: true, out _), merge.EndFrame);
        }
    }

    private static MeshRenderer[] Meshes(int n) => Enumerable.Range(0, n).Select(_ => new MeshRenderer()).ToArray();

    private static Matrix4x4 PlaceOf(int i) => Matrix4x4.CreateTranslation(i % 40 * 3f, 0f, i / 40 * 3f);

    private static void Frames(Watch watch, MeshRenderer[] meshes, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            watch.BeginFrame();
            for (int i = 0; i < meshes.Length; i++) watch.Meet(meshes[i], PlaceOf(i));
            watch.EndFrame();
        }
    }

    [Theory]
    // list, meshes of the last scene still remembered, meshes of the new one, frames of the new one met
    // (long enough for the last scene's to be forgotten; the merge's only until its meshes would settle and bake)
    [InlineData("still", 400, 700, 2 * StillMeshes.ForgetFrames + 10)]
    [InlineData("paths", 400, 700, 150)]
    [InlineData("fade", 0, 300, 10)]
    [InlineData("merge", 900, 700, StaticMerge.SettleFrames - 1)]
    public void AScene_WithRoomMadeForItsMeshes_MeetsThemAllWithoutGrowingTheList(string list, int last, int meshes, int frames)
    {
        Watch watch = Make(list);
        Frames(watch, Meshes(last), list == "merge" ? 1 : 3);

        watch.Reserve(meshes);
        int room = watch.Capacity();
        Assert.True(room >= meshes, $"{list}: room for {room} meshes, the scene has {meshes}");
        Frames(watch, Meshes(meshes), frames);

        Assert.True(room == watch.Capacity(), $"{list}: the list grew from {room} to {watch.Capacity()} in play");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(14)]
    public void TheRenderer_MakesRoomInItsWatchListsForEveryMeshOfTheSceneThatComesUp(int level)
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, level));
        var renderer = new SceneRenderer(bakeOnThisThread: true) { Quality = RenderQuality.High };
        renderer.Gather(rig.Runtime, 1280, 720, window: false);

        int meshes = rig.Runtime.Objects.Where(o => o.Exists).Sum(o => o.GetComponents<MeshRenderer>().Count());
        Assert.True(meshes > 100, $"level {level + 1}: only {meshes} meshes, the scene tests little");
        Assert.True(renderer.WatchRoom >= meshes, $"level {level + 1}: the watch lists have room for {renderer.WatchRoom} meshes, the scene has {meshes}");
    }
}

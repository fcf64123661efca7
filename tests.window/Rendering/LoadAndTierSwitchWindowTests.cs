using Rollaway.Engine.Desktop;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// The frames a player sees when a level comes up and when the graphics tier changes: the frame under the loading
/// panel draws no scene, the course's shadows are in the frame that first shows it, and a tier with a shadow map of another size is drawn only once that map is made, so
/// no frame goes without a map and the switch itself makes none.
/// </summary>
[Collection(InProcess.Name)]
public sealed class LoadAndTierSwitchWindowTests
{
    private const int Width = 640, Height = 360;

    [WindowFact]
    public void A_level_that_comes_up_throws_its_course_shadows_from_its_first_frame_merged_and_drawn_for_that_frame()
    {
        using Lock.Scope turn = SceneShots.WindowTurn();
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 12));
        rig.Runtime.Graphics.Requested = GraphicsQuality.Medium;
        using var window = new ScriptedWindow(rig.Runtime, 1f / 60f, Width, Height, steady: true);
        SceneRenderer renderer = window.Renderer;
        window.Frames(40);

        // Loaded again as a replay or the next level loads it: built at the end of a frame, drawn once with the
        // level still off, then the level comes on
        rig.Runtime.LoadScene(GameScenes.Gameplay);
        window.Frames(1);
        SceneObject level = rig.Scene.Levels[12].Root;
        Assert.False(level.ActiveInHierarchy, "the level is on in the frame that builds it");
        // That frame lies under the scene's loading panel: its scene is walked, not drawn
        Assert.True(rig.Scene.Loading.loadingScreen.ActiveInHierarchy);
        Assert.True(renderer.LastFrameCovered, "the frame under the loading panel was not seen as covered");
        Assert.Equal(0, renderer.DrawCalls);
        // Its course is being baked off the window's thread; on a busy machine that may take longer than a frame,
        // when the first frame draws the pieces on their own (here it is waited for, to see the merged frame)
        for (int waited = 0; renderer.Merge.IsBaking && waited < 5000; waited++) Thread.Sleep(1);
        window.Frames(1);
        Assert.True(level.ActiveInHierarchy, "the level did not come on");
        Assert.False(renderer.LastFrameCovered, "the level's first frame was taken as covered");
        Assert.True(renderer.DrawCalls > 10, $"the level's first frame drew {renderer.DrawCalls} meshes");

        // Its first frame: the course is merged already and its still layer drawn for this very frame, with the
        // merged groups in it (as moving meshes, it would be drawn twice a frame until it settled). A group with a
        // piece fading out of the ball's way draws piece by piece, so only the whole ones are looked for
        Assert.Equal(StillWork.Now, renderer.Stats.StillLayer);
        Assert.True(renderer.Merge.MemberCount > 20, $"only {renderer.Merge.MemberCount} meshes merged in the course's first frame");
        Assert.True(renderer.Merge.Seen.Count > 0, "the course's first frame met no merged group");
        var casters = new List<DrawnMesh>();
        ShadowFrame frame = renderer.CopyShadowList(casters);
        Assert.Equal(RenderQuality.Medium.ShadowMapSize, frame.MapSize);
        Assert.True(casters.Count > 5, $"the course's first frame threw {casters.Count} shadows");
        foreach (MergeGroup g in renderer.Merge.Seen.Where(g => g.Whole && renderer.Shadow.Covers(GlSpace.Point(g.Centre), g.Radius)))
            Assert.Contains(casters, c => c.Mesh.VaoId == g.Uploaded.VaoId);

        // After it, the layer holds: no frame draws it again for itself while the ball rests at the start
        for (int f = 0; f < 20; f++)
        {
            window.Frames(1);
            Assert.NotEqual(StillWork.Now, renderer.Stats.StillLayer);
        }
    }

    [WindowFact]
    public void A_tier_with_a_smaller_map_is_drawn_once_its_map_is_made_ahead_and_no_frame_goes_without_a_map()
    {
        using Lock.Scope turn = SceneShots.WindowTurn();
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 0));
        rig.Runtime.Graphics.Requested = GraphicsQuality.Medium;
        using var window = new ScriptedWindow(rig.Runtime, 1f / 60f, Width, Height, steady: true);
        SceneRenderer renderer = window.Renderer;
        Assert.True(window.RunUntil(() => renderer.IsReadyFor(RenderQuality.Medium, false), 120), "Medium was never ready");
        window.Frames(10);
        Assert.NotEqual(RenderQuality.Medium.ShadowMapSize, RenderQuality.Low.ShadowMapSize);
        int made = renderer.Shadow.LayersMade;

        // The player picks Low: Medium stays with its map until Low's is made, then Low is drawn with it
        rig.Runtime.Graphics.Requested = GraphicsQuality.Low;
        var casters = new List<DrawnMesh>();
        int frames = 0;
        do
        {
            Assert.True(frames++ < 120, "Low was never drawn");
            int before = renderer.Shadow.LayersMade;
            window.Frames(1);
            ShadowFrame frame = renderer.CopyShadowList(casters);
            Assert.True(casters.Count > 0, $"frame {frames} of the switch threw no shadows");
            if (ReferenceEquals(window.Quality, RenderQuality.Low))
            {
                Assert.Equal(before, renderer.Shadow.LayersMade);
                Assert.Equal(RenderQuality.Low.ShadowMapSize, frame.MapSize);
                Assert.Equal(StillWork.Now, renderer.Stats.StillLayer);
            }
            else
            {
                Assert.Equal(RenderQuality.Medium.ShadowMapSize, frame.MapSize);
            }
        }
        while (!ReferenceEquals(window.Quality, RenderQuality.Low));
        Assert.True(frames > 1, "Low was drawn in the frame it was picked, before its map could be made");
        Assert.Equal(made + 4, renderer.Shadow.LayersMade);

        // And back: Medium's map is made ahead the same way
        rig.Runtime.Graphics.Requested = GraphicsQuality.Medium;
        Assert.True(window.RunUntil(() => ReferenceEquals(window.Quality, RenderQuality.Medium), 120), "Medium was never drawn again");
        Assert.Equal(RenderQuality.Medium.ShadowMapSize, renderer.CopyShadowList(casters).MapSize);
        Assert.Equal(made + 8, renderer.Shadow.LayersMade);
    }
}

using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Desktop;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// The renderer's copy of what a frame put into the sun's shadow map, which the bench draws again as its bare floor:
/// every solid mesh well inside the shaded square is in it, still or moving, separate or merged, at its placement;
/// nothing from across the course is; and a frame without a map gives none.
/// </summary>
[Collection(InProcess.Name)]
public sealed class ShadowListTests
{
    private const int Width = 640, Height = 360;

    [WindowFact]
    public void The_shadow_list_holds_the_casters_of_the_shaded_square_at_their_placements_and_nothing_without_a_map()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 14));
        rig.Runtime.Graphics.Requested = GraphicsQuality.High;
        using Lock.Scope turn = SceneShots.WindowTurn();
        using var window = new ScriptedWindow(rig.Runtime, 1f / 60f, Width, Height, steady: true);
        SceneRenderer renderer = window.Renderer;
        var casters = new List<DrawnMesh>();

        // Each mesh on its own, the still ones known as such: every solid one deep inside the square is listed where it stands
        renderer.MergeStillMeshes = false;
        window.Frames(StillMeshes.SettleFrames + 10);
        ShadowFrame frame = renderer.CopyShadowList(casters);
        Assert.Equal(RenderQuality.High.ShadowMapSize, frame.MapSize);
        Assert.Equal(RenderQuality.High.ShadowFilterTaps, frame.FilterTaps);
        Assert.Equal(RenderQuality.High.SeaShadowFilterTaps, frame.SeaFilterTaps);
        Assert.NotEqual(0u, frame.SeaVao);
        Assert.DoesNotContain(casters, c => c.Mesh.VaoId == 0);
        Vector3[] listed = casters.Select(c => new Vector3(c.Matrix.M14, c.Matrix.M24, c.Matrix.M34)).ToArray();

        int inside = 0, far = 0, moving = 0;
        foreach (MeshRenderer r in SolidRenderers(rig))
        {
            Vector3 at = GlSpace.Point(r.Transform.Position);
            Vector3 c = InMap(frame.LightViewProjection, at);
            bool body = r.SceneObject.GetComponent<RigidBody>() is { Enabled: true };
            // What moves is drawn between its last two physics steps, a little behind where it stands
            bool isListed = listed.Any(p => Vector3.Distance(p, at) < 0.5f);
            if (MathF.Abs(c.X) < 0.8f && MathF.Abs(c.Y) < 0.8f && MathF.Abs(c.Z) < 0.95f)
            {
                inside++;
                if (body) moving++;
                Assert.True(isListed, $"{r.SceneObject.Name} at {at} stands in the shaded square but is not in the shadow list");
            }
            else if (MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)) > 1.3f + Reach(r) / RenderQuality.High.ShadowExtent)
            {
                // Out of reach of the square, and of the next one on its way a step over
                far++;
                Assert.False(isListed, $"{r.SceneObject.Name} at {at} is far from the shaded square but is in the shadow list");
            }
        }
        Assert.True(inside > 10, $"only {inside} solid meshes in the shaded square: the scene tests little");
        Assert.True(moving > 0, "no moving mesh in the shaded square: the ball should be");
        Assert.True(far > 10, $"only {far} solid meshes far from the shaded square: the scene tests little");

        // Merged: each whole group that lies in the square comes as one mesh, in place already
        renderer.MergeStillMeshes = true;
        Assert.True(window.RunUntil(() => renderer.Merge.Groups.Any(g => g.Whole && g.Uploaded.VaoId != 0), 240), "no merged group was made");
        window.Frames(2);
        frame = renderer.CopyShadowList(casters);
        int groups = 0;
        foreach (MergeGroup g in renderer.Merge.Groups)
        {
            if (!g.Whole || g.Uploaded.VaoId == 0) continue;
            Vector3 c = InMap(frame.LightViewProjection, GlSpace.Point(g.Centre));
            if (MathF.Abs(c.X) > 0.5f || MathF.Abs(c.Y) > 0.5f || MathF.Abs(c.Z) > 0.95f) continue;
            groups++;
            Assert.Contains(casters, m => m.Mesh.VaoId == g.Uploaded.VaoId && m.Matrix == Matrix4x4.Identity);
        }
        Assert.True(groups > 0, "no whole merged group in the shaded square: the scene tests little");

        // No map allowed: the frame has none, and nothing to list
        renderer.ShadowMapAllowed = false;
        window.Frames(2);
        frame = renderer.CopyShadowList(casters);
        Assert.Equal(0, frame.MapSize);
        Assert.Empty(casters);
    }

    // The mesh renderers the renderer draws, solid (glass throws no shadow in the map)
    private static IEnumerable<MeshRenderer> SolidRenderers(GameplayRig rig) =>
        rig.Runtime.Objects.Where(o => o.Exists && o.ActiveInHierarchy)
            .SelectMany(o => o.GetComponents<MeshRenderer>())
            .Where(r => r.Enabled && !r.Material.Transparent && !(r.Mesh.Shape == MeshShape.Custom && r.Mesh.Data is null));

    // Farther than the mesh reaches from its centre: half the diagonal of its box
    private static float Reach(MeshRenderer r) => 0.5f * (r.Mesh.Size * r.Transform.LossyScale).Length();

    // A point (GL space) in the map's clip space: the square is -1..1 across, the depth -1..1 along the sun
    private static Vector3 InMap(Matrix4x4 lightViewProjection, Vector3 point)
    {
        // Raylib's matrices act on column vectors: transposed, they act on System.Numerics' row vectors
        Vector4 c = Vector4.Transform(new Vector4(point, 1f), Matrix4x4.Transpose(lightViewProjection));
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }
}

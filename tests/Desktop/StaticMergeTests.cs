using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;
using EngineMaterial = Rollaway.Engine.Media.Material;
using EngineMesh = Rollaway.Engine.Media.Mesh;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// The course's still meshes merged into a few large ones: the merged triangles are the ones the pieces draw on
/// their own, nothing that moves is merged, and the picture stays what the separate meshes would draw while pieces
/// are switched off, destroyed or moved during play.
/// </summary>
public sealed class StaticMergeTests
{
    private const int Width = 1280, Height = 720;

    // ---- The baked triangles ----

    public static TheoryData<string, Matrix4x4, EngineMaterial, bool> Pieces => new()
    {
        { "a long turned plank", Matrix4x4.CreateScale(0.3f, 0.3f, 14f) * Matrix4x4.CreateFromYawPitchRoll(0.9f, 0.1f, -0.2f) * Matrix4x4.CreateTranslation(12f, 0.5f, 8f),
            EngineMaterial.Solid(Rgba.Hex("#8a6a4f")), false },
        { "a checked box under a stretched, turned parent", Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateScale(1f, 3f, 0.5f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(-4f, 2f, 30f),
            EngineMaterial.Patterned(Rgba.Hex("#ffcc00"), Rgba.Hex("#2e86de"), Pattern.Checks, 0.75f), false },
        { "a glowing mirrored gem with vertex colours", Matrix4x4.CreateScale(-1f, 1.5f, 1f) * Matrix4x4.CreateTranslation(3f, 1f, -2f),
            EngineMaterial.Glow(Rgba.Hex("#40e0ff")), true },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void TheMergedTriangles_AreThoseThePlainShaderDrawsFromThePiecesOwnMatrix(string piece, Matrix4x4 full, EngineMaterial material, bool custom)
    {
        MeshData unit = custom ? Gem() : MeshFactory.Build(MeshShape.Box, 0f);
        var merged = new MergedMeshData();
        merged.Add(MeshFactory.Build(MeshShape.Wedge, 0f), Matrix4x4.CreateTranslation(100f, 0f, 0f), EngineMaterial.Solid(Rgba.White));
        int first = merged.VertexCount, firstIndex = merged.Indices.Count;
        merged.Add(unit, full, material);

        // What the plain lit shader does with the matrix Raylib gets: model * p, the inverse transpose on normals,
        // and the pattern's position scaled by the lengths of the model's axes
        Matrix4x4 model = GlSpace.ForRaylib(full);
        Assert.True(Matrix4x4.Invert(model, out Matrix4x4 inverse));
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        var scale = new Vector3(Column(model, 0).Length(), Column(model, 1).Length(), Column(model, 2).Length());
        Assert.Equal(first + unit.VertexCount, merged.VertexCount);
        for (int i = 0; i < unit.VertexCount; i++)
        {
            int v = first + i;
            Near(ColumnTimes(model, unit.Positions[i], 1f), merged.Positions[v], $"{piece}: position {i}");
            Near(Vector3.Normalize(ColumnTimes(normalMatrix, unit.Normals[i], 0f)), merged.Normals[v], $"{piece}: normal {i}");
            Near(unit.Positions[i] * scale, new Vector3(merged.Surface[v].X, merged.Surface[v].Y, merged.Surface[v].Z), $"{piece}: pattern position {i}");
            Assert.Equal(material.PatternScale, merged.Surface[v].W);
            Assert.Equal(unit.HasColors ? unit.Colors[i] : Rgba.White, merged.Tints[v]);
            Assert.Equal(material.Color with { A = 255 }, Unpack(merged.Colours[v].X));
            Assert.Equal(material.SecondaryColor with { A = 255 }, Unpack(merged.Colours[v].Y));
            Assert.Equal((int)material.Pattern + (material.Emissive ? 8 : 0), (int)merged.Looks[v].X);
            Assert.Equal(material.Glossiness, merged.Looks[v].Y);
        }
        // The same triangles, in the same winding
        for (int i = 0; i < unit.Indices.Count; i++) Assert.Equal(first + unit.Indices[i], merged.Indices[firstIndex + i]);
        Assert.Equal(2, merged.Pieces);
    }

    [Fact]
    public void AGroupNeverOutgrowsSixteenBitIndices_ACellOfManyPiecesIsSplit()
    {
        MeshData gem = Gem();
        var members = new List<MergeMember>();
        int pieces = 2 * MeshData.MaxVertices / gem.VertexCount + 10;
        for (int i = 0; i < pieces; i++)
        {
            Matrix4x4 full = Matrix4x4.CreateTranslation(i % 20, 0f, i / 20 * 0.5f);
            members.Add(new MergeMember(new MeshRenderer(), full, full, EngineMesh.Custom(gem, Vector3.One), EngineMaterial.Solid(Rgba.White)));
        }
        List<MergeGroup> groups = StaticMerge.Bake(members, new Dictionary<MeshShape, MeshData>());
        Assert.True(groups.Count >= 3, $"{groups.Count} groups");
        Assert.All(groups, g => Assert.True(g.Baked.VertexCount <= MeshData.MaxVertices));
        Assert.Equal(pieces, groups.Sum(g => g.Members.Count));
        Assert.Equal(pieces, groups.Sum(g => g.Baked.Pieces));
    }

    // ---- On a real course ----

    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    public void OnACourse_StillPiecesMerge_WhatMovesSpinsOrIsCollectedNeverDoes_AndThePictureKeepsEveryMesh(int level)
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, level));
        var merging = new SceneRenderer(bakeOnThisThread: true) { Quality = RenderQuality.High };
        var separate = new SceneRenderer(bakeOnThisThread: true) { Quality = RenderQuality.High, MergeStillMeshes = false };
        var withMerge = new List<(Matrix4x4, EngineMaterial, bool)>();
        var without = new List<(Matrix4x4, EngineMaterial, bool)>();
        for (int f = 0; f < StaticMerge.SettleFrames + 20; f++) Frame(rig, merging, separate);
        Assert.True(merging.Merge.MemberCount > 20, $"only {merging.Merge.MemberCount} meshes merged");

        List<MeshRenderer> renderers = rig.Runtime.Objects.SelectMany(o => o.GetComponents<MeshRenderer>()).ToList();
        foreach (MeshRenderer r in renderers.Where(MovesOrIsCollected))
        {
            Assert.False(merging.Merge.IsMerged(r), $"{Path(r.SceneObject)} moves or is collected, yet was merged");
        }
        Assert.Contains(renderers, MovesOrIsCollected);

        // The camera looks around the course: every mesh the separate draw shows is drawn, once, with the merge
        foreach ((Vector3 eye, Vector3 look) in Poses(rig))
        {
            Frame(rig, merging, separate, eye, look);
            merging.ListScreen(withMerge);
            separate.ListScreen(without);
            SameMeshes(without, withMerge, $"level {level + 1}, camera at {eye} looking at {look}");
        }
    }

    [Fact]
    public void APieceSwitchedOffDestroyedOrMoved_LeavesThePicture_AndItsGroupMergesAgainWithoutIt()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 14));
        var merging = new SceneRenderer(bakeOnThisThread: true) { Quality = RenderQuality.High };
        var separate = new SceneRenderer(bakeOnThisThread: true) { Quality = RenderQuality.High, MergeStillMeshes = false };
        var withMerge = new List<(Matrix4x4, EngineMaterial, bool)>();
        var without = new List<(Matrix4x4, EngineMaterial, bool)>();
        for (int f = 0; f < StaticMerge.SettleFrames + 20; f++) Frame(rig, merging, separate);

        // Two merged pieces of the largest group switched off and destroyed, one of the next group moved; all in view
        MergeGroup[] largest = merging.Merge.Groups.OrderByDescending(g => g.Members.Count).Take(2).ToArray();
        MergeGroup group = largest[0], other = largest[1];
        Assert.True(group.Members.Count >= 4 && other.Members.Count >= 2, $"the largest groups have {group.Members.Count} and {other.Members.Count} pieces");
        Vector3 look = (group.Centre + other.Centre) * 0.5f;
        float away = MathF.Max(group.Radius, other.Radius) + Vector3.Distance(group.Centre, other.Centre) + 5f;
        Vector3 eye = look + Vector3.Normalize(new Vector3(0.3f, 0.6f, -1f)) * away;
        MergeMember off = group.Members[0], gone = group.Members[1], moved = other.Members[0];
        Matrix4x4 offAt = GlSpace.ForRaylib(off.Full), goneAt = GlSpace.ForRaylib(gone.Full), movedAt = GlSpace.ForRaylib(moved.Full);
        Frame(rig, merging, separate, eye, look);
        merging.ListScreen(withMerge);
        Assert.True(new[] { offAt, goneAt, movedAt }.All(at => withMerge.Any(m => m.Item1 == at && m.Item3)), "the three pieces are drawn with their groups first");
        off.Renderer.SceneObject.SetActive(false);
        rig.Runtime.Destroy(gone.Renderer.SceneObject);
        moved.Renderer.Transform.LocalPosition += new Vector3(0f, 3f, 0f);

        for (int f = 0; f < StaticMerge.RegroupFrames + StaticMerge.SettleFrames + 20; f++)
        {
            Frame(rig, merging, separate, eye, look);
            merging.ListScreen(withMerge);
            separate.ListScreen(without);
            SameMeshes(without, withMerge, $"frame {f} after the changes");
            Assert.DoesNotContain(withMerge, m => m.Item1 == offAt || m.Item1 == goneAt || m.Item1 == movedAt);
        }
        Assert.False(merging.Merge.IsMerged(moved.Renderer), "a piece that moved merged again");
        Assert.False(merging.Merge.IsMerged(off.Renderer));
        Assert.True(group.Members.Skip(2).Concat(other.Members.Skip(1)).All(m => merging.Merge.IsMerged(m.Renderer)), "the rest of the groups merged again");

        // Switched on again: back in the picture at once, and merged again once it has kept still
        off.Renderer.SceneObject.SetActive(true);
        Frame(rig, merging, separate, eye, look);
        merging.ListScreen(withMerge);
        Assert.Contains(withMerge, m => m.Item1 == offAt);
        for (int f = 0; f < StaticMerge.SettleFrames + 20; f++) Frame(rig, merging, separate, eye, look);
        Assert.True(merging.Merge.IsMerged(off.Renderer));
    }

    // Off the frame's thread a bake ends between frames, and its groups are put in use as the next frame starts: that
    // frame draws them, pieces told still before their first frame and pieces settled alike
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGroupPutInUseAsAFrameStarts_IsDrawnWholeInThatFrame(bool told)
    {
        var merge = new StaticMerge(bakeInline: false);
        MeshRenderer[] pieces = Enumerable.Range(0, 4).Select(i => new MeshRenderer { Mesh = EngineMesh.Box(2f, 0.5f, 3f), Material = EngineMaterial.Solid(Rgba.Hex("#8a6a4f")) }).ToArray();
        Matrix4x4[] worlds = pieces.Select((_, i) => Matrix4x4.CreateTranslation(i * 3f, 0f, 10f)).ToArray();
        Matrix4x4 Full(int i) => Matrix4x4.CreateScale(pieces[i].Mesh.Size) * worlds[i];
        if (told)
        {
            merge.BeginFrame();
            for (int i = 0; i < pieces.Length; i++) merge.Presume(pieces[i], worlds[i], Full(i));
            merge.BakePresumed();
        }
        for (int f = 0; f < StaticMerge.SettleFrames + 20 && merge.MemberCount == 0; f++)
        {
            for (int w = 0; merge.IsBaking && w < 10_000; w++) Thread.Sleep(1);
            merge.BeginFrame();
            int merged = 0;
            for (int i = 0; i < pieces.Length; i++) merged += merge.Offer(pieces[i], worlds[i], Full(i), inert: true, out _) ? 1 : 0;
            merge.EndFrame();
            if (merged == 0) continue;
            // The frame that put the group in use: every piece is drawn with it, and it draws whole
            Assert.Equal(pieces.Length, merged);
            MergeGroup g = Assert.Single(merge.Seen);
            Assert.True(g.Whole, "the group put in use this frame does not draw whole, so its pieces are drawn by no one");
            Assert.Equal(told, g.Fresh);
        }
        Assert.Equal(pieces.Length, merge.MemberCount);
    }

    // Baked on the frame's thread, the groups are in use before the level's first frame; off it, they are put in use at
    // the start of the frame after the bake ends, here the level's first
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALoadedCourse_IsDrawnMergedFromItsFirstFrame_AndAPieceMovedBeforeThenIsDrawnOnItsOwnWhereItIs(bool bakeOnThisThread)
    {
        // As a level is loaded: the scene is built at the end of a frame, drawn once with its level still off, then the
        // level comes on in the next frame
        using var game = new GameHost();
        game.Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, 14);
        Rollaway.Game.Scenes.Gameplay.GameplayScene? scene = null;
        game.Runtime.RegisterScene(Rollaway.Game.Scenes.GameScenes.Gameplay,
            new SceneDefinition("Gameplay", c => scene = Rollaway.Game.Scenes.Gameplay.GameplayScene.Build(c.Runtime, GameplayRig.ShippedLevels)));
        var merging = new SceneRenderer(bakeOnThisThread) { Quality = RenderQuality.High };
        var separate = new SceneRenderer(bakeOnThisThread: true) { Quality = RenderQuality.High, MergeStillMeshes = false };
        merging.Gather(game.Runtime, Width, Height, window: false);
        separate.Gather(game.Runtime, Width, Height, window: false);
        game.Runtime.LoadScene(Rollaway.Game.Scenes.GameScenes.Gameplay);
        game.StepFrames(1);
        SceneObject level = scene!.Levels[14].Root;
        Assert.False(level.ActiveSelf, "the level is on before its first frame");
        merging.Gather(game.Runtime, Width, Height, window: false);
        separate.Gather(game.Runtime, Width, Height, window: false);
        for (int waited = 0; merging.Merge.IsBaking && waited < 10_000; waited++) Thread.Sleep(1);
        Assert.False(merging.Merge.IsBaking);
        Assert.Equal(0, separate.Merge.MemberCount);
        MergeMember moved;
        if (bakeOnThisThread)
        {
            Assert.True(merging.Merge.MemberCount > 20, $"only {merging.Merge.MemberCount} meshes merged before the level's first frame");
            moved = merging.Merge.Groups.OrderByDescending(g => g.Members.Count).First().Members[0];
        }
        else
        {
            // Put in use at the start of the next frame (or of this one, had the bake been quicker than the walk)
            moved = null!;
        }

        // A merged piece moved between the build and the level's first frame
        if (bakeOnThisThread) moved.Renderer.Transform.LocalPosition += new Vector3(0f, 2f, 0f);
        var withMerge = new List<(Matrix4x4, EngineMaterial, bool)>();
        var without = new List<(Matrix4x4, EngineMaterial, bool)>();
        for (int f = 0; f < 3; f++)
        {
            game.StepFrames(1);
            Assert.True(level.ActiveInHierarchy);
            merging.Gather(game.Runtime, Width, Height, window: false);
            separate.Gather(game.Runtime, Width, Height, window: false);
            Assert.True(merging.Stats.MergedGroups > 0, $"frame {f} of the level drew no merged group");
            if (!bakeOnThisThread) Assert.True(merging.Merge.MemberCount > 20, $"only {merging.Merge.MemberCount} meshes merged in frame {f} of the level");
            if (bakeOnThisThread) Assert.False(merging.Merge.IsMerged(moved.Renderer), "the moved piece is drawn with its group where it was");
            merging.ListScreen(withMerge);
            separate.ListScreen(without);
            SameMeshes(without, withMerge, $"frame {f} of the level");
        }
    }

    // ---- Helpers ----

    private static void Frame(GameplayRig rig, SceneRenderer a, SceneRenderer b, Vector3? eye = null, Vector3? look = null)
    {
        rig.Game.StepFrames(1);
        if (eye is Vector3 e && look is Vector3 l && rig.Runtime.MainCamera is { } cam)
        {
            cam.Transform.Position = e;
            cam.Transform.Rotation = Angles.LookRotation(l - e, Vector3.UnitY);
        }
        a.Gather(rig.Runtime, Width, Height, window: false);
        b.Gather(rig.Runtime, Width, Height, window: false);
    }

    // Looking along the course from above its start, from its middle and back from its end, and straight down
    private static IEnumerable<(Vector3, Vector3)> Poses(GameplayRig rig)
    {
        Vector3[] at = rig.Runtime.Objects.SelectMany(o => o.GetComponents<MeshRenderer>()).Select(r => r.Transform.Position).ToArray();
        Vector3 min = at.Aggregate(Vector3.Min), max = at.Aggregate(Vector3.Max), mid = (min + max) * 0.5f;
        Vector3 start = rig.Ball.Transform.Position;
        yield return (start + new Vector3(0f, 6f, -8f), start + new Vector3(0f, 0.5f, 12f));
        yield return (mid + new Vector3(0f, 30f, 0f), mid + new Vector3(0.01f, 0f, 0f));
        yield return (mid + new Vector3(-40f, 15f, -20f), mid);
        yield return (new Vector3(mid.X, 20f, max.Z + 20f), new Vector3(mid.X, 0f, min.Z));
        yield return (start + new Vector3(2f, 1.2f, -2f), start + new Vector3(-30f, 0f, 40f));
    }

    // Every mesh the separate draw puts on screen is there once with the merge; the merge adds only merged pieces
    // that share a group with something on screen
    private static void SameMeshes(List<(Matrix4x4 At, EngineMaterial Material, bool Merged)> separate, List<(Matrix4x4 At, EngineMaterial Material, bool Merged)> merged, string when)
    {
        var left = merged.GroupBy(m => (m.At, m.Material)).ToDictionary(g => g.Key, g => g.Count());
        foreach (var m in separate)
        {
            Assert.True(left.TryGetValue((m.At, m.Material), out int n) && n > 0, $"{when}: a mesh at {m.At.Translation} ({m.Material.Color}) is missing with the merge");
            left[(m.At, m.Material)] = n - 1;
        }
        var extra = merged.Where(m => !m.Merged).GroupBy(m => (m.At, m.Material)).Where(g => left[g.Key] > 0).ToList();
        Assert.True(extra.Count == 0, $"{when}: {extra.Count} meshes drawn on their own with the merge and not without");
        Assert.True(separate.Count > 0, $"{when}: nothing on screen, the pose tests nothing");
    }

    private static bool MovesOrIsCollected(MeshRenderer r)
    {
        for (SceneObject? o = r.SceneObject; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            foreach (Component c in o.Components)
            {
                if (c is RigidBody or Animator or DiamondRotation or BladeRotation or propMovement or Pendulum or Turntable or Destruction or CannonBall) return true;
            }
        }
        return false;
    }

    private static string Path(SceneObject o) => o.Transform.Parent is { } p ? $"{Path(p.SceneObject)}/{o.Name}" : o.Name;

    private static MeshData Gem()
    {
        var gem = new MeshData("gem");
        Vector3 top = new(0f, 0.5f, 0f), bottom = new(0f, -0.5f, 0f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f, b = (i + 1) * MathF.Tau / 6f;
            Vector3 p = new(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f), q = new(MathF.Cos(b) * 0.5f, 0f, MathF.Sin(b) * 0.5f);
            gem.AddFlatTriangle(top, p, q, Vector3.Zero, new Rgba((byte)(40 * i), 200, 255));
            gem.AddFlatTriangle(bottom, q, p, Vector3.Zero, new Rgba(255, (byte)(30 * i), 90));
        }
        return gem;
    }

    private static Vector3 Column(in Matrix4x4 m, int c) => c switch
    {
        0 => new Vector3(m.M11, m.M21, m.M31),
        1 => new Vector3(m.M12, m.M22, m.M32),
        _ => new Vector3(m.M13, m.M23, m.M33),
    };

    // Raylib reads the matrix it is given as GLSL does: columns, times a column vector
    private static Vector3 ColumnTimes(in Matrix4x4 m, Vector3 p, float w) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14 * w,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24 * w,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34 * w);

    private static Rgba Unpack(float packed)
    {
        int v = (int)packed;
        return new Rgba((byte)(v >> 16), (byte)((v >> 8) & 255), (byte)(v & 255));
    }

    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        float tolerance = 1e-4f * MathF.Max(1f, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
    }
}

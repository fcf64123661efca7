/*
 * Checks the renderer's choices of what to draw and how finely, without opening a window. The view
 * test is compared with a second camera built here from System.Numerics, which projects sample
 * points of known objects and so tells independently what shows. The shadow map, contact shadow
 * and stillness tests drive their objects frame by frame, in the order place or begin, then ask.
 * The mesh tests hold the shapes to the unit box, since the bounds are worked out from a mesh's
 * matrix alone.
 */
using System.Numerics;
using Rollaway.Engine.Desktop.Rendering;
using Rollaway.Engine.Media;
using Rollaway.Game.Art;
using Xunit;

namespace Rollaway.Tests.Desktop;

/// <summary>
/// What the renderer leaves out: never a mesh that shows on screen or throws a shadow on the mapped square; and the
/// levels of detail of curved shapes switch at the documented distances.
/// </summary>
public sealed class RenderCullingTests
{
    /// <summary>
    /// Shared by the frustum under test and the reference projection, which must describe the same
    /// view for the comparison to mean anything. The angle is the vertical one, in degrees.
    /// </summary>
    private const float Fov = 60f, Aspect = 16f / 9f, Near = 0.1f, Far = 600f;

    // Known objects of a course, as the renderer places them (unit mesh scaled to size, rotated, moved)
    private static readonly (string Name, Matrix4x4 Full)[] Objects =
    {
        ("ball", Place(new Vector3(0f, 0.5f, 0f), new Vector3(1f), 0f)),
        ("long track", Place(new Vector3(0f, -0.25f, 40f), new Vector3(6f, 0.5f, 100f), 0f)),
        ("turned plank", Place(new Vector3(12f, 0f, 8f), new Vector3(0.3f, 0.3f, 14f), 50f)),
        ("lamp post", Place(new Vector3(-3f, 2f, 5f), new Vector3(0.15f, 4f, 0.15f), 0f)),
        ("far island", Place(new Vector3(-80f, 0f, 160f), new Vector3(30f, 2f, 24f), 20f)),
        ("boat behind", Place(new Vector3(0f, 0.5f, -30f), new Vector3(4f, 1.6f, 9f), 0f)),
        ("gate overhead", Place(new Vector3(0f, 5.5f, 2f), new Vector3(8f, 0.5f, 0.5f), 0f)),
        ("rock at the rim", Place(new Vector3(14f, 1f, 12f), new Vector3(3f, 2f, 3f), 30f)),
    };

    /// <summary>
    /// Row vectors are used, so the factors apply from left to right: size, turn, then move. Moving
    /// last leaves the translation equal to the mesh's centre, which the view test reads as the
    /// centre of its sphere.
    /// </summary>
    private static Matrix4x4 Place(Vector3 at, Vector3 size, float yawDegrees) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at);

    // Camera poses: position and the point looked at
    public static TheoryData<string, Vector3, Vector3> Poses => new()
    {
        { "follow camera behind the ball", new Vector3(0f, 6f, -8f), new Vector3(0f, 0.5f, 0f) },
        { "low camera along the track", new Vector3(0f, 1.2f, -3f), new Vector3(0f, 1f, 20f) },
        { "looking back at the boat", new Vector3(0f, 4f, 6f), new Vector3(0f, 0.5f, -30f) },
        { "sideways over the sea", new Vector3(6f, 3f, 4f), new Vector3(60f, 0f, 10f) },
        { "straight down", new Vector3(0.01f, 20f, 0f), new Vector3(0f, 0f, 0f) },
        { "inside the gate", new Vector3(0f, 5.5f, 2f), new Vector3(0f, 5.5f, 10f) },
        { "far above the course", new Vector3(-40f, 80f, -60f), new Vector3(0f, 0f, 40f) },
        { "grazing the rock's corner", new Vector3(0f, 1f, 0f), new Vector3(9f, 1f, 12f) },
    };

    /// <summary>
    /// The check runs one way only: a mesh with a sample point on screen must be kept, but a kept
    /// mesh may well be off screen, because the frustum judges a sphere around the mesh and that is
    /// larger than the mesh itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void TheViewTest_NeverDropsAMeshWithAnyPointOnScreen(string pose, Vector3 eye, Vector3 lookAt)
    {
        Quaternion rotation = LookRotation(lookAt - eye);
        var frustum = new ViewFrustum(eye, rotation, Fov, Aspect, Near, Far);
        Matrix4x4 viewProjection = ViewProjection(eye, rotation);
        int shown = 0;
        foreach ((string name, Matrix4x4 full) in Objects)
        {
            bool onScreen = SamplePoints(full).Any(p => InClip(Vector4.Transform(new Vector4(p, 1f), viewProjection)));
            // The unit box is centred on its own origin, so the matrix's translation is the
            // sphere's centre and only the radius has to come from the scale and rotation.
            bool kept = frustum.Intersects(full.Translation, MeshBounds.Radius(full, out _));
            if (onScreen)
            {
                shown++;
                Assert.True(kept, $"{pose}: the {name} shows on screen but was left out");
            }
        }
        // Without this a pose that looks at nothing would pass, as the check above would never
        // run.
        Assert.True(shown > 0, $"{pose}: nothing on screen, the pose tests nothing");
    }

    /// <summary>
    /// The far case ends at 700 - 5 = 695, past the far plane at 600. At z = 20 the view reaches
    /// about 20.5 to the side and 11.5 up, so the spheres at -60 and 40 with radius 2 stay outside.
    /// The sphere around the camera has its centre nearer than the near plane but reaches past it,
    /// so it must be kept.
    /// </summary>
    [Theory]
    [InlineData("behind the camera", 0f, 0f, -20f, 1f, false)]
    [InlineData("far beyond the far plane", 0f, 0f, 700f, 5f, false)]
    [InlineData("well left of the view", -60f, 0f, 20f, 2f, false)]
    [InlineData("well above the view", 0f, 40f, 20f, 2f, false)]
    [InlineData("straight ahead", 0f, 0f, 20f, 1f, true)]
    [InlineData("centre off screen, edge reaching in", 14f, 0f, 20f, 4f, true)]
    [InlineData("around the camera", 0f, 0f, 0f, 3f, true)]
    public void TheViewTest_LeavesOutWhatCannotShow_AndKeepsWhatReachesIn(string what, float x, float y, float z, float radius, bool expected)
    {
        // A camera at the origin looking along +z: the right edge of the view is at x = z * tan(30°) * 16/9 ≈ 1.03 z
        var frustum = new ViewFrustum(Vector3.Zero, Quaternion.Identity, Fov, Aspect, Near, Far);
        Assert.True(frustum.Intersects(new Vector3(x, y, z), radius) == expected, what);
    }

    /// <summary>
    /// Extent is half the square's width, so the edges lie 20 from the centre and a caster counts
    /// as soon as its sphere reaches over one: 21 - 2 = 19 is in, 23 - 2 = 21 is out. Moving along
    /// the sunbeam leaves the place on the square unchanged, so 30 up the beam is kept and only the
    /// depth of the map's box ends it, before 130.
    /// </summary>
    [Fact]
    public void TheShadowSquare_KeepsEveryCasterWhoseShadowCanFallOnIt_AndDropsTheRest()
    {
        var map = new ShadowMap(1024) { Extent = 20f };
        Vector3 sun = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.35f));
        map.Place(sun, Vector3.Zero);
        (Vector3 right, Vector3 up) = map.Axes;
        // Offsets are measured from the centre the map chose, not from the focus it was given,
        // since placing in whole texels can shift the two apart.
        Vector3 c = map.Centre;
        Assert.True(map.Covers(c - sun * 30f, 1f), "a caster up the sunbeam, high over the square");
        Assert.True(map.Covers(c + right * 19f, 0.5f), "a prop inside the square's edge");
        Assert.True(map.Covers(c + up * 21f, 2f), "a big prop reaching over the edge");
        Assert.False(map.Covers(c + right * 23f, 2f), "a prop just beside the square");
        Assert.False(map.Covers(c + right * 60f + up * 10f, 2f), "a prop well beside the square");
        Assert.False(map.Covers(c - sun * 130f, 2f), "a prop above the box the map sees");
    }

    [Fact]
    public void TheShadowSquare_MovesInWholeTexels_SoEdgesStayStill()
    {
        const int size = 1024;
        var map = new ShadowMap(size) { Extent = 20f };
        // The square is twice Extent wide, 40 over 1024 texels, or about 0.039 each.
        float texel = 40f / size;
        Vector3 sun = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.35f));
        // This first placing only serves to read the sun's axes, from which a focus lying exactly
        // on a texel can be built.
        map.Place(sun, Vector3.Zero);
        (Vector3 r0, Vector3 u0) = map.Axes;
        // A focus on a texel of the sun's view, then a fifth of a texel off it: the square stays where it was
        Vector3 onTexel = r0 * (37 * texel) + u0 * (-12 * texel);
        map.Place(sun, onTexel);
        Vector3 first = map.Centre;
        // The shift is a fifth of a texel along both axes, about 0.008, which a centre that was
        // not snapped would show at four decimals. The added 3 along the sun changes depth alone,
        // so the centres are compared only along the two axes of the square.
        map.Place(sun, onTexel + (r0 - u0) * (texel * 0.2f) + sun * 3f);
        Assert.Equal(Vector3.Dot(first, r0), Vector3.Dot(map.Centre, r0), 4);
        Assert.Equal(Vector3.Dot(first, u0), Vector3.Dot(map.Centre, u0), 4);
        // Many texels away it moves by whole texels
        foreach (Vector3 focus in new[] { new Vector3(7.3f, 0.4f, -5.1f), new Vector3(-120.77f, 2f, 64.2f) })
        {
            map.Place(sun, focus);
            (Vector3 right, Vector3 up) = map.Axes;
            Vector3 moved = map.Centre - first;
            foreach (float along in new[] { Vector3.Dot(moved, right) / texel, Vector3.Dot(moved, up) / texel })
            {
                // The margin of 0.02 texel takes up float rounding, which grows with the distance
                // from the origin.
                Assert.True(MathF.Abs(along - MathF.Round(along)) < 0.02f, $"moved {along} texels");
            }
            // A square that never moved would also pass the whole-texel check, with 0 texels. The
            // second focus lies about 137 from the origin, so such a square would fail here.
            Assert.True(Vector3.Distance(map.Centre, focus) < 50f, "the square follows the focus");
        }
    }

    /// <summary>
    /// Five casters compete for 3 places and are offered out of order. The ones at 9 and 30 come
    /// early but must give way to the target and the one at 5, and the result is sorted as well as
    /// chosen.
    /// </summary>
    [Fact]
    public void ContactShadows_GoToTheTargetFirst_ThenTheNearestCasters()
    {
        var contacts = new ContactShadows(16);
        contacts.Begin(Vector3.Zero, 3);
        contacts.Offer(new Vector3(9f, 0f, 0f), 0.5f, ofTarget: false);
        contacts.Offer(new Vector3(2f, 0f, 0f), 0.5f, ofTarget: false);
        contacts.Offer(new Vector3(30f, 0f, 0f), 0.5f, ofTarget: false);
        contacts.Offer(new Vector3(0f, 0.5f, 0f), 0.5f, ofTarget: true);
        contacts.Offer(new Vector3(5f, 0f, 0f), 0.5f, ofTarget: false);
        float[] xs = contacts.Casters.ToArray().Select(c => c.X).ToArray();
        Assert.Equal(new[] { 0f, 2f, 5f }, xs);

        // Beginning again drops the earlier casters, and with no places to give even the target
        // gets none.
        contacts.Begin(Vector3.Zero, 0);
        contacts.Offer(Vector3.Zero, 0.5f, ofTarget: true);
        Assert.Equal(0, contacts.Casters.Length);
    }

    /// <summary>
    /// Stillness is kept per MeshRenderer, not per place: post and platform share one matrix here
    /// and still go separate ways later.
    /// </summary>
    [Fact]
    public void AMesh_CountsAsStill_OnlyAfterKeepingItsPlace_AndAMoverThatPausesStaysMoving()
    {
        var still = new StillMeshes();
        var post = new MeshRenderer();
        var platform = new MeshRenderer();
        var blade = new MeshRenderer();
        Matrix4x4 at = Matrix4x4.CreateTranslation(1f, 0f, 0f);
        bool postStill = false, platformStill = false, bladeStill = false;
        // Runs SettleFrames + 1 frames: the first only records the place, and the mesh must then
        // keep it for SettleFrames more. The answer has to turn true in the last frame and not one
        // sooner.
        for (int f = 0; f <= StillMeshes.SettleFrames; f++)
        {
            still.BeginFrame();
            postStill = still.IsStill(post, at);
            platformStill = still.IsStill(platform, at);
            bladeStill = still.IsStill(blade, Matrix4x4.CreateRotationY(f * 0.1f));
            if (f < StillMeshes.SettleFrames) Assert.False(postStill, $"still already after {f} frames");
        }
        Assert.True(postStill);
        Assert.True(platformStill);
        Assert.False(bladeStill);

        // The platform sets off, then waits at its end longer than it takes to settle: it stays a mover
        still.BeginFrame();
        // One change of place is enough to make a settled mesh a mover, in the very frame it
        // happens.
        Assert.False(still.IsStill(platform, Matrix4x4.CreateTranslation(2f, 0f, 0f)));
        for (int f = 0; f < StillMeshes.SettleFrames * 3; f++)
        {
            still.BeginFrame();
            Assert.False(still.IsStill(platform, Matrix4x4.CreateTranslation(2f, 0f, 0f)));
            Assert.True(still.IsStill(post, at));
        }
    }

    // A course piece told still before its first frame: met where it was told, still at once and its first frame
    // said so (the still layer drawn so far lacks it); met elsewhere, it settles like any new mesh; a mesh met before
    // it was told is not told again
    [Theory]
    [InlineData("met where told", 0f, false, true)]
    [InlineData("met a little off", 0.01f, false, false)]
    [InlineData("met before it was told, elsewhere", 0f, true, false)]
    public void AMeshToldStill_IsStillFromItsFirstFrameWhereItWasTold_ElsewhereItSettlesAsAnyOther(string what, float offBy, bool metBefore, bool stillAtOnce)
    {
        var still = new StillMeshes();
        var piece = new MeshRenderer();
        Matrix4x4 told = Matrix4x4.CreateScale(2f, 0.5f, 6f) * Matrix4x4.CreateTranslation(4f, 0f, 30f);
        // Multiplied on the right, the offset applies after the scale and is in world units, so
        // 0.01 means the same whatever the piece's size.
        Matrix4x4 met = told * Matrix4x4.CreateTranslation(offBy, 0f, 0f);
        still.BeginFrame();
        // Asking about the mesh is what makes it known, so the Presume that follows comes too late
        // to count.
        if (metBefore) still.IsStill(piece, Matrix4x4.CreateTranslation(-9f, 0f, 0f));
        still.Presume(piece, told);

        still.BeginFrame();
        Assert.Equal(stillAtOnce, still.IsStill(piece, met, out bool firstFrame));
        Assert.True(stillAtOnce == firstFrame, $"{what}: first frame said {firstFrame}");
        int frames = 1;
        // The first pass asks again within the same frame. A piece told still answers true once
        // more but no longer reports a first frame, so the loop ends at once with frames at 1. The
        // others go on frame by frame, and the bound keeps the loop finite.
        while (!still.IsStill(piece, met, out firstFrame) && frames < StillMeshes.SettleFrames * 2)
        {
            Assert.False(firstFrame, what);
            still.BeginFrame();
            frames++;
        }
        Assert.False(firstFrame, $"{what}: a second first frame");
        if (stillAtOnce) Assert.Equal(1, frames);
        else Assert.True(frames >= StillMeshes.SettleFrames, $"{what}: still after {frames} frames");

        // Told still, it still turns mover once it moves
        still.BeginFrame();
        // The advance word gives no lasting privilege: after a move of 1 upwards the piece must
        // stay a mover, though it then rests for twice the settling time.
        Assert.False(still.IsStill(piece, met * Matrix4x4.CreateTranslation(0f, 1f, 0f)));
        for (int f = 0; f < StillMeshes.SettleFrames * 2; f++)
        {
            still.BeginFrame();
            Assert.False(still.IsStill(piece, met * Matrix4x4.CreateTranslation(0f, 1f, 0f)), $"{what}: a mover that stopped counts as still");
        }
    }

    /// <summary>
    /// One mesh is seen in a single frame and the other in each frame after it. Well past
    /// ForgetFrames only the second may remain, or the record would grow with each mesh that ever
    /// came and went.
    /// </summary>
    [Fact]
    public void MeshesNoLongerDrawn_AreForgotten()
    {
        var still = new StillMeshes();
        var gone = new MeshRenderer();
        var kept = new MeshRenderer();
        still.BeginFrame();
        still.IsStill(gone, Matrix4x4.Identity);
        for (int f = 0; f < StillMeshes.ForgetFrames * 2; f++)
        {
            still.BeginFrame();
            still.IsStill(kept, Matrix4x4.Identity);
        }
        Assert.Equal(1, still.Count);
    }

    /// <summary>
    /// The rows sit just either side of the limits 10, 25 and 60, which grow with both size and
    /// scale. A cylinder of size 4 first switches at 10 * 4 = 40, hence 39 and 41; a cone at scale
    /// 0.5 reaches its last level at 60 * 0.5 = 30. Box and Custom stay at level 0 however far away
    /// they are.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Sphere, 9.9f, 1f, 1f, 0)]
    [InlineData(MeshShape.Sphere, 10.1f, 1f, 1f, 1)]
    [InlineData(MeshShape.Sphere, 24.9f, 1f, 1f, 1)]
    [InlineData(MeshShape.Sphere, 25.1f, 1f, 1f, 2)]
    [InlineData(MeshShape.Sphere, 59.9f, 1f, 1f, 2)]
    [InlineData(MeshShape.Sphere, 60.1f, 1f, 1f, 3)]
    [InlineData(MeshShape.Sphere, 500f, 1f, 1f, 3)]
    [InlineData(MeshShape.Cylinder, 39f, 4f, 1f, 0)]
    [InlineData(MeshShape.Cylinder, 41f, 4f, 1f, 1)]
    [InlineData(MeshShape.Torus, 5.1f, 1f, 0.5f, 1)]
    [InlineData(MeshShape.Capsule, 4.9f, 1f, 0.5f, 0)]
    [InlineData(MeshShape.Cone, 30.1f, 1f, 0.5f, 3)]
    [InlineData(MeshShape.Box, 500f, 1f, 1f, 0)]
    [InlineData(MeshShape.Custom, 500f, 0.5f, 1f, 0)]
    public void LevelsOfDetail_SwitchAtTheDocumentedDistances(MeshShape shape, float distance, float size, float scale, int expected)
    {
        Assert.Equal(expected, MeshDetail.LevelFor(shape, distance, size, scale));
    }

    /// <summary>
    /// The sphere's counts are pinned exactly, so a change to its tessellation must be made here
    /// too; the other shapes only have to shrink strictly from level to level.
    /// </summary>
    [Fact]
    public void EachLevelOfDetail_HasFewerVerticesThanTheOneBefore_AndTheSphereMatchesTheDocumentedCounts()
    {
        int[] sphere = Enumerable.Range(0, MeshDetail.Levels).Select(l => MeshFactory.Build(MeshShape.Sphere, 0f, l).VertexCount).ToArray();
        Assert.Equal(new[] { 1025, 375, 135, 45 }, sphere);
        foreach ((MeshShape shape, float detail) in new[] { (MeshShape.Cylinder, 0f), (MeshShape.Cone, 0f), (MeshShape.Capsule, 0.5f), (MeshShape.Torus, 0.3f) })
        {
            int[] counts = Enumerable.Range(0, MeshDetail.Levels).Select(l => MeshFactory.Build(shape, detail, l).VertexCount).ToArray();
            for (int l = 1; l < counts.Length; l++) Assert.True(counts[l] < counts[l - 1], $"{shape} level {l}: {counts[l]} vertices, not fewer than {counts[l - 1]}");
        }
    }

    /// <summary>
    /// The bounds assume vertices within 0.5 of the origin on each axis before scaling. A vertex
    /// further out could show on screen while its sphere lies outside the view, and the mesh would
    /// vanish at the screen's edge. The extra 0.0001 allows for rounding.
    /// </summary>
    [Fact]
    public void EveryShape_StaysInsideTheUnitBoxTheBoundsAssume_AndTheGameMeshesFillIt()
    {
        var shapes = new List<MeshData>();
        foreach (MeshShape shape in Enum.GetValues<MeshShape>())
        {
            if (shape == MeshShape.Custom) continue;
            for (int l = 0; l < MeshDetail.Levels; l++) shapes.Add(MeshFactory.Build(shape, 0.4f, l));
        }
        foreach (MeshData data in shapes.Append(GameMeshes.BoatHullData).Append(GameMeshes.DiamondData))
        {
            // An empty mesh would pass the loop over positions without a single check.
            Assert.True(data.TriangleCount > 0, data.Name);
            foreach (Vector3 p in data.Positions)
            {
                Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{data.Name}: {p} outside the unit box");
            }
        }
        // The game's own meshes must also fill the box, so that the scale given to one is its real
        // size.
        foreach (MeshData data in new[] { GameMeshes.BoatHullData, GameMeshes.DiamondData })
        {
            Vector3 min = data.Positions.Aggregate(Vector3.Min), max = data.Positions.Aggregate(Vector3.Max);
            Assert.True(Vector3.Distance(max - min, Vector3.One) < 0.05f, $"{data.Name} spans {max - min}, not the unit box");
        }
    }

    [Fact]
    public void AMeshTriangle_IsWoundToFaceWhereItsNormalsPoint_WhicheverOrderItIsGiven()
    {
        var data = new MeshData("test");
        int a = data.AddVertex(new Vector3(0, 0, 0), Vector3.UnitY);
        int b = data.AddVertex(new Vector3(1, 0, 0), Vector3.UnitY);
        int c = data.AddVertex(new Vector3(0, 0, 1), Vector3.UnitY);
        // With these corners (b - a) x (c - a) is (0, -1, 0), so the first triangle already has
        // the wanted order and the second, given the other way round, has to be turned over.
        data.AddTriangle(a, b, c);
        data.AddTriangle(a, c, b);
        for (int t = 0; t < 2; t++)
        {
            Vector3 p0 = data.Positions[data.Indices[t * 3]], p1 = data.Positions[data.Indices[t * 3 + 1]], p2 = data.Positions[data.Indices[t * 3 + 2]];
            // Clockwise seen from above in the left-handed engine space: the cross product points down
            Assert.True(Vector3.Cross(p1 - p0, p2 - p0).Y < 0f, $"triangle {t}");
        }
        // Only vertices 0 to 2 exist, so index 7 must be refused when the triangle is added.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.AddTriangle(a, b, 7));
    }

    // ---- A reference camera built from System.Numerics, independent of the frustum's own arithmetic ----

    private static Quaternion LookRotation(Vector3 forward)
    {
        // The engine is left-handed with +z forward: build the basis and turn it into a rotation
        Vector3 f = Vector3.Normalize(forward);
        // Looking almost straight up or down, the cross product with the y axis would shrink
        // towards zero and could not be normalised, so z stands in as up. The straight down pose
        // takes this branch.
        Vector3 up = MathF.Abs(f.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 r = Vector3.Normalize(Vector3.Cross(up, f));
        Vector3 u = Vector3.Cross(f, r);
        // The rows are where the x, y and z axes end up, as row vectors require. A forward of +z
        // gives the identity.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    private static Matrix4x4 ViewProjection(Vector3 eye, Quaternion rotation)
    {
        // Into GL's right-handed space by mirroring z, as the renderer draws
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation), u = Vector3.Transform(Vector3.UnitY, rotation);
        Matrix4x4 view = Matrix4x4.CreateLookAt(GlSpace.Point(eye), GlSpace.Point(eye + f), GlSpace.Point(u));
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfView(Fov * MathF.PI / 180f, Aspect, Near, Far);
        // The mirror comes first, so points in engine space can be passed in as they are.
        return GlSpace.Mirror * view * projection;
    }

    /// <summary>
    /// Matches the depth range of the System.Numerics projection, 0 at the near plane to W at the
    /// far one. W is the distance ahead of the camera, so points behind it are refused.
    /// </summary>
    private static bool InClip(Vector4 c) =>
        c.W > 0f && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && c.Z >= 0f && c.Z <= c.W;

    // Corners, edge middles, face centres and the centre of the placed unit box
    private static IEnumerable<Vector3> SamplePoints(Matrix4x4 full)
    {
        // Steps of -1, 0 and 1 on three axes, halved, give 27 points from corner to corner of the
        // unit box.
        for (int i = -1; i <= 1; i++)
        {
            for (int j = -1; j <= 1; j++)
            {
                for (int k = -1; k <= 1; k++) yield return Vector3.Transform(new Vector3(i, j, k) * 0.5f, full);
            }
        }
    }
}

/*
 * Checks what touching a checkpoint changes: the ball's respawn point, the gate's own collider,
 * and the follow camera's offsets for the selected level. Gate places one checkpoint with its
 * respawn marker, and WithCheckpoint builds a whole CourseRig around a single one. The gates stand
 * far from the ball, so the tests deliver the contact themselves, through the rig's Touch or by a
 * direct notification. A touch writes the per-level offset arrays at once, while the offset the
 * camera is using changes at the next respawn.
 */
using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Xunit;

namespace Rollaway.Tests.Game.LevelRun;

public sealed class CheckpointTests
{
    /// <summary>
    /// Still over the rig's 200 by 200 floor but far from the ball's start at the origin, so no
    /// real contact interferes with the ones the tests send.
    /// </summary>
    private static readonly Vector3 Away = new(60, 0.5f, 60);

    /// <summary>
    /// The rig loads its scene inside its constructor, so the callback has already filled the list
    /// when the first entry is read. The caller owns the rig and must dispose it.
    /// </summary>
    private static (CourseRig Rig, BoxCollider Gate, Transform Respawn) WithCheckpoint<T>(int level, CourseRig? _ = null) where T : Component, new()
    {
        var list = new List<(BoxCollider, Transform)>();
        var rig = new CourseRig(level, course: (r, ctx) => list.Add(Gate<T>(ctx, new Vector3(10, 0.5f, 20))));
        return (rig, list[0].Item1, list[0].Item2);
    }

    private static (BoxCollider Gate, Transform Respawn) Gate<T>(SceneBuildContext ctx, Vector3 respawn) where T : Component, new()
    {
        BoxCollider gate = CourseRig.Volume(ctx, typeof(T).Name, "Untagged", Away);
        var point = ctx.Create(typeof(T).Name + " respawn").At(respawn);
        var checkpoint = gate.SceneObject.AddComponent<T>();
        // T is known here only as a Component, so the field is set by name. GetField without flags
        // finds public fields only; a checkpoint class lacking a public respawnPos would fail here
        // with a null reference.
        typeof(T).GetField("respawnPos")!.SetValue(checkpoint, point.Transform);
        return (gate, point.Transform);
    }

    [Fact]
    public void ACheckpointReactsOnce_SoRollingBackThroughItLeavesTheLaterOneAsRespawn()
    {
        var gates = new List<(BoxCollider Gate, Transform Respawn)>();
        using var rig = new CourseRig(3, course: (r, ctx) =>
        {
            gates.Add(Gate<RespawnPosition2>(ctx, new Vector3(0, 0.5f, 20)));
            gates.Add(Gate<RespawnPosition4>(ctx, new Vector3(0, 0.5f, 40)));
            gates.Add(Gate<RespawnPosition10>(ctx, new Vector3(0, 0.5f, 60)));
        });
        rig.Touch(gates[0].Gate);
        rig.Touch(gates[1].Gate);
        // The first touch switched this gate's collider off, so Touch returns without notifying
        // anyone and the respawn point stays at z = 40 instead of going back to 20.
        rig.Touch(gates[0].Gate);
        Assert.Same(gates[1].Respawn, rig.Movement.respwanPos);
        Assert.False(gates[0].Gate.Enabled);

        // Skipped at first, the third still takes over when it is reached
        rig.Touch(gates[2].Gate);
        Assert.Same(gates[2].Respawn, rig.Movement.respwanPos);
    }

    [Fact]
    public void AnythingButTheBall_LeavesTheCheckpointArmed()
    {
        var (rig, gate, _) = WithCheckpoint<RespawnPosition1>(3);
        using (rig)
        {
            Transform before = rig.Movement.respwanPos;
            // Hands the gate its own collider as the visitor, which is not the ball. Touch cannot
            // be used here because it always reports the ball.
            foreach (Component c in gate.SceneObject.Components) if (c.IsActiveAndEnabled) c.RunTriggerEntered(gate);
            Assert.True(gate.Enabled);
            Assert.Same(before, rig.Movement.respwanPos);
            // The rig's starting value. The table below expects this kind to write 0 to Z, so -9
            // shows that the offsets were left alone too.
            Assert.Equal(-9f, rig.Follow.offSetZ[3]);
        }
    }

    [Fact]
    public void TheNewCameraSide_TakesEffectOnlyAtTheNextRespawn_AtTheCheckpoint()
    {
        BoxCollider water = null!;
        var gates = new List<(BoxCollider Gate, Transform Respawn)>();
        using var rig = new CourseRig(3, course: (r, ctx) =>
        {
            gates.Add(Gate<RespawnPosition5>(ctx, new Vector3(10, 0.5f, 20)));
            water = CourseRig.Volume(ctx, "Water", Tags.Water, Away + new Vector3(0, 0, 10));
        });
        rig.Touch(gates[0].Gate);
        // The entries for level 3 have already turned to (-9, 0), while the offset in use is still
        // the starting (0, 5, -9).
        Assert.Equal((-9f, 0f), (rig.Follow.offSetX[3], rig.Follow.offSetZ[3]));
        Assert.Equal(new Vector3(0, 5, -9), rig.Follow.offSet);

        rig.Touch(water);
        // Gives the water's respawn time to finish: 2 s is 100 frames of 0.02 s. The ball must
        // then stand at the checkpoint's x = 10, z = 20.
        rig.Run(2.0);
        Assert.Equal(new Vector3(-9, 5, 0), rig.Follow.offSet);
        Assert.Equal(10f, rig.Ball.Transform.Position.X, 2);
        Assert.Equal(20f, rig.Ball.Transform.Position.Z, 2);
        // Other levels' entries are untouched
        Assert.Equal(-9f, rig.Follow.offSetZ[4]);
    }

    /// <summary>
    /// Columns are the checkpoint class, the level index, and the X and Z offsets expected for that
    /// level. RespawnPosition has several rows because its result depends on the level: Z is 9 on
    /// level 1 and -9 on the others listed.
    /// </summary>
    public static TheoryData<string, int, float, float> Offsets => new()
    {
        { nameof(RespawnPosition), 0, 0, -9 },
        { nameof(RespawnPosition), 1, 0, 9 },
        { nameof(RespawnPosition), 2, 0, -9 },
        { nameof(RespawnPosition), 6, 0, -9 },
        { nameof(RespawnPosition), 9, 0, -9 },
        { nameof(RespawnPosition1), 5, 9, 0 },
        { nameof(RespawnPosition2), 5, 0, -9 },
        { nameof(RespawnPosition3), 5, 9, 0 },
        { nameof(RespawnPosition4), 5, 0, -9 },
        { nameof(RespawnPosition5), 5, -9, 0 },
        { nameof(RespawnPosition6), 5, -9, 0 },
        { nameof(RespawnPosition7), 5, 9, 0 },
        { nameof(RespawnPosition9), 5, 0, 9 },
        { nameof(RespawnPosition10), 5, 0, -9 },
        { nameof(RespawnPosition11), 5, 0, -9 },
        { nameof(RespawnPosition12), 11, 9, 0 },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void EachCheckpointKind_TurnsTheCameraToItsSide(string kind, int level, float x, float z)
    {
        Type type = typeof(Triggers).Assembly.GetType("Rollaway.Game.LevelRun." + kind)!;
        // The kind is known only as a string, so the generic helper is closed over the type at run
        // time. Reflection does not fill in optional parameters, hence the explicit null for the
        // second one.
        var make = typeof(CheckpointTests).GetMethod(nameof(WithCheckpoint), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(type);
        var (rig, gate, respawn) = ((CourseRig, BoxCollider, Transform))make.Invoke(null, new object?[] { level, null })!;
        using (rig)
        {
            // No row expects 3. Without this, rows expecting (0, -9) would pass even if the
            // checkpoint wrote nothing, since those are the rig's starting offsets.
            rig.Follow.offSetX[level] = 3f;
            rig.Follow.offSetZ[level] = 3f;
            rig.Touch(gate);
            Assert.Same(respawn, rig.Movement.respwanPos);
            Assert.Equal((x, z), (rig.Follow.offSetX[level], rig.Follow.offSetZ[level]));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RespawnPosition8_TurnsTheTouchCamerasStartForThisLevel_WhenTheSceneHasOne(bool withTouchCamera)
    {
        Transform[] markers = Array.Empty<Transform>();
        var gates = new List<(BoxCollider Gate, Transform Respawn)>();
        using var rig = new CourseRig(6, course: (r, ctx) =>
        {
            var (gate, respawn) = Gate<RespawnPosition8>(ctx, new Vector3(0, 0.5f, 30));
            var marker = ctx.Create("Camera marker");
            marker.Transform.EulerAngles = new Vector3(25, 180, 0);
            gate.GetComponent<RespawnPosition8>()!.CamrespawnPos = marker.Transform;
            gates.Add((gate, respawn));
            // Leaves the course without a touch camera; the touch must then still move the respawn
            // point and turn the follow camera.
            if (!withTouchCamera) return;
            markers = Enumerable.Range(0, 15).Select(i => ctx.Create("Touch start " + i).Transform).ToArray();
            ctx.Create("Touch camera").AddComponent<Rollaway.Game.Cameras.TouchCam>().cameraStartPositions = markers;
        });
        rig.Touch(gates[0].Gate);
        Assert.Same(gates[0].Respawn, rig.Movement.respwanPos);
        Assert.Equal((0f, 9f), (rig.Follow.offSetX[6], rig.Follow.offSetZ[6]));
        if (withTouchCamera)
        {
            // The start position of level 6 takes the marker's angles, while its neighbour at
            // index 5 keeps zero, so the change is confined to the selected level.
            Assert.Equal(25f, markers[6].EulerAngles.X, 2);
            Assert.Equal(180f, markers[6].EulerAngles.Y, 2);
            Assert.Equal(Vector3.Zero, markers[5].EulerAngles);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(14)]
    public void RespawnPositionOnALevelWithoutAnOffset_MovesOnlyTheRespawnPoint(int level)
    {
        var (rig, gate, respawn) = WithCheckpoint<RespawnPosition>(level);
        using (rig)
        {
            // X is the telltale here: on level 0 this kind writes (0, -9), and Z already starts at
            // -9, so only a surviving 3 proves that nothing was written.
            rig.Follow.offSetX[level] = 3f;
            rig.Touch(gate);
            Assert.Same(respawn, rig.Movement.respwanPos);
            Assert.Equal((3f, -9f), (rig.Follow.offSetX[level], rig.Follow.offSetZ[level]));
        }
    }
}

/*
 * Has the autopilot finish a level at 60 frames a second, passes the kept replay through the file
 * format and plays it in a new ReplayRig. The ball's position at every physics step is then
 * compared with the recorded one, bit for bit. One test varies the window's frame rate, the other
 * what was played before the recording. A rig sets the shared records store and ends the replay
 * session when disposed, so the recording rig is closed before a playback rig is built.
 */
using System.Numerics;
using Rollaway.Game.Records;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.Tests.Game.Records;

/// <summary>Runs recorded at 60 frames a second play back exactly, from their file, at any frame rate of the window.</summary>
[Collection(WholeRuns.Name)]
public sealed class ReplayDeterminismTests
{
    private readonly ITestOutputHelper _output;

    public ReplayDeterminismTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Levels are counted from zero, so these are levels 1, 3 and 15.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(14)]
    public void AnAutopilotRun_PlaysBackBitForBit_At30_60And144FramesASecond(int level)
    {
        Replay recorded;
        List<Vector3> positions;
        int finishMs;
        using (var rig = new ReplayRig(level))
        {
            Assert.True(rig.Drive(1f / 60f), $"the autopilot did not finish level {level + 1}");
            // The replay is kept at the end of the finishing frame, the last one recorded
            recorded = rig.Scene.Results!.KeptReplay!;
            positions = new List<Vector3>(rig.Positions);
            finishMs = rig.Scene.Results.Result!.TimeMs;
        }
        byte[] file = ReplayFile.Write(recorded);
        _output.WriteLine($"level {level + 1}: {recorded.Frames.Count} frames, {RunClock.Format(finishMs)}, {positions.Count} steps, file {file.Length} bytes");
        Assert.Equal(finishMs, recorded.TimeMs);
        // The medal times are set from this very run: the autopilot earns gold
        Assert.Equal(Medal.Gold, Medals.For(finishMs, GameplayRig.ShippedLevels[level].Medals));

        // At 30 frames a second two recorded frames fall due in each drawn one, and at 144 a
        // recorded frame spans more than two drawn ones. The physics steps must come out the same
        // either way.
        foreach (float fps in new[] { 30f, 60f, 144f })
        {
            Replay fromFile = ReplayFile.Read(file);
            using var rig = new ReplayRig(level, fromFile);
            rig.PlayToEnd(1f / fps);

            // Equal to the frame count only once every recorded frame has been used.
            Assert.Equal(recorded.Frames.Count, rig.Scene.Player!.NextFrame);
            Assert.True(rig.Scene.RunClock.Finished, $"{fps} fps: the played-back run did not reach the boat");
            Assert.Equal(finishMs, rig.Scene.RunClock.ElapsedMs);
            // Checked before the loop, which indexes both lists by the recorded count; it also
            // catches a playback that ran longer than the recording.
            Assert.Equal(positions.Count, rig.Positions.Count);
            for (int i = 0; i < positions.Count; i++)
            {
                if (!SameBits(positions[i], rig.Positions[i]))
                    Assert.Fail($"{fps} fps: physics step {i} has the ball at {Show(rig.Positions[i])}, recorded {Show(positions[i])}");
            }
            Assert.True(rig.Scene.Player.EndedWhereRecorded);
        }
    }

    /// <summary>
    /// The second number is the level played for a while before the recording starts. Playback
    /// plays nothing first, so state left over from that level and felt by the physics would show
    /// as a different position.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(14, 2)]
    public void ARunRecordedLateInASession_PlaysBackTheSameInAFreshGame(int level, int earlier)
    {
        Replay recorded;
        List<Vector3> positions;
        using (var rig = new ReplayRig(level, playedBefore: earlier))
        {
            Assert.True(rig.Drive(1f / 60f));
            recorded = rig.Scene.Results!.KeptReplay!;
            positions = new List<Vector3>(rig.Positions);
        }
        using var playback = new ReplayRig(level, ReplayFile.Read(ReplayFile.Write(recorded)));
        playback.PlayToEnd(1f / 60f);
        Assert.Equal(positions.Count, playback.Positions.Count);
        for (int i = 0; i < positions.Count; i++)
        {
            if (!SameBits(positions[i], playback.Positions[i]))
                Assert.Fail($"physics step {i} has the ball at {Show(playback.Positions[i])}, recorded {Show(positions[i])}");
        }
    }

    /// <summary>
    /// Stricter than ==, which takes 0 and -0 as equal and would miss that difference.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// The R format prints enough digits to restore the exact float, so positions that differ only
    /// in the last bit print differently in a failure message.
    /// </summary>
    private static string Show(Vector3 v) => $"({v.X:R}, {v.Y:R}, {v.Z:R})";
}

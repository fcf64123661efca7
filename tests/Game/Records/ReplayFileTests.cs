/*
 * Tests the replay format by writing and reading files in memory: what must come back exactly, how
 * large a long run may grow and which bytes must be refused. SmallReplay supplies the sample for
 * most of these tests and for the records store's tests as well. Frame values have to pass through
 * ReplayInput before ReplayFile.Write will take them. Every refusal is expected as a
 * ReplayFormatException with a readable message, whether the fault lies in the bytes, the file or
 * the level the replay belongs to.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Game.Records;
using Xunit;

namespace Rollaway.Tests.Game.Records;

/// <summary>The replay file: exact on the way back, small, and refused with a clear message when it cannot be played.</summary>
public sealed class ReplayFileTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public ReplayFileTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    /// <summary>
    /// The level hash that SmallReplay carries; the CheckLevel test hands it back as the level's
    /// present hash when the two should match.
    /// </summary>
    private const string Hash = "9f2c1e6a0b7d4c3e8a5f1b2d6e9c0a7b3d4e5f60718293a4b5c6d7e8f9012345";

    /// <summary>A short replay that uses every kind of input: keys, taps, the pointer, drags, the wheel, a resize, an ad, a focus loss.</summary>
    internal static Replay SmallReplay()
    {
        var frames = new List<ReplayFrame>();
        var s = new InputSnapshot { ScreenSize = new Vector2(1280, 720) };
        for (int i = 0; i < 240; i++)
        {
            // The fields listed are worked out anew from i, so one-frame events do not leak into
            // the next frame. W and D, for instance, are pressed at frame 21, held from 21 to 59
            // and released at 60.
            s = s with
            {
                Horizontal = MathF.Sin(i * 0.1f),
                Vertical = i < 100 ? 1f : -0.25f,
                MouseX = i % 7 == 0 ? 3.7f : 0f,
                MouseY = i % 9 == 0 ? -12.3f : 0f,
                ScrollWheel = i == 50 ? 0.1f : 0f,
                Held = i is > 20 and < 60 ? InputSnapshot.Bit(Key.W) | InputSnapshot.Bit(Key.D) : UInt128.Zero,
                Pressed = i == 21 ? InputSnapshot.Bit(Key.W) | InputSnapshot.Bit(Key.D) : i == 80 ? InputSnapshot.Bit(Key.C) : UInt128.Zero,
                Released = i == 60 ? InputSnapshot.Bit(Key.W) | InputSnapshot.Bit(Key.D) : UInt128.Zero,
                Tapped = i == 80 ? InputSnapshot.Bit(Key.C) : UInt128.Zero,
                PointerPosition = new Vector2(100.3f + i, 600.6f - i * 0.5f),
                PointerHeld = i is > 120 and < 150,
                PointerPressed = i == 121,
                PointerReleased = i == 150,
                ScreenSize = i < 200 ? new Vector2(1280, 720) : new Vector2(1920, 1080),
                Blocked = i is > 160 and < 170,
            };
            // Mixes two frame times, so the format cannot get by with storing one value for the
            // whole run.
            float frameTime = i % 3 == 0 ? 1f / 60f : 0.0171234f;
            // Both values are put on the format's grid first, because Write throws on a frame that
            // is off it.
            frames.Add(new ReplayFrame(ReplayInput.FrameTime(frameTime, 0.25f), ReplayInput.Snap(s), FocusLost: i == 130));
        }
        // Level counts from zero, so 2 goes with level03.json and is called level 3 in messages.
        return new Replay
        {
            Level = 2,
            LevelFile = "level03.json",
            LevelHash = Hash,
            Ball = 11,
            OrbitSpot = 3,
            KeyBindings = new[] { 0, 0, -1, 0, 0, 0, 0, 0, 16, 0, 22, 0 },
            RecordedAt = new DateTime(2026, 12, 25, 6, 30, 0, DateTimeKind.Utc),
            FinishSteps = 2416,
            Diamonds = 9,
            DiamondsTotal = 13,
            FinalBall = new Vector3(12.345678f, -0.75f, 203.1f),
            Frames = frames,
            Track = Enumerable.Range(0, 300).Select(i => new Vector3(i * 0.13f, 0.5f + MathF.Sin(i * 0.05f), i * 0.21f)).ToArray(),
        };
    }

    [Fact]
    public void AReplay_ComesBackFromItsFile_FrameForFrameAndBitForBit()
    {
        Replay replay = SmallReplay();
        Replay back = ReplayFile.Read(ReplayFile.Write(replay));

        Assert.Equal(replay.Frames.Count, back.Frames.Count);
        for (int i = 0; i < replay.Frames.Count; i++) Assert.Equal(replay.Frames[i], back.Frames[i]);
        // Frame 1 has the uneven frame time, since 1 is not a multiple of 3; its bits are compared
        // because playback depends on the exact value.
        Assert.Equal(BitConverter.SingleToInt32Bits(replay.Frames[1].FrameTime), BitConverter.SingleToInt32Bits(back.Frames[1].FrameTime));
        Assert.Equal(replay.KeyBindings, back.KeyBindings);
        // Record equality compares the lists by reference, so the three lists are borrowed from
        // the copy and checked on their own. What remains is a comparison of all the plain fields
        // at once.
        Assert.Equal(replay with { Frames = back.Frames, Track = back.Track, KeyBindings = back.KeyBindings }, back);
        // The track is kept to the millimetre
        Assert.Equal(replay.Track.Count, back.Track.Count);
        for (int i = 0; i < replay.Track.Count; i++) Assert.True(Vector3.Distance(replay.Track[i], back.Track[i]) < 0.001f, $"track {i}");
    }

    [Fact]
    public void FramesOffTheGrid_AreNotWritten()
    {
        Replay replay = SmallReplay();
        var frames = replay.Frames.ToList();
        // This value has not been through Snap. Write must throw rather than round it, or the file
        // would hold a different input from the one the run was played with.
        frames[5] = frames[5] with { Input = frames[5].Input with { Horizontal = 0.1234567f } };
        Assert.Throws<ArgumentException>(() => ReplayFile.Write(replay with { Frames = frames }));
    }

    /// <summary>
    /// The limit in bytes rises with how much changes from frame to frame: steady frames with keys,
    /// then wandering frame times, then a stick that moves in every frame as well.
    /// </summary>
    [Theory]
    [InlineData(false, false, 6_000)]
    [InlineData(true, false, 40_000)]
    [InlineData(true, true, 60_000)]
    public void ATwoMinuteRunAtSixtyFramesASecond_StaysWithinTensOfKilobytes(bool jitteryFrames, bool analogStick, int atMost)
    {
        // Steering changes a few times a second (keys) or every frame (a stick); a window's frame times wander a little
        var random = new Random(120);
        // The 7200 frames are two minutes at 60 a second. The random numbers start from a fixed
        // seed, so the sizes do not vary between test runs.
        var frames = new List<ReplayFrame>();
        for (int i = 0; i < 7200; i++)
        {
            // Integer division makes blocks: forward is on for frames 0 to 44, off for 45 to 134
            // and on again from 135.
            float v = (i / 45) % 3 == 0 ? 1f : 0f;
            float h = analogStick ? MathF.Sin(i * 0.013f) * 0.8f + (float)random.NextDouble() * 0.02f : (i / 70) % 4 == 1 ? -1f : 0f;
            // Wanders by up to 0.0003 s either side of 1/60.
            float frameTime = jitteryFrames ? 1f / 60f + (float)(random.NextDouble() - 0.5) * 0.0006f : 1f / 60f;
            var input = new InputSnapshot { Horizontal = h, Vertical = v, ScreenSize = new Vector2(1280, 720) };
            frames.Add(new ReplayFrame(ReplayInput.FrameTime(frameTime, 0.25f), ReplayInput.Snap(input)));
        }
        // The ball's track over the 6000 physics steps of two minutes
        Vector3[] track = Enumerable.Range(0, 6000).Select(i => new Vector3(MathF.Sin(i * 0.004f) * 60f, 0.5f + MathF.Sin(i * 0.01f), i * 0.12f)).ToArray();
        Replay replay = SmallReplay() with { Frames = frames, Track = track };

        byte[] file = ReplayFile.Write(replay);
        _output.WriteLine($"jittery frames {jitteryFrames}, stick {analogStick}: {file.Length} bytes ({ReplayFile.Write(replay with { Track = Array.Empty<Vector3>() }).Length} without the track)");
        Assert.InRange(file.Length, 1, atMost);
        // The small size must not come from dropping detail: the frames still have to come back
        // equal.
        Assert.Equal(frames, ReplayFile.Read(file).Frames);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        byte[] good = ReplayFile.Write(SmallReplay());
        byte[] newer = (byte[])good.Clone();
        // Byte 4 comes right after the four letters RWRP and holds the version, so only the
        // version is changed here.
        newer[4] = 9;
        // Sound packing around a section that claims more bytes than there are
        var packed = new MemoryStream();
        // The letters and version go in unpacked, ahead of the deflate stream, so this file gets
        // past the header check and fails further in.
        packed.Write("RWRP\u0001"u8);
        // Closing the deflate stream writes out its last bytes, and leaveOpen keeps the memory
        // stream usable for ToArray afterwards.
        using (var deflate = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(new byte[] { 1, 0xFF, 0xFF, 0xFF, 0x0F, 7, 7 });
        // The message in each row sorts the fault: a wrong or missing header is no replay at all,
        // a higher version is a newer game's, and a good header with bad contents is damaged.
        return new TheoryData<string, byte[]>
        {
            { "not a Rollaway replay", Array.Empty<byte>() },
            { "not a Rollaway replay", "PK\u0003\u0004 something else"u8.ToArray() },
            { "newer version of Rollaway", newer },
            { "damaged", good[..(good.Length / 3)] },
            { "damaged", packed.ToArray() },
            { "damaged", "RWRP\u0001"u8.ToArray().Concat(new byte[] { 0xFF, 0xFF, 0xFF }).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNoPlayableReplay_IsRefusedWithAMessage(string message, byte[] bytes)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bytes));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void DamageAnywhereInAFile_GivesAMessage_NeverAnotherFault()
    {
        byte[] good = ReplayFile.Write(SmallReplay());
        var random = new Random(14);
        for (int trial = 0; trial < 400; trial++)
        {
            byte[] bad = (byte[])good.Clone();
            int hits = 1 + random.Next(4);
            // Hits start at byte 5, past the letters and version, so the damage lands in the
            // packed part instead of being turned away at the header. Each trial makes one to four
            // hits.
            for (int h = 0; h < hits; h++) bad[5 + random.Next(bad.Length - 5)] = (byte)random.Next(256);
            try
            {
                // Reading without an exception is accepted too, since a hit may write the value
                // that was already there. Any other type of exception escapes the catch and fails
                // the test.
                ReplayFile.Read(bad);
            }
            catch (ReplayFormatException)
            {
                // Refused with a message: what it should do
            }
        }
    }

    [Fact]
    public void AReplayOfAnotherVersionOfItsLevel_IsRefused_NamingTheLevel()
    {
        Replay replay = SmallReplay();
        // The arguments are the number of levels, a lookup for a level's present hash and the
        // physics step in seconds. Here only the hash is wrong.
        var e = Assert.Throws<ReplayFormatException>(() => replay.CheckLevel(15, _ => "0000", 0.02f));
        Assert.Equal("This replay was recorded on another version of level 3 (level03.json has changed since), so it cannot be played back.", e.Message);
        // With two levels the valid indexes are 0 and 1, so the replay's level 2 is out of range.
        Assert.Contains("has 2 levels", Assert.Throws<ReplayFormatException>(() => replay.CheckLevel(2, _ => Hash, 0.02f)).Message);
        // The level and hash match here, but inputs recorded for steps of 0.02 s would not give
        // the same run at 0.01 s.
        Assert.Contains("physics step", Assert.Throws<ReplayFormatException>(() => replay.CheckLevel(15, _ => Hash, 0.01f)).Message);
        // Passes if nothing is thrown, which shows that each refusal above came from the one
        // argument that was changed.
        replay.CheckLevel(15, _ => Hash, 0.02f);
    }

    [Fact]
    public void LoadingAMissingOrOversizedFile_SaysSo()
    {
        string missing = Path.Combine(Path.GetTempPath(), "rollaway-no-such-replay-" + Guid.NewGuid().ToString("N") + ".rwr");
        Assert.Contains("There is no replay file", Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(missing)).Message);
        using var folder = new Rollaway.Tests.Engine.StorageTestFolder();
        string big = folder.File("big.rwr");
        // SetLength gives the file its size, one byte over the limit, without the test having to
        // write that much data.
        using (var f = File.Create(big)) f.SetLength(ReplayFile.MaxFileBytes + 1L);
        Assert.Contains("too big", Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(big)).Message);
    }
}

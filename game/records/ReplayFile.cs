using System.IO.Compression;
using System.Numerics;
using System.Text;
using Rollaway.Engine.Input;
using Rollaway.Engine.Storage;

namespace Rollaway.Game.Records;

/// <summary>
/// The replay file format: "RWRP", a format version byte, then a deflated run of tagged sections (header, frames,
/// the ball's track).
/// </summary>
/// <remarks>
/// <para>A section is a tag, a length and its bytes; a reader skips sections it does not know and ignores bytes past the
/// fields it knows at the end of a section, so later versions of the format can only add, and old files keep playing.
/// A file with a version above <see cref="Version"/> is refused.</para>
/// <para>Frames are stored as what changed since the frame before: a set of flags, then the new frame time (its bits,
/// against the last one's), axis values (steps of 1/4096), keys (bit sets), pointer (quarter pixels) and screen size,
/// each against its previous value. Frames must be on the grid of <see cref="ReplayInput"/>; they come back bit for bit.
/// Track positions are kept to the millimetre, as second differences.</para>
/// <para>A replay file comes from outside: every count and length is bounded, the unpacked size is capped, and anything
/// wrong is a <see cref="ReplayFormatException"/> with a message for the player.</para>
/// </remarks>
public static class ReplayFile
{
    /// <summary>The newest format version this game writes and reads.</summary>
    public const byte Version = 1;

    /// <summary>Largest replay file read, in bytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Largest unpacked contents, in bytes.</summary>
    public const int MaxContentBytes = 64 << 20;

    /// <summary>Most frames or track positions a replay may hold (over four hours at 60 frames a second).</summary>
    public const int MaxEntries = 1_000_000;

    private static ReadOnlySpan<byte> Magic => "RWRP"u8;

    private const int HeaderTag = 1;
    private const int FramesTag = 2;
    private const int TrackTag = 3;

    [Flags]
    private enum Changed
    {
        FrameTime = 1 << 0,
        Horizontal = 1 << 1,
        Vertical = 1 << 2,
        MouseX = 1 << 3,
        MouseY = 1 << 4,
        Wheel = 1 << 5,
        Held = 1 << 6,
        KeyEvents = 1 << 7,
        PointerPosition = 1 << 8,
        PointerButtons = 1 << 9,
        Screen = 1 << 10,
        Blocked = 1 << 11,
        FocusLost = 1 << 12,
    }

    /// <summary>The file's bytes.</summary>
    /// <exception cref="ArgumentException">When a frame is not on the grid of <see cref="ReplayInput"/>.</exception>
    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var content = new ReplayByteWriter();
        var section = new ReplayByteWriter();

        WriteHeader(section, replay);
        Section(content, HeaderTag, section);
        WriteFrames(section, replay.Frames);
        Section(content, FramesTag, section);
        WriteTrack(section, replay.Track);
        Section(content, TrackTag, section);

        using var output = new MemoryStream();
        output.Write(Magic);
        output.WriteByte(Version);
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(content.Written);
        }
        return output.ToArray();
    }

    /// <summary>Reads a replay from a file's bytes.</summary>
    /// <exception cref="ReplayFormatException">When the bytes are not a replay this game can play.</exception>
    public static Replay Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < Magic.Length + 1 || !file[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("This is not a Rollaway replay file.");
        byte version = file[Magic.Length];
        if (version == 0 || version > Version)
            throw new ReplayFormatException($"This replay was saved by a newer version of Rollaway (format {version}; this game reads up to {Version}).");
        byte[] content = Inflate(file[(Magic.Length + 1)..]);

        var reader = new ReplayByteReader(content);
        Header? header = null;
        IReadOnlyList<ReplayFrame>? frames = null;
        IReadOnlyList<Vector3> track = Array.Empty<Vector3>();
        while (!reader.AtEnd)
        {
            int tag = reader.Count(int.MaxValue, "sections");
            int length = reader.Count(reader.Remaining, "bytes in a section");
            var body = new ReplayByteReader(reader.Bytes(length));
            switch (tag)
            {
                case HeaderTag: header = ReadHeader(ref body); break;
                case FramesTag: frames = ReadFrames(ref body); break;
                case TrackTag: track = ReadTrack(ref body); break;
                // NOTE: a section from a later version of the format; nothing this game needs is in it
                default: break;
            }
        }
        if (header is null) throw ReplayByteReader.Damaged("it has no header");
        if (frames is null) throw ReplayByteReader.Damaged("it has no frames");
        Header h = header.Value;
        return new Replay
        {
            Level = h.Level,
            LevelFile = h.LevelFile,
            LevelHash = h.LevelHash,
            Ball = h.Ball,
            RecordedAt = h.RecordedAt,
            FixedStep = h.FixedStep,
            FinishSteps = h.FinishSteps,
            Diamonds = h.Diamonds,
            DiamondsTotal = h.DiamondsTotal,
            FinalBall = h.FinalBall,
            OrbitSpot = h.OrbitSpot,
            KeyBindings = h.KeyBindings,
            Frames = frames,
            Track = track,
        };
    }

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayFormatException">When it cannot be read or is not a replay this game can play; the message names the file.</exception>
    public static Replay Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Only a regular file is read: a pipe or a device named on the command line cannot make the game wait
        FileReadResult file = SafeFile.ReadRegular(path, MaxFileBytes);
        byte[] bytes = file.Status switch
        {
            FileReadStatus.Read => file.Bytes!,
            FileReadStatus.Missing => throw new ReplayFormatException($"There is no replay file {path}."),
            FileReadStatus.NotAFile => throw new ReplayFormatException($"{path} is {SafeFile.Describe(file.Kind)}, not a replay file."),
            FileReadStatus.TooLarge => throw new ReplayFormatException($"{path} is too big to be a replay (more than {MaxFileBytes >> 20} MB)."),
            _ => throw new ReplayFormatException($"Cannot read the replay file {path} ({file.Error})."),
        };
        try
        {
            return Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            throw new ReplayFormatException($"{Path.GetFileName(path)}: {e.Message}", e);
        }
    }

    private static void Section(ReplayByteWriter into, int tag, ReplayByteWriter section)
    {
        into.UInt((ulong)tag);
        into.UInt((ulong)section.Length);
        into.Bytes(section.Written);
        section.Clear();
    }

    private static byte[] Inflate(ReadOnlySpan<byte> packed)
    {
        try
        {
            using var input = new MemoryStream(packed.ToArray(), writable: false);
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            byte[] chunk = new byte[81920];
            int n;
            while ((n = deflate.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + n > MaxContentBytes) throw ReplayByteReader.Damaged($"it unpacks to more than {MaxContentBytes >> 20} MB");
                output.Write(chunk, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            throw ReplayByteReader.Damaged("its packed contents are broken");
        }
    }

    private readonly record struct Header(
        int Level, string LevelFile, string LevelHash, int Ball, DateTime RecordedAt, float FixedStep,
        int FinishSteps, int Diamonds, int DiamondsTotal, Vector3 FinalBall, int OrbitSpot, int[] KeyBindings);

    private static void WriteHeader(ReplayByteWriter w, Replay r)
    {
        w.UInt((ulong)Math.Max(0, r.Level));
        w.Text(r.LevelFile);
        w.Text(r.LevelHash);
        w.UInt((ulong)Math.Max(0, r.Ball));
        w.Int(new DateTimeOffset(DateTime.SpecifyKind(r.RecordedAt, DateTimeKind.Utc)).ToUnixTimeSeconds());
        w.Float(r.FixedStep);
        w.Int(r.FinishSteps);
        w.UInt((ulong)Math.Max(0, r.Diamonds));
        w.UInt((ulong)Math.Max(0, r.DiamondsTotal));
        w.Float(r.FinalBall.X);
        w.Float(r.FinalBall.Y);
        w.Float(r.FinalBall.Z);
        w.UInt((ulong)Math.Max(0, r.OrbitSpot));
        w.UInt((ulong)r.KeyBindings.Count);
        foreach (int k in r.KeyBindings) w.Int(k);
    }

    private static Header ReadHeader(ref ReplayByteReader r)
    {
        int level = r.Count(10_000, "levels");
        string file = r.Text(256);
        string hash = r.Text(256);
        int ball = r.Count(10_000, "balls");
        long seconds = r.Int();
        if (seconds < -62_135_596_800L || seconds > 253_402_300_799L) throw ReplayByteReader.Damaged("its date is out of range");
        DateTime at = DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
        float step = r.Float();
        if (!(step > 0f) || !float.IsFinite(step)) throw ReplayByteReader.Damaged("its physics step is not a positive number");
        int finish = r.Int32("the finish time");
        if (finish < -1) throw ReplayByteReader.Damaged("the finish time is out of range");
        int diamonds = r.Count(100_000, "diamonds");
        int total = r.Count(100_000, "diamonds");
        var final = new Vector3(r.Float(), r.Float(), r.Float());
        int orbit = r.Count(3, "orbit spots");
        // Fields added later: a header that ends before them leaves them as they were
        int[] keys = Array.Empty<int>();
        if (!r.AtEnd)
        {
            keys = new int[r.Count(64, "key bindings")];
            for (int i = 0; i < keys.Length; i++) keys[i] = r.Int32("a key binding");
        }
        return new Header(level, Printable(file), Printable(hash), ball, at, step, finish, diamonds, total, final, orbit, keys);
    }

    // The level's name is shown in messages: keep it to plain characters
    private static string Printable(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (char c in s) b.Append(char.IsControl(c) ? '?' : c);
        return b.ToString();
    }

    private static void WriteFrames(ReplayByteWriter w, IReadOnlyList<ReplayFrame> frames)
    {
        w.UInt((ulong)frames.Count);
        var prev = default(InputSnapshot);
        uint prevBits = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            ReplayFrame f = frames[i];
            InputSnapshot s = f.Input;
            if (ReplayInput.Snap(s) != s || !(f.FrameTime >= 0f) || !float.IsFinite(f.FrameTime))
                throw new ArgumentException($"Frame {i} is not on the replay grid; snap it with {nameof(ReplayInput)} before it is played.", nameof(frames));
            uint bits = BitConverter.SingleToUInt32Bits(f.FrameTime);
            Changed c = 0;
            if (bits != prevBits) c |= Changed.FrameTime;
            if (s.Horizontal != prev.Horizontal) c |= Changed.Horizontal;
            if (s.Vertical != prev.Vertical) c |= Changed.Vertical;
            if (s.MouseX != 0f) c |= Changed.MouseX;
            if (s.MouseY != 0f) c |= Changed.MouseY;
            if (s.ScrollWheel != 0f) c |= Changed.Wheel;
            if (s.Held != prev.Held) c |= Changed.Held;
            if (s.Pressed != UInt128.Zero || s.Released != UInt128.Zero || s.Tapped != UInt128.Zero) c |= Changed.KeyEvents;
            if (s.PointerPosition != prev.PointerPosition) c |= Changed.PointerPosition;
            if (s.PointerHeld != prev.PointerHeld || s.PointerPressed || s.PointerReleased) c |= Changed.PointerButtons;
            if (s.ScreenSize != prev.ScreenSize) c |= Changed.Screen;
            if (s.Blocked != prev.Blocked) c |= Changed.Blocked;
            if (f.FocusLost) c |= Changed.FocusLost;

            w.UInt((ulong)c);
            if ((c & Changed.FrameTime) != 0) w.UInt(bits ^ prevBits);
            if ((c & Changed.Horizontal) != 0) w.Int(ReplayInput.AxisUnits(s.Horizontal) - ReplayInput.AxisUnits(prev.Horizontal));
            if ((c & Changed.Vertical) != 0) w.Int(ReplayInput.AxisUnits(s.Vertical) - ReplayInput.AxisUnits(prev.Vertical));
            if ((c & Changed.MouseX) != 0) w.Int(ReplayInput.AxisUnits(s.MouseX));
            if ((c & Changed.MouseY) != 0) w.Int(ReplayInput.AxisUnits(s.MouseY));
            if ((c & Changed.Wheel) != 0) w.Int(ReplayInput.AxisUnits(s.ScrollWheel));
            if ((c & Changed.Held) != 0) w.Bits(s.Held ^ prev.Held);
            if ((c & Changed.KeyEvents) != 0)
            {
                w.Bits(s.Pressed);
                w.Bits(s.Released);
                w.Bits(s.Tapped);
            }
            if ((c & Changed.PointerPosition) != 0)
            {
                w.Int(ReplayInput.PointerUnits(s.PointerPosition.X) - ReplayInput.PointerUnits(prev.PointerPosition.X));
                w.Int(ReplayInput.PointerUnits(s.PointerPosition.Y) - ReplayInput.PointerUnits(prev.PointerPosition.Y));
            }
            if ((c & Changed.PointerButtons) != 0)
                w.Byte((byte)((s.PointerHeld ? 1 : 0) | (s.PointerPressed ? 2 : 0) | (s.PointerReleased ? 4 : 0)));
            if ((c & Changed.Screen) != 0)
            {
                w.UInt((ulong)Math.Max(0, (int)s.ScreenSize.X));
                w.UInt((ulong)Math.Max(0, (int)s.ScreenSize.Y));
            }
            prev = s;
            prevBits = bits;
        }
    }

    private static ReplayFrame[] ReadFrames(ref ReplayByteReader r)
    {
        int count = r.Count(MaxEntries, "frames");
        var frames = new ReplayFrame[count];
        var s = default(InputSnapshot);
        uint timeBits = 0;
        long h = 0, v = 0, px = 0, py = 0;
        for (int i = 0; i < count; i++)
        {
            var c = (Changed)r.Count(int.MaxValue, "flags");
            if ((int)c >= (int)Changed.FocusLost << 1) throw ReplayByteReader.Damaged($"frame {i} holds fields this game does not know");
            if ((c & Changed.FrameTime) != 0)
            {
                ulong change = r.UInt();
                if (change > uint.MaxValue) throw ReplayByteReader.Damaged($"frame {i} has a frame time out of range");
                timeBits ^= (uint)change;
            }
            float frameTime = BitConverter.UInt32BitsToSingle(timeBits);
            if (!(frameTime >= 0f) || frameTime > 10f) throw ReplayByteReader.Damaged($"frame {i} lasts {frameTime} s");
            if ((c & Changed.Horizontal) != 0) h = Grid(h + r.Int(), i);
            if ((c & Changed.Vertical) != 0) v = Grid(v + r.Int(), i);
            float mouseX = (c & Changed.MouseX) != 0 ? Grid(r.Int(), i) / ReplayInput.AxisSteps : 0f;
            float mouseY = (c & Changed.MouseY) != 0 ? Grid(r.Int(), i) / ReplayInput.AxisSteps : 0f;
            float wheel = (c & Changed.Wheel) != 0 ? Grid(r.Int(), i) / ReplayInput.AxisSteps : 0f;
            UInt128 held = (c & Changed.Held) != 0 ? s.Held ^ r.Bits() : s.Held;
            UInt128 pressed = 0, released = 0, tapped = 0;
            if ((c & Changed.KeyEvents) != 0)
            {
                pressed = r.Bits();
                released = r.Bits();
                tapped = r.Bits();
            }
            if ((c & Changed.PointerPosition) != 0)
            {
                px = Grid(px + r.Int(), i);
                py = Grid(py + r.Int(), i);
            }
            bool pointerHeld = s.PointerHeld, pointerPressed = false, pointerReleased = false;
            if ((c & Changed.PointerButtons) != 0)
            {
                byte b = r.Byte();
                pointerHeld = (b & 1) != 0;
                pointerPressed = (b & 2) != 0;
                pointerReleased = (b & 4) != 0;
            }
            Vector2 screen = s.ScreenSize;
            if ((c & Changed.Screen) != 0) screen = new Vector2(r.Count(1 << 16, "pixels"), r.Count(1 << 16, "pixels"));
            bool blocked = (c & Changed.Blocked) != 0 ? !s.Blocked : s.Blocked;

            s = new InputSnapshot
            {
                Horizontal = h / ReplayInput.AxisSteps,
                Vertical = v / ReplayInput.AxisSteps,
                MouseX = mouseX,
                MouseY = mouseY,
                ScrollWheel = wheel,
                Held = held,
                Pressed = pressed,
                Released = released,
                Tapped = tapped,
                PointerPosition = new Vector2(px / ReplayInput.PointerSteps, py / ReplayInput.PointerSteps),
                PointerHeld = pointerHeld,
                PointerPressed = pointerPressed,
                PointerReleased = pointerReleased,
                ScreenSize = screen,
                Blocked = blocked,
            };
            frames[i] = new ReplayFrame(frameTime, s, (c & Changed.FocusLost) != 0);
        }
        return frames;
    }

    // Values the writer can make stay within the grid's range; anything else is a damaged file
    private static long Grid(long units, int frame)
    {
        if (units < -(1 << 24) || units > 1 << 24) throw ReplayByteReader.Damaged($"frame {frame} has a value out of range");
        return units;
    }

    private static void WriteTrack(ReplayByteWriter w, IReadOnlyList<Vector3> track)
    {
        w.UInt((ulong)track.Count);
        long x = 0, y = 0, z = 0, dx = 0, dy = 0, dz = 0;
        foreach (Vector3 p in track)
        {
            long qx = Millimetres(p.X), qy = Millimetres(p.Y), qz = Millimetres(p.Z);
            long ex = qx - x, ey = qy - y, ez = qz - z;
            w.Int(ex - dx);
            w.Int(ey - dy);
            w.Int(ez - dz);
            (x, y, z, dx, dy, dz) = (qx, qy, qz, ex, ey, ez);
        }
    }

    private static Vector3[] ReadTrack(ref ReplayByteReader r)
    {
        int count = r.Count(MaxEntries, "track positions");
        var track = new Vector3[count];
        long x = 0, y = 0, z = 0, dx = 0, dy = 0, dz = 0;
        for (int i = 0; i < count; i++)
        {
            dx += r.Int();
            dy += r.Int();
            dz += r.Int();
            x += dx;
            y += dy;
            z += dz;
            if (Math.Abs(x) > MaxMillimetres || Math.Abs(y) > MaxMillimetres || Math.Abs(z) > MaxMillimetres)
                throw ReplayByteReader.Damaged($"track position {i} is out of range");
            track[i] = new Vector3(x / 1000f, y / 1000f, z / 1000f);
        }
        return track;
    }

    private const long MaxMillimetres = 1_000_000_000;

    private static long Millimetres(float metres) =>
        float.IsFinite(metres) ? (long)Math.Clamp(Math.Round(metres * 1000.0), -MaxMillimetres, MaxMillimetres) : 0;
}

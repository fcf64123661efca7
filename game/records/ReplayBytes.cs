/*
 * Packs values into a compact byte stream and unpacks them again. The stream carries no field
 * names or type marks, so the reader's calls must follow the writer's in the same order and with
 * matching types. Whole numbers, text lengths and 128-bit sets all go through the variable-length
 * UInt, while floats take a fixed four bytes. The reader moves one position forward through the
 * span and throws a ReplayFormatException when the bytes run out or a value breaks its limit.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Rollaway.Game.Records;

/// <summary>Writes the small numbers a replay file is made of: variable-length whole numbers, floats by their bits, short texts.</summary>
internal sealed class ReplayByteWriter
{
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);

    /// <summary>
    /// A view of the buffer, not a copy: use it before the next write or Clear, which may move or
    /// reuse the memory.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.WrittenSpan;

    public int Length => _buffer.WrittenCount;

    /// <summary>
    /// Drops the content but keeps the allocated memory, so one writer can fill block after block.
    /// </summary>
    public void Clear() => _buffer.ResetWrittenCount();

    public void Byte(byte b)
    {
        _buffer.GetSpan(1)[0] = b;
        _buffer.Advance(1);
    }

    public void Bytes(ReadOnlySpan<byte> bytes) => _buffer.Write(bytes);

    /// <summary>An unsigned number, seven bits a byte, low bits first.</summary>
    public void UInt(ulong v)
    {
        // The high bit marks that more bytes follow. 300 becomes 0xAC (low seven bits 0x2C plus
        // the mark), then 0x02.
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>A signed number, zig-zagged so that small negative numbers stay short.</summary>
    public void Int(long v) => UInt((ulong)((v << 1) ^ (v >> 63)));

    /// <summary>
    /// Storing the bits, not a rounded number, brings back exactly the same float; the byte order
    /// is fixed, whatever the machine.
    /// </summary>
    public void Float(float f)
    {
        Span<byte> b = _buffer.GetSpan(4);
        BinaryPrimitives.WriteInt32LittleEndian(b, BitConverter.SingleToInt32Bits(f));
        _buffer.Advance(4);
    }

    public void Text(string s)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(s);
        // The length counts UTF-8 bytes, not characters: "é" is stored as 2.
        UInt((ulong)bytes.Length);
        Bytes(bytes);
    }

    /// <summary>
    /// Low half first, each half as its own number, so an empty high half costs a single byte.
    /// </summary>
    public void Bits(UInt128 bits)
    {
        UInt((ulong)bits);
        UInt((ulong)(bits >> 64));
    }
}

/// <summary>Reads what <see cref="ReplayByteWriter"/> wrote; anything out of bounds is a damaged file, never a crash.</summary>
internal ref struct ReplayByteReader
{
    private readonly ReadOnlySpan<byte> _bytes;
    private int _at;

    public ReplayByteReader(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        _at = 0;
    }

    public readonly bool AtEnd => _at >= _bytes.Length;

    public readonly int Remaining => _bytes.Length - _at;

    public byte Byte()
    {
        if (_at >= _bytes.Length) throw Damaged("it ends too early");
        return _bytes[_at++];
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        // Comparing with what remains, instead of adding count to the position, cannot overflow on
        // a huge count.
        if (count < 0 || count > Remaining) throw Damaged("it ends too early");
        ReadOnlySpan<byte> s = _bytes.Slice(_at, count);
        _at += count;
        return s;
    }

    public ulong UInt()
    {
        ulong v = 0;
        // Shifts run from 0 to 63, so ten bytes at most; a tenth that still has its high bit set
        // ends in the error below.
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw Damaged("a number is too long");
    }

    public long Int()
    {
        ulong u = UInt();
        // Undoes the zig-zag: -3 was stored as 5, and 5 gives 2 ^ -1, which is -3 again.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A count or size, at most <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        ulong v = UInt();
        // Compared as unsigned before the cast, so a huge value cannot wrap into a small or
        // negative int.
        if (v > (ulong)max) throw Damaged($"it claims {v} {what} (at most {max})");
        return (int)v;
    }

    /// <summary>A signed number that must fit 32 bits.</summary>
    public int Int32(string what)
    {
        long v = Int();
        if (v < int.MinValue || v > int.MaxValue) throw Damaged($"{what} is out of range");
        return (int)v;
    }

    public float Float() => BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(Bytes(4)));

    public string Text(int maxBytes)
    {
        int n = Count(maxBytes, "bytes of text");
        try
        {
            // This decoder throws on malformed bytes, where the default one would quietly put
            // replacement characters in.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Bytes(n));
        }
        catch (DecoderFallbackException)
        {
            throw Damaged("a text is not UTF-8");
        }
    }

    public UInt128 Bits()
    {
        ulong lo = UInt();
        ulong hi = UInt();
        return ((UInt128)hi << 64) | lo;
    }

    /// <summary>
    /// Only builds the exception; callers throw it themselves, which lets the compiler see that the
    /// path ends there.
    /// </summary>
    public static ReplayFormatException Damaged(string why) => new($"This replay file is damaged ({why}).");
}

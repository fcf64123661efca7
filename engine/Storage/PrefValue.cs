namespace Rollaway.Engine.Storage;

/// <summary>One stored value: its kind and its 32 bits (a float is kept by its bit pattern, so it stays exact).</summary>
internal readonly record struct PrefValue(PrefKind Kind, int Bits)
{
    public static PrefValue OfInt(int value) => new(PrefKind.Int, value);

    public static PrefValue OfFloat(float value) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(value));

    public float Float => BitConverter.Int32BitsToSingle(Bits);
}

namespace TavroParty.Engine.Storage;

/// <summary>
/// One cached entry. A float is kept as its 32-bit pattern so that every value, NaN payloads and
/// negative zero included, reads back bit for bit.
/// </summary>
internal readonly struct PreferenceEntry
{
    public readonly PreferenceKind Kind;
    public readonly int Bits;
    public readonly string? Text;

    private PreferenceEntry(PreferenceKind kind, int bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public static PreferenceEntry OfInt(int value) => new(PreferenceKind.Int, value, null);
    public static PreferenceEntry OfFloat(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static PreferenceEntry OfFloatBits(int bits) => new(PreferenceKind.Float, bits, null);
    public static PreferenceEntry OfString(string value) => new(PreferenceKind.String, 0, value);

    public float FloatValue => BitConverter.Int32BitsToSingle(Bits);
}

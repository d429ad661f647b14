namespace TavroParty.Engine.Storage;

/// <summary>
/// One cached entry. A float is kept as its 32-bit pattern so that every value, NaN payloads and
/// negative zero included, reads back bit for bit. A string's text is held by a <see cref="StoredText"/>,
/// which a write from a span fills in place.
/// </summary>
internal readonly struct PreferenceEntry
{
    public readonly PreferenceKind Kind;
    public readonly int Bits;
    public readonly StoredText? Text;

    private PreferenceEntry(PreferenceKind kind, int bits, StoredText? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public static PreferenceEntry OfInt(int value) => new(PreferenceKind.Int, value, null);
    public static PreferenceEntry OfFloat(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static PreferenceEntry OfFloatBits(int bits) => new(PreferenceKind.Float, bits, null);
    public static PreferenceEntry OfString(string value) => new(PreferenceKind.String, 0, new StoredText(value));
    public static PreferenceEntry OfText(StoredText text) => new(PreferenceKind.String, 0, text);

    public float FloatValue => BitConverter.Int32BitsToSingle(Bits);
}

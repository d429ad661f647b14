namespace TavroParty.Engine.Storage;

/// <summary>
/// The text of one string entry. Text written from a span is copied into a buffer kept with its key, so a value
/// rewritten often (an encoded list that grows by one item) makes no garbage where it is written; its string is
/// made the first time it is read after a write. Not thread-safe; the stores lock around it.
/// </summary>
internal sealed class StoredText
{
    /// <summary>Room a buffer starts with: an encoded list of every costume item fits in it.</summary>
    public const int FirstCapacity = 512;

    private char[]? chars;
    private int length;
    private string? text;

    public StoredText(string text)
    {
        this.text = text;
        length = text.Length;
    }

    public StoredText(int capacity) => chars = new char[Math.Max(FirstCapacity, capacity)];

    public int Capacity => chars?.Length ?? 0;

    /// <summary>The text as a string, made from the buffer once after each write.</summary>
    public string Value => text ??= new string(chars!, 0, length);

    public ReadOnlySpan<char> Span => text != null ? text.AsSpan() : chars.AsSpan(0, length);

    public void Assign(ReadOnlySpan<char> value)
    {
        if (chars == null || chars.Length < value.Length) chars = new char[Math.Max(FirstCapacity, 2 * value.Length)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
    }
}

namespace TavroParty.Engine.Rendering;

/// <summary>
/// The lines of a laid-out text. Reused between layouts so that laying out text a few times a frame does not
/// allocate once the line buffer has grown to fit.
/// </summary>
public sealed class TextLayout
{
    private TextLine[] lines = new TextLine[8];

    public int LineCount { get; private set; }

    /// <summary>The text size this layout was made for.</summary>
    public float Size { get; private set; }

    /// <summary>Widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Line count times <see cref="LineHeight"/>.</summary>
    public float Height => LineCount * LineHeight;

    public float LineHeight { get; private set; }

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float Ascent { get; private set; }

    public ReadOnlySpan<TextLine> Lines => new(lines, 0, LineCount);

    public TextLine this[int index]
    {
        get
        {
            if ((uint)index >= (uint)LineCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"Layout has {LineCount} lines.");
            return lines[index];
        }
    }

    internal void Begin(float size, float lineHeight, float ascent)
    {
        LineCount = 0;
        Width = 0;
        Size = size;
        LineHeight = lineHeight;
        Ascent = ascent;
    }

    internal void Add(int start, int length, float width)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new TextLine(start, length, width);
        if (width > Width) Width = width;
    }
}

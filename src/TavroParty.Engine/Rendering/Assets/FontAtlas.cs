/*
 * Renders a font's glyphs into one image and lays text out with their metrics. Build picks the
 * characters, packs and draws each distinct glyph once and reads the kerning; FromBitmap and
 * ReadFrom feed ready data to the same private constructor. A character maps to an index into
 * parallel arrays, while kerning is keyed by glyph ids. Measure and Layout both walk the text
 * through Run. Only a Layout call without its own TextLayout writes to shared state, the scratch
 * buffer.
 */
using SkiaSharp;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// One font rendered at one pixel size into a single image of white glyphs on transparent, with the metrics
/// to lay out and draw text at any size (scaled from <see cref="PixelSize"/>). Metrics are unhinted, so every
/// atlas of a font lays out a text the same way at the same size. Measuring and layout may run on any thread
/// when given their own <see cref="TextLayout"/>; the built-in one belongs to the main thread.
/// </summary>
public sealed class FontAtlas
{
    public const char FallbackCharacter = '?';

    private static readonly int[] defaultCodepoints = BuildDefaultCodepoints();

    /// <summary>
    /// glyphs, glyphIds and present run in parallel: the index that Find returns describes the same
    /// character in all three.
    /// </summary>
    private readonly GlyphInfo[] glyphs;
    private readonly ushort[] glyphIds;
    private readonly bool[] present;
    /// <summary>
    /// Direct lookup for codepoints below 256, with -1 for those the atlas lacks; higher ones go
    /// through otherIndex.
    /// </summary>
    private readonly int[] latinIndex = new int[256];
    private readonly Dictionary<int, int> otherIndex = new();
    /// <summary>
    /// Keyed by (left glyph id &lt;&lt; 16) | right glyph id, in atlas pixels. Ids 3 and 5 give the
    /// key 196613.
    /// </summary>
    private readonly Dictionary<int, float> kerning;
    private readonly int fallbackIndex;
    private readonly TextLayout scratch = new();

    private FontAtlas(string fontName, int pixelSize, ImageData image, GlyphInfo[] glyphs, ushort[] glyphIds, bool[] present,
        Dictionary<int, float> kerning, float ascent, float descent, float lineHeight)
    {
        FontName = fontName;
        PixelSize = pixelSize;
        Image = image;
        this.glyphs = glyphs;
        this.glyphIds = glyphIds;
        this.present = present;
        this.kerning = kerning;
        Ascent = ascent;
        Descent = descent;
        LineHeight = lineHeight;

        // Zero is a valid glyph index, so unused entries must hold -1 before the loop fills the
        // table.
        Array.Fill(latinIndex, -1);
        for (int i = 0; i < glyphs.Length; i++)
        {
            int cp = glyphs[i].Codepoint;
            if (cp < latinIndex.Length) latinIndex[cp] = i;
            else otherIndex[cp] = i;
        }
        // Find reads the two index tables, so this has to come after the loop. An atlas without
        // the fallback character uses its first glyph instead, which is why at least one glyph is
        // needed.
        fallbackIndex = Find(FallbackCharacter);
        if (fallbackIndex < 0) fallbackIndex = 0;
    }

    /// <summary>Printable ASCII, the Latin-1 letters and signs, and a few symbols the game's texts use.</summary>
    public static IReadOnlyList<int> DefaultCodepoints => defaultCodepoints;

    public string FontName { get; }

    /// <summary>The size the glyphs were rendered at; all metrics below are at this size.</summary>
    public int PixelSize { get; }

    public ImageData Image { get; }

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float Ascent { get; }

    /// <summary>Distance from the baseline to the bottom of the lowest descender.</summary>
    public float Descent { get; }

    /// <summary>Baseline-to-baseline distance.</summary>
    public float LineHeight { get; }

    public int GlyphCount => glyphs.Length;

    public bool HasKerning => kerning.Count > 0;

    public static FontAtlas Build(string fontPath, int pixelSize, IReadOnlyList<int>? codepoints = null, int padding = 2)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(fontPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(Path.GetFullPath(fontPath), "font file cannot be read: " + e.Message, e);
        }
        return FromData(data, Path.GetFullPath(fontPath), pixelSize, codepoints, padding);
    }

    /// <summary>
    /// An atlas from a ready-made bitmap font (white glyphs on transparent) and the place of each glyph in
    /// it, such as a window library's built-in font. No kerning.
    /// </summary>
    public static FontAtlas FromBitmap(string fontName, int pixelSize, ImageData image, IReadOnlyList<GlyphInfo> glyphs, float ascent, float descent, float lineHeight)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(glyphs);
        if (glyphs.Count == 0 || glyphs.Count > ushort.MaxValue) throw new ArgumentException("A bitmap font needs 1 to 65535 glyphs.", nameof(glyphs));
        var infos = new GlyphInfo[glyphs.Count];
        var ids = new ushort[glyphs.Count];
        var present = new bool[glyphs.Count];
        for (int i = 0; i < infos.Length; i++)
        {
            infos[i] = glyphs[i];
            // A bitmap font brings no glyph ids, so the index serves as one; the limit of 65535
            // glyphs above keeps the cast exact.
            ids[i] = (ushort)i;
            present[i] = true;
        }
        return new FontAtlas(fontName, pixelSize, image, infos, ids, present, new Dictionary<int, float>(), ascent, descent, lineHeight);
    }

    public static FontAtlas FromData(byte[] fontData, string fontName, int pixelSize, IReadOnlyList<int>? codepoints = null, int padding = 2)
    {
        // The typeface is needed only while building. The finished atlas holds plain arrays and
        // pixels, so the native font can be released on return.
        using var typeface = LoadTypeface(fontData, fontName);
        return Build(typeface, fontName, pixelSize, codepoints, padding);
    }

    internal static SKTypeface LoadTypeface(byte[] fontData, string fontName)
    {
        ArgumentNullException.ThrowIfNull(fontData);
        using var data = SKData.CreateCopy(fontData);
        var typeface = SKTypeface.FromData(data);
        // A typeface without glyphs counts as unreadable and is disposed here, because the caller
        // never receives it. On success the caller owns the result.
        if (typeface == null || typeface.GlyphCount == 0)
        {
            typeface?.Dispose();
            throw new AssetException(fontName, "is not a font file this game can read.");
        }
        return typeface;
    }

    internal static FontAtlas Build(SKTypeface typeface, string fontName, int pixelSize, IReadOnlyList<int>? codepoints, int padding)
    {
        if (pixelSize < 4 || pixelSize > 512) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "Atlas sizes run from 4 to 512 px.");
        if (padding < 0 || padding > 64) throw new ArgumentOutOfRangeException(nameof(padding), padding, "Padding runs from 0 to 64 px.");

        // Subpixel positions and linear metrics keep advances fractional. Whole-pixel rounding
        // would add up to visible errors once ScaleFor stretches them to another text size.
        using var font = new SKFont(typeface, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.None,
            Subpixel = true,
            LinearMetrics = true,
        };

        var wanted = new List<int>();
        var seen = new HashSet<int>();
        // seen.Add comes last in the test, so a repeated codepoint is kept once, at its first
        // position, and a rejected one never enters the set.
        foreach (int cp in codepoints ?? defaultCodepoints)
            if (cp >= 0 && cp <= 0x10FFFF && !IsLineBreakOrControl(cp) && seen.Add(cp)) wanted.Add(cp);
        // Appended when the caller's list lacks it, so that IndexOf below is sure to find the
        // fallback.
        if (seen.Add(FallbackCharacter)) wanted.Add(FallbackCharacter);

        int count = wanted.Count;
        var ids = new ushort[count];
        font.GetGlyphs(wanted.ToArray(), ids);
        var isPresent = new bool[count];
        ushort fallbackId = ids[wanted.IndexOf(FallbackCharacter)];
        var missing = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Glyph id 0 is how a font answers for a character it does not have. If the fallback
            // is missing as well, fallbackId is itself 0 and the font's own glyph 0 gets drawn.
            isPresent[i] = ids[i] != 0;
            if (!isPresent[i])
            {
                // From here on the missing character takes the fallback's advance, pixels and
                // kerning; only isPresent still tells them apart.
                ids[i] = fallbackId;
                missing.Add(wanted[i]);
            }
        }
        if (missing.Count > 0)
            Log.Debug($"Font '{fontName}' lacks {missing.Count} requested characters ({string.Join(" ", missing.ConvertAll(c => "U+" + c.ToString("X4")))}); they draw as '{FallbackCharacter}'.");

        var advances = new float[count];
        var bounds = new SKRect[count];
        // Has to follow the substitution above, so that a missing character gets the advance of
        // the glyph that will be drawn for it.
        font.GetGlyphWidths(ids, advances, bounds, null);

        // One rendering per distinct glyph; characters that fall back share the fallback's pixels.
        var paths = new Dictionary<ushort, SKPath?>();
        var boxes = new Dictionary<ushort, SKRectI>();
        foreach (ushort id in ids)
        {
            if (paths.ContainsKey(id)) continue;
            var path = font.GetGlyphPath(id);
            var box = SKRectI.Empty;
            if (path != null && !path.IsEmpty)
            {
                var b = path.Bounds;
                // Rounds outward to whole pixels so no antialiased edge is cut off: bounds from
                // -0.3 to 5.2 become -1 to 6, a width of 7.
                box = new SKRectI((int)MathF.Floor(b.Left), (int)MathF.Floor(b.Top), (int)MathF.Ceiling(b.Right), (int)MathF.Ceiling(b.Bottom));
            }
            paths[id] = path;
            boxes[id] = box;
        }

        var placement = Pack(boxes, padding, out int atlasWidth, out int atlasHeight);
        var image = Render(paths, boxes, placement, atlasWidth, atlasHeight);
        // The paths hold native memory and Render was their last user. Glyphs without an outline
        // may have a null path.
        foreach (var path in paths.Values) path?.Dispose();

        var infos = new GlyphInfo[count];
        for (int i = 0; i < count; i++)
        {
            var box = boxes[ids[i]];
            var (x, y) = placement[ids[i]];
            // Left and Top become the offsets from the pen position on the baseline to the image's
            // corner. Top is negative for a glyph that rises above the baseline, since y grows
            // downward.
            infos[i] = new GlyphInfo(wanted[i], x, y, box.Width, box.Height, box.Left, box.Top, advances[i]);
        }

        font.GetFontMetrics(out var metrics);
        // Skia gives the ascent as a negative number, upward from the baseline. An ascent of -15,
        // descent of 4 and leading of 1 make a line height of 20.
        float ascent = -metrics.Ascent;
        float descent = metrics.Descent;
        float lineHeight = ascent + descent + metrics.Leading;

        // Kerning is stored in font units. At 50 px and 1000 units per em the factor is 0.05, so
        // -40 units become -2 pixels.
        var kerning = ReadKerning(typeface, fontName, ids, pixelSize / (float)typeface.UnitsPerEm);
        return new FontAtlas(fontName, pixelSize, image, infos, ids, isPresent, kerning, ascent, descent, lineHeight);
    }

    /// <summary>Writes everything the atlas draws from (glyphs, kerning, metrics, pixels) for the font cache.</summary>
    internal void WriteTo(BinaryWriter w)
    {
        // The order and types of these writes are the format, and ReadFrom repeats them one by
        // one, so both must change together. The font name is not written; the reader's caller
        // supplies it.
        w.Write(PixelSize);
        w.Write(Ascent);
        w.Write(Descent);
        w.Write(LineHeight);
        w.Write(glyphs.Length);
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            w.Write(g.Codepoint); w.Write(g.SourceX); w.Write(g.SourceY); w.Write(g.SourceWidth); w.Write(g.SourceHeight);
            w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.Advance);
            w.Write(glyphIds[i]);
            w.Write(present[i]);
        }
        w.Write(kerning.Count);
        foreach (var (pair, k) in kerning) { w.Write(pair); w.Write(k); }
        w.Write(Image.Width);
        w.Write(Image.Height);
        w.Write(Image.Rgba);
    }

    /// <summary>An atlas as <see cref="WriteTo"/> wrote it; throws <see cref="InvalidDataException"/> on anything that does not fit.</summary>
    internal static FontAtlas ReadFrom(BinaryReader r, string fontName)
    {
        int pixelSize = r.ReadInt32();
        float ascent = r.ReadSingle(), descent = r.ReadSingle(), lineHeight = r.ReadSingle();
        int count = r.ReadInt32();
        // Checked before the arrays are allocated, so a damaged count cannot ask for a huge block.
        // 0x110000 is the number of Unicode codepoints.
        if (pixelSize < 4 || pixelSize > 512 || count < 1 || count > 0x110000) throw new InvalidDataException("atlas header out of range");
        var infos = new GlyphInfo[count];
        var ids = new ushort[count];
        var isPresent = new bool[count];
        for (int i = 0; i < count; i++)
        {
            // C# evaluates arguments from left to right, so these reads follow the order in which
            // WriteTo wrote the fields.
            infos[i] = new GlyphInfo(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            ids[i] = r.ReadUInt16();
            isPresent[i] = r.ReadBoolean();
        }
        int pairs = r.ReadInt32();
        if (pairs < 0 || pairs > 1 << 24) throw new InvalidDataException("kerning count out of range");
        var kerning = new Dictionary<int, float>(pairs);
        // The index is evaluated before the right-hand side, so the key is read first and then its
        // value, as written.
        for (int i = 0; i < pairs; i++) kerning[r.ReadInt32()] = r.ReadSingle();
        int width = r.ReadInt32(), height = r.ReadInt32();
        // The upper limits also keep the byte count within an int: 16384 * 16384 * 4 is
        // 1073741824.
        if (width < 1 || height < 1 || width > 16384 || height > 16384) throw new InvalidDataException("atlas image size out of range");
        var rgba = r.ReadBytes(width * height * 4);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length has to be compared.
        if (rgba.Length != width * height * 4) throw new InvalidDataException("atlas image cut short");
        foreach (var g in infos)
            if (g.SourceX < 0 || g.SourceY < 0 || g.SourceX + g.SourceWidth > width || g.SourceY + g.SourceHeight > height)
                throw new InvalidDataException("glyph outside the atlas image");
        return new FontAtlas(fontName, pixelSize, new ImageData(width, height, rgba), infos, ids, isPresent, kerning, ascent, descent, lineHeight);
    }

    /// <summary>Whether the font itself has this character (otherwise it draws as the fallback).</summary>
    public bool HasGlyph(int codepoint)
    {
        int i = Find(codepoint);
        // A requested character that the font lacks still has an index, so finding one is not
        // enough.
        return i >= 0 && present[i];
    }

    /// <summary>The glyph of a character, or of <see cref="FallbackCharacter"/> when the atlas lacks it.</summary>
    public GlyphInfo GetGlyph(int codepoint)
    {
        int i = Find(codepoint);
        // For a missing character the result carries the fallback's own Codepoint, not the one
        // asked for.
        return glyphs[i >= 0 && present[i] ? i : fallbackIndex];
    }

    /// <summary>Extra advance between two characters, in atlas pixels (usually negative or zero).</summary>
    public float GetKerning(int leftCodepoint, int rightCodepoint)
    {
        if (kerning.Count == 0) return 0;
        return KerningBetween(GlyphIdOf(leftCodepoint), GlyphIdOf(rightCodepoint));
    }

    /// <summary>Width of the widest line and height of all lines (explicit line breaks only) at a text size.</summary>
    public TextSize Measure(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        float scale = ScaleFor(size);
        // Without wrapping or an output, Run only counts lines and tracks the widest one; no line
        // is stored.
        Run(text, scale, float.PositiveInfinity, false, null, out float widest, out int lines);
        // Empty text measures 0 by 0, while "a\n" is two lines high because the empty line after
        // the break counts.
        return new TextSize(widest, lines * LineHeight * scale);
    }

    /// <summary>
    /// Breaks a text into lines at explicit line breaks and, when <paramref name="wrap"/> is set, at spaces so
    /// no line is wider than <paramref name="maxWidth"/>; a word longer than a line is broken between
    /// characters. Without <paramref name="into"/> the result lives in a buffer reused by the next call.
    /// </summary>
    public TextLayout Layout(string text, float size, float maxWidth, bool wrap, TextLayout? into = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Layout(text.AsSpan(), size, maxWidth, wrap, into);
    }

    /// <summary>The same for characters held elsewhere (a label's number written in place).</summary>
    public TextLayout Layout(ReadOnlySpan<char> text, float size, float maxWidth, bool wrap, TextLayout? into = null)
    {
        float scale = ScaleFor(size);
        var layout = into ?? scratch;
        layout.Begin(size, LineHeight * scale, Ascent * scale);
        float limit = wrap ? maxWidth : float.PositiveInfinity;
        // Comparisons with NaN are always false, so a NaN width would never wrap. Zero gives the
        // narrowest layout instead, one visible character to a line.
        if (float.IsNaN(limit)) limit = 0;
        Run(text, scale, limit, wrap, layout, out _, out _);
        return layout;
    }

    private float ScaleFor(float size)
    {
        if (!float.IsFinite(size) || size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "Text size must be a positive number.");
        // Text of size 16 from an atlas built at 32 px is scaled by 0.5.
        return size / PixelSize;
    }

    /// <summary>
    /// The line-breaking walk shared by measuring and layout. It sums advances in atlas pixels and compares
    /// and reports them times <paramref name="scale"/>, so a reported width never exceeds the limit it passed.
    /// </summary>
    private void Run(ReadOnlySpan<char> text, float scale, float limit, bool wrap, TextLayout? output, out float widest, out int lineCount)
    {
        widest = 0;
        lineCount = 0;
        int n = text.Length;
        if (n == 0) return;

        // lineStart and contentEnd enclose the current line up to its last non-space character.
        // pen also counts spaces, while contentWidth stops at contentEnd, so trailing spaces never
        // widen a line. breakAt is -1 while there is no place to wrap, and previous is -1 while
        // there is no glyph to kern with.
        int lineStart = 0, contentEnd = 0, breakAt = -1;
        float pen = 0, contentWidth = 0, breakWidth = 0;
        int previous = -1;
        bool skipSpaces = false;
        int i = 0;
        while (i < n)
        {
            char c = text[i];
            if (c == '\n')
            {
                EmitLine(output, scale, lineStart, contentEnd, contentWidth, ref widest, ref lineCount);
                i++;
                lineStart = contentEnd = i;
                breakAt = -1;
                pen = contentWidth = 0;
                previous = -1;
                // Spaces after an explicit break are kept as indentation; only those at a wrap are
                // dropped.
                skipSpaces = false;
                continue;
            }
            // Takes no width and does not touch the kerning state, so "\r\n" breaks once. One in
            // the middle of a line still falls inside the start and length that are emitted.
            if (c == '\r') { i++; continue; }

            int cp = c, units = 1;
            // A surrogate pair is one character but two chars, so i must advance by two. An
            // unpaired half is looked up by itself.
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                units = 2;
            }
            bool isSpace = cp == ' ' || cp == '\t';
            if (skipSpaces && isSpace)
            {
                i += units;
                // Moves the start of the new line past the spaces at the wrap, so that it begins
                // with the next word.
                lineStart = contentEnd = i;
                continue;
            }
            skipSpaces = false;

            // A tab is laid out with the glyph and advance of a single space.
            int index = IndexOrFallback(cp == '\t' ? ' ' : cp);
            ushort id = glyphIds[index];
            float advance = glyphs[index].Advance + (previous >= 0 ? KerningBetween((ushort)previous, id) : 0);

            if (isSpace)
            {
                // The first space after a word is where a wrapped line may end.
                if (contentEnd > lineStart && breakAt < contentEnd)
                {
                    // In "ab  cd" the space at 2 sets breakAt to 2. The space at 3 changes
                    // nothing, as breakAt is then no longer below contentEnd. breakWidth leaves
                    // out the spaces.
                    breakAt = i;
                    breakWidth = contentWidth;
                }
                pen += advance;
                previous = id;
                i += units;
                continue;
            }

            // Requiring content on the line gives each line at least one character, so the walk
            // still advances when the limit is narrower than a glyph.
            if (wrap && (pen + advance) * scale > limit && contentEnd > lineStart)
            {
                if (breakAt > lineStart)
                {
                    EmitLine(output, scale, lineStart, breakAt, breakWidth, ref widest, ref lineCount);
                    // Goes back to the space after the last word that fits and walks the rest
                    // again with fresh pen and kerning. With characters 1 wide and a limit of 5,
                    // "ab cdef" overflows at "e", emits "ab" and restarts so that "cdef" forms the
                    // second line.
                    i = breakAt;
                    skipSpaces = true;
                }
                else
                {
                    // The line holds a single word too long for it, so it is cut before the
                    // current character. i stays put, and that character opens the next line.
                    EmitLine(output, scale, lineStart, contentEnd, contentWidth, ref widest, ref lineCount);
                }
                lineStart = contentEnd = i;
                breakAt = -1;
                pen = contentWidth = 0;
                previous = -1;
                continue;
            }

            pen += advance;
            contentWidth = pen;
            contentEnd = i + units;
            previous = id;
            i += units;
        }
        // The last line has no break to end it, so it is emitted here, empty if the text ended
        // with a line break.
        EmitLine(output, scale, lineStart, contentEnd, contentWidth, ref widest, ref lineCount);
    }

    private static void EmitLine(TextLayout? output, float scale, int start, int end, float width, ref float widest, ref int lineCount)
    {
        // A line with only spaces has its end at its start, so it comes out with length and width
        // zero but still counts as a line.
        int length = Math.Max(0, end - start);
        width = length == 0 ? 0 : width * scale;
        output?.Add(start, length, width);
        if (width > widest) widest = width;
        lineCount++;
    }

    private float KerningBetween(ushort left, ushort right) =>
        kerning.Count != 0 && kerning.TryGetValue((left << 16) | right, out float k) ? k : 0;

    private ushort GlyphIdOf(int codepoint) => glyphIds[IndexOrFallback(codepoint)];

    private int IndexOrFallback(int codepoint)
    {
        int i = Find(codepoint);
        // May return the entry of a character the font lacks. That entry already carries the
        // fallback's glyph id and advance, so layout comes out the same.
        return i >= 0 ? i : fallbackIndex;
    }

    private int Find(int codepoint)
    {
        // The unsigned comparison covers both ends: a negative codepoint becomes a huge number and
        // goes to the dictionary instead of indexing outside the table.
        if ((uint)codepoint < (uint)latinIndex.Length) return latinIndex[codepoint];
        return otherIndex.TryGetValue(codepoint, out int i) ? i : -1;
    }

    private static Dictionary<ushort, (int X, int Y)> Pack(Dictionary<ushort, SKRectI> boxes, int padding, out int width, out int height)
    {
        var order = new List<ushort>(boxes.Keys);
        order.Sort((a, b) =>
        {
            int byHeight = boxes[b].Height.CompareTo(boxes[a].Height);
            // List.Sort does not keep equal items in order, so the tie on glyph id makes the same
            // glyphs pack the same way each time.
            return byHeight != 0 ? byHeight : a.CompareTo(b);
        });

        long area = 0;
        int widest = 1;
        foreach (var box in boxes.Values)
        {
            area += (long)(box.Width + padding) * (box.Height + padding);
            widest = Math.Max(widest, box.Width + 2 * padding);
        }
        // Doubles until the square holds the padded area plus a fifth for space lost on shelves,
        // and the widest glyph fits. An area of 10000 needs 12000, so 64 (4096) is too small and
        // 128 (16384) is taken.
        width = 64;
        while ((long)width * width < area * 1.2 || width < widest) width *= 2;

        // Shelves, tallest glyphs first; empty glyphs (space) take no room.
        var placement = new Dictionary<ushort, (int, int)>();
        // Padding surrounds each glyph, so smoothed sampling at a glyph's edge does not pick up
        // pixels of its neighbour.
        int x = padding, y = padding, shelf = 0;
        foreach (ushort id in order)
        {
            var box = boxes[id];
            if (box.Width == 0 || box.Height == 0)
            {
                // Build looks up a placement for each glyph id, so even an empty glyph needs an
                // entry.
                placement[id] = (0, 0);
                continue;
            }
            if (x + box.Width + padding > width)
            {
                x = padding;
                // shelf holds the tallest glyph of the row just closed, so the next row starts
                // clear of it.
                y += shelf + padding;
                shelf = 0;
            }
            placement[id] = (x, y);
            x += box.Width + padding;
            shelf = Math.Max(shelf, box.Height);
        }
        // With only empty glyphs and no padding the sum is 0, but a surface needs at least one
        // row.
        height = Math.Max(1, y + shelf + padding);
        return placement;
    }

    private static ImageData Render(Dictionary<ushort, SKPath?> paths, Dictionary<ushort, SKRectI> boxes,
        Dictionary<ushort, (int X, int Y)> placement, int width, int height)
    {
        var drawInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(drawInfo)
            ?? throw new InvalidOperationException($"Cannot create a {width}x{height} glyph surface.");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
        foreach (var (id, path) in paths)
        {
            var box = boxes[id];
            if (path == null || box.Width == 0 || box.Height == 0) continue;
            var (x, y) = placement[id];
            canvas.Save();
            // Moves the glyph's box corner, not its origin, to the packed place: a Left of -1
            // placed at x = 10 shifts the path by 11. Save and Restore keep the shifts from adding
            // up.
            canvas.Translate(x - box.Left, y - box.Top);
            canvas.DrawPath(path, paint);
            canvas.Restore();
        }
        canvas.Flush();

        // Drawing uses premultiplied alpha, but the image is read back unpremultiplied, so a
        // half-covered edge pixel stays white with half alpha instead of turning grey.
        var outInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[outInfo.BytesSize];
        bool ok;
        unsafe
        {
            // The array is pinned so the garbage collector cannot move it while Skia writes
            // through the pointer.
            fixed (byte* p = pixels) ok = surface.ReadPixels(outInfo, (IntPtr)p, outInfo.RowBytes, 0, 0);
        }
        if (!ok) throw new InvalidOperationException("Reading back the glyph atlas failed.");
        return new ImageData(width, height, pixels);
    }

    private static Dictionary<int, float> ReadKerning(SKTypeface typeface, string fontName, ushort[] ids, float unitsToPixels)
    {
        var result = new Dictionary<int, float>();
        var distinct = new HashSet<ushort>(ids);
        try
        {
            if (typeface.TryGetTableData(TableTag("GPOS"), out byte[]? gpos) && gpos != null)
            {
                foreach (var ((left, right), units) in OpenTypeKerning.ReadPairs(gpos, distinct))
                    result[(left << 16) | right] = units * unitsToPixels;
                // The older "kern" table is tried only when GPOS gave no pairs, so the two sources
                // never mix.
                if (result.Count > 0) return result;
            }
            if (typeface.TryGetTableData(TableTag("kern"), out byte[]? kern) && kern != null)
                ReadLegacyKerning(typeface, distinct, unitsToPixels, result);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Warning($"Font '{fontName}': kerning data is malformed ({e.Message}); text is laid out without kerning.");
            // Pairs read before the failure are dropped too; otherwise some pairs would be kerned
            // and others not.
            result.Clear();
        }
        return result;
    }

    private static void ReadLegacyKerning(SKTypeface typeface, HashSet<ushort> glyphSet, float unitsToPixels, Dictionary<int, float> result)
    {
        // The adjustment call kerns neighbours in a run, so "L R0 L R1 L R2 …" yields every (L, R) and (R, L).
        var all = new ushort[glyphSet.Count];
        glyphSet.CopyTo(all);
        var run = new ushort[all.Length * 2];
        // One adjustment for each neighbouring pair. For glyphs 5 and 7 with left = 5 the run is 5
        // 5 5 7, giving (5, 5), (5, 5) and (5, 7).
        var adjustments = new int[run.Length - 1];
        foreach (ushort left in all)
        {
            for (int j = 0; j < all.Length; j++)
            {
                run[2 * j] = left;
                run[2 * j + 1] = all[j];
            }
            // The array is reused for each left glyph, so values of the previous pass must not
            // carry over.
            Array.Clear(adjustments);
            if (!typeface.GetKerningPairAdjustments(run, adjustments)) return;
            for (int p = 0; p < adjustments.Length; p++)
            {
                // Zero pairs need no entry, since KerningBetween returns 0 for a pair it does not
                // find.
                if (adjustments[p] == 0) continue;
                result[(run[p] << 16) | run[p + 1]] = adjustments[p] * unitsToPixels;
            }
        }
    }

    /// <summary>
    /// Packs four ASCII characters with the first in the highest byte, the way font files store
    /// table tags: "kern" becomes 0x6B65726E.
    /// </summary>
    private static uint TableTag(string tag) =>
        ((uint)tag[0] << 24) | ((uint)tag[1] << 16) | ((uint)tag[2] << 8) | tag[3];

    /// <summary>
    /// Build skips these codepoints because they have no visible shape. Run handles line breaks
    /// itself and draws a tab as a space.
    /// </summary>
    private static bool IsLineBreakOrControl(int cp) => cp < 32 || (cp >= 0x7F && cp < 0xA0);

    private static int[] BuildDefaultCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        // Leaves out 0xAD, the soft hyphen, which is a hint for line breaking and not a letter or
        // sign.
        for (int c = 0xA1; c <= 0xFF; c++) if (c != 0xAD) list.Add(c);
        // 0x00D7 is already in the range above; Build's seen set drops the repeat.
        list.AddRange(new[] { 0x00D7, 0x2026, 0x2022, 0x2605, 0x2192, 0x2190 });
        return list.ToArray();
    }
}

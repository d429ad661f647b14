using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// A text in its element's rectangle: aligned on nine points, wrapped at spaces, with an optional outline and
/// drop shadow. With <see cref="autoSize"/> the text takes the largest size between <see cref="minSize"/> and
/// <see cref="maxSize"/> that fits the rectangle (<see cref="fittedSize"/>). The glyph layout is kept until the
/// text (by content), size or rectangle changes, so an unchanged label costs only its quads each frame. Labels take no
/// taps unless <see cref="Graphic.raycastTarget"/> is turned on, so a button's caption never hides the button.
/// </summary>
public sealed class Label : Graphic
{
    // The text is a string, or (after SetText/SetNumber) characters written in place, made into a string
    // only when someone reads text: a count-up writes a new number every frame without making garbage.
    private string? textValue = "";
    private char[] chars = new char[16];
    private int charCount;

    public float fontSize = 48f;
    public Alignment alignment = Alignment.Center;
    public bool wrap = true;
    /// <summary>Baseline-to-baseline distance as a multiple of the font's own line height.</summary>
    public float lineSpacing = 1f;
    public Color outlineColor = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Shadow displacement in canvas units (y up, so a shadow below-right is (4, -4)); zero draws none.</summary>
    public Vector2 shadowOffset;
    public bool autoSize;
    public float minSize = 12f;
    public float maxSize = 72f;
    /// <summary>The font; null uses <see cref="UIFonts.Default"/>.</summary>
    public FontSet? font;

    private readonly TextLayout layout = new();
    [NonCopied] private GlyphQuad[] quads = new GlyphQuad[16];
    [NonCopied] private int quadCount;
    [NonCopied] private bool cacheValid;
    [NonCopied] private string? cachedText;
    [NonCopied] private char[] cachedChars = new char[16];
    [NonCopied] private int cachedCharCount;
    [NonCopied] private FontSet? cachedFonts;
    [NonCopied] private FontAtlas? cachedAtlas;
    [NonCopied] private Texture? cachedTexture;
    [NonCopied] private float cachedFontSize, cachedMin, cachedMax, cachedLineSpacing;
    [NonCopied] private bool cachedAutoSize, cachedWrap;
    [NonCopied] private Alignment cachedAlignment;
    [NonCopied] private RectF cachedRect;
    [NonCopied] private float fitted;
    [NonCopied] private RectF textBounds;
    [NonCopied] private int lines;
    [NonCopied] private Vector2 caretLocal;
    [NonCopied] private float caretHeight;

    public Label() => raycastTarget = false;

    /// <summary>A copy has room for its text's glyphs from the start: one first shown during play lays out without garbage.</summary>
    protected internal override void CopyFrom(Component template, Func<object?, object?> remap)
    {
        base.CopyFrom(template, remap);
        ReserveGlyphs(Math.Max(Chars.Length, ((Label)template).quads.Length));
    }

    public string text
    {
        get => textValue ??= new string(chars, 0, charCount);
        set
        {
            textValue = value ?? "";
            // Room for the glyphs now, where the text is given (usually as the screen is built), not at its first drawing.
            ReserveGlyphs(textValue.Length);
        }
    }

    /// <summary>Makes room ahead for texts of up to <paramref name="count"/> characters (a bubble's longest line).</summary>
    public void ReserveGlyphs(int count)
    {
        if (quads.Length < count) quads = new GlyphQuad[count];
        if (cachedChars.Length < count) cachedChars = new char[count];
    }

    /// <summary>Characters in the text, without making a string of a number written in place.</summary>
    public int textLength => Chars.Length;

    private ReadOnlySpan<char> Chars => textValue != null ? textValue.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Sets the text from characters without making a string; nothing changes when they are the same.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        textValue = null;
        ReserveGlyphs(value.Length);
    }

    /// <summary>Shows a number (invariant digits unless a culture is given) without making a string.</summary>
    public void SetNumber(long value, string? format = null, IFormatProvider? culture = null)
    {
        Span<char> buffer = stackalloc char[64];
        if (value.TryFormat(buffer, out int written, format, culture ?? System.Globalization.CultureInfo.InvariantCulture)) SetText(buffer[..written]);
        else text = value.ToString(format, culture ?? System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The size the text is drawn at: <see cref="fontSize"/>, or the fitted size when auto-sizing.</summary>
    public float fittedSize
    {
        get
        {
            if (!EnsureLayout(CurrentPixelScale())) return autoSize ? Sanitized(minSize) : fontSize;
            return fitted;
        }
    }

    /// <summary>Lines of the laid-out text.</summary>
    public int lineCount => EnsureLayout(CurrentPixelScale()) ? lines : 0;

    /// <summary>Glyph quads drawn per pass (spaces draw none).</summary>
    public int glyphCount => EnsureLayout(CurrentPixelScale()) ? quadCount : 0;

    /// <summary>The box the glyphs cover, in local space; empty for an empty text.</summary>
    public RectF textRect => EnsureLayout(CurrentPixelScale()) ? textBounds : default;

    /// <summary>Where a caret after the last character goes (local space, middle of the line) and how tall it is.</summary>
    public Vector2 EndOfTextLocal(out float height)
    {
        if (!EnsureLayout(CurrentPixelScale())) { height = 0; return Vector2.Zero; }
        height = caretHeight;
        return caretLocal;
    }

    protected override RectF CullBounds(RectF rect)
    {
        var b = textBounds;
        if (b.Width <= 0) return rect;
        float pad = outlineWidth + MathF.Max(MathF.Abs(shadowOffset.X), MathF.Abs(shadowOffset.Y));
        return RectF.MinMax(MathF.Min(rect.xMin, b.xMin - pad), MathF.Min(rect.yMin, b.yMin - pad),
            MathF.Max(rect.xMax, b.xMax + pad), MathF.Max(rect.yMax, b.yMax + pad));
    }

    protected override void OnDraw(DrawContext ctx, in Matrix3x2 m, RectF rect, Color color)
    {
        if (!EnsureLayout(ctx.Screen.canvasScale) || quadCount == 0) return;
        if (shadowOffset != Vector2.Zero && shadowColor.A > 0f)
            Emit(ctx, m, shadowOffset, shadowColor.WithAlpha(shadowColor.A * color.A));
        if (outlineWidth > 0f && outlineColor.A > 0f)
        {
            var oc = outlineColor.WithAlpha(outlineColor.A * color.A);
            float w = outlineWidth, d = outlineWidth * 0.7071f;
            Emit(ctx, m, new Vector2(w, 0), oc);
            Emit(ctx, m, new Vector2(-w, 0), oc);
            Emit(ctx, m, new Vector2(0, w), oc);
            Emit(ctx, m, new Vector2(0, -w), oc);
            Emit(ctx, m, new Vector2(d, d), oc);
            Emit(ctx, m, new Vector2(-d, d), oc);
            Emit(ctx, m, new Vector2(d, -d), oc);
            Emit(ctx, m, new Vector2(-d, -d), oc);
        }
        Emit(ctx, m, Vector2.Zero, color);
    }

    private void Emit(DrawContext ctx, in Matrix3x2 m, Vector2 offset, Color color)
    {
        var c = Faded(ctx, color);
        var v = ctx.List.AddTriangles(cachedTexture, quadCount * 6, this);
        for (int i = 0; i < quadCount; i++)
        {
            ref readonly var q = ref quads[i];
            var r = q.local;
            var uv = q.uv;
            var tl = new Vertex(Vector2.Transform(new Vector2(r.xMin + offset.X, r.yMax + offset.Y), m), new Vector2(uv.X, uv.Y), c);
            var tr = new Vertex(Vector2.Transform(new Vector2(r.xMax + offset.X, r.yMax + offset.Y), m), new Vector2(uv.X + uv.Width, uv.Y), c);
            var br = new Vertex(Vector2.Transform(new Vector2(r.xMax + offset.X, r.yMin + offset.Y), m), new Vector2(uv.X + uv.Width, uv.Y + uv.Height), c);
            var bl = new Vertex(Vector2.Transform(new Vector2(r.xMin + offset.X, r.yMin + offset.Y), m), new Vector2(uv.X, uv.Y + uv.Height), c);
            int k = i * 6;
            v[k] = tl; v[k + 1] = bl; v[k + 2] = br;
            v[k + 3] = tl; v[k + 4] = br; v[k + 5] = tr;
        }
    }

    private static float CurrentPixelScale() => World.CurrentOrNull?.Screen.canvasScale ?? 1f;

    private static float Sanitized(float size) => float.IsFinite(size) && size > 0.5f ? size : 0.5f;

    /// <summary>Lays the text out again only when something it depends on changed; false when there is no font.</summary>
    private bool EnsureLayout(float pixelScale)
    {
        var fonts = font ?? UIFonts.DefaultIfReady;
        if (fonts == null || transform is not RectTransform rt) { quadCount = 0; lines = 0; textBounds = default; return false; }
        var r = rt.rect;
        bool sameText = textValue != null && ReferenceEquals(textValue, cachedText) || Chars.SequenceEqual(cachedChars.AsSpan(0, cachedCharCount));
        bool same = cacheValid && sameText && cachedFonts == fonts && cachedRect == r
            && cachedFontSize == fontSize && cachedAutoSize == autoSize && cachedMin == minSize && cachedMax == maxSize
            && cachedWrap == wrap && cachedLineSpacing == lineSpacing && cachedAlignment == alignment;
        if (same)
        {
            // A window resize may call for a sharper or lighter atlas; the fitted size stays.
            if (fonts.Pick(fitted * pixelScale) == cachedAtlas) return true;
        }
        else
        {
            if (fonts != cachedFonts) UIFonts.MakeTextures(fonts);
            fitted = autoSize ? Fit(fonts, r) : Sanitized(fontSize);
            cachedText = textValue;
            var now = Chars;
            if (cachedChars.Length < now.Length) cachedChars = new char[now.Length];
            now.CopyTo(cachedChars);
            cachedCharCount = now.Length;
            cachedFonts = fonts;
            cachedRect = r;
            cachedFontSize = fontSize;
            cachedAutoSize = autoSize;
            cachedMin = minSize;
            cachedMax = maxSize;
            cachedWrap = wrap;
            cachedLineSpacing = lineSpacing;
            cachedAlignment = alignment;
        }
        Build(fonts.Pick(fitted * pixelScale), r);
        cacheValid = true;
        return true;
    }

    private float Fit(FontSet fonts, RectF r)
    {
        float lo = Sanitized(minSize), hi = Sanitized(maxSize);
        if (hi < lo) hi = lo;
        // The fitter counts every line at the font's height; with wider spacing the box is shrunk to match,
        // so the fitted text always fits.
        float boxHeight = lineSpacing > 1f ? r.Height / lineSpacing : r.Height;
        return TextFitter.FitSize(fonts, Chars, r.Width, boxHeight, lo, hi, wrap, 0.5f, layout);
    }

    private void Build(FontAtlas atlas, RectF r)
    {
        cachedAtlas = atlas;
        cachedTexture = UIFonts.TextureFor(atlas);
        float size = fitted;
        var text = Chars;
        atlas.Layout(text, size, r.Width, wrap, layout);
        lines = layout.LineCount;
        float lineHeight = layout.LineHeight;
        float step = lineHeight * (lineSpacing > 0 ? lineSpacing : 1f);
        float blockHeight = lines > 0 ? (lines - 1) * step + lineHeight : lineHeight;
        float hFrac = alignment.Horizontal(), vFrac = alignment.Vertical();
        float top = r.yMin + (r.Height - blockHeight) * vFrac + blockHeight;
        float scale = size / atlas.PixelSize;
        float invW = 1f / atlas.Image.Width, invH = 1f / atlas.Image.Height;

        quadCount = 0;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        caretLocal = new Vector2(r.xMin + r.Width * hFrac, top - lineHeight / 2f);
        caretHeight = lineHeight;
        for (int li = 0; li < lines; li++)
        {
            var line = layout[li];
            float baseline = top - layout.Ascent - li * step;
            float pen = r.xMin + (r.Width - line.Width) * hFrac;
            int previous = -1;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end; i++)
            {
                char ch = text[i];
                if (ch == '\r' || ch == '\n') continue;
                int cp = ch;
                if (char.IsHighSurrogate(ch) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(ch, text[i + 1]);
                    i++;
                }
                if (cp == '\t') cp = ' ';
                if (previous >= 0) pen += atlas.GetKerning(previous, cp) * scale;
                var g = atlas.GetGlyph(cp);
                if (g.SourceWidth > 0 && g.SourceHeight > 0)
                {
                    float x = pen + g.OffsetX * scale;
                    float yTop = baseline - g.OffsetY * scale;
                    float w = g.SourceWidth * scale, h = g.SourceHeight * scale;
                    if (quadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
                    quads[quadCount++] = new GlyphQuad(new RectF(x, yTop - h, w, h),
                        new RectF(g.SourceX * invW, g.SourceY * invH, g.SourceWidth * invW, g.SourceHeight * invH));
                    if (x < xMin) xMin = x;
                    if (x + w > xMax) xMax = x + w;
                    if (yTop - h < yMin) yMin = yTop - h;
                    if (yTop > yMax) yMax = yTop;
                }
                pen += g.Advance * scale;
                previous = cp;
            }
            if (li == lines - 1)
            {
                // Spaces typed at the end are left out of the line but the caret still moves past them.
                float trailing = 0;
                for (int i = end; i < text.Length && text[i] == ' '; i++) trailing += atlas.GetGlyph(' ').Advance * scale;
                caretLocal = new Vector2(r.xMin + (r.Width - line.Width) * hFrac + line.Width + trailing, baseline + layout.Ascent - lineHeight / 2f);
            }
        }
        textBounds = quadCount > 0 ? RectF.MinMax(xMin, yMin, xMax, yMax) : default;
    }
}

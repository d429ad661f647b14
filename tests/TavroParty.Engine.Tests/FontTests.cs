/*
 * Tests glyph atlases, text measuring, line layout and size fitting against the bundled Comfortaa
 * font. One lazily built FontSet, with atlases at 32, 64 and 128 pixels, serves the tests that
 * need a valid font; Pick chooses an atlas by text size and the metrics are scaled from it. Layout
 * splits a string into lines stored as start and length, and TextFitter searches for a size whose
 * layout fits a box. Several wrap tests derive their widths from Measure rather than fixed
 * numbers, so they follow the font's real metrics.
 */
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.Tests;

public class FontTests
{
    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Comfortaa-Bold.ttf");

    // Built once: atlases at three sizes take a noticeable fraction of a second.
    private static readonly Lazy<FontSet> fonts = new(() => FontSet.Build(FontPath));

    private static FontSet Fonts => fonts.Value;

    /// <summary>
    /// Lines hold offsets into the laid-out string, so text must be the same string that was given
    /// to Layout.
    /// </summary>
    private static string LineText(string text, TextLine line) => text.Substring(line.Start, line.Length);

    [Fact]
    public void Atlas_holds_white_glyphs_that_do_not_overlap()
    {
        var atlas = Fonts.Pick(64);
        var image = atlas.Image;
        var boxes = new List<GlyphInfo>();
        foreach (int cp in FontAtlas.DefaultCodepoints)
        {
            if (!atlas.HasGlyph(cp)) continue;
            var g = atlas.GetGlyph(cp);
            if (g.SourceWidth == 0) continue;
            // Keeps a pixel free on each side: in a 512-wide image a 20-wide glyph may start at
            // 491 at most, ending in column 510 and leaving 511 empty.
            Assert.InRange(g.SourceX, 1, image.Width - g.SourceWidth - 1);
            Assert.InRange(g.SourceY, 1, image.Height - g.SourceHeight - 1);
            // Codepoints can share one glyph box; adding it twice would make the pair test below
            // report the box as overlapping itself.
            if (!boxes.Exists(b => b.SourceX == g.SourceX && b.SourceY == g.SourceY)) boxes.Add(g);
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                // Two boxes are apart when they are separated on either axis; touching edges count
                // as apart, since the right and bottom edges are exclusive.
                bool apart = a.SourceX + a.SourceWidth <= b.SourceX || b.SourceX + b.SourceWidth <= a.SourceX ||
                             a.SourceY + a.SourceHeight <= b.SourceY || b.SourceY + b.SourceHeight <= a.SourceY;
                Assert.True(apart, $"U+{a.Codepoint:X4} and U+{b.Codepoint:X4} overlap in the atlas");
            }

        // The bar of a capital I is solid white; glyph boxes sit above the baseline for capitals.
        var bar = atlas.GetGlyph('I');
        var middle = image.GetPixel(bar.SourceX + bar.SourceWidth / 2, bar.SourceY + bar.SourceHeight / 2);
        Assert.Equal(new Rgba32(255, 255, 255, 255), middle);
        Assert.True(bar.OffsetY < 0);
        Assert.InRange(bar.SourceHeight, 0.6f * atlas.Ascent, atlas.Ascent);
    }

    [Theory]
    [InlineData('A')]
    [InlineData('é')]
    [InlineData('×')]
    [InlineData('…')]
    [InlineData('•')]
    [InlineData('→')]
    [InlineData('←')]
    public void Bundled_font_covers_the_symbols_the_game_writes(char c)
    {
        Assert.True(Fonts.Largest.HasGlyph(c));
        Assert.NotEqual(Fonts.Largest.GetGlyph('?').SourceX, Fonts.Largest.GetGlyph(c).SourceX);
    }

    [Fact]
    public void Characters_outside_the_atlas_draw_and_measure_as_the_fallback()
    {
        var atlas = Fonts.Pick(32);
        const int NotInSet = 0x4E2D;

        Assert.False(atlas.HasGlyph(NotInSet));
        Assert.Equal(atlas.GetGlyph('?'), atlas.GetGlyph(NotInSet));
        Assert.Equal(atlas.Measure("?", 20).Width, atlas.Measure("\u4E2D", 20).Width, 3);
    }

    /// <summary>
    /// Apart from 10 and 20, which both use the 32 atlas, each pair draws on two atlases: 16 and 48
    /// use 32 and 64, so the width must triple within 1% although the glyphs come from different
    /// rasters.
    /// </summary>
    [Theory]
    [InlineData("Hello", 10f, 20f)]
    [InlineData("Food or Not Food", 16f, 48f)]
    [InlineData("Floor Is Lava", 24f, 120f)]
    [InlineData("WWW iii", 33f, 66f)]
    public void Measured_width_grows_linearly_with_size_across_atlases(string text, float small, float large)
    {
        var a = Fonts.Measure(text, small);
        var b = Fonts.Measure(text, large);

        Assert.True(a.Width > 0);
        Assert.Equal(a.Width * (large / small), b.Width, 0.01 * b.Width);
        Assert.Equal(a.Height * (large / small), b.Height, 0.001 * b.Height);
    }

    [Fact]
    public void Kerning_pulls_known_pairs_together()
    {
        var atlas = Fonts.Pick(64);

        Assert.True(atlas.HasKerning);
        Assert.True(atlas.GetKerning('A', 'V') < 0);
        // At size 64 the 64 atlas is unscaled, so the pair must come out more than one pixel
        // narrower than its letters measured apart.
        Assert.True(atlas.Measure("AV", 64).Width < atlas.Measure("A", 64).Width + atlas.Measure("V", 64).Width - 1);
    }

    /// <summary>
    /// A CR LF pair counts as one break and a trailing newline opens another, empty line, so the
    /// fourth case gives 3; the empty string has no lines at all.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("one", 1)]
    [InlineData("one\ntwo", 2)]
    [InlineData("one\r\ntwo\n", 3)]
    [InlineData("\n\n", 3)]
    public void Measure_counts_explicit_lines(string text, int lines)
    {
        var size = Fonts.Measure(text, 40);

        // Size 40 picks the 64 atlas, so each line is its line height times 40 / 64, or 0.625.
        Assert.Equal(lines * Fonts.Pick(40).LineHeight * 40 / Fonts.Pick(40).PixelSize, size.Height, 3);
        if (lines == 0) Assert.Equal(0, size.Width);
    }

    [Fact]
    public void Wrap_breaks_at_spaces_within_the_width()
    {
        const string text = "the quick brown fox jumps";
        float max = Fonts.Measure("the quick brown", 30).Width + 1;

        var layout = Fonts.Layout(text, 30, max, wrap: true);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal("the quick brown", LineText(text, layout[0]));
        Assert.Equal("fox jumps", LineText(text, layout[1]));
        foreach (var line in layout.Lines) Assert.True(line.Width <= max, $"line width {line.Width} > {max}");
        Assert.Equal(Fonts.Measure("fox jumps", 30).Width, layout[1].Width, 3);
    }

    [Fact]
    public void Spaces_at_a_wrap_neither_end_nor_start_a_line()
    {
        const string text = "Ready    set go";
        float max = Fonts.Measure("Ready", 30).Width + 2;

        var layout = Fonts.Layout(text, 30, max, wrap: true);

        Assert.Equal("Ready", LineText(text, layout[0]));
        Assert.StartsWith("set", LineText(text, layout[1]));
        Assert.Equal(Fonts.Measure("Ready", 30).Width, layout[0].Width, 3);
        for (int i = 0; i < layout.LineCount; i++)
        {
            var s = LineText(text, layout[i]);
            Assert.False(s.StartsWith(' ') || s.EndsWith(' '), $"line '{s}'");
        }
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_between_characters()
    {
        const string text = "Supercalifragilistic!";
        float max = Fonts.Measure("Super", 30).Width + 0.5f;

        var layout = Fonts.Layout(text, 30, max, wrap: true);

        Assert.True(layout.LineCount >= 4);
        Assert.Equal("Super", LineText(text, layout[0]));
        var joined = "";
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Width <= max);
            Assert.True(line.Length > 0);
            joined += LineText(text, line);
        }
        // With no spaces to drop, the lines joined together must give back each character in
        // order.
        Assert.Equal(text, joined);
    }

    /// <summary>
    /// Each line takes at least one glyph even when that glyph is wider than the box; without this
    /// rule the wrap could make no progress.
    /// </summary>
    [Fact]
    public void A_box_narrower_than_one_glyph_still_places_every_glyph()
    {
        var layout = Fonts.Layout("Mum", 40, 1, wrap: true);

        Assert.Equal(3, layout.LineCount);
        Assert.All(layout.Lines.ToArray(), l => Assert.Equal(1, l.Length));
    }

    [Fact]
    public void Without_wrap_only_explicit_breaks_split_lines()
    {
        const string text = "a long line that would wrap\nnext";

        var layout = Fonts.Layout(text, 30, 10, wrap: false);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal("a long line that would wrap", LineText(text, layout[0]));
        Assert.Equal("next", LineText(text, layout[1]));
        // Measure does not wrap either, so both report the widest explicit line, and the limit of
        // 10 has no effect.
        Assert.Equal(Fonts.Measure(text, 30).Width, layout.Width, 3);
    }

    [Fact]
    public void Layout_reuses_its_buffers_and_does_not_allocate()
    {
        const string text = "Tap the food into the mouth and swipe everything else away before the clock runs out!";
        var layout = new TextLayout();
        // These first calls grow the layout's buffers to the size the text needs, so the measured
        // loop below can reuse them.
        Fonts.Layout(text, 36, 300, true, layout);
        TextFitter.FitSize(Fonts, text, 500, 300, 10, 80, true, 0.5f, layout);

        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                Fonts.Layout(text, 36, 300, true, layout);
                Fonts.Measure(text, 36);
                TextFitter.FitSize(Fonts, text, 500, 300, 10, 80, true, 0.5f, layout);
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Sizes above the largest atlas, such as 400, get the 128 one and are scaled up; 32.5 already
    /// passes 32 and moves to 64.
    /// </summary>
    [Theory]
    [InlineData(20f, 32)]
    [InlineData(32f, 32)]
    [InlineData(32.5f, 64)]
    [InlineData(100f, 128)]
    [InlineData(400f, 128)]
    public void Pick_returns_the_smallest_atlas_at_least_as_large(float size, int atlasSize)
    {
        Assert.Equal(atlasSize, Fonts.Pick(size).PixelSize);
    }

    [Theory]
    [InlineData("GO!", 600f, 200f, 10f, 150f, false, 0.5f)]
    [InlineData("Tap the food into the mouth and swipe everything else away", 500f, 300f, 8f, 120f, true, 0.5f)]
    [InlineData("Tap the food into the mouth and swipe everything else away", 500f, 300f, 8f, 120f, false, 1f)]
    [InlineData("New rank!\nYou reached rank 12", 400f, 220f, 10f, 90f, true, 1f)]
    [InlineData("Hi", 4000f, 4000f, 10f, 72f, true, 0.5f)]
    [InlineData("Floor Is Lava", 300f, 100f, 10.25f, 64f, false, 0.5f)]
    public void Fitted_size_fits_and_the_next_step_does_not(string text, float w, float h, float min, float max, bool wrap, float step)
    {
        float size = TextFitter.FitSize(Fonts, text, w, h, min, max, wrap, step);

        Assert.InRange(size, min, max);
        Assert.True(TextFitter.Fits(Fonts, text, size, w, h, wrap), $"{size} does not fit");
        // The last step is cut at the maximum: from 10.25 in steps of 0.5 the sizes reach 63.75
        // and then 64. A result at the maximum has no next step to check.
        if (size < max)
            Assert.False(TextFitter.Fits(Fonts, text, Math.Min(max, size + step), w, h, wrap), $"{size + step} fits too");
        var measured = Fonts.Layout(text, size, w, wrap);
        Assert.True(measured.Width <= w && measured.Height <= h);
    }

    [Fact]
    public void Fitter_returns_the_maximum_for_empty_text_and_the_minimum_when_nothing_fits()
    {
        Assert.Equal(48f, TextFitter.FitSize(Fonts, "", 10, 10, 12, 48, true));
        // The minimum is returned even though the text overflows, so a caller cannot take the
        // result as proof of a fit.
        Assert.Equal(12f, TextFitter.FitSize(Fonts, "far too much text for this box", 30, 10, 12, 48, true));
    }

    [Fact]
    public void Unreadable_font_file_is_an_asset_error_naming_it()
    {
        using var temp = new TempFolder();
        var bogus = temp.Combine("bogus.ttf");
        File.WriteAllText(bogus, "not a font");

        var bad = Assert.Throws<AssetException>(() => FontAtlas.Build(bogus, 32));
        var missing = Assert.Throws<AssetException>(() => FontSet.Build(temp.Combine("none.ttf")));

        Assert.Contains(bogus, bad.Message);
        Assert.Contains(temp.Combine("none.ttf"), missing.Message);
    }
}

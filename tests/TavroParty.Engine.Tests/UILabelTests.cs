/*
 * Checks how a text label picks its size, places and wraps its text, and turns it into triangles.
 * LabelIn builds a headless host, a canvas and one label of size 48; each test then changes
 * properties on that label. Measurements such as fittedSize, textRect and lineCount are read
 * straight after a change, while checks on the draw list step the host first so that a frame has
 * been drawn. UITestKit reads those frames back in window pixels.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Tests;

public class UILabelTests
{
    /// <summary>
    /// Throws when the default font set is null, so a font that failed to load is reported by name
    /// and not as a null reference inside a test.
    /// </summary>
    private static FontSet Fonts => UIFonts.Default ?? throw new InvalidOperationException("The bundled font did not load.");

    /// <summary>
    /// The canvas call takes no host, so the host is created first. The window defaults to 540×960,
    /// half the 1080×1920 that the atlas test resizes to.
    /// </summary>
    private static (HeadlessHost host, Label label) LabelIn(Vector2 box, string text, int windowW = 540, int windowH = 960)
    {
        var host = new HeadlessHost(0, windowW, windowH);
        var canvas = UIBuilder.Canvas();
        var label = UIBuilder.Label(canvas.transform, "Text", text, 48).Centered(Vector2.Zero, box);
        return (host, label);
    }

    /// <summary>
    /// The rows cover a single word, a wrapped sentence, text with its own line breaks, and a
    /// number with wrapping off in a narrow box.
    /// </summary>
    [Theory]
    [InlineData("Play", 600, 200, 10, 300, true)]
    [InlineData("Tap the food into the mouth and swipe everything else away!", 900, 300, 10, 120, true)]
    [InlineData("1,234,567", 120, 40, 6, 11, false)]
    [InlineData("Line one\nLine two\nLine three", 800, 300, 8, 200, true)]
    public void An_auto_sized_text_takes_the_largest_size_that_fits_its_box(string text, float w, float h, float min, float max, bool wrap)
    {
        var (host, label) = LabelIn(new Vector2(w, h), text);
        label.autoSize = true;
        label.minSize = min;
        label.maxSize = max;
        label.wrap = wrap;
        // Read without stepping the host, so the fit has to be worked out on demand from the
        // properties just set.
        float size = label.fittedSize;
        Assert.InRange(size, min, max);
        var fit = Fonts.Layout(text, size, w, wrap);
        Assert.True(fit.Width <= w && fit.Height <= h, $"{size} overflows: {fit.Width}×{fit.Height}");
        // At the maximum there is nothing larger to try. Below it, half a unit more must overflow
        // in width or height: a result of 40 is accepted only if 40.5 does not fit.
        if (size < max)
        {
            var bigger = Fonts.Layout(text, size + 0.5f, w, wrap);
            Assert.False(bigger.Width <= w && bigger.Height <= h, $"{size + 0.5f} would have fitted too");
        }
        // A child box of the label's own size is drawn too, giving the box in window pixels to
        // compare with the glyphs without converting units by hand.
        var probe = UIBuilder.Box(label.transform, "Probe", Color.White, new Vector2(w, h));
        host.Step();
        var drawn = UITestKit.DrawnBounds(host.World, label);
        var box = UITestKit.DrawnBounds(host.World, probe);
        // DrawnBounds returns an empty rectangle when nothing was drawn; this stops such a result
        // from passing as text inside the box. The next check allows one pixel of slack on each
        // side.
        Assert.True(drawn.Width > 0);
        Assert.True(drawn.xMin >= box.xMin - 1 && drawn.xMax <= box.xMax + 1 && drawn.yMin >= box.yMin - 1 && drawn.yMax <= box.yMax + 1);
    }

    [Fact]
    public void A_longer_text_gets_a_smaller_size_and_one_too_long_for_the_minimum_overflows_at_the_minimum()
    {
        // No frame is stepped in this test, so setting the text alone must make the next
        // fittedSize read a fresh one.
        var (_, label) = LabelIn(new Vector2(500, 120), "Play");
        label.autoSize = true;
        label.minSize = 20;
        label.maxSize = 200;
        float shortSize = label.fittedSize;
        label.text = "Play the next round";
        float longSize = label.fittedSize;
        Assert.True(longSize < shortSize, $"{longSize} is not smaller than {shortSize}");

        // Forty copies of 18 characters make 720, far too many for 500×120 at size 20. The fit
        // stops at minSize and lets the text spill over, still laying out glyphs.
        label.text = string.Concat(Enumerable.Repeat("Overflowing words ", 40));
        Assert.Equal(20f, label.fittedSize);
        Assert.True(label.glyphCount > 0, "an overflowing text still draws");
    }

    [Fact]
    public void Without_auto_size_the_font_size_is_used_as_given()
    {
        // Size 64 is taller than the 50-unit box, yet it comes back unchanged because autoSize was
        // not switched on.
        var (_, label) = LabelIn(new Vector2(100, 50), "A long caption in a tiny box");
        label.fontSize = 64;
        Assert.Equal(64f, label.fittedSize);
    }

    [Theory]
    [InlineData(Alignment.TopLeft)]
    [InlineData(Alignment.Center)]
    [InlineData(Alignment.BottomRight)]
    [InlineData(Alignment.Right)]
    public void Alignment_puts_the_text_against_the_named_edges(Alignment alignment)
    {
        var (_, label) = LabelIn(new Vector2(800, 400), "Hi");
        label.fontSize = 60;
        label.alignment = alignment;
        var box = label.rect;
        var text = label.textRect;
        // Both factors run from 0 to 1, with 0 at the left or bottom and 1 at the right or top. A
        // value of 0.5 compares the two opposite gaps with each other, so only their difference is
        // limited.
        float h = alignment.Horizontal(), v = alignment.Vertical();
        float gapLeft = text.xMin - box.xMin, gapRight = box.xMax - text.xMax;
        float gapBottom = text.yMin - box.yMin, gapTop = box.yMax - text.yMax;
        if (h == 0f) Assert.InRange(gapLeft, 0f, 15f);
        if (h == 1f) Assert.InRange(gapRight, 0f, 15f);
        if (h == 0.5f) Assert.InRange(MathF.Abs(gapLeft - gapRight), 0f, 15f);
        if (v == 1f) Assert.InRange(gapTop, 0f, 30f);
        if (v == 0f) Assert.InRange(gapBottom, 0f, 30f);
        if (v == 0.5f) Assert.InRange(MathF.Abs(gapTop - gapBottom), 0f, 30f);
    }

    [Fact]
    public void Wrapping_breaks_lines_at_spaces_and_line_spacing_spreads_them()
    {
        var (host, label) = LabelIn(new Vector2(300, 800), "one two three four five six");
        label.fontSize = 50;
        // Line spacing can only show between lines, so the text must have wrapped before the
        // heights are compared. With wrapping off it is one line, as it holds no line break.
        Assert.True(label.lineCount > 1);
        float tight = label.textRect.Height;
        label.lineSpacing = 1.5f;
        Assert.True(label.textRect.Height > tight + 20f);
        label.wrap = false;
        Assert.Equal(1, label.lineCount);
    }

    [Fact]
    public void Glyphs_draw_once_each_with_an_extra_pass_per_shadow_and_eight_for_an_outline()
    {
        var (host, label) = LabelIn(new Vector2(800, 200), "A B  C");
        label.fontSize = 60;
        host.Step();
        // The six characters include three spaces, which produce no glyph. Each visible glyph is
        // two triangles, so 3 glyphs give 18 vertices.
        Assert.Equal(3, label.glyphCount);
        int plain = UITestKit.DrawnVertices(host.World, label).Count;
        Assert.Equal(3 * 6, plain);
        label.shadowOffset = new Vector2(4, -4);
        host.Step();
        Assert.Equal(2 * plain, UITestKit.DrawnVertices(host.World, label).Count);
        // The shadow is still set, so the passes add up: 1 for the text, 1 for the shadow and 8
        // for the outline, or 180 vertices.
        label.outlineWidth = 3;
        host.Step();
        Assert.Equal(10 * plain, UITestKit.DrawnVertices(host.World, label).Count);
        label.text = "";
        host.Step();
        Assert.False(host.World.DrawList.Drew(label));
    }

    [Fact]
    public void A_bigger_window_draws_from_a_sharper_atlas_at_the_same_layout()
    {
        var (host, label) = LabelIn(new Vector2(800, 200), "Score");
        label.fontSize = 100;
        host.Step();
        var small = DrawnTexture(host, label);
        var smallWidth = label.textRect.Width;
        // Both sides double, so the window keeps its shape and the layout in canvas units should
        // stay the same, within 2 units, while the glyph texture changes.
        host.Resize(1080, 1920);
        host.Step();
        var large = DrawnTexture(host, label);
        Assert.NotSame(small, large);
        Assert.True(large.Height > small.Height);
        Assert.Equal(smallWidth, label.textRect.Width, 2f);
    }

    /// <summary>
    /// Returns the texture of the label's first textured draw command. It throws when there is
    /// none, so a missing drawing cannot pass as a different texture.
    /// </summary>
    private static Texture DrawnTexture(HeadlessHost host, Label label)
    {
        foreach (var c in host.World.DrawList.Commands)
            if (c.source == label && c.texture != null) return c.texture;
        throw new InvalidOperationException("The label drew nothing.");
    }

    [Fact]
    public void Unchanged_labels_lay_out_once_and_draw_without_allocating()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var labels = new List<Label>();
        for (int i = 0; i < 30; i++)
        {
            var l = UIBuilder.AutoLabel(canvas.transform, $"L{i}", $"Label number {i}", 10, 80).Centered(new Vector2(0, i * 40 - 600), new Vector2(600, 60));
            l.outlineWidth = 2;
            labels.Add(l);
        }
        // Thirty frames run first so that one-time work such as the first layout falls outside the
        // measurement; the next sixty must report zero.
        host.Step(30);
        long allocated = Allocations.Steady(() => host.Step(60));
        Assert.Equal(0, allocated);

        // "Label number 3" has 12 visible glyphs and "Changed" has 7, so the count shows that a
        // text change replaces the layout kept for unchanged labels.
        int glyphs = labels[3].glyphCount;
        labels[3].text = "Changed";
        host.Step();
        Assert.NotEqual(glyphs, labels[3].glyphCount);
        Assert.Equal(7, labels[3].glyphCount);
    }
}

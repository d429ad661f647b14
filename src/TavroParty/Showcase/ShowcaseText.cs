/*
 * Draws one centred line of text as a quad per visible glyph. Draw picks an atlas for the text's
 * on-screen height, takes its texture from a cache that all instances share, then walks the string
 * with a pen moved by kerning and advances. Without fonts or text it draws nothing.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Rendering;

namespace TavroParty.Showcase;

/// <summary>
/// A line of text centred in its element, drawn glyph by glyph from the bundled font's atlases. A stand-in
/// until the user-interface labels take over the showcase.
/// </summary>
internal sealed class ShowcaseText : Renderer
{
    private static readonly Dictionary<FontAtlas, Texture> atlasTextures = new();

    public FontSet? fonts;
    public string text = "";
    /// <summary>Text height in canvas units.</summary>
    public float size = 64f;
    public Color color = Color.White;

    public override bool drawsOnCanvas => true;

    public override void Draw(DrawContext ctx)
    {
        if (fonts == null || text.Length == 0) return;
        var atlas = fonts.Pick(size * ctx.Screen.canvasScale);
        if (!atlasTextures.TryGetValue(atlas, out var tex))
        {
            tex = Texture.FromImage("font " + atlas.PixelSize, atlas.Image);
            atlasTextures[atlas] = tex;
        }
        // Atlas pixels to canvas units: text of size 64 from a 32-pixel atlas gives 2.
        float scale = size / atlas.PixelSize;
        var measured = atlas.Measure(text, size);
        var r = rectTransform.rect;
        var m = transform.LocalToWorld() * ctx.CanvasToWindow;
        float pen = r.center.X - measured.Width / 2f;
        // With y up, the line's top is half the measured height above the centre, and the baseline
        // lies one scaled ascent below that.
        float baseline = r.center.Y + measured.Height / 2f - atlas.Ascent * scale;
        var c = ctx.Alpha >= 1f ? color : color.WithAlpha(color.A * ctx.Alpha);
        int previous = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (previous >= 0) pen += atlas.GetKerning(previous, cp) * scale;
            var g = atlas.GetGlyph(cp);
            // A glyph with an empty source rectangle gets no quad but still moves the pen and
            // counts for kerning.
            if (g.SourceWidth > 0 && g.SourceHeight > 0)
            {
                float left = pen + g.OffsetX * scale;
                float top = baseline - g.OffsetY * scale;
                var quad = new RectF(left, top - g.SourceHeight * scale, g.SourceWidth * scale, g.SourceHeight * scale);
                var uv = new RectF(g.SourceX / (float)atlas.Image.Width, g.SourceY / (float)atlas.Image.Height,
                    g.SourceWidth / (float)atlas.Image.Width, g.SourceHeight / (float)atlas.Image.Height);
                ctx.Quad(tex, m, quad, uv, c, this);
            }
            pen += g.Advance * scale;
            previous = cp;
        }
    }
}

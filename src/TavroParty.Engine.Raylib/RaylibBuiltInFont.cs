using System.Runtime.InteropServices;
using Raylib_cs;
using TavroParty.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace TavroParty.Engine.Raylib;

/// <summary>
/// The window library's own small bitmap font as a font set: the last resort of the labels when neither the
/// bundled font nor a system font can be read. Needs the open window (its texture lives on the GPU).
/// </summary>
internal static class RaylibBuiltInFont
{
    public static unsafe FontSet? Build()
    {
        var font = RL.GetFontDefault();
        if (font.GlyphCount <= 0 || font.Glyphs == null || font.Recs == null) return null;
        var image = RL.LoadImageFromTexture(font.Texture);
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            float size = font.BaseSize;
            float ascent = size * 0.8f, descent = size * 0.2f;
            var glyphs = new List<Rendering.GlyphInfo>(font.GlyphCount);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                float advance = g.AdvanceX > 0 ? g.AdvanceX : r.Width;
                // The library places glyphs from the top of the line; the atlas from the baseline.
                glyphs.Add(new Rendering.GlyphInfo(g.Value, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, g.OffsetX, g.OffsetY - ascent, advance + 1));
            }
            var atlas = FontAtlas.FromBitmap("built-in", Math.Max(4, font.BaseSize), new ImageData(image.Width, image.Height, rgba), glyphs, ascent, descent, size * 1.2f);
            return new FontSet(new[] { atlas });
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}

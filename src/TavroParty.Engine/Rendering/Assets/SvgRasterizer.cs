/*
 * Turns SVG text into a pixel image, sized either by a scale factor or by an exact pixel box. Both
 * public overloads check their numbers, parse the text, build a matrix from picture units to
 * pixels and hand it to one shared drawing step. Bad numeric arguments raise
 * ArgumentOutOfRangeException, unusable art or an oversized scaled result raises AssetException,
 * and a failed surface or readback raises InvalidOperationException. The parsed document stays
 * undisposed until drawing has finished, because it owns the picture.
 */
using SkiaSharp;
using Svg.Skia;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Rasterises SVG art into unpremultiplied RGBA. Every call parses into its own picture and surface, so scene
/// loads may rasterise on worker threads at the same time.
/// </summary>
public sealed class SvgRasterizer : ISvgRasterizer
{
    /// <summary>
    /// Used only as a label in error messages; it is never looked up as a path.
    /// </summary>
    public const string InlineAssetName = "<inline svg>";

    /// <summary>Largest side we rasterise; beyond this a typo in a scale would eat the memory.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// One instance can serve all callers because the class has no instance fields.
    /// </summary>
    public static SvgRasterizer Shared { get; } = new();

    public ImageData Rasterize(string svgText, float scale, string assetName = InlineAssetName)
    {
        if (!float.IsFinite(scale) || scale <= 0)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, $"Scale for '{assetName}' must be a positive number.");
        using var svg = Parse(svgText, assetName);
        var picture = svg.Picture!;
        var bounds = picture.CullRect;
        int width = SideFor(bounds.Width * scale, assetName);
        int height = SideFor(bounds.Height * scale, assetName);
        // PreConcat makes the translation act first: the picture's top-left corner moves to the
        // origin, then scaling happens around it. Swapping the two would leave the offset
        // unscaled.
        var matrix = SKMatrix.CreateScale(scale, scale).PreConcat(SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top));
        return Render(picture, width, height, matrix);
    }

    public ImageData Rasterize(string svgText, int width, int height, string assetName = InlineAssetName)
    {
        if (width <= 0 || width > MaxSide) throw new ArgumentOutOfRangeException(nameof(width), width, $"Width for '{assetName}' must be 1..{MaxSide}.");
        if (height <= 0 || height > MaxSide) throw new ArgumentOutOfRangeException(nameof(height), height, $"Height for '{assetName}' must be 1..{MaxSide}.");
        using var svg = Parse(svgText, assetName);
        var picture = svg.Picture!;
        var bounds = picture.CullRect;
        // The smaller ratio keeps the whole picture inside the box without distortion. Art of
        // 200x100 in a 64x64 box gets scale 0.32, so it covers 64x32, with dx 0 and dy 16.
        float scale = Math.Min(width / bounds.Width, height / bounds.Height);
        float dx = (width - bounds.Width * scale) / 2f;
        float dy = (height - bounds.Height * scale) / 2f;
        var matrix = SKMatrix.CreateTranslation(dx, dy)
            .PreConcat(SKMatrix.CreateScale(scale, scale))
            .PreConcat(SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top));
        return Render(picture, width, height, matrix);
    }

    /// <summary>Parses SVG text; the returned document owns its picture, so it must outlive the drawing.</summary>
    private static SKSvg Parse(string svgText, string assetName)
    {
        if (string.IsNullOrWhiteSpace(svgText))
            throw new AssetException(assetName, "SVG text is empty.");
        var svg = new SKSvg();
        try
        {
            SKPicture? picture;
            try
            {
                picture = svg.FromSvg(svgText);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The parser reports broken markup with assorted exception types; one kind for callers.
                throw new AssetException(assetName, "SVG does not parse: " + e.Message, e);
            }
            if (picture == null)
                throw new AssetException(assetName, "SVG does not parse into a picture.");
            var bounds = picture.CullRect;
            // The negated comparisons also reject NaN, which `<= 0` would let through; callers can
            // therefore divide by these sides.
            if (!(bounds.Width > 0) || !(bounds.Height > 0) || !float.IsFinite(bounds.Width) || !float.IsFinite(bounds.Height))
                throw new AssetException(assetName, $"SVG has no drawable size ({bounds.Width}x{bounds.Height}).");
            return svg;
        }
        catch
        {
            // On failure no caller receives the document, so it has to be released here.
            svg.Dispose();
            throw;
        }
    }

    private static int SideFor(float pixels, string assetName)
    {
        // Rounds up so a partial pixel is kept, but the small allowance stops float noise adding a
        // column: 24.0005 gives 24, while 24.01 gives 25.
        int side = (int)MathF.Ceiling(pixels - 0.001f);
        if (side < 1) side = 1;
        if (side > MaxSide)
            throw new AssetException(assetName, $"rasterised side of {pixels:0} px exceeds the limit of {MaxSide} px.");
        return side;
    }

    private static ImageData Render(SKPicture picture, int width, int height, SKMatrix matrix)
    {
        // Skia draws only into premultiplied surfaces; reading back as unpremultiplied converts.
        var drawInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(drawInfo)
            ?? throw new InvalidOperationException($"Cannot create a {width}x{height} drawing surface.");
        var canvas = surface.Canvas;
        // Areas the picture leaves unpainted, such as the margins of a fitted image, stay fully
        // transparent.
        canvas.Clear(SKColors.Transparent);
        canvas.SetMatrix(matrix);
        canvas.DrawPicture(picture);
        canvas.Flush();

        var outInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[outInfo.BytesSize];
        bool ok;
        unsafe
        {
            // Pinning keeps the garbage collector from moving the array while Skia writes through
            // the raw pointer.
            fixed (byte* p = pixels) ok = surface.ReadPixels(outInfo, (IntPtr)p, outInfo.RowBytes, 0, 0);
        }
        if (!ok) throw new InvalidOperationException($"Reading back a {width}x{height} raster failed.");
        return new ImageData(width, height, pixels);
    }
}

using TavroParty.Engine;
using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// Paints rig parts on the CPU: pieces of an atlas placed by a world matrix (world units, y up) and mapped into
/// a picture by a view. Thumbnails, portrait layers and the wardrobe sheet are made this way, without a window.
/// </summary>
public static class PartPainter
{
    private static readonly ConditionalWeakTable<ImageData, SKImage> images = new();

    /// <summary>A world rectangle (y up) fitted into a picture of the given size, centred.</summary>
    public static Matrix3x2 View(RectF world, int width, int height)
    {
        float k = MathF.Min(width / world.Width, height / world.Height);
        float dx = (width - world.Width * k) / 2f, dy = (height - world.Height * k) / 2f;
        return Matrix3x2.CreateTranslation(-world.xMin, -world.yMax) * Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(dx, dy);
    }

    /// <summary>The rest-pose matrix of a blueprint part relative to the rig (world units, y up).</summary>
    public static Matrix3x2 RestWorld(RigPart part, IReadOnlyList<RigPart> blueprint)
    {
        var local = Local(part);
        if (part.bone != null) return local * RigSkeleton.RestMatrix(part.bone);
        int slash = part.path.LastIndexOf('/');
        string parentPath = slash > 0 ? part.path.Substring(0, slash) : "";
        for (int i = 0; i < blueprint.Count; i++)
            if (blueprint[i].path == parentPath) return local * RestWorld(blueprint[i], blueprint);
        const string bones = RigSkeleton.DeformationRoot + "/";
        if (parentPath.StartsWith(bones, StringComparison.Ordinal))
        {
            int last = parentPath.LastIndexOf('/');
            return local * RigSkeleton.RestMatrix(parentPath.Substring(last + 1));
        }
        return local;
    }

    /// <summary>The part's own placement relative to what it follows.</summary>
    public static Matrix3x2 Local(RigPart part) =>
        Matrix3x2.CreateScale(part.flipX ? -1f : 1f, 1f) * Matrix3x2.CreateTranslation(part.offset / RigSkeleton.DesignUnitsPerWorldUnit);

    public static void Draw(SKCanvas canvas, PartAtlas atlas, AtlasRegion region, float pixelsPerUnit, in Matrix3x2 world, in Matrix3x2 view,
                            SKPaint? paint = null)
    {
        var image = ImageOf(atlas.Image);
        // Atlas pixels of the region → the part's local space (y up, joint at the origin) → world → picture.
        var m = Matrix3x2.CreateTranslation(-region.x - region.pivotX, -region.y - region.pivotY)
              * Matrix3x2.CreateScale(1f / pixelsPerUnit, -1f / pixelsPerUnit) * world * view;
        canvas.Save();
        canvas.SetMatrix(ToSkia(m));
        canvas.DrawImage(image, new SKRect(region.x, region.y, region.x + region.width, region.y + region.height),
                         new SKRect(region.x, region.y, region.x + region.width, region.y + region.height), SamplingOptions, paint);
        canvas.Restore();
    }

    /// <summary>Draws the rectangle of a texture (a live rig piece) with a world matrix and a colour multiplier.</summary>
    public static void DrawRegion(SKCanvas canvas, Texture texture, AtlasRegion region, float pixelsPerUnit, in Matrix3x2 world, in Matrix3x2 view, Color tint)
    {
        var image = ImageOf(texture);
        var m = Matrix3x2.CreateTranslation(-region.x - region.pivotX, -region.y - region.pivotY)
              * Matrix3x2.CreateScale(1f / pixelsPerUnit, -1f / pixelsPerUnit) * world * view;
        using var paint = new SKPaint();
        if (tint != Color.White)
            paint.ColorFilter = SKColorFilter.CreateColorMatrix(new[]
            {
                tint.R, 0, 0, 0, 0,
                0, tint.G, 0, 0, 0,
                0, 0, tint.B, 0, 0,
                0, 0, 0, tint.A, 0,
            });
        canvas.Save();
        canvas.SetMatrix(ToSkia(m));
        var src = new SKRect(region.x, region.y, region.x + region.width, region.y + region.height);
        canvas.DrawImage(image, src, src, SamplingOptions, paint);
        canvas.Restore();
    }

    private static readonly ConditionalWeakTable<Texture, SKImage> textureImages = new();

    public static SKImage ImageOf(Texture texture)
    {
        lock (textureImages)
        {
            if (textureImages.TryGetValue(texture, out var cached)) return cached;
            var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var image = SKImage.FromPixelCopy(info, texture.Pixels) ?? throw new InvalidOperationException($"Cannot wrap {texture}.");
            textureImages.Add(texture, image);
            return image;
        }
    }

    public static void DrawTexture(SKCanvas canvas, Texture texture, SKRect dest, SKPaint? paint = null) =>
        canvas.DrawImage(ImageOf(texture), dest, SamplingOptions, paint);

    public static readonly SKSamplingOptions SamplingOptions = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public static SKMatrix ToSkia(in Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    public static SKImage ImageOf(ImageData data)
    {
        lock (images)
        {
            if (images.TryGetValue(data, out var cached)) return cached;
            var info = new SKImageInfo(data.Width, data.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var image = SKImage.FromPixelCopy(info, data.Rgba) ?? throw new InvalidOperationException($"Cannot wrap a {data.Width}x{data.Height} picture.");
            images.Add(data, image);
            return image;
        }
    }

    /// <summary>Runs <paramref name="draw"/> on a clear canvas and returns the picture.</summary>
    public static ImageData Render(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"Cannot create a {width}x{height} surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        var outInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[outInfo.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
                if (!surface.ReadPixels(outInfo, (IntPtr)p, outInfo.RowBytes, 0, 0)) throw new InvalidOperationException("Reading a painted picture back failed.");
        }
        return new ImageData(width, height, pixels);
    }

    /// <summary>Draws a whole picture (an ImageData) into a destination rectangle.</summary>
    public static void DrawPicture(SKCanvas canvas, ImageData picture, SKRect dest, SKPaint? paint = null) =>
        canvas.DrawImage(ImageOf(picture), dest, SamplingOptions, paint);

    public static Texture ToTexture(string name, ImageData image) => new(name, image.Width, image.Height, image.Rgba);
}

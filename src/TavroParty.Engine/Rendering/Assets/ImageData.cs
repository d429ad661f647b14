using SkiaSharp;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// A CPU-side picture: unpremultiplied RGBA, 4 bytes per pixel, row-major, top row first — the layout a
/// texture upload expects. Treat <see cref="Rgba"/> as read-only once the image is shared (caches hand out
/// the same instance).
/// </summary>
public sealed class ImageData
{
    public ImageData(int width, int height)
        : this(width, height, new byte[checked(RequirePositive(width, nameof(width)) * RequirePositive(height, nameof(height)) * 4)])
    {
    }

    public ImageData(int width, int height, byte[] rgba)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(height, nameof(height));
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"Pixel buffer holds {rgba.Length} bytes; {width}x{height} RGBA needs {(long)width * height * 4}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Rgba32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside a {Width}x{Height} image.");
        int i = (y * Width + x) * 4;
        return new Rgba32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside a {Width}x{Height} image.");
        int i = (y * Width + x) * 4;
        Rgba[i] = color.R;
        Rgba[i + 1] = color.G;
        Rgba[i + 2] = color.B;
        Rgba[i + 3] = color.A;
    }

    /// <summary>
    /// Encodes as PNG with one row filter and light compression: about five times faster to write than the
    /// thorough setting and quicker to read back, for files a little larger — the right trade for a cache.
    /// </summary>
    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixmap = new SKPixmap();
        unsafe
        {
            fixed (byte* p = Rgba)
            {
                pixmap.Reset(info, (IntPtr)p, info.RowBytes);
                using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 3))
                    ?? throw new InvalidOperationException($"PNG encoding of a {Width}x{Height} image failed.");
                return data.ToArray();
            }
        }
    }

    /// <summary>Decodes a PNG (or any format the decoder knows); null when the bytes are not a picture.</summary>
    public static ImageData? TryDecodePng(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (encoded.Length == 0) return null;
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0) return null;
        // Decoding straight to unpremultiplied keeps the stored bytes exact (no premultiply round trip).
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = pixels) result = codec.GetPixels(info, (IntPtr)p);
        }
        return result == SKCodecResult.Success ? new ImageData(width, height, pixels) : null;
    }

    public void SavePng(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, EncodePng());
    }

    public static ImageData LoadPng(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(path, "cannot be read: " + e.Message, e);
        }
        return TryDecodePng(bytes) ?? throw new AssetException(path, "is not a readable PNG image.");
    }

    private static int RequirePositive(int value, string name)
    {
        if (value <= 0) throw new ArgumentOutOfRangeException(name, value, "Image sides must be at least one pixel.");
        return value;
    }
}

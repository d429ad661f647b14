using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Rasterised art kept on disk as PNG, keyed by a hash of the SVG text, the requested size and
/// <see cref="FormatVersion"/>, so a second launch skips rasterising and an edited SVG never shows stale
/// pixels. Recent results are also kept in memory. Safe to call from several threads.
/// </summary>
public sealed class RasterCache
{
    /// <summary>Raise when rasterising changes its output, so old cache files stop matching.</summary>
    public const int FormatVersion = 1;

    /// <summary>Memory entries kept before the in-memory set is dropped and refilled.</summary>
    public const int MemoryCapacity = 256;

    private readonly ISvgRasterizer rasterizer;
    private readonly ConcurrentDictionary<string, ImageData> memory = new();
    private volatile bool writesStopped;

    public RasterCache(string folder, ISvgRasterizer? rasterizer = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        this.rasterizer = rasterizer ?? SvgRasterizer.Shared;
    }

    public string Folder { get; }

    public int MemoryCount => memory.Count;

    /// <summary>True once the disk refused a file or ran low: the rest of the run serves art from memory.</summary>
    public bool WritesStopped => writesStopped;

    /// <summary>Free bytes of the disk under the folder (replaceable by tests); null when unknown.</summary>
    public Func<string, long?> FreeSpace { get; set; } = Storage.DiskSpace.FreeBytes;

    public void ClearMemory() => memory.Clear();

    public ImageData GetOrRasterize(string svgText, float scale, string assetName = SvgRasterizer.InlineAssetName)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        var key = ComputeKey(svgText, ScaleTag(scale));
        return GetOrAdd(key, assetName, 0, 0, () => rasterizer.Rasterize(svgText, scale, assetName));
    }

    public ImageData GetOrRasterize(string svgText, int width, int height, string assetName = SvgRasterizer.InlineAssetName)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        var key = ComputeKey(svgText, FitTag(width, height));
        return GetOrAdd(key, assetName, width, height, () => rasterizer.Rasterize(svgText, width, height, assetName));
    }

    /// <summary>Where the PNG for this SVG at this scale lives (whether or not it exists yet).</summary>
    /// <summary>
    /// A picture painted by code (a costume thumbnail), kept on disk like rasterised art: keyed by a hash of
    /// <paramref name="contentKey"/>, which names everything it is painted from, so changed art paints it again.
    /// </summary>
    public ImageData GetOrPaint(string contentKey, int width, int height, Func<ImageData> paint, string assetName = "painted picture")
    {
        ArgumentNullException.ThrowIfNull(contentKey);
        ArgumentNullException.ThrowIfNull(paint);
        return GetOrAdd(ComputeKey(contentKey, "painted:" + width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture)),
            assetName, width, height, paint);
    }

    public string PathFor(string svgText, float scale) => PathForKey(ComputeKey(svgText, ScaleTag(scale)));

    public string PathFor(string svgText, int width, int height) => PathForKey(ComputeKey(svgText, FitTag(width, height)));

    private ImageData GetOrAdd(string key, string assetName, int expectedWidth, int expectedHeight, Func<ImageData> rasterize)
    {
        if (memory.TryGetValue(key, out var hit)) return hit;

        var path = PathForKey(key);
        var image = TryLoad(path, assetName, expectedWidth, expectedHeight);
        if (image == null)
        {
            image = rasterize();
            if (!writesStopped) TryStore(path, image, assetName);
        }

        if (memory.Count >= MemoryCapacity) memory.Clear();
        memory[key] = image;
        return image;
    }

    private static ImageData? TryLoad(string path, string assetName, int expectedWidth, int expectedHeight)
    {
        var refusal = Storage.DiskSpace.TryReadCacheFile(path, out var bytes);
        if (refusal != null) Log.Warning($"Raster cache: {refusal} for '{assetName}'; rasterising again.");
        if (bytes == null) return null;

        ImageData? image;
        try
        {
            image = ImageData.TryDecodePng(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Raster cache: '{path}' for '{assetName}' failed to decode ({e.Message}); rasterising again.");
            return null;
        }
        if (image == null)
        {
            Log.Warning($"Raster cache: '{path}' for '{assetName}' is corrupt; rasterising again and overwriting it.");
            return null;
        }
        if (expectedWidth > 0 && (image.Width != expectedWidth || image.Height != expectedHeight))
        {
            Log.Warning($"Raster cache: '{path}' for '{assetName}' is {image.Width}x{image.Height}, expected {expectedWidth}x{expectedHeight}; rasterising again.");
            return null;
        }
        return image;
    }

    private void TryStore(string path, ImageData image, string assetName)
    {
        // The art can always be drawn again, the player's profile cannot: the profile's writes come first, and
        // one refusal stands for the whole run (saying it once beats a warning per picture).
        var refusal = Storage.DiskSpace.TryWriteCacheFile(Folder, path, image.EncodePng(), FreeSpace);
        if (refusal != null) StopWriting($"{refusal} for '{assetName}'");
    }

    private void StopWriting(string reason)
    {
        if (writesStopped) return;
        writesStopped = true;
        Log.Warning($"Raster cache: {reason}; the art cache in {Folder} stops writing for this run and draws from memory.");
    }

    private string PathForKey(string key) => Path.Combine(Folder, key + ".png");

    private static string ScaleTag(float scale) => "scale:" + scale.ToString("R", CultureInfo.InvariantCulture);

    private static string FitTag(int width, int height) =>
        "fit:" + width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);

    internal static string ComputeKey(string svgText, string sizeTag)
    {
        var bytes = Encoding.UTF8.GetBytes("v" + FormatVersion.ToString(CultureInfo.InvariantCulture) + "\n" + sizeTag + "\n" + svgText);
        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }
}

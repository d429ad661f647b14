using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Textures made from the SVG art under the assets folder, rasterised once per size (through the disk
/// cache) and shared by everything that shows them. Missing or broken art is logged once and drawn as a
/// loud checked stand-in, so a menu or a round never fails over a picture and the gap is plain to see.
/// </summary>
public static class TextureLibrary
{
    private static readonly object gate = new();
    private static readonly Dictionary<(string path, int w, int h, float scale), Texture> loaded = new();
    private static AssetLibrary? assets;

    /// <summary>Where rasterised art is cached; set by the host before first use (the data folder's cache).</summary>
    public static string CacheFolder { get; set; } = Path.Combine(Path.GetTempPath(), "tavroparty-raster-cache");

    public static AssetLibrary Assets
    {
        get
        {
            lock (gate) return assets ??= new AssetLibrary(new RasterCache(CacheFolder));
        }
        set { lock (gate) { assets = value; loaded.Clear(); } }
    }

    /// <summary>The art at its own size times <paramref name="scale"/> (SVG user units to pixels).</summary>
    public static Texture Load(string relativePath, float scale = 1f) => Get(relativePath, 0, 0, scale);

    /// <summary>The art fitted into exactly width × height pixels, centred, keeping its shape.</summary>
    public static Texture LoadFit(string relativePath, int width, int height) => Get(relativePath, width, height, 0);

    public static bool Exists(string relativePath) => Assets.Exists(relativePath);

    private static Texture Get(string path, int w, int h, float scale)
    {
        var key = (path, w, h, scale);
        lock (gate)
            if (loaded.TryGetValue(key, out var t)) return t;
        Texture texture;
        try
        {
            var image = w > 0 ? Assets.LoadSvg(path, w, h) : Assets.LoadSvg(path, scale);
            texture = new Texture(path, image.Width, image.Height, image.Rgba);
        }
        catch (Exception e) when (e is AssetException or IOException or ArgumentException)
        {
            Log.Once(LogLevel.Error, "texture:" + path, $"Art '{path}' could not be loaded: {e.Message}; it is drawn as a stand-in");
            texture = StandIn(path);
        }
        lock (gate) loaded[key] = texture;
        return texture;
    }

    private const string StandInSuffix = " (missing)";

    /// <summary>Whether the texture is the stand-in for missing art (it has no border to slice).</summary>
    public static bool IsStandIn(Texture texture) => texture.Name.EndsWith(StandInSuffix, StringComparison.Ordinal);

    /// <summary>A 16-pixel pink and plum checkerboard.</summary>
    private static Texture StandIn(string path)
    {
        const int size = 16;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool pink = ((x / 4) + (y / 4)) % 2 == 0;
                int i = (y * size + x) * 4;
                rgba[i] = pink ? (byte)0xFF : (byte)0x3A;
                rgba[i + 1] = pink ? (byte)0x2F : (byte)0x00;
                rgba[i + 2] = pink ? (byte)0xB4 : (byte)0x30;
                rgba[i + 3] = 0xFF;
            }
        return new Texture(path + StandInSuffix, size, size, rgba) { Smooth = false };
    }
    /// <summary>Rasterises art fitted into width × height pixels on worker threads ahead of need.</summary>
    public static Task PreloadFit(IEnumerable<(string path, int width, int height)> items) =>
        Task.WhenAll(items.Select(i => Task.Run(() => LoadFit(i.path, i.width, i.height))));

    /// <summary>Rasterises art on worker threads ahead of need (a scene's background load).</summary>
    public static Task Preload(IEnumerable<(string path, float scale)> items) =>
        Task.WhenAll(items.Select(i => Task.Run(() => Load(i.path, i.scale))));
}

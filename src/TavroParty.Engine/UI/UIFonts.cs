using System.Runtime.CompilerServices;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Rendering;

namespace TavroParty.Engine.UI;

/// <summary>
/// The font labels use when they name none: the bundled face, loaded once on first use from the assets
/// folder (or set by the host), and one texture per glyph atlas, shared by every label drawing from it.
/// </summary>
public static class UIFonts
{
    private static readonly object gate = new();
    private static readonly ConditionalWeakTable<FontAtlas, Texture> textures = new();
    private static FontSet? defaultSet;
    private static bool loadTried;
    private static Task? loading;

    /// <summary>
    /// Builds the default font on a worker thread (its glyph atlases take a good part of a second): labels
    /// draw nothing until it is ready instead of holding up the frame that first shows one.
    /// </summary>
    public static void LoadInBackground()
    {
        lock (gate)
        {
            if (defaultSet != null || loadTried || loading != null) return;
            loading = Task.Run(PreloadBundled);
        }
    }

    /// <summary>
    /// The worker builds only the bundled face: if it fails, the first read on the main thread walks the whole
    /// fallback chain, by then with the window's built-in font to fall back on, and says so in one line.
    /// </summary>
    private static void PreloadBundled()
    {
        lock (gate)
        {
            if (defaultSet != null || loadTried) return;
            try
            {
                defaultSet = FontSet.Build(DefaultFontPath, cache: Cache);
                usesBundledFont = true;
                loadTried = true;
            }
            catch (Exception e) when (e is AssetException or IOException or ArgumentException) { }
        }
    }

    /// <summary>The default font if it can be had now; null while <see cref="LoadInBackground"/> is still building it.</summary>
    public static FontSet? DefaultIfReady
    {
        get
        {
            var pending = Volatile.Read(ref loading);
            return pending != null && !pending.IsCompleted ? null : Default;
        }
    }

    /// <summary>Where built atlases are kept between launches (set by the host to the data folder's cache); null keeps none.</summary>
    public static FontAtlasCache? Cache { get; set; }

    /// <summary>The font file loaded when no default was set.</summary>
    public static string DefaultFontPath { get; set; } = Path.Combine(AssetLibrary.DefaultRoot, "fonts", "Comfortaa-Bold.ttf");

    /// <summary>System fonts tried, in order, when the bundled one is missing or damaged.</summary>
    public static IReadOnlyList<string> SystemFontPaths { get; set; } = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    };

    /// <summary>The last resort: the window library's own font, set by the desktop host once its window is open.</summary>
    public static FontSet? BuiltInFallback { get; set; }

    /// <summary>True once the default font was built from <see cref="DefaultFontPath"/> itself, not a fallback.</summary>
    public static bool UsesBundledFont
    {
        get
        {
            _ = Default;
            lock (gate) return usesBundledFont;
        }
    }

    private static bool usesBundledFont;

    /// <summary>
    /// The default font: the bundled face, else a system font, else the window library's built-in one (one
    /// log line says which and why). Null only when none of them exists (labels then draw nothing).
    /// </summary>
    public static FontSet? Default
    {
        get
        {
            lock (gate)
            {
                if (defaultSet != null || loadTried) return defaultSet;
                loadTried = true;
                string reason;
                try
                {
                    defaultSet = FontSet.Build(DefaultFontPath, cache: Cache);
                    usesBundledFont = true;
                    return defaultSet;
                }
                catch (Exception e) when (e is AssetException or IOException or ArgumentException)
                {
                    reason = e.Message;
                }
                foreach (var path in SystemFontPaths)
                {
                    if (!File.Exists(path)) continue;
                    try
                    {
                        defaultSet = FontSet.Build(path, cache: Cache);
                        Log.Error($"The user-interface font '{DefaultFontPath}' could not be loaded ({reason}); labels use the system font '{path}' instead.");
                        return defaultSet;
                    }
                    catch (Exception e) when (e is AssetException or IOException or ArgumentException) { }
                }
                defaultSet = BuiltInFallback;
                Log.Error(defaultSet != null
                    ? $"The user-interface font '{DefaultFontPath}' could not be loaded ({reason}) and no system font was found; labels use the window's built-in font."
                    : $"The user-interface font '{DefaultFontPath}' could not be loaded ({reason}) and no other font was found; labels draw nothing.");
                return defaultSet;
            }
        }
        set
        {
            // Setting null lets the next read try the font file again.
            lock (gate)
            {
                defaultSet = value;
                usesBundledFont = false;
                loading = null;
                if (value == null) loadTried = false;
            }
        }
    }

    /// <summary>
    /// Makes the textures of every atlas of a set at once, when the set is first drawn: a label shown for the
    /// first time at another size (a caption during play) then finds its texture made.
    /// </summary>
    public static void MakeTextures(FontSet set)
    {
        var atlases = set.Atlases;
        for (int i = 0; i < atlases.Count; i++) TextureFor(atlases[i]);
    }

    /// <summary>The texture of an atlas's glyph image, made on first use.</summary>
    public static Texture TextureFor(FontAtlas atlas)
    {
        lock (gate)
        {
            if (textures.TryGetValue(atlas, out var t)) return t;
            var image = atlas.Image;
            t = new Texture($"font {Path.GetFileNameWithoutExtension(atlas.FontName)} {atlas.PixelSize}px", image.Width, image.Height, image.Rgba) { Smooth = true };
            textures.Add(atlas, t);
            return t;
        }
    }
}

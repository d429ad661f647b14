/*
 * Turns asset names into files under one root folder and reads them as text, bytes or rasterised
 * SVG. Each access goes through ResolvePath, which throws AssetException for a path it refuses.
 * The two read methods report missing and unreadable files with that same exception type. LoadSvg
 * reads the file's text on each call, before the RasterCache is asked.
 */
namespace TavroParty.Engine.Rendering;

/// <summary>
/// The game's files under one assets root (art, fonts, sounds). Paths are relative to the root and may not
/// climb out of it; SVG art goes through the <see cref="RasterCache"/>.
/// </summary>
public sealed class AssetLibrary
{
    public AssetLibrary(RasterCache rasterCache, string? rootFolder = null)
    {
        ArgumentNullException.ThrowIfNull(rasterCache);
        RasterCache = rasterCache;
        // Stored as a full path because ResolvePath compares it, character by character, with
        // other full paths.
        Root = Path.GetFullPath(rootFolder ?? DefaultRoot);
    }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Root { get; }

    public RasterCache RasterCache { get; }

    /// <summary>The full path of an asset; an absolute path or one that leaves the root is refused.</summary>
    public string ResolvePath(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath))
            throw new AssetException(relativePath ?? "", "asset path is empty.");
        if (Path.IsPathRooted(relativePath))
            throw new AssetException(relativePath, "asset paths are relative to the assets folder.");
        // GetFullPath folds "..", so "art/../../x" turns into a path outside the root and fails
        // the prefix test below.
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        // The closing separator keeps a sibling folder such as "assets2" from matching the root
        // "assets".
        var rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new AssetException(full, $"lies outside the assets folder '{Root}'.");
        return full;
    }

    /// <summary>
    /// A path that ResolvePath refuses throws here too; false only means that no such file was
    /// found under the root.
    /// </summary>
    public bool Exists(string relativePath) => File.Exists(ResolvePath(relativePath));

    public string ReadText(string relativePath)
    {
        var full = ResolvePath(relativePath);
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both caught types derive from IOException, so this handler must stay ahead of the
            // general one, or a missing file would be reported as unreadable.
            throw new AssetException(full, "is missing.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(full, "cannot be read: " + e.Message, e);
        }
    }

    public byte[] ReadBytes(string relativePath)
    {
        var full = ResolvePath(relativePath);
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new AssetException(full, "is missing.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(full, "cannot be read: " + e.Message, e);
        }
    }

    public ImageData LoadSvg(string relativePath, float scale) =>
        RasterCache.GetOrRasterize(ReadText(relativePath), scale, ResolvePath(relativePath));

    public ImageData LoadSvg(string relativePath, int width, int height) =>
        RasterCache.GetOrRasterize(ReadText(relativePath), width, height, ResolvePath(relativePath));
}

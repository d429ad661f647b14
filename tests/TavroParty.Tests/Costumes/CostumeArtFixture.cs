/*
 * Supplies the costume tests with fresh item libraries, all loaded from a single CharacterArt that
 * is rasterised on first use. The raster cache sits in a fixed temporary folder that is not
 * deleted here, so later runs can use it again.
 */
using TavroParty.Costumes;
using TavroParty.Engine.Rendering;

namespace TavroParty.Tests.Costumes;

/// <summary>The character art rasterised once for the costume tests, at a low density to stay quick.</summary>
public static class CostumeArtFixture
{
    /// <summary>
    /// Lazy runs this once even if test classes ask in parallel, and not at all when only libraries
    /// without art are built.
    /// </summary>
    private static readonly Lazy<CharacterArt> art = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "tavroparty-test-raster-cache");
        var assets = new AssetLibrary(new RasterCache(folder), FindAssets());
        return new CharacterArt(assets, 0.25f);
    });

    public static CharacterArt Art => art.Value;

    public static CostumeItemsLibrary NewLibrary(bool withArt = true)
    {
        var lib = new Engine.Objects.GameObject("Catalogue").AddComponent<CostumeItemsLibrary>();
        // The records are set up before the art is loaded into the library.
        lib.Initialize();
        if (withArt) lib.LoadArt(Art);
        return lib;
    }

    public static string FindAssets()
    {
        // Assets beside the test binaries win; otherwise the search climbs the parent folders.
        // Looking for the art subfolder avoids accepting an unrelated folder named assets.
        var local = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(local, "art"))) return local;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "art"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("assets/art not found above " + AppContext.BaseDirectory);
    }
}

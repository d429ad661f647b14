/*
 * Produces one PNG from the character art and the costume catalogue in a single pass: the art
 * draws on a raster cache under the data folder, the catalogue loads from that art, and the sheet
 * is rendered from both.
 */
using System.Diagnostics;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Storage;

namespace TavroParty.Costumes;

/// <summary>The game's "--wardrobe-sheet FILE" run: rasterise the character art, paint the contact sheet, save it, exit.</summary>
public static class WardrobeSheetCommand
{
    public static int Run(string outputPath, string? dataDir)
    {
        // Asset, I/O and access failures are logged and return 1; any other exception type passes
        // the filter and reaches the caller.
        try
        {
            // Must precede the FolderPath read below, or the cache path would be built before the
            // override is set.
            if (dataDir != null) DataFolder.Override = dataDir;
            var watch = Stopwatch.StartNew();
            var assets = new AssetLibrary(new RasterCache(Path.Combine(DataFolder.FolderPath, "raster-cache")));
            var art = new CharacterArt(assets);
            var library = new Engine.Objects.GameObject("Catalogue").AddComponent<CostumeItemsLibrary>();
            library.LoadArt(art);
            var sheet = WardrobeSheet.Render(art, library);
            sheet.SavePng(outputPath);
            Console.WriteLine($"wardrobe sheet: {outputPath} ({sheet.Width}x{sheet.Height}, {CostumeItemsLibrary.ItemCount} items on 2 rigs, {WardrobeSheet.PortraitCount} portraits) in {watch.ElapsedMilliseconds} ms");
            return 0;
        }
        catch (Exception e) when (e is AssetException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"wardrobe sheet: {e.Message}");
            return 1;
        }
    }
}

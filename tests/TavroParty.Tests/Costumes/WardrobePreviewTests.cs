/*
 * Renders the wardrobe sheet, saves it as a PNG in the temp folder and checks that each item's
 * cell on both rigs holds more than 800 dark pixels, so a costume that draws nothing is reported
 * by its item and rig.
 */
using TavroParty.Costumes;

namespace TavroParty.Tests.Costumes;

public sealed class WardrobePreviewTests
{
    [Fact]
    public void Wardrobe_sheet_paints_every_cell_of_both_rigs()
    {
        var lib = CostumeArtFixture.NewLibrary();
        var sheet = WardrobeSheet.Render(CostumeArtFixture.Art, lib);
        var path = Path.Combine(Path.GetTempPath(), "tavroparty-wardrobe-test.png");
        sheet.SavePng(path);
        for (int id = 0; id < CostumeItemsLibrary.ItemCount; id++)
            for (int g = 0; g < 2; g++)
                Assert.True(InkedPixels(sheet, WardrobeSheet.CellRect(id, g)) > 800, $"cell of item {id} on rig {g} is empty");
    }

    /// <summary>
    /// Right and bottom edges are excluded, so neighbouring cells share no pixels.
    /// </summary>
    internal static int InkedPixels(TavroParty.Engine.Rendering.ImageData image, SkiaSharp.SKRectI r)
    {
        int n = 0;
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
            {
                var p = image.GetPixel(x, y);
                // The rig's outline and shading are dark; the cell ground is pale.
                if (p.R + p.G + p.B < 300) n++;
            }
        return n;
    }
}

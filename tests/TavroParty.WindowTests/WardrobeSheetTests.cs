/*
 * Runs the game through GameProcess to write the wardrobe sheet as a PNG, then counts drawn pixels
 * in each item cell and portrait, so a blank or nearly blank one fails by name.
 */
using TavroParty.Costumes;
using TavroParty.Engine.Rendering;

namespace TavroParty.WindowTests;

/// <summary>The game's wardrobe sheet: every costume item drawn on both characters, kept as an artefact.</summary>
public class WardrobeSheetTests
{
    [Fact]
    public void The_wardrobe_sheet_draws_every_item_on_both_rigs_and_every_portrait()
    {
        var work = Path.Combine(Path.GetTempPath(), "tavro-wardrobe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var png = Path.Combine(work, "wardrobe.png");
        var r = GameProcess.Run(work, TimeSpan.FromSeconds(120), "--wardrobe-sheet", png, "--data-dir", work);
        Assert.True(r.ExitCode == 0, r.Errors);
        // Kept before the pixel checks, so the picture survives when one of them fails.
        GameProcess.KeepArtefact(png, "wardrobe-sheet.png");

        var sheet = ImageData.LoadPng(png);
        Assert.Equal((WardrobeSheet.Width, WardrobeSheet.Height), (sheet.Width, sheet.Height));
        var empty = new List<string>();
        for (int id = 0; id < CostumeItemsLibrary.ItemCount; id++)
            for (int g = 0; g < 2; g++)
            {
                var cell = WardrobeSheet.CellRect(id, g);
                // Collected rather than asserted here, so a single run lists all the sparse cells.
                if (Inked(sheet, cell.Left, cell.Top, cell.Right, cell.Bottom) < 2500) empty.Add($"item {id} on rig {g}");
            }
        for (int i = 0; i < WardrobeSheet.PortraitCount; i++)
        {
            var p = WardrobeSheet.PortraitRect(i);
            if (Inked(sheet, p.Left, p.Top, p.Right, p.Bottom) < 2500) empty.Add($"portrait {i}");
        }
        Assert.Empty(empty);
        // Reached only on success; a failed assertion leaves the work folder behind.
        Directory.Delete(work, recursive: true);
    }

    // Pixels that are neither the sheet's background nor a cell's ground: what was drawn in the cell.
    private static int Inked(ImageData image, int left, int top, int right, int bottom)
    {
        // Right and bottom are exclusive, so adjoining rectangles share no pixels.
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var p = image.GetPixel(x, y);
                if (Far(p, 0xDC, 0xF0, 0xE4) && Far(p, 0xF3, 0xEF, 0xFA)) n++;
            }
        return n;
    }

    /// <summary>
    /// Sums the channel differences: against (220, 240, 228), the pixel (200, 220, 208) totals
    /// exactly 60 and still counts as background.
    /// </summary>
    private static bool Far(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) > 60;
}

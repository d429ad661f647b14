/*
 * Builds two rigs once and dresses them again for one item after another, so each cell shows a rig
 * as it stands at the moment of painting. Render prepares the library and a world, then paints in
 * a callback: Dress sets the outfit, RigSnapshot makes the picture and CellRect says where it
 * goes. Portraits come from a separate PortraitRenderer and fill the area below the items. The
 * layout is arithmetic on the constants and the library's item count.
 */
using System.Globalization;
using SkiaSharp;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// A contact sheet of every catalogue item on both rigs (male then female, each dressed in the default
/// outfit plus the item), followed by a row of portraits. The cell layout is public so a check can find
/// every cell.
/// </summary>
public static class WardrobeSheet
{
    public const int CellWidth = 150;
    public const int CellHeight = 210;
    public const int LabelHeight = 22;
    public const int PairsPerRow = 8;
    public const int PortraitSize = 110;
    /// <summary>
    /// Matches the modulus 21 in PortraitCostume: indices 0 to 20 give 21 different heads, and also
    /// 21 different bodies, because steps of 5 visit every remainder of 21 once.
    /// </summary>
    public const int PortraitCount = 21;
    public const int Margin = 12;

    /// <summary>
    /// Rounds up so that a partly filled last row still gets its space; 17 items would need (17 +
    /// 7) / 8 = 3 rows.
    /// </summary>
    public static int ItemRows => (CostumeItemsLibrary.ItemCount + PairsPerRow - 1) / PairsPerRow;
    public static int Width => Margin * 2 + PairsPerRow * CellWidth * 2;
    public static int PortraitTop => Margin + ItemRows * (CellHeight + LabelHeight) + Margin;
    /// <summary>
    /// Leaves room for two portrait rows. The sheet is 2424 wide, which fits 19 portraits in a row,
    /// so the last two of the 21 wrap to the second.
    /// </summary>
    public static int Height => PortraitTop + 2 * (PortraitSize + Margin);

    /// <summary>The drawing area of an item's cell on a rig (gender 0 or 1), without its label.</summary>
    public static SKRectI CellRect(int itemId, int gender)
    {
        // The place follows from the id and not from the list order, and ItemRows reserves space
        // only for ids below the item count. Item 9 on gender 1 has row 1 and column 1, so its
        // cell starts at x = 12 + 3 * 150 = 462 and y = 12 + 232 + 22 = 266.
        int row = itemId / PairsPerRow, col = itemId % PairsPerRow;
        int x = Margin + (col * 2 + gender) * CellWidth;
        int y = Margin + row * (CellHeight + LabelHeight) + LabelHeight;
        return new SKRectI(x, y, x + CellWidth, y + CellHeight);
    }

    public static SKRectI PortraitRect(int index)
    {
        int perRow = (Width - Margin) / (PortraitSize + Margin);
        int x = Margin + (index % perRow) * (PortraitSize + Margin);
        int y = PortraitTop + (index / perRow) * (PortraitSize + Margin);
        return new SKRectI(x, y, x + PortraitSize, y + PortraitSize);
    }

    /// <summary>The costumes of the portrait row: every head item, on varied genders, tones, shirts and hair.</summary>
    public static int[] PortraitCostume(int index) => new[]
    {
        index % 2, index % 3, CostumeItemsLibrary.FirstBodyID + (index * 5) % 21, index % 6, CostumeItemsLibrary.FirstHeadID + index % 21,
    };

    public static ImageData Render(CharacterArt art, CostumeItemsLibrary library)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(library);
        library.Initialize();
        // Art that the library already holds is kept; the argument then serves only to build the
        // rigs.
        if (library.art == null) library.LoadArt(art);
        // The rigs' animators and renderers join a world; a command-line run has none yet.
        if (World.CurrentOrNull == null) _ = new World();
        // Parent of both rigs, so that destroying this one object in the finally block removes
        // them too, even when painting throws.
        var holder = new GameObject("WardrobeRigs");
        try
        {
            // The array index is the gender, which the painting loop relies on.
            var rigs = new[]
            {
                CharacterRigBuilder.Build(art, library, 0, holder.transform),
                CharacterRigBuilder.Build(art, library, 1, holder.transform),
            };
            var portraits = new PortraitRenderer(library);
            var items = library.GetAllCostumeItemsList();
            return PartPainter.Render(Width, Height, canvas =>
            {
                canvas.Clear(new SKColor(0xF3, 0xEF, 0xFA));
                using var font = new SKFont(SKTypeface.Default, 15);
                using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x2B, 0x1B, 0x3D) };
                using var ground = new SKPaint { IsAntialias = true, Color = new SKColor(0xDC, 0xF0, 0xE4) };
                foreach (var item in items)
                {
                    for (int g = 0; g < 2; g++)
                    {
                        var rig = rigs[g];
                        // Sets all five choices each time, so nothing worn for the previous item
                        // remains on the shared rig.
                        Dress(rig, item);
                        var cell = CellRect(item.itemID, g);
                        canvas.DrawRoundRect(new SKRect(cell.Left + 3, cell.Top + 3, cell.Right - 3, cell.Bottom - 3), 12, 12, ground);
                        // Rendered at 140 by 200, exactly the size of the cell after the inset of
                        // 5 on each side, so the picture is not rescaled.
                        var picture = RigSnapshot.Render(rig.gameObject, CellWidth - 10, CellHeight - 10);
                        PartPainter.DrawPicture(canvas, picture, new SKRect(cell.Left + 5, cell.Top + 5, cell.Right - 5, cell.Bottom - 5));
                    }
                    // One label serves both cells of the pair; it sits in the strip that CellRect
                    // leaves free above the gender 0 cell.
                    var first = CellRect(item.itemID, 0);
                    string label = item.itemID.ToString(CultureInfo.InvariantCulture) + " " + item.itemType + " " + item.associatedCostume;
                    canvas.DrawText(label, first.Left + 6, first.Top - 6, SKTextAlign.Left, font, ink);
                }
                for (int i = 0; i < PortraitCount; i++)
                {
                    var r = PortraitRect(i);
                    PartPainter.DrawTexture(canvas, portraits.Portrait(PortraitCostume(i)), new SKRect(r.Left, r.Top, r.Right, r.Bottom));
                }
            });
        }
        finally
        {
            GameObject.DestroyImmediate(holder);
        }
    }

    /// <summary>The default outfit plus one item, in the fixed dressing order.</summary>
    public static void Dress(CostumeController rig, CostumeItem item)
    {
        // Tone and hair vary with the id to give the sheet variety: item 13, if it is not a hair
        // item, gets tone 1 and hair style 1.
        rig.SetSkinTone(item.itemID % 3);
        rig.SetHairStyle(item.itemType == CharacterItemType.Hair ? item.itemID : item.itemID % 6);
        rig.SetHeadCostume(item.itemType == CharacterItemType.Head ? item.itemID : CostumeItemsLibrary.FirstHeadID);
        rig.SetBodyCostume(item.itemType == CharacterItemType.Body ? item.itemID : CostumeItemsLibrary.FirstBodyID);
        rig.SetLegsCostume(item.itemType == CharacterItemType.Legs ? item.itemID : CostumeItemsLibrary.FirstLegsID);
    }
}

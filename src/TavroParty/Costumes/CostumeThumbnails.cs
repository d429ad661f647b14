/*
 * Builds the 128-pixel menu tiles for costume items and keeps them by item ID. Owned and Locked
 * look in their own dictionary first, then ask the art's cache, and only a miss there runs Tile,
 * which puts background, rim, item picture and, when locked, the padlock together. Tile gets its
 * artwork from Picture and ItemAlone, which render the item through the shared rest-pose scene and
 * remember the result for the next tile. Each dictionary has its own lock, held from lookup to
 * store, so a worker painting ahead and the main thread loading art don't both make the same
 * entry.
 */
using TavroParty.Engine;
using SkiaSharp;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// Menu thumbnails of head, body and legs items: the item on a grey mannequin over a tile coloured by rarity
/// when owned, and when not the item's own dark silhouette on a faint mannequin, with a padlock (a hat and a
/// crown read apart even locked). Made on first use and kept.
/// </summary>
public sealed class CostumeThumbnails
{
    /// <summary>
    /// The edge of the square tile in pixels. The artwork is rendered at Size - 16 = 112 and drawn
    /// into the rectangle from 8 to 120, also 112 wide, so it is not rescaled; change the margin in
    /// all those places together.
    /// </summary>
    public const int Size = 128;

    private readonly CharacterArt art;
    private readonly RestPoseScene scene;
    private readonly Dictionary<int, Texture> owned = new();
    private readonly Dictionary<int, Texture> locked = new();
    /// <summary>
    /// Shared by both tiles of an item: whichever is painted first fills the entry, and the other
    /// reuses it.
    /// </summary>
    private readonly Dictionary<int, ImageData> pictures = new();
    private readonly Dictionary<int, ImageData> itemAlone = new();

    public CostumeThumbnails(CharacterArt art)
    {
        this.art = art;
        scene = new RestPoseScene(art);
    }

    // World windows (y up, world units) framing each slot.
    public static readonly RectF HeadWindow = Design(-215, 265, 430, 480);
    /// <summary>
    /// Spans 105 to 415 in design units, so it overlaps the head window, which starts at 265, and
    /// leaves room for the neck painted above the torso.
    /// </summary>
    public static readonly RectF BodyWindow = Design(-160, 105, 320, 310);
    public static readonly RectF LegsWindow = Design(-130, -12, 260, 250);

    /// <summary>
    /// Takes the rectangle's lower-left corner and size in rig design units and divides each by the
    /// units per world unit.
    /// </summary>
    private static RectF Design(float x, float y, float w, float h)
    {
        const float u = RigSkeleton.DesignUnitsPerWorldUnit;
        return new RectF(x / u, y / u, w / u, h / u);
    }

    /// <summary>
    /// The whole step runs under the lock, so a second caller for the same item waits and then gets
    /// the stored texture.
    /// </summary>
    public Texture Owned(CostumeItem item)
    {
        lock (owned)
        {
            if (owned.TryGetValue(item.itemID, out var t)) return t;
            t = PartPainter.ToTexture("thumb-" + item.itemID, Painted("thumb-" + item.itemID, () => Tile(item, false)));
            owned[item.itemID] = t;
            return t;
        }
    }

    /// <summary>
    /// Uses a lock and a name prefix of its own, so the two tiles of one item never share a cache
    /// entry.
    /// </summary>
    public Texture Locked(CostumeItem item)
    {
        lock (locked)
        {
            if (locked.TryGetValue(item.itemID, out var t)) return t;
            t = PartPainter.ToTexture("thumb-locked-" + item.itemID, Painted("thumb-locked-" + item.itemID, () => Tile(item, true)));
            locked[item.itemID] = t;
            return t;
        }
    }

    /// <summary>A tile from the disk cache, painted (and kept) only when the art or the item changed.</summary>
    private ImageData Painted(string name, Func<ImageData> paint) =>
        art.Cache.GetOrPaint(art.ContentKey + "\n" + name, Size, Size, paint, name);

    /// <summary>The item alone on a transparent ground (the picture inside the tile).</summary>
    public ImageData Picture(CostumeItem item)
    {
        lock (pictures)
        {
            if (pictures.TryGetValue(item.itemID, out var p)) return p;
            p = PaintPicture(item);
            pictures[item.itemID] = p;
            return p;
        }
    }

    /// <summary>The item without the mannequin it is worn on, for the locked silhouette.</summary>
    private ImageData ItemAlone(CostumeItem item)
    {
        lock (itemAlone)
        {
            if (itemAlone.TryGetValue(item.itemID, out var p)) return p;
            var view = PartPainter.View(WindowOf(item), Size - 16, Size - 16);
            p = PartPainter.Render(Size - 16, Size - 16, canvas => scene.PaintItem(canvas, 0, SkinTonePalette.Mannequin, item, view));
            itemAlone[item.itemID] = p;
            return p;
        }
    }

    /// <summary>
    /// Anything that is neither head nor body falls through to the legs window.
    /// </summary>
    private static RectF WindowOf(CostumeItem item) => item.itemType switch
    {
        CharacterItemType.Head => HeadWindow,
        CharacterItemType.Body => BodyWindow,
        _ => LegsWindow,
    };

    private ImageData PaintPicture(CostumeItem item)
    {
        const int inner = Size - 16;
        var window = item.itemType switch
        {
            CharacterItemType.Head => HeadWindow,
            CharacterItemType.Body => BodyWindow,
            _ => LegsWindow,
        };
        var view = PartPainter.View(window, inner, inner);
        const int mannequin = SkinTonePalette.Mannequin;
        // Painting order is layering order: the mannequin parts go down first so that the item
        // covers them.
        return PartPainter.Render(inner, inner, canvas =>
        {
            if (item.itemType == CharacterItemType.Head)
            {
                // An item that covers the face gets no bare head beneath it.
                if (!item.coversFace)
                    scene.Paint(canvas, 0, mannequin, 0, RestPoseScene.IsBareHead, view);
                if (item.itemRarity == Rarity.Default)
                {
                    // No headwear: the bare head with its hair, so the button still says "head".
                    scene.Paint(canvas, 0, mannequin, 0, p => p.path.StartsWith("hair/Hair_1/", StringComparison.Ordinal), view);
                    return;
                }
            }
            if (item.itemType == CharacterItemType.Body)
                scene.Paint(canvas, 0, mannequin, 0, p => p.path == RigBlueprint.NeckPath, view);
            // Legs reach this point with nothing painted beneath them.
            scene.PaintItem(canvas, 0, mannequin, item, view);
        });
    }

    private ImageData Tile(CostumeItem item, bool isLocked)
    {
        var picture = Picture(item);
        return PartPainter.Render(Size, Size, canvas =>
        {
            var (top, bottom) = TileColours(item.itemRarity, isLocked);
            using (var fill = new SKPaint { IsAntialias = true })
            {
                // The gradient runs from the top edge to the bottom edge.
                fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size), new[] { top, bottom }, SKShaderTileMode.Clamp);
                canvas.DrawRoundRect(new SKRect(3, 3, Size - 3, Size - 3), 22, 22, fill);
            }
            // The 3-pixel inset holds the outer half of the 5-pixel stroke (2.5) inside the
            // bitmap.
            using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(0x2B, 0x1B, 0x3D) })
                canvas.DrawRoundRect(new SKRect(3, 3, Size - 3, Size - 3), 22, 22, rim);
            var dest = new SKRect(8, 8, Size - 8, Size - 8);
            if (!isLocked)
            {
                PartPainter.DrawPicture(canvas, picture, dest);
                return;
            }
            // The mannequin faint, the item itself dark on it: each locked item keeps its own outline.
            using (var faint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0xE4, 0xDF, 0xEE, 0x70), SKBlendMode.SrcIn) })
                PartPainter.DrawPicture(canvas, picture, dest, faint);
            // SrcIn keeps only the picture's alpha and replaces its colours, so both passes are
            // flat shapes, the faint one at about 44% opacity and the dark one at about 91%.
            // Default items use the whole picture as silhouette: the default head darkens as head
            // plus hair, the default body together with its neck.
            var alone = item.itemRarity == Rarity.Default ? picture : ItemAlone(item);
            using (var shadow = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0x3A, 0x30, 0x52, 0xE8), SKBlendMode.SrcIn) })
                PartPainter.DrawPicture(canvas, alone, dest, shadow);
            DrawPadlock(canvas, Size - 34, Size - 38);
        });
    }

    private static (SKColor top, SKColor bottom) TileColours(Rarity rarity, bool isLocked)
    {
        // Locked tiles share one grey-violet gradient whatever the rarity.
        if (isLocked) return (new SKColor(0xB8, 0xB2, 0xC8), new SKColor(0x8E, 0x86, 0xA6));
        return rarity switch
        {
            Rarity.Common => (new SKColor(0xB9, 0xF0, 0xA8), new SKColor(0x6C, 0xC8, 0x6A)),
            Rarity.Rare => (new SKColor(0xA8, 0xD8, 0xFF), new SKColor(0x4F, 0x8F, 0xE8)),
            Rarity.Legendary => (new SKColor(0xFF, 0xE6, 0x8A), new SKColor(0xF5, 0xA6, 0x23)),
            _ => (new SKColor(0xE8, 0xE4, 0xF0), new SKColor(0xC4, 0xBC, 0xD6)),
        };
    }

    private static void DrawPadlock(SKCanvas canvas, float x, float y)
    {
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(0x2B, 0x1B, 0x3D) };
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC8, 0x3D) };
        using var shackle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(0x2B, 0x1B, 0x3D) };
        // The arc sweeps clockwise from the left over the top, giving the upper half of an oval
        // centred on y + 8, so its ends meet the top edge of the lock's body, which is painted
        // afterwards.
        canvas.DrawArc(new SKRect(x + 5, y - 2, x + 23, y + 18), 180, 180, false, shackle);
        var rect = new SKRect(x, y + 8, x + 28, y + 30);
        canvas.DrawRoundRect(rect, 5, 5, body);
        canvas.DrawRoundRect(rect, 5, 5, outline);
        using var hole = new SKPaint { IsAntialias = true, Color = new SKColor(0x2B, 0x1B, 0x3D) };
        canvas.DrawCircle(x + 14, y + 18, 3.5f, hole);
    }
}

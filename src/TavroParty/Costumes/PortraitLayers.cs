using TavroParty.Engine;
using SkiaSharp;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// The stacked layers of a leaderboard portrait, head and shoulders: skin (bare head, face, neck), body
/// (the torso item's shoulders), hair and headwear. Pieces that sit behind the head in the rig (long hair,
/// hoods) have the head's outline cut out of their layer, so stacking the layers in the order skin, body,
/// hair, head gives the same picture as the rig. Items without a portrait layer share one empty picture.
/// </summary>
public sealed class PortraitLayers
{
    public const int Size = 192;

    /// <summary>The head-and-shoulders window, world units (y up).</summary>
    public static readonly RectF Window = new(-240 / RigSkeleton.DesignUnitsPerWorldUnit, 200 / RigSkeleton.DesignUnitsPerWorldUnit,
                                              480 / RigSkeleton.DesignUnitsPerWorldUnit, 480 / RigSkeleton.DesignUnitsPerWorldUnit);

    private readonly CharacterArt art;
    private readonly RestPoseScene scene;
    private readonly Dictionary<string, Texture> cache = new(StringComparer.Ordinal);
    private readonly System.Numerics.Matrix3x2 view = PartPainter.View(Window, Size, Size);

    public PortraitLayers(CharacterArt art)
    {
        this.art = art;
        scene = new RestPoseScene(art);
        Empty = new Texture("portrait-empty", 1, 1, new byte[4]);
    }

    public Texture Empty { get; }

    public Texture SkinLayer(int gender, int tone) => Cached("skin-" + gender + "-" + tone, () => PartPainter.Render(Size, Size, c =>
        scene.Paint(c, gender, tone, 0, RestPoseScene.IsBareHead, view)));

    public Texture HairLayer(int gender, int hairId) => Cached("hair-" + gender + "-" + hairId, () => PartPainter.Render(Size, Size, c =>
    {
        string prefix = "hair/" + RigBlueprint.HairObjects[Math.Clamp(hairId, 0, 5)] + "/";
        BehindHead(c, gender, p => p.path == prefix + "Back");
        scene.Paint(c, gender, 0, 0, p => p.path == prefix + "Front", view);
    }));

    /// <summary>The portrait layer of a head or body item; legs and hair items (and the bare default head) are empty.</summary>
    public Texture ItemLayer(CostumeItem item)
    {
        if (item.itemType is not (CharacterItemType.Head or CharacterItemType.Body) || (item.itemType == CharacterItemType.Head && item.itemRarity == Rarity.Default))
            return Empty;
        return Cached("item-" + item.itemID, () => PartPainter.Render(Size, Size, c =>
        {
            string prefix = RestPoseScene.PathPrefixOf(item);
            int theme = item.associatedCostume < Costumes.Robot ? (int)item.associatedCostume : 0;
            if (item.itemType == CharacterItemType.Head)
            {
                BehindHead(c, 0, p => p.path.StartsWith(prefix, StringComparison.Ordinal) && p.depth < 20, theme);
                scene.Paint(c, 0, 0, theme, p => p.path.StartsWith(prefix, StringComparison.Ordinal) && p.depth >= 20, view);
                return;
            }
            // Shoulders: the torso and the upper arms, in the wearer-neutral light tone.
            scene.Paint(c, 0, 0, theme, p => p.path.StartsWith(prefix, StringComparison.Ordinal) && p.depth >= 12 && p.depth <= 15, view);
        }));
    }

    private void BehindHead(SKCanvas c, int gender, Func<RigPart, bool> include, int theme = 0)
    {
        using var layer = new SKPaint();
        c.SaveLayer(layer);
        scene.Paint(c, gender, 0, theme, include, view);
        using var cut = new SKPaint { BlendMode = SKBlendMode.DstOut };
        scene.Paint(c, gender, 0, 0, p => p.path == RigBlueprint.HeadPath, view, cut);
        c.Restore();
    }

    private Texture Cached(string key, Func<ImageData> paint)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var t)) return t;
            // Kept on disk under the art's content: a later launch reads the layer back instead of painting it.
            t = PartPainter.ToTexture("portrait-" + key, art.Cache.GetOrPaint(art.ContentKey + "\nportrait-" + key, Size, Size, paint, "portrait-" + key));
            cache[key] = t;
            return t;
        }
    }
}

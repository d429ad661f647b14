using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace TavroParty.Costumes;

/// <summary>
/// Picks pieces of the rest-pose rig by item and paints them: the building block of thumbnails and portrait
/// layers. Items resolve to pieces exactly as the rig shows them (common items on the default model in their
/// theme's colours, rare and legendary items on their own model).
/// </summary>
public sealed class RestPoseScene
{
    private readonly CharacterArt art;

    public RestPoseScene(CharacterArt art) => this.art = art;

    public static string PathPrefixOf(CostumeItem item)
    {
        bool model = item.associatedCostume >= Costumes.Robot;
        int n = (int)item.associatedCostume;
        string folder = RigBlueprint.ModelFolder(item.associatedCostume);
        string num = n.ToString(CultureInfo.InvariantCulture);
        return item.itemType switch
        {
            CharacterItemType.Hair => "hair/" + RigBlueprint.HairObjects[Math.Clamp(item.itemID, 0, 5)] + "/",
            CharacterItemType.Head => model ? folder + "/c" + num + "_1head/" : "c0_default/c0_1head/c0_1head_Cap",
            CharacterItemType.Body => model ? folder + "/c" + num + "_2torso/" : "c0_default/c0_2torso/",
            CharacterItemType.Legs => model ? folder + "/c" + num + "_3legs/" : "c0_default/c0_3legs/",
            _ => "\0",
        };
    }

    public static bool IsBareHead(RigPart p) =>
        p.path == RigBlueprint.HeadPath || p.path == RigBlueprint.EyesPath || p.path == RigBlueprint.BrowsPath ||
        p.path == RigBlueprint.MouthPath || p.path == RigBlueprint.NeckPath;

    /// <summary>Paints the chosen pieces in depth order. <paramref name="tone"/> may be the mannequin; <paramref name="theme"/> colours the default model.</summary>
    public void Paint(SKCanvas canvas, int gender, int tone, int theme, Func<RigPart, bool> include, in Matrix3x2 view, SKPaint? paint = null)
    {
        var blueprint = art.Blueprint(gender);
        var chosen = new List<RigPart>();
        for (int i = 0; i < blueprint.Count; i++)
            if (!blueprint[i].hiddenAtRest && include(blueprint[i])) chosen.Add(blueprint[i]);
        chosen.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : string.CompareOrdinal(a.path, b.path));
        foreach (var part in chosen)
        {
            var atlas = AtlasFor(part, gender, tone, theme);
            if (!atlas.TryRegion(part.cell, out var region)) continue;
            PartPainter.Draw(canvas, atlas, region, art.PixelsPerUnit, PartPainter.RestWorld(part, blueprint), view, paint);
        }
    }

    public PartAtlas AtlasFor(RigPart part, int gender, int tone, int theme) => part.source switch
    {
        PartSource.Skin => part.skin == SkinMaterialUse.Secondary && tone != SkinTonePalette.Mannequin ? art.SkinAtlas(0, tone) : art.SkinAtlas(gender, tone),
        PartSource.Theme => art.ThemeAtlas(gender, theme),
        _ => art.AtlasOf(part, gender),
    };

    /// <summary>Paints the pieces of an item; <paramref name="withSkin"/> also paints the skin pieces the item's model carries.</summary>
    public void PaintItem(SKCanvas canvas, int gender, int tone, CostumeItem item, in Matrix3x2 view, SKPaint? paint = null)
    {
        string prefix = PathPrefixOf(item);
        int theme = item.associatedCostume < Costumes.Robot ? (int)item.associatedCostume : 0;
        Paint(canvas, gender, tone, theme, p => p.path.StartsWith(prefix, StringComparison.Ordinal), view, paint);
    }
}

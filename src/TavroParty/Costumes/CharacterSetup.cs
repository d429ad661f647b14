/*
 * Gives the pieces of a finished rig the item IDs by which CostumeController later picks them.
 * FindCostumeItemTransforms resolves the path tables into lists, and AttachAllCostumeItemScripts
 * turns list positions into IDs, so on a new rig the first must succeed before the second has
 * anything to tag. The order of the path arrays and commonCostumesReusingModels together fix the
 * numbering, which has to agree with the catalogue's. RemoveAllCostumeItemScripts takes the tags
 * off again.
 */
using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;

namespace TavroParty.Costumes;

/// <summary>
/// Rig preparation: finds a rig's wearable parts and skin pieces by their paths and tags them with item IDs
/// (hair 0..5 in list order; per slot the default model, then the rare and legendary models after the eleven
/// common items that reuse the default model). The rig builder runs it once on every new rig.
/// </summary>
public sealed class CharacterSetup : Component
{
    public const string PathPrefix = RigBlueprint.RootName + "/";

    public int characterGender;
    public Transform? characterRoot;
    public List<Transform> hairStyles = new();
    public List<Transform> heads = new();
    public List<Transform> torsos = new();
    public List<Transform> legs = new();
    public List<Transform> otherSkinTransforms = new();
    /// <summary>
    /// How many IDs are skipped after each slot's default model. Changing it moves the IDs of the
    /// later models and the bases of the body and legs slots.
    /// </summary>
    public int commonCostumesReusingModels = 11;
    public CostumeItemsLibrary? library;

    /// <summary>
    /// The position is the item ID, not the number in the name: Hair_4 is ID 2 and Hair_3 is ID 4.
    /// Reordering changes which style an ID shows.
    /// </summary>
    public static readonly string[] HairPaths = { "hair/Hair_1", "hair/Hair_2", "hair/Hair_4", "hair/Hair_6", "hair/Hair_3", "hair/Hair_5" };
    /// <summary>
    /// Entry 0 is the slot's default model and takes the base ID; the others come after the skipped
    /// range. Torsos and legs are laid out the same way.
    /// </summary>
    public static readonly string[] HeadPaths =
    {
        "c0_default/c0_1head/c0_1head_Cap", "c12_robot/c12_1head", "c13_skele/c13_1head", "c14_astro/c14_1head", "c15_zombie/c15_1head",
        "c16_funk/c16_1head", "c17_clown/c17_1head", "c18_shark/c18_1head", "c19_dino/c19_1head", "c20_pug/c20_1head",
    };
    public static readonly string[] TorsoPaths =
    {
        "c0_default/c0_2torso", "c12_robot/c12_2torso", "c13_skele/c13_2torso", "c14_astro/c14_2torso", "c15_zombie/c15_2torso",
        "c16_funk/c16_2torso", "c17_clown/c17_2torso", "c18_shark/c18_2torso", "c19_dino/c19_2torso", "c20_pug/c20_2torso",
    };
    public static readonly string[] LegsPaths =
    {
        "c0_default/c0_3legs/c0_3legs_Trouser", "c12_robot/c12_3legs", "c13_skele/c13_3legs", "c14_astro/c14_3legs", "c15_zombie/c15_3legs",
        "c16_funk/c16_3legs", "c17_clown/c17_3legs", "c18_shark/c18_3legs", "c19_dino/c19_3legs", "c20_pug/c20_3legs",
    };
    private const string Jaw = "Group/Main/DeformationSystem/Root_M/RootPart1_M/RootPart2_M/Spine1_M/Spine1Part1_M/Spine1Part2_M/Chest_M/Neck_M/NeckPart1_M/NeckPart2_M/Head_M/Jaw_M";
    /// <summary>
    /// These pieces get a SkinRendererObject here and no item ID. The tongue and lower teeth hang
    /// from the jaw bone, so their paths run through the skeleton and break if a bone on the way is
    /// renamed.
    /// </summary>
    public static readonly string[] SkinPaths =
    {
        "common/common_head/c_h_Head", "common/common_head/c_h_Mouth", "common/common_head/c_h_Neck", "common/common_head/c_h_UpperTeeth",
        "c0_default/c0_1head/c0_1head_Neck", Jaw + "/F_Tongue", Jaw + "/lower_teeth1", "c0_default/c0_2torso/c0_2torso_Arms",
        "c15_zombie/c15_1head/c15_1head_Neck", "c15_zombie/c15_2torso/c15_2torso_Skin", "c15_zombie/c15_3legs/c15_3legs_Skin",
        "c16_funk/c16_1head/c16_1head_Neck", "c16_funk/c16_2torso/c16_2torso_Hands", "c17_clown/c17_2torso/c17_2torso_Hands",
    };

    private CostumeItemsLibrary? Library => library ?? GameManager.instance?.costumeItemsLibrary;

    /// <summary>Resolves every path; when one is missing (each is reported) the lists stay as they were.</summary>
    public bool FindCostumeItemTransforms()
    {
        if (characterRoot == null) return false;
        var groups = new[] { HairPaths, HeadPaths, TorsoPaths, LegsPaths, SkinPaths };
        // Results are collected aside and assigned only when complete. IDs come from list
        // positions, so a list with a gap would shift the parts after it to wrong IDs.
        var found = new List<Transform>[groups.Length];
        bool missing = false;
        for (int g = 0; g < groups.Length; g++)
        {
            found[g] = new List<Transform>(groups[g].Length);
            foreach (var path in groups[g])
            {
                var t = characterRoot.Find(PathPrefix + path);
                if (t == null)
                {
                    Log.Debug("DEBUG: <color=white>Transform NOT found at path = " + PathPrefix + path);
                    missing = true;
                }
                else found[g].Add(t);
            }
        }
        if (missing) return false;
        hairStyles = found[0];
        heads = found[1];
        torsos = found[2];
        legs = found[3];
        otherSkinTransforms = found[4];
        return true;
    }

    public void AttachAllCostumeItemScripts()
    {
        var lib = Library;
        for (int i = 0; i < hairStyles.Count; i++) Tag(hairStyles[i], i, CharacterItemType.Hair, lib);
        int headBase = hairStyles.Count;
        // With 6 hairs, 10 models per slot and 11 skipped IDs, heads start at 6, bodies at 6 + 10
        // + 11 = 27 and legs at 27 + 10 + 11 = 48.
        int bodyBase = headBase + heads.Count + commonCostumesReusingModels;
        int legsBase = bodyBase + torsos.Count + commonCostumesReusingModels;
        TagSlot(heads, headBase, CharacterItemType.Head, lib);
        TagSlot(torsos, bodyBase, CharacterItemType.Body, lib);
        TagSlot(legs, legsBase, CharacterItemType.Legs, lib);
        // Skin pieces get the Head type even when they belong to a torso or legs. A piece that
        // already has the component is left alone, so a second run adds nothing.
        foreach (var t in otherSkinTransforms)
            if (t.gameObject.GetComponent<SkinRendererObject>() == null)
                t.gameObject.AddComponent<SkinRendererObject>().itemType = CharacterItemType.Head;
    }

    /// <summary>
    /// Searches everything below the root instead of the lists, so it works even when they are
    /// empty. It destroys the tag components, not the pieces.
    /// </summary>
    public void RemoveAllCostumeItemScripts()
    {
        if (characterRoot == null) return;
        foreach (var c in characterRoot.gameObject.GetComponentsInChildren<CostumeItemObject>(true)) GameObject.Destroy(c);
        foreach (var c in characterRoot.gameObject.GetComponentsInChildren<SkinRendererObject>(true)) GameObject.Destroy(c);
    }

    private void TagSlot(List<Transform> parts, int baseId, CharacterItemType type, CostumeItemsLibrary? lib)
    {
        // For heads the base is 6: the default gets 6, the next model 6 + 1 + 11 = 18 and the
        // tenth 6 + 9 + 11 = 26, which leaves 7 to 17 for the common items.
        for (int i = 0; i < parts.Count; i++)
            Tag(parts[i], i == 0 ? baseId : baseId + i + commonCostumesReusingModels, type, lib);
    }

    private static void Tag(Transform part, int id, CharacterItemType type, CostumeItemsLibrary? lib)
    {
        // An existing tag is reused, so a repeated run updates it instead of adding a second one.
        var tag = part.gameObject.GetComponent<CostumeItemObject>() ?? part.gameObject.AddComponent<CostumeItemObject>();
        tag.itemId = id;
        tag.library = lib;
        var record = lib?.GetCostumeItem(id);
        // Without a catalogue or a record the tag holds just its ID and library;
        // CostumeController.Initialize looks the record up again.
        if (record == null) return;
        // A mismatch is only reported: the record is copied all the same.
        if (record.itemType != type)
            Log.Error("DEBUG: <color=white>givenData does not match costumes library data! ( [ " + id + " ] " + type + " vs " + record.itemType + " )");
        tag.CopyFrom(record);
    }
}

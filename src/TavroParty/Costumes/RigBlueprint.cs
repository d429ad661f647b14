/*
 * Builds the flat list of pieces that make up a character, one record per piece with its path,
 * bone, atlas source, cell and depth. Parts fills it through three local helpers: Add appends one
 * record, while Arms and Legs expand a limb set into left and right pieces. Both sides of a limb
 * use one cell, mirrored for the right. RestPoseScene later selects pieces by path prefix and
 * sorts them by depth, so paths and depths are what other code relies on, not the order of the
 * calls.
 */
using System.Numerics;

namespace TavroParty.Costumes;

/// <summary>
/// The drawn pieces of each rig, laid out so that the parts named in the catalogue's path table exist:
/// six hair styles, the default cap, shirt and trousers, and a head, torso and legs model per rare and
/// legendary costume. The same table drives the live rig and the pictures painted from the rest pose.
/// </summary>
public static class RigBlueprint
{
    /// <summary>
    /// Piece paths do not include this name; they start one level below it.
    /// </summary>
    public const string RootName = "female_01";

    /// <summary>Object names of the hair styles, in the order of the hair IDs 0..5.</summary>
    public static readonly string[] HairObjects = { "Hair_1", "Hair_2", "Hair_4", "Hair_6", "Hair_3", "Hair_5" };

    /// <summary>
    /// The first entry here, and in the brow and mouth lists, is the cell Parts assigns for the
    /// rest pose.
    /// </summary>
    public static readonly string[] EyeCells = { "eyes_open", "eyes_closed", "eyes_happy", "eyes_angry", "eyes_hurt", "eyes_wide" };
    public static readonly string[] BrowCells = { "brows_normal", "brows_angry", "brows_worried", "brows_raised" };
    public static readonly string[] MouthCells = { "mouth_smile", "mouth_open", "mouth_grin", "mouth_chew", "mouth_eat", "mouth_o", "mouth_frown", "mouth_angry", "mouth_wavy" };

    public const string HeadPath = "common/common_head/c_h_Head";
    /// <summary>
    /// Eyes and brows are nested under the head's path because they carry no bone: RestWorld finds
    /// the head piece by that parent path and multiplies in its matrix.
    /// </summary>
    public const string EyesPath = HeadPath + "/c_h_Eyes";
    public const string BrowsPath = HeadPath + "/c_h_Brows";
    public const string MouthPath = "common/common_head/c_h_Mouth";
    public const string NeckPath = "common/common_head/c_h_Neck";
    public const string UpperTeethPath = "common/common_head/c_h_UpperTeeth";
    public const string DefaultMaskPath = "masks/defaultHeadMask";
    public const string FunkMaskPath = "masks/funkHeadMask";

    /// <summary>
    /// The parent path is the jaw bone itself, so RestWorld can place this bone-less piece from the
    /// path alone.
    /// </summary>
    public static string TonguePath => RigSkeleton.PathOf("Jaw_M") + "/F_Tongue";
    public static string LowerTeethPath => RigSkeleton.PathOf("Jaw_M") + "/lower_teeth1";

    /// <summary>Folder name of a costume model below "female_01", e.g. "c12_robot".</summary>
    public static string ModelFolder(Costumes theme) => theme switch
    {
        Costumes.Robot => "c12_robot",
        Costumes.Skeleton => "c13_skele",
        Costumes.Astronaut => "c14_astro",
        Costumes.Zombie => "c15_zombie",
        Costumes.FunkMaster => "c16_funk",
        Costumes.Clown => "c17_clown",
        Costumes.Shark => "c18_shark",
        Costumes.Dinosaur => "c19_dino",
        Costumes.Pug => "c20_pug",
        _ => "c0_default",
    };

    /// <summary>The model themes in the order of the rig's part lists.</summary>
    public static readonly Costumes[] ModelThemes =
    {
        Costumes.Robot, Costumes.Skeleton, Costumes.Astronaut, Costumes.Zombie, Costumes.FunkMaster,
        Costumes.Clown, Costumes.Shark, Costumes.Dinosaur, Costumes.Pug,
    };

    /// <summary>
    /// Offsets are in design units relative to the head piece; Local divides them by
    /// DesignUnitsPerWorldUnit. The brows sit 178 - 135 = 43 units above the eyes.
    /// </summary>
    private static readonly Vector2 EyesOffset = new(0, 135);
    private static readonly Vector2 BrowsOffset = new(0, 178);

    /// <summary>Every piece of the rig of a gender (0 male, 1 female); <paramref name="hasCell"/> says which model cells the art has.</summary>
    public static List<RigPart> Parts(int gender, Func<Costumes, string, bool> hasCell)
    {
        // An initial capacity, not a limit.
        var list = new List<RigPart>(160);
        void Add(string path, string? bone, PartSource src, string cell, int depth, SkinMaterialUse skin = SkinMaterialUse.None,
                 Costumes model = Costumes.Default, Vector2 offset = default, bool flip = false, bool hidden = false) =>
            list.Add(new RigPart(path, bone, src, cell, model, offset, flip, depth, skin, hidden));

        // The bare head, face and mouth.
        Add(NeckPath, "Neck_M", PartSource.Skin, "neck", 10, SkinMaterialUse.Primary);
        // Depth 20 is the dividing line for portraits: pieces of a head item below it have the
        // head's outline cut out of them, and those at 20 or more are painted whole.
        Add(HeadPath, "Head_M", PartSource.Skin, "head", 20, SkinMaterialUse.Face);
        Add(EyesPath, null, PartSource.Face, "eyes_open", 21, offset: EyesOffset);
        Add(BrowsPath, null, PartSource.Face, "brows_normal", 25, offset: BrowsOffset);
        // Secondary skin pieces come from the gender 0 atlas for both genders, except with the
        // mannequin tone. The mouth follows the jaw bone, not the head piece.
        Add(MouthPath, "Jaw_M", PartSource.Skin, "mouth_smile", 22, SkinMaterialUse.Secondary);
        // Teeth and tongue are marked hidden, so rest-pose painting skips them.
        Add(UpperTeethPath, "Jaw_M", PartSource.Skin, "teeth_upper", 23, SkinMaterialUse.Secondary, offset: new Vector2(0, 8), hidden: true);
        Add(TonguePath, null, PartSource.Skin, "tongue", 23, SkinMaterialUse.Secondary, offset: new Vector2(0, -16), hidden: true);
        Add(LowerTeethPath, null, PartSource.Skin, "teeth_lower", 23, SkinMaterialUse.Secondary, offset: new Vector2(0, -14), hidden: true);

        // Hair: a back piece behind the head and a front piece over the forehead.
        foreach (var h in HairObjects)
        {
            // The "hair:" prefix belongs only to the query; the cell stored in the piece is the
            // bare name, such as "Hair_1_back". A style without that art simply gets no Back
            // piece.
            if (hasCell(Costumes.Default, "hair:" + h + "_back")) Add("hair/" + h + "/Back", "Head_M", PartSource.Hair, h + "_back", 1);
            // At 24 the fringe covers the eyes (21) but stays under the brows (25), the masks (26)
            // and the headwear (27).
            Add("hair/" + h + "/Front", "Head_M", PartSource.Hair, h + "_front", 24);
        }

        // The default outfit; its pieces take the theme textures.
        Add("c0_default/c0_1head/c0_1head_Cap", "Head_M", PartSource.Theme, "cap", 27);
        // This neck lies under the bare neck (9 against 10). PathPrefixOf ends in "c0_1head_Cap"
        // for default heads, so painting a cap item does not pick it up.
        Add("c0_default/c0_1head/c0_1head_Neck", "Neck_M", PartSource.Skin, "neck", 9, SkinMaterialUse.Primary);
        // The portrait's shoulders take depths 12 to 15 of a body item: torso 12, upper arm 14,
        // sleeve 15. Lower arms (16) and hands (17) fall outside, so moving a depth across those
        // bounds changes portraits.
        Add("c0_default/c0_2torso/c0_2torso_Shirt", "Chest_M", PartSource.Theme, "shirt", 12);
        Arms("c0_default/c0_2torso/c0_2torso_Arms/", PartSource.Skin, Costumes.Default, SkinMaterialUse.Primary, true, true, true);
        Add("c0_default/c0_2torso/Sleeve_L", "Shoulder_L", PartSource.Theme, "sleeve", 15);
        Add("c0_default/c0_2torso/Sleeve_R", "Shoulder_R", PartSource.Theme, "sleeve", 15, flip: true);
        Legs("c0_default/c0_3legs/c0_3legs_Trouser/", "c0_default/c0_3legs/c0_3legs_Trouser/", PartSource.Theme, Costumes.Default,
             "trouser_hips", "trouser_thigh", "trouser_shin", "shoe");

        foreach (var theme in ModelThemes)
        {
            // The enum value becomes part of the path: Robot is 12, giving "c12_robot/c12_1head/".
            // PathPrefixOf builds the same strings, so both must change together or the item's
            // pieces are no longer found.
            string folder = ModelFolder(theme), n = ((int)theme).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string head = folder + "/c" + n + "_1head/", torso = folder + "/c" + n + "_2torso/", legs = folder + "/c" + n + "_3legs/";
            if (hasCell(theme, "head_back")) Add(head + "Back", "Head_M", PartSource.Model, "head_back", 2, model: theme);
            Add(head + "Front", "Head_M", PartSource.Model, "head_front", 27, model: theme);
            // Depth 11 puts the zombie's own neck over the bare neck at 10, whereas the FunkMaster
            // neck at 9 goes beneath it.
            if (theme == Costumes.Zombie) Add(head + "c15_1head_Neck", "Neck_M", PartSource.Model, "neck", 11, model: theme);
            if (theme == Costumes.FunkMaster) Add(head + "c16_1head_Neck", "Neck_M", PartSource.Skin, "neck", 9, SkinMaterialUse.Primary);

            Add(torso + "Body", "Chest_M", PartSource.Model, "torso", 12, model: theme);
            if (theme == Costumes.Zombie)
                Arms(torso + "c15_2torso_Skin/", PartSource.Model, theme, SkinMaterialUse.None, true, true, true);
            else
            {
                // The hand flag is false when the model's art has no "hand" cell; the block below
                // then adds skin-toned hands instead, so each wrist gets exactly one hand.
                Arms(torso, PartSource.Model, theme, SkinMaterialUse.None, true, true, hasCell(theme, "hand"));
                if (!hasCell(theme, "hand"))
                {
                    // FunkMaster and Clown show the wearer's own hands.
                    string hands = torso + "c" + n + "_2torso_Hands/";
                    Add(hands + "Hand_L", "Wrist_L", PartSource.Skin, "hand", 17, SkinMaterialUse.Primary);
                    Add(hands + "Hand_R", "Wrist_R", PartSource.Skin, "hand", 17, SkinMaterialUse.Primary, flip: true);
                }
            }
            // Zombie shins and feet go into a subfolder of the legs path. It still begins with the
            // legs prefix, so selecting the item by prefix finds them too.
            string lower = theme == Costumes.Zombie ? legs + "c15_3legs_Skin/" : legs;
            Legs(legs, lower, PartSource.Model, theme, "hips", "thigh", "shin", "foot");
        }

        // Only the male rig has mask pieces; code looking up these paths on a female rig finds
        // none.
        if (gender == 0)
        {
            Add(DefaultMaskPath, "Head_M", PartSource.Mask, "mask_default", 26);
            Add(FunkMaskPath, "Head_M", PartSource.Mask, "mask_funk", 26);
        }
        return list;

        // The prefix must end in a slash, as piece names are appended directly.
        void Arms(string prefix, PartSource src, Costumes model, SkinMaterialUse skin, bool upper, bool lower, bool hand)
        {
            if (upper)
            {
                Add(prefix + "UpperArm_L", "Shoulder_L", src, "arm_upper", 14, skin, model);
                Add(prefix + "UpperArm_R", "Shoulder_R", src, "arm_upper", 14, skin, model, flip: true);
            }
            if (lower)
            {
                Add(prefix + "LowerArm_L", "Elbow_L", src, "arm_lower", 16, skin, model);
                Add(prefix + "LowerArm_R", "Elbow_R", src, "arm_lower", 16, skin, model, flip: true);
            }
            if (hand)
            {
                Add(prefix + "Hand_L", "Wrist_L", src, "hand", 17, skin, model);
                Add(prefix + "Hand_R", "Wrist_R", src, "hand", 17, skin, model, flip: true);
            }
        }

        // Depths rise from thigh (5) through shin (6) and foot (7) to hips (8), so each lower
        // piece overlaps the one above it and the hips cover the tops of the thighs. The torso at
        // 12 covers them all.
        void Legs(string prefix, string lowerPrefix, PartSource src, Costumes model, string hips, string thigh, string shin, string foot)
        {
            Add(prefix + "Hips", "Root_M", src, hips, 8, model: model);
            Add(prefix + "Thigh_L", "Hip_L", src, thigh, 5, model: model);
            Add(prefix + "Thigh_R", "Hip_R", src, thigh, 5, model: model, flip: true);
            Add(lowerPrefix + "Shin_L", "Knee_L", src, shin, 6, model: model);
            Add(lowerPrefix + "Shin_R", "Knee_R", src, shin, 6, model: model, flip: true);
            Add(lowerPrefix + "Foot_L", "Ankle_L", src, foot, 7, model: model);
            Add(lowerPrefix + "Foot_R", "Ankle_R", src, foot, 7, model: model, flip: true);
        }
    }
}

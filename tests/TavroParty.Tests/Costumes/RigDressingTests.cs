/*
 * Dresses rigs built from the shared art fixture and checks which parts are active, which textures
 * and materials they carry and what the controller remembers as current. Rig gives the tests a
 * common start, with skin tone 0 and hair style 3, and Shown turns a slot's parts into the ids
 * that are switched on. Costume ids run through one number range split by slot, so an id from
 * another slot counts as unknown. Several tests compare by reference and therefore pass in the
 * library they later read from.
 */
using TavroParty.Costumes;
using Theme = TavroParty.Costumes.Costumes;
using TavroParty.Engine.Objects;

namespace TavroParty.Tests.Costumes;

public sealed class RigDressingTests
{
    private static CostumeController Rig(int gender, CostumeItemsLibrary? lib = null)
    {
        // The world is made for the effect of its construction: the reference is dropped and the
        // build call takes no world, so this must come first.
        _ = new TavroParty.Engine.World(1);
        var rig = CharacterRigBuilder.Build(CostumeArtFixture.Art, lib ?? CostumeArtFixture.NewLibrary(), gender);
        rig.SetSkinTone(0);
        rig.SetHairStyle(3);
        return rig;
    }

    /// <summary>
    /// Reads each part's own switch, not its parents', and keeps the order of the list.
    /// </summary>
    private static List<int> Shown(List<CostumeItemObject> parts) => parts.Where(p => p.gameObject.activeSelf).Select(p => p.itemId).ToList();

    private static bool Active(CostumeController rig, string path) => rig.transform.Find(RigBlueprint.RootName + "/" + path)!.gameObject.activeSelf;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_rig_holds_the_tagged_parts_of_the_path_table(int gender)
    {
        var rig = Rig(gender);
        var setup = rig.GetComponent<CharacterSetup>()!;
        // The search runs on a rig that has already been dressed; the exact lists and the count of
        // 14 below would also catch parts being added twice.
        Assert.True(setup.FindCostumeItemTransforms());
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, rig.hairType.Select(p => p.itemId));
        // The ids jump from 6 to 18 because a part can serve several costumes: heads 9 and 12, for
        // instance, have no part here and show part 6 in another texture. Torsos follow the same
        // pattern, with body 28 shown by part 27.
        Assert.Equal(new[] { 6, 18, 19, 20, 21, 22, 23, 24, 25, 26 }, rig.heads.Select(p => p.itemId));
        Assert.Equal(new[] { 27, 39, 40, 41, 42, 43, 44, 45, 46, 47 }, rig.torsos.Select(p => p.itemId));
        Assert.Equal(new[] { 48, 60, 61, 62, 63, 64, 65, 66, 67, 68 }, rig.legs.Select(p => p.itemId));
        Assert.Equal(14, setup.otherSkinTransforms.Count);
        Assert.All(setup.otherSkinTransforms, t => Assert.NotNull(t.gameObject.GetComponent<SkinRendererObject>()));
        // The default head mask exists on the gender 0 rig alone, so code that touches it has to
        // allow for null.
        Assert.Equal(gender == 0, rig.defaultHeadMask != null);
    }

    // head, gender, shown head part (-1 none), hair shown, bare face shown, default mask, funk mask
    [Theory]
    [InlineData(9, 0, 6, true, true, true, false)]
    [InlineData(9, 1, 6, true, true, false, false)]
    [InlineData(6, 0, -1, true, true, false, false)]
    [InlineData(6, 1, -1, true, true, false, false)]
    [InlineData(19, 0, 19, false, false, false, false)]
    [InlineData(19, 1, 19, false, false, false, false)]
    [InlineData(22, 0, 22, true, true, false, true)]
    [InlineData(22, 1, 22, true, true, false, false)]
    [InlineData(20, 0, 20, false, true, false, false)]
    [InlineData(20, 1, 20, false, true, false, false)]
    public void Heads_settle_hair_face_and_masks(int head, int gender, int shownHead, bool hairShown, bool faceShown, bool defaultMask, bool funkMask)
    {
        var rig = Rig(gender);
        rig.SetHeadCostume(head);
        // Head 6 is the bare head: it shows no part at all, although part 6 exists and is what
        // head 9 puts on.
        Assert.Equal(shownHead < 0 ? new List<int>() : new List<int> { shownHead }, Shown(rig.heads));
        Assert.Equal(hairShown ? new List<int> { 3 } : new List<int>(), Shown(rig.hairType));
        // Covered hair is switched off but not forgotten. Under head 19 no hair part is active,
        // yet the current hair is still style 3.
        Assert.Equal(3, rig.currentHair!.itemId);
        Assert.Equal(faceShown, rig.defaultHead!.activeSelf);
        Assert.All(rig.mouthTransforms, m => Assert.Equal(faceShown, m.activeSelf));
        // A mask the rig does not have counts as not shown, which lets one table serve both
        // genders.
        Assert.Equal(defaultMask, rig.defaultHeadMask?.activeSelf ?? false);
        Assert.Equal(funkMask, rig.funkHeadMask?.activeSelf ?? false);
        Assert.Equal(shownHead < 0 ? null : rig.heads.First(h => h.itemId == shownHead), rig.currentHead);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Taking_off_a_face_covering_head_brings_back_face_and_hair_and_new_hair_stays_under_a_helmet(int gender)
    {
        var rig = Rig(gender);
        rig.SetHeadCostume(19);
        // Going back to the bare head has to undo what head 19 hid, and the hair that returns is
        // the style 3 chosen in Rig.
        rig.SetHeadCostume(6);
        Assert.True(rig.defaultHead!.activeSelf);
        Assert.Equal(new List<int> { 3 }, Shown(rig.hairType));
        rig.SetHeadCostume(20);
        // Head 20 hides hair, so the new style is recorded as current while its part stays
        // inactive.
        rig.SetHairStyle(1);
        Assert.Equal(1, rig.currentHair!.itemId);
        Assert.Empty(Shown(rig.hairType));
    }

    [Fact]
    public void A_common_head_recolours_the_cap_with_its_theme()
    {
        var lib = CostumeArtFixture.NewLibrary();
        var rig = Rig(0, lib);
        rig.SetHeadCostume(9);
        var cap = rig.transform.Find(RigBlueprint.RootName + "/c0_default/c0_1head/c0_1head_Cap")!.gameObject.GetComponent<CostumeSpriteRenderer>()!;
        Assert.Same(lib.GetCommonItemTexture((int)Theme.BlackWhite, 0), cap.texture);
        // Passing through the bare head takes the cap off first, so the second theme must be
        // applied when the cap is put on again and the texture from head 9 must not linger.
        rig.SetHeadCostume(6);
        rig.SetHeadCostume(12);
        Assert.Same(lib.GetCommonItemTexture((int)Theme.CandyCane, 0), cap.texture);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Bodies_show_the_default_model_recoloured_or_their_own_model(int gender)
    {
        var lib = CostumeArtFixture.NewLibrary();
        var rig = Rig(gender, lib);
        rig.SetBodyCostume(28);
        Assert.Equal(new List<int> { 27 }, Shown(rig.torsos));
        var shirt = rig.transform.Find(RigBlueprint.RootName + "/c0_default/c0_2torso/c0_2torso_Shirt")!.gameObject.GetComponent<CostumeSpriteRenderer>()!;
        var arm = rig.transform.Find(RigBlueprint.RootName + "/c0_default/c0_2torso/c0_2torso_Arms/UpperArm_L")!.gameObject.GetComponent<CostumeSpriteRenderer>()!;
        Assert.Same(lib.GetCommonItemTexture((int)Theme.Lime, gender), shirt.texture);
        // A recoloured body changes the shirt only; the arm keeps the rig's skin material, so it
        // still follows the skin tone.
        Assert.Same(rig.skinPrimaryMaterial, arm.material);
        rig.SetBodyCostume(39);
        Assert.Equal(new List<int> { 39 }, Shown(rig.torsos));
        var robot = rig.transform.Find(RigBlueprint.RootName + "/c12_robot/c12_2torso/Body")!.gameObject.GetComponent<CostumeSpriteRenderer>()!;
        Assert.Same(CostumeArtFixture.Art.ModelAtlas(Theme.Robot).Texture, robot.texture);
        Assert.Same(rig.currentTorso, rig.torsos.First(t => t.itemId == 39));
    }

    [Fact]
    public void Skin_tone_two_on_the_female_rig_takes_female_face_and_body_and_male_mouth_textures()
    {
        var lib = CostumeArtFixture.NewLibrary();
        var rig = Rig(1, lib);
        rig.SetSkinTone(2);
        Assert.Same(lib.skinTexturesFemale[2], rig.faceSkinRenderer!.texture);
        Assert.Same(lib.skinTexturesFemale[2], rig.skinPrimaryMaterial!.mainTexture);
        // The secondary material takes its texture from the male set even on this rig, unlike the
        // face and the primary material.
        Assert.Same(lib.skinTexturesMale[2], rig.skinSecondaryMaterial!.mainTexture);
        Assert.Equal(2, rig.currentSkinTone);
    }

    [Theory]
    [InlineData(-3, 99, 500, 5, 70)]
    [InlineData(7, 6, 27, 48, 0)]
    public void Unknown_ids_show_the_slot_default_without_throwing(int skin, int hair, int head, int body, int legs)
    {
        // Each id lies outside its slot. In the second row hair 6 is a head, head 27 a torso and
        // body 48 a pair of legs, so a range check over all items would not be enough.
        var rig = Rig(0);
        rig.SetSkinTone(skin);
        rig.SetHairStyle(hair);
        rig.SetHeadCostume(head);
        rig.SetBodyCostume(body);
        rig.SetLegsCostume(legs);
        Assert.Equal(0, rig.currentSkinTone);
        Assert.Equal(0, rig.currentHair!.itemId);
        // The head's default is the bare head, which is held as null, while torso and legs fall
        // back to real parts.
        Assert.Null(rig.currentHead);
        Assert.Equal(27, rig.currentTorso!.itemId);
        Assert.Equal(48, rig.currentLegs!.itemId);
    }

    [Fact]
    public void A_rig_missing_a_part_leaves_the_setup_lists_untouched()
    {
        var rig = Rig(0);
        var setup = rig.GetComponent<CharacterSetup>()!;
        int before = setup.heads.Count;
        var pug = rig.transform.Find(RigBlueprint.RootName + "/c20_pug/c20_1head")!;
        pug.gameObject.name = "renamed";
        // Emptying the list first makes a partial fill visible: a search that stored heads before
        // it met the missing part would leave some here.
        setup.heads.Clear();
        Assert.False(setup.FindCostumeItemTransforms());
        Assert.Empty(setup.heads);
        // Restoring the name lets the path resolve again, and the same rig then fills up to its
        // earlier count.
        pug.gameObject.name = "c20_1head";
        Assert.True(setup.FindCostumeItemTransforms());
        Assert.Equal(before, setup.heads.Count);
    }
}

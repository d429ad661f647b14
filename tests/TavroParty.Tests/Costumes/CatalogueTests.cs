/*
 * Pins down the costume catalogue, in which an item's id is also its index: 0 to 5 are hair, 6 to
 * 26 heads, 27 to 47 bodies and 48 to 68 legs. Owned items are saved by id and pictures are looked
 * up from it, so moving a record would change what a player owns and sees. Tests that need only
 * the records build the library without art, and those that look up pictures load the shared test
 * art.
 */
using TavroParty.Costumes;
using Theme = TavroParty.Costumes.Costumes;

namespace TavroParty.Tests.Costumes;

public sealed class CatalogueTests
{
    private static CostumeItemsLibrary Library() => CostumeArtFixture.NewLibrary(withArt: false);

    [Fact]
    public void Every_id_equals_its_index_and_each_slot_holds_one_default_eleven_common_four_rare_five_legendary()
    {
        var items = Library().GetAllCostumeItemsList();
        // Six hair styles plus three slots of 1 + 11 + 4 + 5 = 21 items make 69.
        Assert.Equal(69, items.Length);
        for (int i = 0; i < items.Length; i++) Assert.Equal(i, items[i].itemID);
        foreach (var type in new[] { CharacterItemType.Head, CharacterItemType.Body, CharacterItemType.Legs })
        {
            int Count(Rarity r) => items.Count(x => x.itemType == type && x.itemRarity == r);
            Assert.Equal((1, 11, 4, 5), (Count(Rarity.Default), Count(Rarity.Common), Count(Rarity.Rare), Count(Rarity.Legendary)));
            // The exclusive item is one of the slot's five legendary items, which leaves four
            // others.
            var exclusive = Assert.Single(items, x => x.itemType == type && x.isExclusive);
            Assert.Equal(Theme.Pug, exclusive.associatedCostume);
            Assert.Equal(Rarity.Legendary, exclusive.itemRarity);
        }
        Assert.All(items.Take(6), h => Assert.Equal((CharacterItemType.Hair, Rarity.Common, false), (h.itemType, h.itemRarity, h.hidesHair)));
    }

    /// <summary>
    /// With allHairExcepted, a head is flagged as hiding hair but lists all six styles as
    /// exceptions, as heads 6 and 22 do, so the flag alone does not tell whether hair is hidden.
    /// </summary>
    [Theory]
    [InlineData(6, true, false, true)]
    [InlineData(9, false, false, false)]
    [InlineData(18, true, false, false)]
    [InlineData(19, true, true, false)]
    [InlineData(21, true, true, false)]
    [InlineData(22, true, false, true)]
    [InlineData(23, true, true, false)]
    [InlineData(26, true, false, false)]
    public void Head_flags_follow_their_theme(int id, bool hidesHair, bool coversFace, bool allHairExcepted)
    {
        var item = Library().GetCostumeItem(id)!;
        Assert.Equal((hidesHair, coversFace), (item.hidesHair, item.coversFace));
        var all = new[] { 0, 1, 2, 3, 4, 5 };
        Assert.Equal(allHairExcepted ? all : Array.Empty<int>(), item.hairHideExceptionsMale);
        Assert.Equal(allHairExcepted ? all : Array.Empty<int>(), item.hairHideExceptionsFemale);
        // Every slot has 21 items in the same theme order, so adding 21 to a head's id gives the
        // matching body: 19 leads to 40. Bodies carry neither head flag.
        var body = Library().GetCostumeItem(id + 21)!;
        Assert.Equal((CharacterItemType.Body, false, false, item.associatedCostume, item.itemRarity), (body.itemType, body.hidesHair, body.coversFace, body.associatedCostume, body.itemRarity));
    }

    [Fact]
    public void Lookups_clamp_or_answer_none_for_out_of_range_input()
    {
        var lib = CostumeArtFixture.NewLibrary();
        Assert.Null(lib.GetDefaultCostumeItem(CharacterItemType.Hair));
        Assert.Null(lib.GetDefaultCostumeItem(CharacterItemType.SkinTone));
        Assert.Equal(48, lib.GetDefaultCostumeItem(CharacterItemType.Legs)!.itemID);
        // Item lookups answer null outside 0 to 68, whereas the picture lookups below clamp to the
        // nearest entry.
        Assert.Null(lib.GetCostumeItem(69));
        Assert.Null(lib.GetCostumeItem(-1));
        // Hair has no thumbnails, so an id is shifted down by 6 first: 3 becomes -3 and clamps to
        // the first picture, and 500 clamps to the last.
        Assert.Same(lib.costumeItemThumbnails[0], lib.GetItemUnlockedThumbnails(3));
        Assert.Same(lib.costumeItemLockedThumbnails[^1], lib.GetItemLockedThumbnails(500));
        // Portrait layers are indexed by the id itself, without that shift, so 100 clamps to 68.
        Assert.Same(lib.allCostumeAvatars[68], lib.GetCostumeAvatar(100));
        // Skin portraits exist for male and female only; with either of those, a tone too high
        // clamps to the last, index 2.
        Assert.Null(lib.GetSkinAvatar(1, ItemGender.Unisex));
        Assert.Same(lib.skinAvatarsFemale[2], lib.GetSkinAvatar(9, ItemGender.Female));
        Assert.Same(lib.skinTexturesFemale[2], lib.GetSkinTexture(7, 1));
        Assert.Same(lib.commonCostumeTexturesMale[11], lib.GetCommonItemTexture(20, 0));
    }

    [Fact]
    public void A_second_initialize_keeps_the_records_others_hold()
    {
        var lib = Library();
        var held = lib.GetCostumeItem(30);
        // Initialising again must not build new records, or references held elsewhere would no
        // longer match the catalogue.
        lib.Initialize();
        Assert.Same(held, lib.GetCostumeItem(30));
    }

    [Fact]
    public void Every_thumbnail_and_portrait_layer_exists_and_owned_and_locked_pictures_differ()
    {
        var lib = CostumeArtFixture.NewLibrary();
        // 69 items less the 6 hair styles leave 63 thumbnails.
        Assert.Equal(63, lib.costumeItemThumbnails.Count);
        Assert.Equal(63, lib.costumeItemLockedThumbnails.Count);
        for (int k = 0; k < 63; k++)
            Assert.NotEqual(lib.costumeItemThumbnails[k].Pixels, lib.costumeItemLockedThumbnails[k].Pixels);
        // Head and body items other than the bare default head have a layer with something on it.
        for (int id = 7; id <= 47; id++) Assert.True(lib.allCostumeAvatars[id]!.Width > 1, $"item {id} has no portrait layer");
        // A layer one pixel wide counts as empty, so anything wider is taken as drawn.
        Assert.All(lib.allMaleAvatarHair.Concat(lib.allFemaleAvatarHair).Concat(lib.skinAvatarsMale).Concat(lib.skinAvatarsFemale), t => Assert.True(t!.Width > 1));
    }
}

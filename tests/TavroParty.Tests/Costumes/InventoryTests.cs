/*
 * Tests which costume items a player owns, what the next one costs and how a random purchase
 * works. Launch starts a game on an in-memory store and returns the fixture with its inventory.
 * Tests then change the inventory or wallet and compare it with the ids and currency kept in the
 * profile. Prices depend on how many items of a type and rarity are owned, so the order of unlocks
 * and price checks matters.
 */
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Storage;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Costumes;

public sealed class InventoryTests
{
    /// <summary>
    /// The seed runs after the fixture is built and before the game launches, so the inventory
    /// starts up on data that looks saved by an earlier session. It needs the fixture first,
    /// because a seed may write through a new UserController instead of the store it is given.
    /// </summary>
    private static (GameFixture game, CostumeItemInventory inventory) Launch(Action<IPreferenceStore>? seed = null)
    {
        var store = new MemoryPreferenceStore();
        var game = new GameFixture(store);
        seed?.Invoke(store);
        var root = game.Launch();
        return (game, root.costumeItemsInventory);
    }

    [Fact]
    public void A_fresh_profile_owns_the_defaults_and_the_exclusive_items_in_that_order()
    {
        var (game, inv) = Launch();
        Assert.Equal(new[] { 6, 27, 48, 26, 47, 68 }, game.Profile.GetUnlockedCostumeItemIDs());
        Assert.Equal(new[] { 6, 27, 48, 26, 47, 68 }, inv.GetUnlockedCostumeItems().Select(i => i.itemID));
        Assert.True(inv.IsExclusiveItemUnlocked());
        // A second Initialize must not add the starting items again, either to the inventory or to
        // the stored ids.
        inv.Initialize();
        Assert.Equal(6, inv.GetUnlockedCostumeItems().Count);
        Assert.Equal(6, game.Profile.GetUnlockedCostumeItemIDs().Count);
    }

    [Fact]
    public void Owning_item_after_item_rewrites_the_stored_list_in_place_with_the_same_text_as_ever()
    {
        var (game, inv) = Launch();
        var expected = new List<int> { 6, 27, 48, 26, 47, 68 };
        // Every common and rare head, body and legs item, one after the other, as the roulette would own them.
        var ids = Enumerable.Range(0, 69).Where(id => !expected.Contains(id) && GameManager.instance!.costumeItemsLibrary.GetCostumeItem(id) is { isExclusive: false }).ToList();
        // Guards against a filter that matches little or nothing, which would let the loop below
        // pass without testing much.
        Assert.True(ids.Count > 40, $"{ids.Count} items to own");
        foreach (int id in ids)
        {
            // The first pays the runtime's first use of the path.
            long bytes = TavroParty.Testing.Allocations.Steady(() => inv.UnlockCostumeItem(id), rounds: 1);
            // From the second item on, unlocking must not allocate at all.
            if (id != ids[0]) Assert.Equal(0, bytes);
            expected.Add(id);
            // The stored text is compared with a full encoding of the whole list after each step,
            // so an in-place append that differs by one character fails at the item that caused
            // it.
            Assert.Equal(UserController.EncodeIntArray(expected.ToArray()), game.Store.GetString(Constants.Progress.unlockedCostumeItems));
        }
        Assert.Equal(expected, game.Profile.GetUnlockedCostumeItemIDs());
    }

    /// <summary>
    /// Each array lists the price before each unlock, so its length is the size of the group.
    /// Common heads start at 200 and rise by 300: after two unlocks the next costs 800, and the
    /// eleventh and last costs 3200.
    /// </summary>
    [Theory]
    [InlineData(CharacterItemType.Head, Rarity.Common, new[] { 200, 500, 800, 1100, 1400, 1700, 2000, 2300, 2600, 2900, 3200 })]
    [InlineData(CharacterItemType.Body, Rarity.Common, new[] { 200, 500, 800, 1100, 1400, 1700, 2000, 2300, 2600, 2900, 3200 })]
    [InlineData(CharacterItemType.Head, Rarity.Rare, new[] { 10000, 12500, 15000, 17500 })]
    [InlineData(CharacterItemType.Body, Rarity.Rare, new[] { 7500, 9500, 11500, 13500 })]
    [InlineData(CharacterItemType.Legs, Rarity.Rare, new[] { 7500, 9500, 11500, 13500 })]
    [InlineData(CharacterItemType.Head, Rarity.Legendary, new[] { 40, 90, 140, 190 })]
    [InlineData(CharacterItemType.Legs, Rarity.Legendary, new[] { 30, 70, 110, 150 })]
    public void Prices_climb_the_ladder_as_the_group_is_unlocked(CharacterItemType type, Rarity rarity, int[] ladder)
    {
        var (_, inv) = Launch();
        var random = new GameRandom(3);
        foreach (var price in ladder)
        {
            Assert.Equal(price, inv.GetNextUnlockCost(type, rarity));
            // Picking only chooses an item; the separate unlock makes it owned and moves the price
            // on. No currency is involved here.
            var won = inv.PickRandomUnlockable(type, rarity, random)!;
            inv.UnlockCostumeItem(won.itemID);
        }
        // With the group used up there is nothing left to pick, yet the price still goes one step
        // further: 3200 + 300 = 3500 for common heads.
        Assert.Null(inv.PickRandomUnlockable(type, rarity, random));
        Assert.Equal(ladder[^1] + (ladder.Length > 1 ? ladder[1] - ladder[0] : 0), inv.GetNextUnlockCost(type, rarity));
    }

    [Fact]
    public void Owned_ids_from_the_store_price_their_group_and_unknown_ids_are_skipped()
    {
        // Items 7 and 8 are common heads, so the next one costs 200 + 2 × 300 = 800, while the
        // other groups stay at their first price. The unknown 900 yields no item but keeps its
        // place in the stored ids, and the six starting items are added behind it.
        var (game, inv) = Launch(s => new UserController().SetIntArray(Constants.Progress.unlockedCostumeItems, new[] { 7, 8, 900 }));
        Assert.Equal(800, inv.GetNextUnlockCost(CharacterItemType.Head, Rarity.Common));
        Assert.Equal(200, inv.GetNextUnlockCost(CharacterItemType.Body, Rarity.Common));
        Assert.Equal(40, inv.GetNextUnlockCost(CharacterItemType.Head, Rarity.Legendary));
        Assert.DoesNotContain(inv.GetUnlockedCostumeItems(), i => i.itemID == 900);
        Assert.Equal(new[] { 7, 8, 900, 6, 27, 48, 26, 47, 68 }, game.Profile.GetUnlockedCostumeItemIDs());
    }

    /// <summary>
    /// The cheapest ways in are 200 bucks for a common item and 30 diamonds for legendary legs. 199
    /// and 29 are one short of both, and reaching either limit is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 40, true)]
    [InlineData(199, 29, false)]
    [InlineData(199, 30, true)]
    [InlineData(200, 0, true)]
    public void Affordability_checks_every_group(int bucks, int diamonds, bool affordable)
    {
        var (game, inv) = Launch();
        game.Profile.SetStandardCurrency(bucks);
        game.Profile.SetPremiumCurrency(diamonds);
        Assert.Equal(affordable, inv.GetIsAnyItemAffordable());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(977)]
    public void Seeded_random_purchases_never_give_owned_or_exclusive_items_and_stop_cleanly(int seed)
    {
        var (game, inv) = Launch();
        game.Profile.SetPremiumCurrency(100000);
        var random = new GameRandom(seed);
        var won = new List<int>();
        // Ten attempts at a group of four, so the fifth returns null and ends the loop. The
        // balance check there shows that a failed purchase is free.
        for (int i = 0; i < 10; i++)
        {
            int diamondsBefore = game.Profile.GetPremiumCurrency();
            var item = inv.PurchaseRandomItem(CharacterItemType.Body, Rarity.Legendary, random);
            if (item == null)
            {
                Assert.Equal(diamondsBefore, game.Profile.GetPremiumCurrency());
                break;
            }
            Assert.False(item.isExclusive);
            Assert.DoesNotContain(item.itemID, won);
            won.Add(item.itemID);
        }
        // Sorted because the seed decides the order in which the items are won.
        Assert.Equal(new[] { 43, 44, 45, 46 }, won.Order());
        // The four prices add up to 360, which leaves 99640 whatever the order of the items.
        Assert.Equal(100000 - (30 + 70 + 110 + 150), game.Profile.GetPremiumCurrency());
    }

    [Fact]
    public void A_purchase_the_wallet_cannot_cover_charges_nothing_and_unlocks_nothing()
    {
        var (game, inv) = Launch();
        // One short of the 200 the first common head costs.
        game.Profile.SetStandardCurrency(199);
        Assert.Null(inv.PurchaseRandomItem(CharacterItemType.Head, Rarity.Common, new GameRandom(1)));
        Assert.Equal(199, game.Profile.GetStandardCurrency());
        Assert.Equal(6, inv.GetUnlockedCostumeItems().Count);
        Assert.Null(inv.PurchaseRandomItem(CharacterItemType.Head, Rarity.Default, new GameRandom(1)));
    }
}

using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;

namespace TavroParty.Costumes;

/// <summary>
/// The costume items the player owns, persisted through the profile's ID list, and the price of the next
/// unlock of a group (one slot and one rarity). The price rises with every non-exclusive item of the group
/// already owned. Sits on the persistent root beside the catalogue.
/// </summary>
public sealed class CostumeItemInventory : Component
{
    public List<CostumeItem> allCostumeItems = new();
    public List<CostumeItem> unlockedCostumeItems = new();
    public CostumeItemsLibrary? costumeLibrary;
    public PlayerProfileManager? profileManager;

    public bool isInitialized { get; private set; }

    private static readonly CharacterItemType[] SoldTypes = { CharacterItemType.Head, CharacterItemType.Body, CharacterItemType.Legs };
    private static readonly Rarity[] SoldRarities = { Rarity.Common, Rarity.Rare, Rarity.Legendary };
    [NonCopied] private readonly List<CostumeItem> scratch = new();

    public void Initialize()
    {
        costumeLibrary ??= GetComponent<CostumeItemsLibrary>() ?? GameManager.instance?.costumeItemsLibrary;
        profileManager ??= GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        if (costumeLibrary == null)
        {
            Log.Error($"CostumeItemInventory on '{transform.GetPath()}': no CostumeItemsLibrary beside it; nothing can be owned");
            return;
        }
        costumeLibrary.Initialize();
        allCostumeItems = new List<CostumeItem>(costumeLibrary.GetAllCostumeItemsList());

        // Room for the whole catalogue, so owning one more never grows the list.
        unlockedCostumeItems = new List<CostumeItem>(allCostumeItems.Count);
        IReadOnlyList<int> stored = profileManager?.unlockedCostumeItemIDs ?? (IReadOnlyList<int>)Array.Empty<int>();
        for (int i = 0; i < stored.Count; i++)
        {
            var item = costumeLibrary.GetCostumeItem(stored[i]);
            if (item == null)
            {
                // A stored ID outside the catalogue (an old or edited save) is skipped so the owned list stays valid.
                Log.Once(LogLevel.Warning, "inventory-unknown-id-" + stored[i], $"CostumeItemInventory: stored item ID {stored[i]} is not in the catalogue; ignored");
                continue;
            }
            if (!unlockedCostumeItems.Contains(item)) unlockedCostumeItems.Add(item);
        }

        for (int i = 0; i < allCostumeItems.Count; i++)
            if (allCostumeItems[i].itemRarity == Rarity.Default) UnlockCostumeItem(allCostumeItems[i].itemID);
        UnlockExclusiveCostumeItems(false);
        isInitialized = true;
    }

    public void UnlockCostumeItem(int givenItemID)
    {
        if (IsItemUnlocked(givenItemID)) return;
        var item = costumeLibrary?.GetCostumeItem(givenItemID);
        if (item == null)
        {
            Log.Once(LogLevel.Warning, "inventory-unlock-unknown-" + givenItemID, $"CostumeItemInventory: cannot unlock unknown item ID {givenItemID}");
            return;
        }
        unlockedCostumeItems.Add(item);
        if (profileManager == null) return;
        if (profileManager.unlockedCostumeItemIDs.Contains(givenItemID)) return;
        profileManager.AddUnlockedCostumeItemID(givenItemID);
    }

    public void UnlockExclusiveCostumeItems(bool alsoEquipImmediately)
    {
        for (int i = 0; i < allCostumeItems.Count; i++)
        {
            var item = allCostumeItems[i];
            if (!item.isExclusive) continue;
            UnlockCostumeItem(item.itemID);
            if (!alsoEquipImmediately || profileManager == null) continue;
            switch (item.itemType)
            {
                case CharacterItemType.Head: profileManager.SetHeadID(item.itemID); break;
                case CharacterItemType.Body: profileManager.SetTorsoID(item.itemID); break;
                case CharacterItemType.Legs: profileManager.SetLegsID(item.itemID); break;
            }
        }
    }

    public bool IsItemUnlocked(int givenItemID)
    {
        for (int i = 0; i < unlockedCostumeItems.Count; i++)
            if (unlockedCostumeItems[i].itemID == givenItemID) return true;
        return false;
    }

    public bool IsExclusiveItemUnlocked()
    {
        for (int i = 0; i < unlockedCostumeItems.Count; i++)
            if (unlockedCostumeItems[i].isExclusive) return true;
        return false;
    }

    /// <summary>The owned list itself, in the order the items were added; read it, never change it.</summary>
    public List<CostumeItem> GetUnlockedCostumeItems() => unlockedCostumeItems;

    public int GetNextUnlockCost(CharacterItemType givenItemType, Rarity givenItemRarity)
    {
        int owned = 0;
        for (int i = 0; i < unlockedCostumeItems.Count; i++)
        {
            var item = unlockedCostumeItems[i];
            if (item.itemType == givenItemType && item.itemRarity == givenItemRarity && !item.isExclusive) owned++;
        }
        return GetBaseCost(givenItemType, givenItemRarity) + GetCostIncrease(givenItemType, givenItemRarity) * owned;
    }

    public int GetBaseCost(CharacterItemType givenItemType, Rarity givenItemRarity)
    {
        if (givenItemType is not (CharacterItemType.Head or CharacterItemType.Body or CharacterItemType.Legs)) return 0;
        bool head = givenItemType == CharacterItemType.Head;
        return givenItemRarity switch
        {
            Rarity.Common => 200,
            Rarity.Rare => head ? 10000 : 7500,
            Rarity.Legendary => head ? 40 : 30,
            _ => 0,
        };
    }

    public int GetCostIncrease(CharacterItemType givenItemType, Rarity givenItemRarity)
    {
        if (givenItemType is not (CharacterItemType.Head or CharacterItemType.Body or CharacterItemType.Legs)) return 300;
        bool head = givenItemType == CharacterItemType.Head;
        return givenItemRarity switch
        {
            Rarity.Rare => head ? 2500 : 2000,
            Rarity.Legendary => head ? 50 : 40,
            _ => 300,
        };
    }

    /// <summary>Whether the wallet covers the next unlock of any group (an exhausted group's price still counts).</summary>
    public bool GetIsAnyItemAffordable()
    {
        int bucks = Bucks(), diamonds = Diamonds();
        for (int t = 0; t < SoldTypes.Length; t++)
            for (int r = 0; r < SoldRarities.Length; r++)
            {
                var rarity = SoldRarities[r];
                int price = GetNextUnlockCost(SoldTypes[t], rarity);
                int balance = rarity == Rarity.Legendary ? diamonds : bucks;
                if (price <= balance) return true;
            }
        return false;
    }

    /// <summary>The items of a group the random unlock may still give: not owned, not exclusive, in ID order.</summary>
    public void GetUnlockableItems(CharacterItemType givenItemType, Rarity givenItemRarity, List<CostumeItem> results)
    {
        for (int i = 0; i < allCostumeItems.Count; i++)
        {
            var item = allCostumeItems[i];
            if (item.itemType == givenItemType && item.itemRarity == givenItemRarity && !item.isExclusive && !IsItemUnlocked(item.itemID))
                results.Add(item);
        }
    }

    /// <summary>A uniformly chosen unlockable item of the group, or null when every item of it is owned.</summary>
    public CostumeItem? PickRandomUnlockable(CharacterItemType givenItemType, Rarity givenItemRarity, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        scratch.Clear();
        GetUnlockableItems(givenItemType, givenItemRarity, scratch);
        if (scratch.Count == 0) return null;
        var chosen = scratch[random.Range(0, scratch.Count)];
        scratch.Clear();
        return chosen;
    }

    /// <summary>
    /// Pays for the next item of a group and unlocks a random one of it. Nothing is charged when the group is
    /// exhausted, the group is not sold (default items), or the wallet does not cover the price; the answer is
    /// then null.
    /// </summary>
    public CostumeItem? PurchaseRandomItem(CharacterItemType givenItemType, Rarity givenItemRarity, GameRandom random)
    {
        if (givenItemRarity is not (Rarity.Common or Rarity.Rare or Rarity.Legendary)) return null;
        var chosen = PickRandomUnlockable(givenItemType, givenItemRarity, random);
        if (chosen == null) return null;
        var wallet = GameManager.instance?.currencyManager;
        if (wallet == null) return null;
        int price = GetNextUnlockCost(givenItemType, givenItemRarity);
        bool paid = givenItemRarity == Rarity.Legendary ? wallet.DeductPremiumCurrency(price) : wallet.DeductStandardCurrency(price);
        if (!paid) return null;
        UnlockCostumeItem(chosen.itemID);
        return chosen;
    }

    private int Bucks() => GameManager.instance?.currencyManager?.GetStandardCurrency() ?? profileManager?.GetStandardCurrency() ?? 0;
    private int Diamonds() => GameManager.instance?.currencyManager?.GetPremiumCurrency() ?? profileManager?.GetPremiumCurrency() ?? 0;
}

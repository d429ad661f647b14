using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// The fixed list of every wearable item (built in code, index = item ID) and the pictures that go with it:
/// skin and theme textures for the rigs, menu thumbnails and the portrait layers. Every lookup builds the
/// list on first use, so nobody needs a separate start-up call.
/// </summary>
public sealed class CostumeItemsLibrary : Component
{
    public const int ItemCount = 69;
    public const int HairCount = 6;
    public const int SkinToneCount = 3;
    public const int ThemeCount = 21;
    public const int FirstHeadID = 6;
    public const int FirstBodyID = 27;
    public const int FirstLegsID = 48;

    public CostumeItem[] allCostumeItems = Array.Empty<CostumeItem>();
    public bool isInitialized;

    public List<Texture> skinTexturesMale = new();
    public List<Texture> skinTexturesFemale = new();
    public List<Texture> commonCostumeTexturesMale = new();
    public List<Texture> commonCostumeTexturesFemale = new();
    public List<Texture> costumeItemThumbnails = new();
    public List<Texture> costumeItemLockedThumbnails = new();
    public Texture?[] allCostumeAvatars = new Texture?[ItemCount];
    public Texture?[] allMaleAvatarHair = new Texture?[HairCount];
    public Texture?[] allFemaleAvatarHair = new Texture?[HairCount];
    public Texture?[] skinAvatarsMale = new Texture?[SkinToneCount];
    public Texture?[] skinAvatarsFemale = new Texture?[SkinToneCount];

    /// <summary>The art the textures came from (sprites of the rigs, portraits); null until <see cref="LoadArt"/>.</summary>
    public CharacterArt? art;

    private static readonly int[] AllHair = { 0, 1, 2, 3, 4, 5 };

    public void Initialize()
    {
        if (isInitialized) return;
        LoadItemsData();
        isInitialized = true;
    }

    public void LoadItemsData() => allCostumeItems = CatalogueItems();

    /// <summary>Every item of the catalogue by ID, as a new array (the art loader paints from it off the main thread).</summary>
    public static CostumeItem[] CatalogueItems()
    {
        var items = new CostumeItem[ItemCount];
        for (int id = 0; id < HairCount; id++)
            items[id] = new CostumeItem { itemID = id, itemType = CharacterItemType.Hair, associatedCostume = Costumes.Default, itemRarity = Rarity.Common };

        for (int c = 0; c < ThemeCount; c++)
        {
            var theme = (Costumes)c;
            var rarity = RarityOfTheme(theme);
            bool exclusive = theme == Costumes.Pug;
            var head = new CostumeItem
            {
                itemID = FirstHeadID + c, associatedCostume = theme, itemType = CharacterItemType.Head,
                itemRarity = rarity, isExclusive = exclusive,
                hidesHair = theme == Costumes.Default || c >= (int)Costumes.Robot,
                coversFace = theme is Costumes.Skeleton or Costumes.Zombie or Costumes.Clown,
            };
            if (theme is Costumes.Default or Costumes.FunkMaster)
            {
                // These heads nominally hide hair but let every style through, so hair stays visible.
                head.hairHideExceptionsMale.AddRange(AllHair);
                head.hairHideExceptionsFemale.AddRange(AllHair);
            }
            items[head.itemID] = head;
            items[FirstBodyID + c] = new CostumeItem { itemID = FirstBodyID + c, associatedCostume = theme, itemType = CharacterItemType.Body, itemRarity = rarity, isExclusive = exclusive };
            items[FirstLegsID + c] = new CostumeItem { itemID = FirstLegsID + c, associatedCostume = theme, itemType = CharacterItemType.Legs, itemRarity = rarity, isExclusive = exclusive };
        }
        return items;
    }

    /// <summary>
    /// Paints every thumbnail and portrait layer the catalogue will ask for (safe on a worker thread: each
    /// picture is painted under its cache's lock), so loading the art on the main thread only looks them up.
    /// </summary>
    public static void PaintAhead(CharacterArt characterArt)
    {
        var items = CatalogueItems();
        var thumbs = characterArt.Thumbnails;
        for (int id = FirstHeadID; id < ItemCount; id++)
        {
            thumbs.Owned(items[id]);
            thumbs.Locked(items[id]);
        }
        var layers = characterArt.PortraitLayers;
        for (int id = 0; id < ItemCount; id++) layers.ItemLayer(items[id]);
        for (int h = 0; h < HairCount; h++)
        {
            layers.HairLayer(0, h);
            layers.HairLayer(1, h);
        }
        for (int t = 0; t < SkinToneCount; t++)
        {
            layers.SkinLayer(0, t);
            layers.SkinLayer(1, t);
        }
    }

    public static Rarity RarityOfTheme(Costumes theme) => theme switch
    {
        Costumes.Default => Rarity.Default,
        >= Costumes.Lime and <= Costumes.Grape => Rarity.Common,
        >= Costumes.Robot and <= Costumes.Zombie => Rarity.Rare,
        _ => Rarity.Legendary,
    };

    /// <summary>The record of an ID, or null for an ID outside the catalogue.</summary>
    public CostumeItem? GetCostumeItem(int givenID)
    {
        Initialize();
        return (uint)givenID < (uint)allCostumeItems.Length ? allCostumeItems[givenID] : null;
    }

    public CostumeItem? GetDefaultCostumeItem(CharacterItemType givenType)
    {
        Initialize();
        for (int i = 0; i < allCostumeItems.Length; i++)
        {
            var item = allCostumeItems[i];
            if (item.itemRarity == Rarity.Default && item.itemType == givenType) return item;
        }
        return null;
    }

    public CostumeItem[] GetAllCostumeItemsList()
    {
        Initialize();
        return allCostumeItems;
    }

    public Texture? GetSkinTexture(int skinTone, int givenGender)
    {
        Initialize();
        return Clamped(givenGender != 0 ? skinTexturesFemale : skinTexturesMale, skinTone);
    }

    /// <summary>The theme texture of the default models; <paramref name="givenID"/> is a theme value.</summary>
    public Texture? GetCommonItemTexture(int givenID, int givenGender)
    {
        Initialize();
        return Clamped(givenGender != 0 ? commonCostumeTexturesFemale : commonCostumeTexturesMale, givenID);
    }

    public Texture? GetItemUnlockedThumbnails(int givenID)
    {
        Initialize();
        return Clamped(costumeItemThumbnails, givenID - FirstHeadID);
    }

    public Texture? GetItemLockedThumbnails(int givenID)
    {
        Initialize();
        return Clamped(costumeItemLockedThumbnails, givenID - FirstHeadID);
    }

    public Texture? GetCostumeAvatar(int givenID)
    {
        Initialize();
        return allCostumeAvatars[Math.Clamp(givenID, 0, allCostumeAvatars.Length - 1)];
    }

    public Texture? GetSkinAvatar(int skinTone, ItemGender givenGender) => givenGender switch
    {
        ItemGender.Male => ClampedArray(skinAvatarsMale, skinTone),
        ItemGender.Female => ClampedArray(skinAvatarsFemale, skinTone),
        _ => null,
    };

    public Texture? GetHairAvatar(int hairId, ItemGender givenGender) => givenGender switch
    {
        ItemGender.Male => ClampedArray(allMaleAvatarHair, hairId),
        ItemGender.Female => ClampedArray(allFemaleAvatarHair, hairId),
        _ => null,
    };

    /// <summary>
    /// Fills every texture list from the character art. The lists keep their editor-style indexing: skins by
    /// tone, theme textures by theme value (0..11), thumbnails from item 6 on, avatars by item ID.
    /// </summary>
    public void LoadArt(CharacterArt characterArt)
    {
        ArgumentNullException.ThrowIfNull(characterArt);
        Initialize();
        art = characterArt;
        skinTexturesMale = characterArt.SkinAtlases(0);
        skinTexturesFemale = characterArt.SkinAtlases(1);
        commonCostumeTexturesMale = characterArt.ThemeAtlases(0);
        commonCostumeTexturesFemale = characterArt.ThemeAtlases(1);
        var thumbs = characterArt.Thumbnails;
        costumeItemThumbnails = new List<Texture>(ItemCount - FirstHeadID);
        costumeItemLockedThumbnails = new List<Texture>(ItemCount - FirstHeadID);
        for (int id = FirstHeadID; id < ItemCount; id++)
        {
            costumeItemThumbnails.Add(thumbs.Owned(allCostumeItems[id]));
            costumeItemLockedThumbnails.Add(thumbs.Locked(allCostumeItems[id]));
        }
        var layers = characterArt.PortraitLayers;
        for (int id = 0; id < ItemCount; id++) allCostumeAvatars[id] = layers.ItemLayer(allCostumeItems[id]);
        for (int h = 0; h < HairCount; h++)
        {
            allMaleAvatarHair[h] = layers.HairLayer(0, h);
            allFemaleAvatarHair[h] = layers.HairLayer(1, h);
        }
        for (int t = 0; t < SkinToneCount; t++)
        {
            skinAvatarsMale[t] = layers.SkinLayer(0, t);
            skinAvatarsFemale[t] = layers.SkinLayer(1, t);
        }
    }

    // An empty list is a set-up fault; answering none keeps a menu alive instead of throwing.
    private static Texture? Clamped(List<Texture> list, int index) =>
        list.Count == 0 ? null : list[Math.Clamp(index, 0, list.Count - 1)];

    private static Texture? ClampedArray(Texture?[] array, int index) =>
        array.Length == 0 ? null : array[Math.Clamp(index, 0, array.Length - 1)];
}

using TavroParty.Costumes;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// An item button of the character creation screen (a skin tone or hair style) or of the customize screen
/// (a costume item): it glows when chosen and, tapped, reports itself to its screen.
/// </summary>
public sealed class CostumeMenuItem : Component
{
    public const string ItemImageChildName = "Itemimage";

    /// <summary>Catalogue ID, or the skin tone or hair index on the creation screen.</summary>
    public int id;
    public MenuSelection menuType;
    public CharacterItemType characterItemType;
    public Rarity itemRarity;
    public ItemGender itemGender;
    public GameObject? ItemGlow;
    public CharacterSelectScreen? characterSelectScreen;
    public CustomizeScreen? customizationScreen;

    public void SetItemGlow(bool value) => ItemGlow?.SetActive(value);

    public bool isGlowing => ItemGlow != null && ItemGlow.activeSelf;

    public int GetItemId() => id;
    public CharacterItemType GetItemType() => characterItemType;
    public MenuSelection GetMenuType() => menuType;
    public ItemGender GetItemGender() => itemGender;
    public Rarity GetItemRarity() => itemRarity;

    /// <summary>The picture on the button (its child "Itemimage").</summary>
    public Image? ItemImage => transform.Find(ItemImageChildName)?.gameObject.GetComponent<Image>();

    public void ItemClickCallback()
    {
        MenuSounds.Play(MenuSounds.IconSelection);
        if (menuType == MenuSelection.CharacterSelect) characterSelectScreen?.SetCharacterAttributesOnCharacter(this);
        else customizationScreen?.SetCharacterAttributesOnCharacter(this);
    }
}

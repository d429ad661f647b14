using System.Numerics;
using TavroParty.Costumes;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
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

    [NonCopied] private float popElapsed = -1f;

    /// <summary>The pop of a roulette step: the button jumps to 1.2× and eases back over a second.</summary>
    public void Pop()
    {
        transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        popElapsed = 0f;
    }

    // Stepped here rather than by a timed sequence, so the roulette's steps make no garbage.
    protected override void Update()
    {
        if (popElapsed < 0f) return;
        float dt = Time.deltaTime;
        popElapsed += dt;
        var s = transform.localScale;
        transform.localScale = s + (Vector3.One - s) * MathF.Min(1f, dt * 5f);
        if (popElapsed >= 1f)
        {
            transform.localScale = Vector3.One;
            popElapsed = -1f;
        }
    }

    // A hidden button stops its pop where it is, as a stopped sequence would.
    protected override void OnDisable() => popElapsed = -1f;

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

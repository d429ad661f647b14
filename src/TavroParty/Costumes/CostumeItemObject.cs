using TavroParty.Core;
using TavroParty.Engine.Objects;

namespace TavroParty.Costumes;

/// <summary>A wearable part of a rig, tagged with the catalogue item it shows; the controller shows, hides and re-colours it.</summary>
public sealed class CostumeItemObject : Component
{
    public int itemId;
    public CharacterItemType itemType;
    public Rarity itemRarity = Rarity.Common;
    public bool coversFace;
    public bool hidesHair;
    public List<int> hairHideExceptionsMale = new();
    public List<int> hairHideExceptionsFemale = new();

    /// <summary>The catalogue used for re-colouring; the root object's when not set.</summary>
    public CostumeItemsLibrary? library;

    [NonCopied] private readonly List<CostumeSpriteRenderer> renderers = new();

    public int GetItemId() => itemId;

    /// <summary>Copies the flags of a catalogue record.</summary>
    public void CopyFrom(CostumeItem record)
    {
        itemType = record.itemType;
        itemRarity = record.itemRarity;
        coversFace = record.coversFace;
        hidesHair = record.hidesHair;
        hairHideExceptionsMale = new List<int>(record.hairHideExceptionsMale);
        hairHideExceptionsFemale = new List<int>(record.hairHideExceptionsFemale);
    }

    /// <summary>
    /// Shows or hides the part. Shown with a common item (or with the default item on a default model), every
    /// non-skin piece takes that theme's texture; rare and legendary parts keep their own.
    /// </summary>
    public void EnableItem(bool value, int givenCommonItemID, int givenGender)
    {
        var lib = Library;
        if (value && givenCommonItemID > 0 && lib != null)
        {
            var own = lib.GetCostumeItem(itemId);
            var given = lib.GetCostumeItem(givenCommonItemID);
            if (given != null && (givenCommonItemID != itemId || (own != null && own.itemRarity == Rarity.Default)))
            {
                var texture = lib.GetCommonItemTexture((int)given.associatedCostume, givenGender);
                if (renderers.Count == 0) renderers.AddRange(gameObject.GetComponentsInChildren<CostumeSpriteRenderer>(true));
                for (int i = 0; i < renderers.Count; i++)
                {
                    var r = renderers[i];
                    if (r.material == null || IsSkin(r.transform)) continue;
                    r.material.mainTexture = texture;
                }
            }
        }
        gameObject.SetActive(value);
    }

    private CostumeItemsLibrary? Library => library ?? GameManager.instance?.costumeItemsLibrary;

    // A skin marker on the piece or on a group of pieces inside this part.
    private bool IsSkin(Engine.Objects.Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<SkinRendererObject>() != null) return true;
            if (p == transform) break;
        }
        return false;
    }
}

using TavroParty.Costumes;
using TavroParty.Engine.Objects;

namespace TavroParty.Menus;

/// <summary>A page of a customize tab: the item buttons of one slot and rarity.</summary>
public sealed class CustomizeScreenPip : Component
{
    public int index_;
    public CharacterItemType itemType;
    public Rarity rarity;

    /// <summary>The page's item buttons that are shown, in hierarchy order (a fresh list).</summary>
    public List<CostumeMenuItem> GetButtonsInPip() => gameObject.GetComponentsInChildren<CostumeMenuItem>(includeInactive: false);

    /// <summary>Every item button of the page, hidden ones included (a fresh list).</summary>
    public List<CostumeMenuItem> GetAllButtonsInPip() => gameObject.GetComponentsInChildren<CostumeMenuItem>(includeInactive: true);

    /// <summary>Every item button of the page, hidden ones included, into <paramref name="results"/> (cleared first): no new list.</summary>
    public void GetAllButtonsInPip(List<CostumeMenuItem> results)
    {
        results.Clear();
        gameObject.GetComponentsInChildren(results, includeInactive: true);
    }
}

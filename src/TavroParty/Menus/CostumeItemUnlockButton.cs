using TavroParty.Core;
using System.Globalization;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>The customize screen's Unlock button: a usable and a greyed look, the price, and bucks or diamond icons.</summary>
public sealed class CostumeItemUnlockButton : Component
{
    public GameObject? lockedButton;
    public GameObject? unlockedButton;
    public Label? costLocked;
    public Label? costUnlocked;
    public GameObject? bucksIconLocked;
    public GameObject? bucksIconUnlocked;
    public GameObject? diamondsIconLocked;
    public GameObject? diamondsIconUnlocked;

    [NonCopied] private int shownCost = int.MinValue;

    public void Unlock(bool givenStatus)
    {
        unlockedButton?.SetActive(givenStatus);
        lockedButton?.SetActive(!givenStatus);
    }

    public void SetCostAmount(int givenAmount)
    {
        if (givenAmount == shownCost) return;
        shownCost = givenAmount;
        // Written into the labels' own characters: a new price after a spin makes no garbage.
        if (costLocked != null) CurrencyFormat.Show(costLocked, givenAmount);
        if (costUnlocked != null) CurrencyFormat.Show(costUnlocked, givenAmount);
    }

    public void SetCostCurrency(bool isBucks)
    {
        bucksIconLocked?.SetActive(isBucks);
        bucksIconUnlocked?.SetActive(isBucks);
        diamondsIconLocked?.SetActive(!isBucks);
        diamondsIconUnlocked?.SetActive(!isBucks);
    }
}

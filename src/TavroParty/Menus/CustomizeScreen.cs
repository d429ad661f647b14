/*
 * Runs a costume shop page by page, with ShowPip as the hub: Enable, the tab and arrow callbacks
 * and the scroll check in Update go through it, and it moves the current page, tab and rarity
 * together. Enable must run first, since it finds the profile and library and fills the button
 * lists that later steps search. UnlockButtonCallback pays, records the winner and starts
 * Roulette, which ends in FinishUnlock; Disable calls FinishUnlock itself when the spin is cut
 * short. Video rewards come back through the AdsManager.AdCompleted event, held from Enable to
 * Disable.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Menus;

/// <summary>
/// The customize screen: the player's avatar, the Head, Body and Legs tabs, and on each tab a strip of
/// pages, one per rarity, with the item buttons. An owned item equips on a tap (the equipped one comes off
/// again). Unlock pays for the next item of the page's group and a short roulette over the page's locked
/// items reveals which one was won; the paid item is owned from the moment of payment, so a roulette cut
/// short never loses it. A video gives free bucks once per tab every 30 minutes.
/// </summary>
public sealed class CustomizeScreen : BaseMenu
{
    public const string NoAdsText = "No Ads Available!";
    public const float RouletteStepSeconds = 0.2f;
    /// <summary>Real seconds after an accepted Unlock in which further taps are taken as the same double tap.</summary>
    public const float UnlockRepeatGuardSeconds = 0.3f;

    public List<CostumeMenuItem> customizationItemsHead = new(), customizationItemsBody = new(), customizationItemsLegs = new();
    /// <summary>
    /// A page's index_ has to equal its position in its array. Update and TurnPage pick pages by
    /// array position but compare and step from index_, so a mismatch would show the wrong page or
    /// make Update call ShowPip again frame after frame.
    /// </summary>
    public CustomizeScreenPip[] headPips = Array.Empty<CustomizeScreenPip>();
    public CustomizeScreenPip[] bodyPips = Array.Empty<CustomizeScreenPip>();
    public CustomizeScreenPip[] legsPips = Array.Empty<CustomizeScreenPip>();
    /// <summary>
    /// ShowPip sets this together with currentPipArray, currentItemType and currentRarity. Setting
    /// one alone would price the unlock for one group while listing the items of another.
    /// </summary>
    [NonCopied] public CustomizeScreenPip? currentPip;
    [NonCopied] public CustomizeScreenPip[] currentPipArray = Array.Empty<CustomizeScreenPip>();
    /// <summary>
    /// 0 shows the male avatar, 1 the female; Enable turns any non-zero gender id of the profile
    /// into 1.
    /// </summary>
    public int currentGender;
    public CharacterItemType currentItemType = CharacterItemType.Head;
    public Rarity currentRarity = Rarity.Common;
    public GameObject? headActiveState, headInActiveState, bodyActiveState, bodyInActiveState, legsActiveState, legsInActiveState;
    public GameObject? containerHead, containerBody, containerLegs;
    /// <summary>Kept from the design; nothing uses them.</summary>
    public GameObject? containerHeadCommon, containerHeadRare, containerBodyCommon, containerBodyRare, containerLegsCommon, containerLegsRare, maleGlow, femaleGlow;
    public GameObject? maleAvatar, femaleAvatar;
    public CostumeController? maleCostume, femaleCostume;
    public GameObject[] pipIndicatorsArray = Array.Empty<GameObject>();
    public GameObject? commonText, rareText, legendaryText;
    public GameObject? nextButon, prevButton;
    public CustomizeScreenAdButton? watchAdGroup;
    public CostumeItemUnlockButton? unlockButton;
    public CustomizeButtonBadge? bottomMenuButtonBadge;
    public GameObject? unlockConfetti;
    public int adRewardInCash = 500;
    /// <summary>
    /// Order matters: 0 is the head strip, 1 the body strip and 2 the legs strip, as the tab
    /// callbacks, Update and TurnPage assume. A strip missing from the end of the array is skipped,
    /// not an error.
    /// </summary>
    public ScrollSnapper[] scrollSnappers = Array.Empty<ScrollSnapper>();
    /// <summary>
    /// True from payment until the last line of FinishUnlock. While it is set, the tab, arrow,
    /// back, unlock and video callbacks return early, so the page the roulette runs on is not
    /// changed by them.
    /// </summary>
    [NonCopied] public bool unlockRandomSequenceRunning;
    [NonCopied] public PlayerProfileManager? player;
    [NonCopied] public CostumeItemsLibrary? costumeItemsLibrary;
    public HUDManager? hud;
    /// <summary>Picks the won item; the world's seeded source unless set.</summary>
    [NonCopied] public GameRandom? random;
    /// <summary>Canvas units per design unit of the page sizes.</summary>
    public float pageUnitScale = 3.6f;

    /// <summary>
    /// The paid item whose reveal is still due, or -1 when there is none. Disable reads it to
    /// finish a spin that was cut short, and FinishUnlock resets it.
    /// </summary>
    [NonCopied] private int pendingUnlockID = -1;
    [NonCopied] private KeptSequence? roulette;
    // The roulette's lists are kept: a spin from the tap to the winner makes no garbage.
    [NonCopied] private readonly List<int> unlockable = new();
    [NonCopied] private readonly List<CostumeMenuItem> rouletteSteps = new();
    /// <summary>
    /// Scratch list shared by GetUnlockableItems and Roulette. Its contents last until the next of
    /// them refills it, so don't keep results here.
    /// </summary>
    [NonCopied] private readonly List<CostumeMenuItem> pageButtons = new();
    [NonCopied] private int rouletteWinner;
    /// <summary>
    /// Compared with real time, not game time. Negative infinity lets the first tap through, as no
    /// time is earlier than it.
    /// </summary>
    [NonCopied] private double unlockGuardUntil = double.NegativeInfinity;
    /// <summary>
    /// Keeps the AdCompleted subscription single: a second Enable without a Disable would otherwise
    /// add the handler twice and pay one video's reward twice.
    /// </summary>
    [NonCopied] private bool subscribed;

    public CustomizeScreen()
    {
        type = MenuType.CustomizationScreen;
        isPopup = true;
    }

    private static CostumeItemInventory? Inventory => GameManager.instance?.costumeItemsInventory;
    private static CurrencyManager? Wallet => GameManager.instance?.currencyManager;
    private CostumeController? VisibleRig => currentGender == 0 ? maleCostume : femaleCostume;

    public override void Init()
    {
        base.Init();
        SetPipBasedOnAspectRatio(AspectRatio.Current);
    }

    public override void Enable(string arguments)
    {
        base.Enable(arguments);
        if (!subscribed)
        {
            AdsManager.AdCompleted += OnAdCompleted;
            subscribed = true;
        }
        var root = GameManager.instance;
        player = root?.profileManager ?? PlayerProfileManager.instance;
        costumeItemsLibrary = root?.costumeItemsLibrary;
        hud ??= GameObject.FindObjectOfType<HUDManager>();
        watchAdGroup?.UpdateRewardAmount(adRewardInCash);

        roulette ??= new KeptSequence(this, Roulette);
        // The lists must be filled before the thumbnails, the highlight and the item lookups,
        // which walk them. Filling again on each Enable is harmless because Fill clears first.
        PopulateButtonLists();
        SetThumbnails(customizationItemsHead);
        SetThumbnails(customizationItemsBody);
        SetThumbnails(customizationItemsLegs);

        currentGender = player != null && player.GetGenderID() != 0 ? 1 : 0;
        maleAvatar?.SetActive(currentGender == 0);
        femaleAvatar?.SetActive(currentGender == 1);
        if (player != null) VisibleRig?.DressFrom(player);
        MenuCharacters.React(VisibleRig, "Wave");

        if (headPips.Length > 0) ShowPip(headPips[0]);
        UpdateSelectionHighlight();
        UpdateUnlockButtonStatus();
        // Strips go back to page 0 to match ShowPip(headPips[0]) above. A strip left on page 2
        // would make the next Update switch the screen to that page.
        for (int i = 0; i < scrollSnappers.Length; i++) scrollSnappers[i].SnapToIndex(0);
        bottomMenuButtonBadge?.UpdateStatus();
        AnalyticsManager.instance?.LogCustomEvent(Constants.AnalyticEvents.CustomizeMenuVisited);
    }

    public override void Disable()
    {
        // Leaving in the middle of the roulette shows the won item at once; it was paid for and is owned.
        if (unlockRandomSequenceRunning && pendingUnlockID >= 0)
        {
            // The sequence is stopped before the reveal so that it can't resume later and finish
            // the same unlock a second time. FinishUnlock without celebration still equips the
            // item, refreshes the buttons and logs the purchase, but skips the sounds and
            // confetti.
            roulette?.Stop();
            FinishUnlock(pendingUnlockID, celebrate: false);
        }
        base.Disable();
        if (subscribed)
        {
            AdsManager.AdCompleted -= OnAdCompleted;
            subscribed = false;
        }
        // Comes after the cut-short reveal above, which may have just equipped the won item and so
        // changed the profile's costume ids.
        MenuServices.leaderboard?.SaveUserCostumeIDsToDB();
        bottomMenuButtonBadge?.UpdateStatus();
    }

    protected override void OnDestroy()
    {
        // Covers a screen destroyed while still subscribed. The event belongs to the AdsManager
        // class, so it would otherwise keep this object reachable and go on calling OnAdCompleted
        // on it.
        if (subscribed) AdsManager.AdCompleted -= OnAdCompleted;
        subscribed = false;
    }

    protected override void Update()
    {
        MyUpdate();
        if (currentPip == null || currentPipArray.Length == 0) return;
        // Follows a swipe: when the strip's index differs from the shown page, that page is shown.
        // Going from page 0 to 1, the first frame that reads 1 calls ShowPip, and the next finds
        // index_ already 1 and does nothing. An index outside the tab's pages is ignored.
        int snapper = currentItemType == CharacterItemType.Body ? 1 : currentItemType == CharacterItemType.Legs ? 2 : 0;
        if (snapper >= scrollSnappers.Length) return;
        int index = scrollSnappers[snapper].GetScrollIndex();
        if (index != currentPip.index_ && index >= 0 && index < currentPipArray.Length) ShowPip(currentPipArray[index]);
    }

    public override void HandleBackButton() => BackButtonCallback();

    public void BackButtonCallback()
    {
        if (unlockRandomSequenceRunning) return;
        menuController?.BackButtonCallback("PreviousMenu");
    }

    // ---- layout for the screen's shape ----

    public void SetItemsBasedOnAspectRatio() { }

    /// <summary>Pages are narrower on longer screens; rare and legendary pages keep their lower shelf to the left third.</summary>
    public void SetPipBasedOnAspectRatio(float ratio)
    {
        float r = AspectRatio.Between(ratio, 1.33f, 2.167f);
        // The page width runs from 340 design units at r = 0 to 210 at r = 1. Halfway it is 275,
        // which at the default scale of 3.6 gives pages 990 canvas units wide and 540 high.
        float w = Mathf.Lerp(340f, 210f, r);
        SizePages(headPips, w);
        SizePages(bodyPips, w);
        SizePages(legsPips, w);
    }

    private void SizePages(CustomizeScreenPip[] pips, float w)
    {
        for (int i = 0; i < pips.Length; i++)
        {
            var page = pips[i].rectTransform;
            var size = new Vector2(w, 150f) * pageUnitScale;
            page.size = size;
            // The preferred size is kept equal to the rect's size, so a layout group that reads it
            // asks for the same page size instead of undoing the one set above.
            var le = pips[i].gameObject.GetComponent<Engine.UI.LayoutElement>();
            if (le != null)
            {
                le.preferredWidth = size.X;
                le.preferredHeight = size.Y;
            }
            // The choice goes by the object's name, case-sensitive, and not by the rarity field.
            // Renaming a page object so that it loses "Rare" or "Legendary" leaves its lower shelf
            // at the old offsets.
            if (!pips[i].name.Contains("Rare", StringComparison.Ordinal) && !pips[i].name.Contains("Legendary", StringComparison.Ordinal)) continue;
            if (page.Find("Bottom") is not RectTransform bottom) continue;
            // The two insets add up to a third of the page width. For w = 240 the left one is 10
            // units and the right one 70, so at scale 3.6 the offsets are 36 and -252, and a shelf
            // anchored across the whole 864 wide page ends up 576 wide.
            float left = (w - 180f) / 6f * pageUnitScale;
            float right = -(w / 3f - (w - 180f) / 6f) * pageUnitScale;
            SetHorizontalOffsets(bottom, left, right);
        }
    }

    /// <summary>Sets a horizontally stretched element's left and right offsets from its parent's edges, keeping its vertical placement.</summary>
    private static void SetHorizontalOffsets(RectTransform rt, float offsetMinX, float offsetMaxX)
    {
        // Negative when the element is narrower than its anchors, as sizeDelta expects for a
        // stretched rect. With offsets 36 and -252 it is -288, and a pivot of 0.5 puts the
        // anchored position at 36 - 144 = -108.
        float newWidth = offsetMaxX - offsetMinX;
        rt.sizeDelta = new Vector2(newWidth, rt.sizeDelta.Y);
        rt.anchoredPosition = new Vector2(offsetMinX + newWidth * rt.pivot.X, rt.anchoredPosition.Y);
    }

    // ---- lists, thumbnails, pages ----

    public void PopulateButtonLists()
    {
        Fill(customizationItemsHead, headPips);
        Fill(customizationItemsBody, bodyPips);
        Fill(customizationItemsLegs, legsPips);
    }

    /// <summary>
    /// Takes hidden buttons too. Exclusive items that aren't owned are switched off by
    /// SetThumbnails, and they must stay in the list so that it can switch them on again once
    /// owned.
    /// </summary>
    private static void Fill(List<CostumeMenuItem> list, CustomizeScreenPip[] pips)
    {
        list.Clear();
        for (int i = 0; i < pips.Length; i++) list.AddRange(pips[i].GetAllButtonsInPip());
    }

    public void SetThumbnails(List<CostumeMenuItem> list)
    {
        var inventory = Inventory;
        var library = costumeItemsLibrary ?? GameManager.instance?.costumeItemsLibrary;
        for (int i = 0; i < list.Count; i++)
        {
            var button = list[i];
            // Without an inventory the items count as not owned. A picture the library lacks
            // leaves the button's present texture in place.
            bool owned = inventory != null && inventory.IsItemUnlocked(button.id);
            var image = button.ItemImage;
            var unlocked = library?.GetItemUnlockedThumbnails(button.id);
            var locked = library?.GetItemLockedThumbnails(button.id);
            var picture = owned ? unlocked : locked;
            if (image != null && picture != null) image.texture = picture;
            // Both pictures ready: the winner's turns owned at the roulette's reveal without garbage.
            if (unlocked != null) UISprite.Whole(unlocked);
            if (locked != null) UISprite.Whole(locked);
            var record = library?.GetCostumeItem(button.id);
            if (record != null && record.isExclusive) button.gameObject.SetActive(owned);
        }
    }

    private CustomizeScreenPip[] PagesOf(CharacterItemType tab) => tab switch
    {
        CharacterItemType.Body => bodyPips,
        CharacterItemType.Legs => legsPips,
        _ => headPips,
    };

    /// <summary>
    /// The fields are set before the helpers run, because the container, tab and unlock-button
    /// updates read them and not the argument. The arrows hide at the ends: with three pages,
    /// index_ 2 gives 2 &lt; 2, so the next arrow goes off.
    /// </summary>
    public void ShowPip(CustomizeScreenPip pip)
    {
        pip.gameObject.SetActive(true);
        currentPip = pip;
        currentItemType = pip.itemType;
        currentRarity = pip.rarity;
        currentPipArray = PagesOf(pip.itemType);
        nextButon?.SetActive(pip.index_ < currentPipArray.Length - 1);
        prevButton?.SetActive(pip.index_ > 0);
        HandleContainerTransition();
        HandleButtonTransition();
        commonText?.SetActive(pip.rarity == Rarity.Common);
        rareText?.SetActive(pip.rarity == Rarity.Rare);
        legendaryText?.SetActive(pip.rarity == Rarity.Legendary);
        for (int i = 0; i < pipIndicatorsArray.Length; i++) pipIndicatorsArray[i].SetActive(i == pip.index_);
        // The video pays standard currency, while legendary pages are priced in premium currency,
        // so the offer is hidden there. The cool-down goes by tab, hence UpdateForTab below takes
        // the item type and not the rarity.
        watchAdGroup?.gameObject.SetActive(pip.rarity != Rarity.Legendary);
        unlockButton?.SetCostCurrency(pip.rarity != Rarity.Legendary);
        UpdateUnlockButtonStatus();
        watchAdGroup?.UpdateForTab(currentItemType);
    }

    private void HandleContainerTransition()
    {
        containerHead?.SetActive(currentItemType == CharacterItemType.Head);
        containerBody?.SetActive(currentItemType == CharacterItemType.Body);
        containerLegs?.SetActive(currentItemType == CharacterItemType.Legs);
    }

    private void HandleButtonTransition()
    {
        Look(headActiveState, headInActiveState, currentItemType == CharacterItemType.Head);
        Look(bodyActiveState, bodyInActiveState, currentItemType == CharacterItemType.Body);
        Look(legsActiveState, legsInActiveState, currentItemType == CharacterItemType.Legs);
        UpdateUnlockButtonStatus();
    }

    private static void Look(GameObject? active, GameObject? inactive, bool on)
    {
        active?.SetActive(on);
        inactive?.SetActive(!on);
    }

    // ---- tabs and arrows ----

    public void HeadButtonCallback() => OpenTab(CharacterItemType.Head, 0);
    public void bodyButtonCallback() => OpenTab(CharacterItemType.Body, 1);
    public void legsButtonCallback() => OpenTab(CharacterItemType.Legs, 2);

    private void OpenTab(CharacterItemType tab, int snapper)
    {
        // Ignored during a spin because Roulette reads currentPip, and FinishUnlock uses the
        // current tab and rarity to refresh the thumbnails and choose the analytics event.
        if (unlockRandomSequenceRunning) return;
        MenuSounds.Play(MenuSounds.ButtonTap);
        var pages = PagesOf(tab);
        if (pages.Length == 0) return;
        ShowPip(pages[0]);
        if (snapper < scrollSnappers.Length) scrollSnappers[snapper].SnapToIndex(0);
    }

    public void NextButtonCallback() => TurnPage(+1);
    public void PreviousButtonCallback() => TurnPage(-1);

    private void TurnPage(int step)
    {
        if (unlockRandomSequenceRunning || currentPip == null) return;
        MenuSounds.Play(MenuSounds.ButtonTap);
        int index = currentPip.index_ + step;
        if (index >= 0 && index < currentPipArray.Length) ShowPip(currentPipArray[index]);
        int snapper = currentItemType == CharacterItemType.Body ? 1 : currentItemType == CharacterItemType.Legs ? 2 : 0;
        if (snapper < scrollSnappers.Length) scrollSnappers[snapper].SnapToIndex(index);
    }

    // ---- equipping ----

    public void UpdateSelectionHighlight()
    {
        var p = player;
        if (p == null) return;
        Highlight(customizationItemsHead, p.GetHeadID());
        Highlight(customizationItemsBody, p.GetTorsoID());
        Highlight(customizationItemsLegs, p.GetLegsID());
    }

    private static void Highlight(List<CostumeMenuItem> list, int id)
    {
        // One pass lights the match and darkens the rest, so no separate clearing is needed. An id
        // without a button in the list leaves the whole tab dark.
        for (int i = 0; i < list.Count; i++) list[i].SetItemGlow(list[i].id == id);
    }

    private List<CostumeMenuItem> ListOf(CharacterItemType slot) => slot switch
    {
        CharacterItemType.Body => customizationItemsBody,
        CharacterItemType.Legs => customizationItemsLegs,
        _ => customizationItemsHead,
    };

    public void SetCharacterAttributesOnCharacter(CostumeMenuItem item)
    {
        var inventory = Inventory;
        var p = player ?? GameManager.instance?.profileManager;
        // Items that aren't owned can't be equipped, so FinishUnlock has to run after the unlock
        // is recorded for the winner to be put on.
        if (inventory == null || p == null || !inventory.IsItemUnlocked(item.id)) return;
        var slot = item.characterItemType;
        int equipped = slot switch
        {
            CharacterItemType.Head => p.GetHeadID(),
            CharacterItemType.Body => p.GetTorsoID(),
            CharacterItemType.Legs => p.GetLegsID(),
            _ => -1,
        };
        if (equipped < 0) return;
        int id = item.id;
        // Tapping the equipped item falls back to the slot's first id, so a slot is never left
        // empty. If that first item is itself the equipped one, the same id is simply set again.
        if (id == equipped)
            id = slot == CharacterItemType.Head ? CostumeItemsLibrary.FirstHeadID : slot == CharacterItemType.Body ? CostumeItemsLibrary.FirstBodyID : CostumeItemsLibrary.FirstLegsID;
        Highlight(ListOf(slot), id);
        var rig = VisibleRig;
        switch (slot)
        {
            case CharacterItemType.Head:
                rig?.SetHeadCostume(id);
                p.SetHeadID(id);
                break;
            case CharacterItemType.Body:
                rig?.SetBodyCostume(id);
                p.SetTorsoID(id);
                break;
            default:
                rig?.SetLegsCostume(id);
                p.SetLegsID(id);
                break;
        }
        if (slot != CharacterItemType.Legs) MenuServices.ReportCostume(p);
        MenuCharacters.React(rig, "Happy");
    }

    // ---- unlocking ----

    /// <summary>The page's buttons, in order, whose item is neither owned nor exclusive.</summary>
    public List<int> GetUnlockableItems(CustomizeScreenPip pip)
    {
        var result = new List<int>();
        GetUnlockableItems(pip, result);
        return result;
    }

    /// <summary>The page's items the roulette can win, into <paramref name="result"/> (cleared first).</summary>
    public void GetUnlockableItems(CustomizeScreenPip pip, List<int> result)
    {
        result.Clear();
        var inventory = Inventory;
        var library = costumeItemsLibrary ?? GameManager.instance?.costumeItemsLibrary;
        pip.GetAllButtonsInPip(pageButtons);
        for (int i = 0; i < pageButtons.Count; i++)
        {
            int id = pageButtons[i].id;
            var record = library?.GetCostumeItem(id);
            if (record == null || record.isExclusive) continue;
            if (inventory != null && inventory.IsItemUnlocked(id)) continue;
            result.Add(id);
        }
    }

    /// <summary>
    /// Despite the name, ownership isn't checked: it finds the button of any id in the three lists,
    /// or null when there is none. FinishUnlock depends on this, as the winner is already owned
    /// when it looks it up.
    /// </summary>
    public CostumeMenuItem? GetUnlockableCostumeMenuItem(int id)
    {
        for (int i = 0; i < customizationItemsBody.Count; i++) if (customizationItemsBody[i].id == id) return customizationItemsBody[i];
        for (int i = 0; i < customizationItemsHead.Count; i++) if (customizationItemsHead[i].id == id) return customizationItemsHead[i];
        for (int i = 0; i < customizationItemsLegs.Count; i++) if (customizationItemsLegs[i].id == id) return customizationItemsLegs[i];
        return null;
    }

    /// <summary>
    /// The rarity of the current page decides which balance is compared. A missing wallet counts as
    /// a balance of 0.
    /// </summary>
    private bool Affordable(int cost) => currentRarity switch
    {
        Rarity.Common or Rarity.Rare => (Wallet?.GetStandardCurrency() ?? 0) >= cost,
        Rarity.Legendary => (Wallet?.GetPremiumCurrency() ?? 0) >= cost,
        _ => false,
    };

    public void UpdateUnlockButtonStatus()
    {
        var inventory = Inventory;
        if (unlockButton == null || inventory == null || currentPip == null) return;
        int cost = inventory.GetNextUnlockCost(currentItemType, currentRarity);
        // Overwrites the shared unlockable list, which is why a spin copies its buttons to
        // rouletteSteps first. An item-less page hides the button, while a page with items the
        // player can't afford keeps it visible but passes false to Unlock.
        GetUnlockableItems(currentPip, unlockable);
        int n = unlockable.Count;
        unlockButton.Unlock(Affordable(cost) && n > 0);
        unlockButton.SetCostAmount(cost);
        unlockButton.SetCostCurrency(currentRarity != Rarity.Legendary);
        unlockButton.gameObject.SetActive(n > 0);
    }

    public void UnlockButtonCallback()
    {
        if (unlockRandomSequenceRunning) return;
        double now = World.Current.Time.realTime;
        // Needed beside the running flag because a short spin can end within a double tap. With
        // two locked items there is one flash of 0.2 s, so a second tap at 0.25 s would find the
        // flag down and buy again; the guard holds until 0.3 s.
        if (now < unlockGuardUntil) return;
        MenuSounds.Play(MenuSounds.ButtonTap);
        var inventory = Inventory;
        var wallet = Wallet;
        if (inventory == null || wallet == null || currentPip == null) return;
        int cost = inventory.GetNextUnlockCost(currentItemType, currentRarity);
        var unlockables = unlockable;
        GetUnlockableItems(currentPip, unlockables);
        // Checked before any money moves, so a page with nothing left to win is never charged for.
        // The guard time is set after payment, so a refused tap doesn't delay the next.
        if (unlockables.Count == 0) return;
        switch (currentRarity)
        {
            case Rarity.Common:
            case Rarity.Rare:
            {
                int before = wallet.GetStandardCurrency();
                if (before < cost || !wallet.DeductStandardCurrency(cost)) return;
                hud?.UpdateCash(before, wallet.GetStandardCurrency());
                break;
            }
            case Rarity.Legendary:
                if (wallet.GetPremiumCurrency() < cost || !wallet.DeductPremiumCurrency(cost)) return;
                hud?.SetPremiumCurrency(wallet.GetPremiumCurrency());
                break;
            default:
                return;
        }
        var source = random ?? World.Current.Random;
        int chosen = unlockables[source.Range(0, unlockables.Count)];
        // Owned from the moment it is paid for: the roulette only reveals it.
        inventory.UnlockCostumeItem(chosen);
        // The spin's state is complete before Run, as Roulette and Disable both depend on it. This
        // id is cleared at the reveal, while rouletteWinner keeps its value until the next spin.
        pendingUnlockID = chosen;
        unlockGuardUntil = now + UnlockRepeatGuardSeconds;
        unlockRandomSequenceRunning = true;
        rouletteWinner = chosen;
        rouletteSteps.Clear();
        for (int i = 0; i < unlockables.Count; i++)
        {
            var button = GetUnlockableCostumeMenuItem(unlockables[i]);
            if (button != null) rouletteSteps.Add(button);
        }
        (roulette ??= new KeptSequence(this, Roulette)).Run();
    }

    // A wait holds no state of its own: the roulette keeps one rather than making one per step.
    private static readonly WaitForSeconds rouletteStep = new(RouletteStepSeconds);

    /// <summary>One run a spin: the other locked items of the page flash in turn, then the winner is revealed.</summary>
    private IEnumerator Roulette()
    {
        // Loops so that the same enumerator serves later spins: after Done, the next run starts
        // again from here. Values for a spin therefore have to be read from fields inside the
        // loop, not set up before it.
        while (true)
        {
            currentPip!.GetAllButtonsInPip(pageButtons);
            Unglow(pageButtons);
            for (int i = 0; i < rouletteSteps.Count; i++)
            {
                // The winner is left out so the flashes don't give it away early. With four locked
                // items and the second one winning, the first, third and fourth flash, 0.6 s in
                // all; a single locked item goes straight to the reveal.
                if (rouletteSteps[i].id == rouletteWinner) continue;
                Unglow(pageButtons);
                rouletteSteps[i].SetItemGlow(true);
                rouletteSteps[i].Pop();
                yield return rouletteStep;
            }
            Unglow(pageButtons);
            FinishUnlock(rouletteWinner, celebrate: true);
            yield return KeptSequence.Done;
        }
    }

    private static void Unglow(List<CostumeMenuItem> page)
    {
        for (int i = 0; i < page.Count; i++) page[i].SetItemGlow(false);
    }

    private void FinishUnlock(int chosenItemID, bool celebrate)
    {
        pendingUnlockID = -1;
        var inventory = Inventory;
        inventory?.UnlockCostumeItem(chosenItemID);
        var button = GetUnlockableCostumeMenuItem(chosenItemID);
        // Equipping also brings back the highlight that Roulette cleared from the page, now on the
        // won item. The thumbnails are redrawn below because the winner's picture has to change
        // from locked to owned.
        if (button != null) SetCharacterAttributesOnCharacter(button);
        UpdateUnlockButtonStatus();
        SetThumbnails(ListOf(currentItemType));
        string analytics = currentRarity switch
        {
            Rarity.Rare => Constants.AnalyticEvents.RareOutFitsPurchased,
            Rarity.Legendary => Constants.AnalyticEvents.LegendaryOutFitsPurchased,
            _ => Constants.AnalyticEvents.CommonOutFitsPurchased,
        };
        AnalyticsManager.instance?.LogCustomEvent(analytics);
        if (celebrate)
        {
            MenuSounds.Play(MenuSounds.CanYouBeatTavro);
            MenuSounds.Play(MenuSounds.CostumePurchase);
            if (unlockConfetti != null && maleAvatar != null)
            {
                // The one burst plays again (over, if it is still falling).
                unlockConfetti.transform.localPosition = maleAvatar.transform.localPosition + new Vector3(0f, 1f, -10f);
                unlockConfetti.SetActive(false);
                unlockConfetti.SetActive(true);
            }
        }
        // Lowered last, so the screen's callbacks stay blocked until the item is equipped and the
        // buttons are up to date.
        unlockRandomSequenceRunning = false;
    }

    // ---- free bucks ----

    public void WatchAdButtonCallback()
    {
        if (unlockRandomSequenceRunning) return;
        var ads = AdsManager.instance;
        if (ads != null && ads.IsAdLoaded(AdKind.RewardedVideo))
        {
            MenuSounds.Play(MenuSounds.ButtonTap);
            // Sounds are stopped for the video and resumed in OnAdCompleted, which is also where
            // the reward is paid; nothing is credited here.
            AudioManager.instance?.StopAllSounds();
            AnalyticsManager.instance?.LogCustomEvent(Constants.AnalyticEvents.NumberOfAdsForFreeBucksOnCustomizeScreen);
            ads.ShowAd(AdKind.RewardedVideo, AdPlacement.CashCustom);
        }
        else UIHelper.instance?.CreateSingleButtonPopup(NoAdsText, "Ok", TavroImages.Worried, null);
    }

    private void OnAdCompleted(bool success)
    {
        // Resumed before the success check, so a video that failed or was abandoned doesn't leave
        // the game silent.
        AudioManager.instance?.ResumeAllSounds();
        if (!success) return;
        var wallet = Wallet;
        if (wallet == null) return;
        // The old balance is read before the payment because the HUD is given both: 1200 with the
        // default reward of 500 is passed on as 1200 and 1700. The unlock button is then
        // refreshed, since the new balance may cover the next item, and the current tab's
        // cool-down starts.
        int before = wallet.GetStandardCurrency();
        wallet.AddStandardCurrency(adRewardInCash);
        hud?.UpdateCash(before, wallet.GetStandardCurrency());
        UIHelper.instance?.CreateSingleButtonPopup(CurrencyFormat.Format(adRewardInCash) + ShopScreen.BucksAddedText, "Ok", TavroImages.HappyWithBucks, null);
        UpdateUnlockButtonStatus();
        watchAdGroup?.HandleAdViewed(currentItemType);
    }
}

/*
 * Runs the shop while it is open and carries out its exchanges. Enable places the list, looks up
 * the managers and hooks the bundle buttons; Disable unhooks them and puts the list back. A press
 * arrives as a product key in Item_OnSoftItemPressed, which finds the bundle, checks and changes
 * the wallet, then refreshes the counters and reports the sale. ShopLayout has to fill softItems
 * before Enable, because only items present at that moment are hooked.
 */
using System.Collections;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Menus;

/// <summary>
/// The shop: diamonds exchanged for bucks in three bundles. Opened from a wallet counter ("HUD") it shows
/// the end of its list, from the Shop tab the start. A bundle the player cannot pay says so and changes
/// nothing; a paid one takes the diamonds first and only then adds the bucks.
/// </summary>
public sealed class ShopScreen : BaseMenu
{
    public const string FromHudArgument = "HUD";
    public const string NotEnoughDiamondsText = "Not Enough Diamonds!";
    public const string BucksAddedText = " Bucks Added!";

    public List<ShopSoftItem> softItems = new();
    public ScrollRect? scrollView;
    public RectTransform? scrollViewContent;
    public float scrollInitialPos_x, scrollInitialPos_y, scrollInitialPos_z;
    [NonCopied] public PlayerProfileManager? player;
    [NonCopied] public CurrencyManager? currencyManager;
    public HUDManager? hud;

    /// <summary>
    /// Whether the handlers are attached now. Without it, a second Enable with no Disable between
    /// would attach them twice, and one press would buy twice.
    /// </summary>
    [NonCopied] private bool subscribed;

    public ShopScreen()
    {
        type = MenuType.ShopScreen;
        isPopup = true;
    }

    public override void Enable(string arguments)
    {
        // Comes before base.Enable, so a shop that is still inactive jumps to its position, while
        // one already on screen glides to the end.
        SetScrollPosition(arguments == FromHudArgument ? 0f : 1f);
        base.Enable(arguments);
        var root = GameManager.instance;
        player = root?.profileManager ?? PlayerProfileManager.instance;
        currencyManager = root?.currencyManager ?? GameObject.FindObjectOfType<CurrencyManager>();
        // Unlike the two managers above, which are looked up at every opening, a HUD once found is
        // kept.
        hud ??= GameObject.FindObjectOfType<HUDManager>();
        if (scrollViewContent != null)
        {
            var p = scrollViewContent.anchoredPosition;
            scrollInitialPos_x = p.X;
            scrollInitialPos_y = p.Y;
            scrollInitialPos_z = scrollViewContent.anchoredZ;
        }
        Subscribe(true);
        AnalyticsManager.instance?.LogCustomEvent(Constants.AnalyticEvents.ShopVisited);
    }

    public override void Disable()
    {
        base.Disable();
        if (scrollViewContent != null)
        {
            scrollViewContent.anchoredPosition = new Vector2(scrollInitialPos_x, scrollInitialPos_y);
            scrollViewContent.anchoredZ = scrollInitialPos_z;
        }
        Subscribe(false);
    }

    private void Subscribe(bool on)
    {
        if (on == subscribed) return;
        subscribed = on;
        for (int i = 0; i < softItems.Count; i++)
        {
            if (on) softItems[i].onSoftItemPressed += Item_OnSoftItemPressed;
            else softItems[i].onSoftItemPressed -= Item_OnSoftItemPressed;
        }
    }

    protected override void Update() => MyUpdate();

    public override void HandleBackButton() => BackButtonCallback();

    public void BackButtonCallback() => menuController?.BackButtonCallback("PreviousMenu");

    /// <summary>Vertical position of the list, 1 at its start and 0 at its end; moving to the end of an open shop glides there.</summary>
    public void SetScrollPosition(float value)
    {
        if (scrollView == null) return;
        // The list may not have been measured while the shop was hidden.
        scrollView.content?.gameObject.GetComponent<LayoutGroup>()?.Layout();
        // Only a target close to the end glides, and only while the object is active; a value of 1
        // jumps even in an open shop.
        if (value < 0.1f && gameObject.activeInHierarchy) StartSequence(LerpScrollPosition(value));
        else
        {
            scrollView.StopMovement();
            scrollView.verticalNormalizedPosition = value;
        }
    }

    public IEnumerator LerpScrollPosition(float value)
    {
        if (scrollView == null) yield break;
        scrollView.StopMovement();
        float from = scrollView.verticalNormalizedPosition;
        float t = 0f;
        // The step of 4 per second makes the glide last a quarter of a second. Since t stays below
        // 1 inside the loop, the position cannot overshoot; the line after the loop then sets the
        // exact target.
        while (t < 1f)
        {
            scrollView.verticalNormalizedPosition = Mathf.LerpUnclamped(from, value, t);
            t += Time.deltaTime * 4f;
            yield return null;
        }
        scrollView.verticalNormalizedPosition = value;
    }

    public void Item_OnSoftItemPressed(string softProductID)
    {
        var bundle = ShopBundle.Find(softProductID);
        if (bundle == null) return;
        var wallet = currencyManager ?? GameObject.FindObjectOfType<CurrencyManager>();
        if (wallet == null) return;
        // An exact balance is enough: 28 diamonds buy the medium bundle and leave 0.
        if (wallet.GetPremiumCurrency() < bundle.diamonds)
        {
            MenuSounds.Play(MenuSounds.GenericCalloutsBad);
            UIHelper.instance?.CreateSingleButtonPopup(NotEnoughDiamondsText, "Ok", TavroImages.Worried, null);
            return;
        }
        MenuSounds.Play(MenuSounds.CurrencyPurchase);
        // Read before the bucks are added, because the HUD is given both the old and the new
        // amount.
        int oldBucks = wallet.GetStandardCurrency();
        // A refused deduction ends the exchange here, so no bucks are added and no sale is logged.
        if (!wallet.DeductPremiumCurrency(bundle.diamonds)) return;
        wallet.AddStandardCurrency(bundle.bucks);
        // The wallet has already changed by now, so a missing HUD affects only the display.
        if (hud != null)
        {
            hud.SetPremiumCurrency(wallet.GetPremiumCurrency());
            hud.UpdateCash(oldBucks, wallet.GetStandardCurrency());
        }
        UIHelper.instance?.CreateSingleButtonPopup(CurrencyFormat.Format(bundle.bucks) + BucksAddedText, "Ok", TavroImages.HappyWithBucks, null);
        MenuSounds.Play(MenuSounds.IAPBought);
        AnalyticsManager.instance?.LogCustomEvent(bundle.analyticsEvent);
    }
}

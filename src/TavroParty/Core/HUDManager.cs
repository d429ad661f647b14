using System.Globalization;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Menus;

namespace TavroParty.Core;

/// <summary>
/// The top bar of the main menu and the result screens: bucks (which count up to a new balance over
/// <see cref="duration"/> seconds), diamonds, the rank with its XP bar, and two buttons that open the shop.
/// The wallet changes balances at once; the count-up only changes what the label shows. Labels are
/// rewritten only when the number they show changes, so an idle HUD builds no text.
/// </summary>
public sealed class HUDManager : Component
{
    public Label? cashText;
    /// <summary>A label of the rank area; its position is where the round's XP flies to.</summary>
    public Label? levelText;
    public Label? diamondsText;
    public Label? rankText;
    public Image? xpProgressBar;
    /// <summary>Where flying coins and diamonds aim.</summary>
    public Transform? cashIcon;
    public Transform? diamondsIcon;

    public bool canLerpCash;
    public int cashLerpFrom;
    public int cashLerpTo;
    public int cashShown;
    public float cashlerp;
    public float duration = 3f;

    /// <summary>Sizes of the labels' automatic fitting on the main menu, in points…</summary>
    public float autoSizeMinPoints = 6f;
    public float autoSizeMaxPoints = 11f;
    /// <summary>…and canvas units per point on the 1080-wide canvas.</summary>
    public float canvasUnitsPerPoint = 5f;

    [NonCopied] public PlayerProfileManager? profileManager;
    [NonCopied] public CurrencyManager? currencyManager;
    public MainMenuScreen? mainMenu;
    /// <summary>What the more-currency buttons do where no main menu is known; nothing when unset.</summary>
    public Action? openShop;

    [NonCopied] private int cashLabelValue = int.MinValue;
    [NonCopied] private int diamondsLabelValue = int.MinValue;
    [NonCopied] private int rankLabelValue = int.MinValue;

    protected override void Start()
    {
        var root = GameManager.instance;
        profileManager = root?.profileManager ?? PlayerProfileManager.instance;
        currencyManager = root?.currencyManager ?? GameObject.FindObjectOfType<CurrencyManager>();
        if (profileManager != null) SetXP(profileManager.GetPlayerXP());
        if (currencyManager != null)
        {
            ShowCash(currencyManager.GetStandardCurrency());
            SetPremiumCurrency(currencyManager.GetPremiumCurrency());
        }
    }

    protected override void OnEnable()
    {
        if (mainMenu == null) mainMenu = GameObject.FindObjectOfType<MainMenuScreen>(includeInactive: true);
        if (World.Current.Scenes.ActiveSceneName != SceneIndexes.MainMenuSceneName) return;
        AutoSize(cashText);
        AutoSize(diamondsText);
        AutoSize(rankText);
        AutoSize(levelText);
    }

    private void AutoSize(Label? label)
    {
        if (label == null) return;
        label.autoSize = true;
        label.minSize = autoSizeMinPoints * canvasUnitsPerPoint;
        label.maxSize = autoSizeMaxPoints * canvasUnitsPerPoint;
    }

    protected override void Update()
    {
        if (!canLerpCash) return;
        cashlerp += Time.deltaTime / duration;
        float t = Mathf.Clamp01(cashlerp);
        ShowCash((int)(cashLerpFrom + (cashLerpTo - cashLerpFrom) * t));
    }

    /// <summary>Rank number and the bar's progress from this rank's threshold to the next (empty at the last rank).</summary>
    public void SetXP(int xp)
    {
        int rank = XPCalculator.GetRank(xp);
        if (rankText != null && rank != rankLabelValue)
        {
            rankLabelValue = rank;
            rankText.text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (xpProgressBar != null) xpProgressBar.fillAmount = RankProgress(xp);
    }

    /// <summary>0..1 of the way from the rank's threshold to the next one; 0 when both are the same.</summary>
    public static float RankProgress(int xp)
    {
        int rank = XPCalculator.GetRank(xp);
        int from = XPCalculator.GetXPRequiredForRank(rank);
        int to = XPCalculator.GetXPRequiredForRank(rank + 1);
        if (to == from) return 0f;
        return Mathf.Clamp01((xp - from) / (float)(to - from));
    }

    public void SetPremiumCurrency(int amount)
    {
        if (diamondsText == null || amount == diamondsLabelValue) return;
        diamondsLabelValue = amount;
        diamondsText.SetNumber(amount, CurrencyFormat.Pattern, CultureInfo.CurrentCulture);
    }

    /// <summary>Counts the bucks label from <paramref name="startValue"/> to <paramref name="endValue"/>, restarting any count under way.</summary>
    public void UpdateCash(int startValue, int endValue)
    {
        cashLerpFrom = startValue;
        cashLerpTo = endValue;
        cashShown = endValue;
        cashlerp = 0f;
        canLerpCash = true;
    }

    private void ShowCash(int amount)
    {
        if (cashText == null || amount == cashLabelValue) return;
        cashLabelValue = amount;
        cashText.SetNumber(amount, CurrencyFormat.Pattern, CultureInfo.CurrentCulture);
    }

    public Transform? GetCashIcon() => cashIcon;

    public Transform? GetLevelText() => levelText?.transform;

    /// <summary>The amount the bucks label shows now.</summary>
    public int shownCash => cashLabelValue;

    public void MoreStandardCurrencyButtonCallback() => OpenShop();

    public void MorePremiumCurrencyButtonCallback() => OpenShop();

    private void OpenShop()
    {
        if (mainMenu != null && !mainMenu.IsDestroyed) mainMenu.ShopCallback(true);
        else openShop?.Invoke();
    }
}

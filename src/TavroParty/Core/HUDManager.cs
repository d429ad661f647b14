using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;

namespace TavroParty.Core;

/// <summary>
/// The top bar of the main menu and of the round result screens: bucks (with a counting animation),
/// diamonds, the rank number and the XP bar of the current rank. The wallet changes a balance at once; the
/// counting animation only changes what the bucks label shows. Flying coins and diamonds aim at
/// <see cref="cashIcon"/> and <see cref="diamondsIcon"/>; the XP number flies to <see cref="levelText"/>.
/// </summary>
public sealed class HUDManager : Component
{
    public Label? cashText;
    public Label? levelText;
    public Label? diamondsText;
    public Label? rankText;
    public Image? xpProgressBar;
    public Transform? cashIcon;
    public Transform? diamondsIcon;

    public bool canLerpCash;
    public int cashLerpFrom;
    public int cashLerpTo;
    public int cashShown;
    public float cashlerp;
    public float duration = 3f;

    /// <summary>Sizes the labels take on the main menu, where the bar is narrower (canvas units).</summary>
    public float mainMenuMinFontSize = 36f;
    public float mainMenuMaxFontSize = 66f;

    /// <summary>Opens the shop from the two more-currency buttons; set by the main menu, absent elsewhere.</summary>
    public Action? openShop;

    public PlayerProfileManager? profileManager;
    public CurrencyManager? currencyManager;

    [NonCopied] private int lastWrittenCash = int.MinValue;

    protected override void Start()
    {
        profileManager = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        currencyManager = GameManager.instance?.currencyManager;
        if (profileManager != null) SetXP(profileManager.GetPlayerXP());
        if (currencyManager != null)
        {
            WriteCash(currencyManager.GetStandardCurrency());
            SetPremiumCurrency(currencyManager.GetPremiumCurrency());
        }
    }

    protected override void OnEnable()
    {
        var world = Engine.World.CurrentOrNull;
        if (world == null || world.Scenes.ActiveSceneName != SceneIndexes.MainMenuSceneName) return;
        AutoSize(cashText);
        AutoSize(diamondsText);
        AutoSize(rankText);
        AutoSize(levelText);
    }

    private void AutoSize(Label? label)
    {
        if (label == null) return;
        label.autoSize = true;
        label.minSize = mainMenuMinFontSize;
        label.maxSize = mainMenuMaxFontSize;
    }

    protected override void Update()
    {
        if (!canLerpCash) return;
        cashlerp += Time.deltaTime / duration;
        float t = Math.Clamp(cashlerp, 0f, 1f);
        int shown = (int)(cashLerpFrom + (cashLerpTo - (float)cashLerpFrom) * t);
        WriteCash(shown);
    }

    /// <summary>Rank number and the bar's progress within the rank (empty at rank 100).</summary>
    public void SetXP(int xp)
    {
        if (rankText != null) rankText.text = XPCalculator.GetRank(xp).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (xpProgressBar != null) xpProgressBar.fillAmount = XPCalculator.GetRankProgress(xp);
    }

    public void SetPremiumCurrency(int amount)
    {
        if (diamondsText != null) diamondsText.text = CurrencyFormat.Format(amount);
    }

    /// <summary>Counts the bucks label from the old to the new balance over <see cref="duration"/> seconds.</summary>
    public void UpdateCash(int startValue, int endValue)
    {
        cashLerpFrom = startValue;
        cashLerpTo = endValue;
        cashShown = endValue;
        cashlerp = 0f;
        canLerpCash = true;
    }

    public Transform? GetCashIcon() => cashIcon;

    public Transform? GetLevelText() => levelText?.transform;

    public void MoreStandardCurrencyButtonCallback() => openShop?.Invoke();

    public void MorePremiumCurrencyButtonCallback() => openShop?.Invoke();

    /// <summary>The amount the bucks label shows now.</summary>
    public int shownCash => lastWrittenCash;

    // The label is written only when the number changes, so a finished count costs nothing per frame.
    private void WriteCash(int amount)
    {
        if (amount == lastWrittenCash) return;
        lastWrittenCash = amount;
        if (cashText != null) cashText.text = CurrencyFormat.Format(amount);
    }
}

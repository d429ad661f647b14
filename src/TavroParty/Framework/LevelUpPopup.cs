/*
 * Walks the player through the level-up rewards and pays them into the wallet. Initialize fills in
 * the ranks and rewards and opens the first step; after that each button handler checks the
 * current step before moving on. The two collect buttons start sequences that launch the icons,
 * pay once the first one lands, wait for the flight to end and open what follows. When the
 * diamonds are done the dismissed event lets the round screen continue to its cash screen.
 */
using System.Collections;
using System.Globalization;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// The three-step level-up pop-up: the new rank (the disc shows the old rank and switches to the new one
/// at its largest), then the rank's bucks, then its diamonds, each paid by a flight of icons into the HUD.
/// Only the reward of the rank reached is paid, even when a round climbs several ranks. Each step's button
/// works once.
/// </summary>
public sealed class LevelUpPopup : Component
{
    public GameObject? rankPopup;
    public GameObject? bucksPopup;
    public GameObject? diamondsPopup;
    public Label? rankLabel;
    public Label? bucksRewardLabel;
    public Label? bucksRewardLabelShadow;
    public Label? diamondsRewardLabel;
    public Label? diamondsRewardLabelShadow;
    public CashToHUDAnimator? cashToHUDAnimtor;
    public CashToHUDAnimator? diamondsToHUDAnimtor;
    public GameObject? invisibleCashSkipButton;
    public GameObject? invisibleDiamondsSkipButton;
    public int oldRank;
    public int newRank;
    public int bucksReward;
    public int diamondsReward;
    public HUDManager? hud;

    public event Action? levelUpPopupDismissedEvent;

    /// <summary>
    /// Decides which button is accepted. The flying steps match no button, so taps during a flight
    /// do nothing.
    /// </summary>
    [NonCopied] private LevelUpStep step = LevelUpStep.Hidden;
    /// <summary>
    /// Pairs each subscription to the static disc event with one removal, however often the pop-up
    /// is enabled and disabled.
    /// </summary>
    [NonCopied] private bool listening;

    public LevelUpStep currentStep => step;

    protected override void OnEnable()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
        if (!listening)
        {
            LevelUpDiscEventListener.maxScaleReachedEvent += UpdateRankNumber;
            listening = true;
        }
    }

    protected override void OnDisable()
    {
        // The event is static and outlives this pop-up; a handler left on it would keep the pop-up
        // referenced and still have it called.
        if (listening)
        {
            LevelUpDiscEventListener.maxScaleReachedEvent -= UpdateRankNumber;
            listening = false;
        }
    }

    public void Initialize(int previousRank, int nextRank)
    {
        // Inactive HUDs are searched too, because the HUD may be hidden at the moment the pop-up
        // is prepared.
        hud ??= GameObject.FindObjectOfType<HUDManager>(includeInactive: true);
        oldRank = previousRank;
        newRank = nextRank;
        (bucksReward, diamondsReward) = XPCalculator.GetRewardForRank(nextRank);
        ShowStep(LevelUpStep.Rank);
        // The old rank stays on the label until the disc's event calls UpdateRankNumber, which
        // reads newRank.
        if (rankLabel != null) rankLabel.text = Digits.Of(previousRank);
        string bucks = CurrencyFormat.Format(bucksReward);
        string diamonds = CurrencyFormat.Format(diamondsReward);
        if (bucksRewardLabel != null) bucksRewardLabel.text = bucks;
        if (bucksRewardLabelShadow != null) bucksRewardLabelShadow.text = bucks;
        if (diamondsRewardLabel != null) diamondsRewardLabel.text = diamonds;
        if (diamondsRewardLabelShadow != null) diamondsRewardLabelShadow.text = diamonds;
        invisibleCashSkipButton?.SetActive(false);
        invisibleDiamondsSkipButton?.SetActive(false);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_LevelUp);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_LevelUp);
    }

    /// <summary>The disc at its largest: the rank shown becomes the new one.</summary>
    public void UpdateRankNumber()
    {
        if (rankLabel != null) rankLabel.text = Digits.Of(newRank);
    }

    public void HandleAwesomeButton()
    {
        if (step != LevelUpStep.Rank) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        ShowStep(LevelUpStep.Bucks);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
    }

    public void HandleCollectCashButton()
    {
        if (step != LevelUpStep.Bucks) return;
        // Set directly and not through ShowStep, which would hide the bucks panel while its icons
        // still fly. Changing it before the sequence starts also makes a second tap fail the check
        // above, so the reward is paid once.
        step = LevelUpStep.BucksFlying;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_CollectCashResult);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_ClaimingBucks);
        StartSequence(CollectBucks());
    }

    /// <summary>
    /// Waits for the first icon to land before paying, so the HUD number rises as the bucks arrive.
    /// A completed flight ends that wait as well, and without an animator both waits are passed
    /// over and the reward is still paid.
    /// </summary>
    private IEnumerator CollectBucks()
    {
        cashToHUDAnimtor?.FlyCashToHUD(null);
        invisibleCashSkipButton?.SetActive(true);
        while (cashToHUDAnimtor != null && !cashToHUDAnimtor.GetHasFirstIconReachedTarget() && !cashToHUDAnimtor.GetIsAnimationComplete()) yield return null;
        var wallet = GameManager.instance?.currencyManager;
        if (wallet != null)
        {
            // Read before the payment because the HUD is given both ends of the change: a balance
            // of 200 and a reward of 50 give UpdateCash(200, 250).
            int before = wallet.GetStandardCurrency();
            wallet.AddStandardCurrency(bucksReward);
            hud?.UpdateCash(before, wallet.GetStandardCurrency());
        }
        while (cashToHUDAnimtor != null && !cashToHUDAnimtor.GetIsAnimationComplete()) yield return null;
        invisibleCashSkipButton?.SetActive(false);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
        ShowStep(LevelUpStep.Diamonds);
    }

    public void HandleCollectDiamondsButton()
    {
        if (step != LevelUpStep.Diamonds) return;
        step = LevelUpStep.DiamondsFlying;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_AverageScoreBoardResult);
        StartSequence(CollectDiamonds());
    }

    /// <summary>
    /// Same course as CollectBucks, except that the HUD is given only the final diamond balance and
    /// the pop-up closes at the end.
    /// </summary>
    private IEnumerator CollectDiamonds()
    {
        diamondsToHUDAnimtor?.FlyCashToHUD(null);
        invisibleDiamondsSkipButton?.SetActive(true);
        while (diamondsToHUDAnimtor != null && !diamondsToHUDAnimtor.GetHasFirstIconReachedTarget() && !diamondsToHUDAnimtor.GetIsAnimationComplete()) yield return null;
        var wallet = GameManager.instance?.currencyManager;
        if (wallet != null)
        {
            wallet.AddPremiumCurrency(diamondsReward);
            hud?.SetPremiumCurrency(wallet.GetPremiumCurrency());
        }
        while (diamondsToHUDAnimtor != null && !diamondsToHUDAnimtor.GetIsAnimationComplete()) yield return null;
        invisibleDiamondsSkipButton?.SetActive(false);
        // Closes the panels before raising the event, so listeners that open the next screen find
        // the pop-up already in its Hidden step.
        ShowStep(LevelUpStep.Hidden);
        levelUpPopupDismissedEvent?.Invoke();
    }

    /// <summary>
    /// Speeds the flight up a hundredfold and does not stop it. The waiting sequence still sees it
    /// land and complete, so skipping cannot lose the payment.
    /// </summary>
    public void SkipCashAnimation() => cashToHUDAnimtor?.SetAnimationSpeedMultiplier(100f);

    public void SkipDiamondsAnimation() => diamondsToHUDAnimtor?.SetAnimationSpeedMultiplier(100f);

    /// <summary>
    /// Switches all three panels on every call, so at most one is visible; Hidden matches none of
    /// them and turns them all off.
    /// </summary>
    private void ShowStep(LevelUpStep next)
    {
        step = next;
        rankPopup?.SetActive(next == LevelUpStep.Rank);
        bucksPopup?.SetActive(next == LevelUpStep.Bucks);
        diamondsPopup?.SetActive(next == LevelUpStep.Diamonds);
    }
}

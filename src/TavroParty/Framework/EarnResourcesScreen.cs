using System.Collections;
using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// The cash collection after a round: the bucks of the grade, or a multiple of them (2X, or 5X one time in
/// five) for watching a video; a round that beat the host pays its fixed prize with 2X. The coins then fly
/// into the HUD while its counter counts up, and the screen moves on. It pays once per showing: a second
/// tap, a video completion after collecting, or one arriving once the screen is gone pays nothing.
/// </summary>
public sealed class EarnResourcesScreen : Component
{
    public const float FiveTimesChance = 0.2f;

    public Label? normalCashText;
    public Label? normalCashTextShadow;
    public Label? bonusCashText;
    public Label? bonuslCashTextShadow;
    public Label? adRewardMultiplier;
    public Label? adRewardMultiplierShadow;
    public GameObject? invisibleSkipButton;
    public CashToHUDAnimator? cashToHUDAnimtor;
    /// <summary>The Food or Not Food round screen, when this screen reports to it.</summary>
    public MinigameUIController? minigameUIController;
    /// <summary>The Floor Is Lava round screen, when this screen reports to it.</summary>
    public IRoundScreenFlow? filUIController;
    public HUDManager? hUDManager;
    public CurrencyManager? currencyManager;
    public MinigamesController? commonController;
    /// <summary>The two pay buttons, switched off while the coins fly.</summary>
    public Button? collectButton;
    public Button? videoButton;

    /// <summary>Raised once the coins have flown (the round screen moves on).</summary>
    public event Action? earnResourcesDismissEvent;
    /// <summary>Raised when a video was asked for and none is ready.</summary>
    public event Action? noAdAvailableEvent;

    public int cashReward = 1;
    public int rewardMultiplier = 1;

    [NonCopied] private bool paid;
    [NonCopied] private bool awaitingVideo;
    [NonCopied] private bool subscribed;
    [NonCopied] private Sequence? moving;

    /// <summary>This showing has paid its bucks.</summary>
    public bool isPaid => paid;

    protected override void Awake()
    {
        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        hUDManager ??= GameObject.FindObjectOfType<HUDManager>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        currencyManager ??= GameManager.instance?.currencyManager;
        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
        if (!subscribed)
        {
            AdsManager.AdCompleted += ContinueGameAfterAdShown;
            subscribed = true;
        }
        invisibleSkipButton?.SetActive(false);
        paid = false;
        awaitingVideo = false;
        SetButtonsUsable(true);

        rewardMultiplier = Rand.value <= FiveTimesChance ? 5 : 2;
        if (commonController != null)
        {
            cashReward = GetCashForLettergradeAndRatio(commonController.GetLetterGrade(), commonController.GetLetterGradeRatio());
            if (commonController.IsTavroBeaten())
            {
                cashReward = commonController.GetCashAmountForBeatingTavro();
                rewardMultiplier = 2;
            }
        }
        string multiplier = Digits.Of(rewardMultiplier) + "X";
        string normal = CurrencyFormat.Format(cashReward);
        string bonus = CurrencyFormat.Format(unchecked(cashReward * rewardMultiplier));
        SetText(adRewardMultiplier, adRewardMultiplierShadow, multiplier);
        SetText(normalCashText, normalCashTextShadow, normal);
        SetText(bonusCashText, bonuslCashTextShadow, bonus);
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            AdsManager.AdCompleted -= ContinueGameAfterAdShown;
            subscribed = false;
        }
        awaitingVideo = false;
    }

    public static int GetCashForLettergradeAndRatio(int grade, float ratio) => MinigamesController.GetCashForLettergradeAndRatio(grade, ratio);

    public void CollectCashHandler()
    {
        if (paid || awaitingVideo) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_CollectCashResult);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_ClaimingBucks);
        Pay(cashReward);
    }

    public void VideoButtonHandler()
    {
        if (paid || awaitingVideo) return;
        var ads = AdsManager.instance;
        if (ads != null && ads.IsAdLoaded(AdKind.RewardedVideo))
        {
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
            AudioManager.instance?.StopAllSounds();
            awaitingVideo = true;
            ads.ShowAd(AdKind.RewardedVideo, AdPlacement.CashMultipler);
            return;
        }
        if (minigameUIController != null) minigameUIController.ShowNoAdsAvailablePopup();
        else if (filUIController != null) filUIController.ShowNoAdsAvailablePopup();
        else noAdAvailableEvent?.Invoke();
    }

    public void ContinueGameAfterAdShown(bool success)
    {
        AudioManager.instance?.ResumeAllSounds();
        if (!awaitingVideo || paid || !isActiveAndEnabled)
        {
            if (success) Log.Warning("cash screen: a video's reward arrived after the bucks were paid or for another screen; it is ignored");
            return;
        }
        awaitingVideo = false;
        if (!success) return;
        AnalyticsManager.instance?.LogEvent(rewardMultiplier == 5
            ? Constants.AnalyticEvents.NumberOfAdViewsForx5Currency
            : Constants.AnalyticEvents.NumberOfAdViewsForx2Currency);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_CollectCashResult);
        Pay(unchecked(cashReward * rewardMultiplier));
    }

    private void Pay(int amount)
    {
        var wallet = currencyManager ?? GameManager.instance?.currencyManager;
        if (wallet == null)
        {
            Log.Error($"cash screen: no wallet; {amount} bucks cannot be paid");
            return;
        }
        paid = true;
        SetButtonsUsable(false);
        int before = wallet.GetStandardCurrency();
        wallet.AddStandardCurrency(amount);
        MoveCash(before, wallet.GetStandardCurrency());
    }

    public void MoveCash(int start, int end)
    {
        hUDManager?.UpdateCash(start, end);
        cashToHUDAnimtor?.FlyCashToHUD(null);
        invisibleSkipButton?.SetActive(true);
        if (moving != null) StopSequence(moving);
        moving = StartSequence(WaitForFlightThenMoveOn());
    }

    private IEnumerator WaitForFlightThenMoveOn()
    {
        while (cashToHUDAnimtor != null && cashToHUDAnimtor.isActiveAndEnabled && !cashToHUDAnimtor.GetIsAnimationComplete()) yield return null;
        invisibleSkipButton?.SetActive(false);
        ShowEarnResources2();
    }

    /// <summary>Moves on after the coins: the Food or Not Food round screen, else whoever listens.</summary>
    public void ShowEarnResources2()
    {
        if (minigameUIController != null) minigameUIController.HandleEarnResourcesScreenDismissed();
        else if (filUIController != null) filUIController.HandleEarnResourcesScreenDismissed();
        else earnResourcesDismissEvent?.Invoke();
    }

    public void SkipCashAnimation() => cashToHUDAnimtor?.SetAnimationSpeedMultiplier(100f);

    private void SetButtonsUsable(bool usable)
    {
        if (collectButton != null) collectButton.interactable = usable;
        if (videoButton != null) videoButton.interactable = usable;
    }

    private static void SetText(Label? label, Label? shadow, string text)
    {
        if (label != null) label.text = text;
        if (shadow != null) shadow.text = text;
    }
}

using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// The continue offer when the round clock runs out: the first offer of a round is paid with a rewarded
/// video, the second with one diamond, then the round goes straight to the results ("BonusScreenFlow"
/// counts the offers used). The offer waits for the player's answer as long as it takes: a hesitating
/// player never loses the continue. An offer is answered once: a second tap in the same frame, or a
/// video's completion arriving after the answer, changes nothing.
/// </summary>
public abstract class BonusOffer : Component
{
    public GameObject? watchVideoButton;
    public GameObject? useDiamondButton;
    public GameObject? notEnoughDiamondsPopup;
    public GameObject? noAdsAvailablePopup;
    public HUDManager? hUDManager;
    public CurrencyManager? currencyManager;
    /// <summary>The ring around the watch: full, as decoration (it counts nothing down).</summary>
    public Image? countdownRing;
    /// <summary>Shows the player's diamonds beside the diamond offer; optional.</summary>
    public Label? diamondsBalanceText;

    [NonCopied] private bool answered;
    [NonCopied] private bool awaitingVideo;
    [NonCopied] private bool subscribed;
    // Made once: leaving the offer as the results open makes no new delegate.
    [NonCopied] private Action<bool>? adCompleted;

    /// <summary>The round screen that continues or ends the round.</summary>
    protected abstract IRoundScreenFlow? Flow { get; }

    /// <summary>The minigame the offer's analytics events carry.</summary>
    protected abstract MiniGame AnalyticsMiniGame { get; }

    /// <summary>This showing of the offer has been answered (continue or results).</summary>
    public bool isAnswered => answered;

    protected override void Start() => currencyManager ??= GameManager.instance?.currencyManager;

    protected override void OnEnable()
    {
        currencyManager ??= GameManager.instance?.currencyManager;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
        notEnoughDiamondsPopup?.SetActive(false);
        noAdsAvailablePopup?.SetActive(false);
        answered = false;
        awaitingVideo = false;
        if (countdownRing != null) countdownRing.fillAmount = 1f;

        var store = UserController.store;
        int flow = store.GetInt(Constants.BonusScreenFlow, 0);
        if (flow == 0)
        {
            watchVideoButton?.SetActive(true);
            useDiamondButton?.SetActive(false);
            store.SetInt(Constants.BonusScreenFlow, 1);
        }
        else if (flow == 1)
        {
            watchVideoButton?.SetActive(false);
            useDiamondButton?.SetActive(true);
            store.SetInt(Constants.BonusScreenFlow, 3);
        }
        else
        {
            store.SetInt(Constants.BonusScreenFlow, flow == int.MaxValue ? flow : flow + 1);
        }
        if (diamondsBalanceText != null && currencyManager != null)
            diamondsBalanceText.text = "You have " + CurrencyFormat.Format(currencyManager.GetPremiumCurrency());

        if (!subscribed)
        {
            AdsManager.AdCompleted += adCompleted ??= ContinueGameAfterAdShown;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            AdsManager.AdCompleted -= adCompleted;
            subscribed = false;
        }
        awaitingVideo = false;
    }

    /// <summary>Watch a video to continue; without a ready video the no-video pop-up.</summary>
    public void ShowAdBtnCallBack()
    {
        if (answered || awaitingVideo) return;
        var ads = AdsManager.instance;
        if (ads != null && ads.IsAdLoaded(AdKind.RewardedVideo))
        {
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
            AudioManager.instance?.StopAllSounds();
            awaitingVideo = true;
            ads.ShowAd(AdKind.RewardedVideo, AdPlacement.Continue);
        }
        else if (noAdsAvailablePopup != null)
        {
            noAdsAvailablePopup.SetActive(true);
        }
    }

    /// <summary>The video closed: continue only when it was watched to the end and this offer asked for it.</summary>
    public void ContinueGameAfterAdShown(bool success)
    {
        AudioManager.instance?.ResumeAllSounds();
        if (!awaitingVideo || answered || !isActiveAndEnabled)
        {
            if (success) Log.Warning("bonus offer: a video's reward arrived for an offer that did not ask for it or is already answered; it is ignored");
            return;
        }
        awaitingVideo = false;
        if (!success) return;
        answered = true;
        AnalyticsManager.instance?.LogMinigameEvent(Constants.AnalyticEvents.AdViewOnContinue, AnalyticsMiniGame);
        Flow?.ContinueGameplay();
    }

    /// <summary>Pay one diamond to continue; with none, the not-enough-diamonds pop-up.</summary>
    public void UseDiamondsBtnCallBack()
    {
        if (answered || awaitingVideo) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        var wallet = currencyManager ?? GameManager.instance?.currencyManager;
        if (wallet == null || wallet.GetPremiumCurrency() <= 0)
        {
            notEnoughDiamondsPopup?.SetActive(true);
            if (notEnoughDiamondsPopup == null) Decline(playTap: false);
            return;
        }
        if (!wallet.DeductPremiumCurrency(1)) return;
        answered = true;
        hUDManager?.SetPremiumCurrency(wallet.GetPremiumCurrency());
        Flow?.ContinueGameplay();
        AnalyticsManager.instance?.LogMinigameEvent(Constants.AnalyticEvents.ContinueWithDiamond, AnalyticsMiniGame);
    }

    public void NoThanksButtonCallBack() => Decline(playTap: true);

    /// <summary>The not-enough-diamonds pop-up's button: it ends the round.</summary>
    public void DismissNotEnoughDiamondsPopup()
    {
        notEnoughDiamondsPopup?.SetActive(false);
        Decline(playTap: true);
    }

    private void Decline(bool playTap)
    {
        if (answered) return;
        if (playTap) AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        answered = true;
        Flow?.ShowScoreRevealScreen();
    }
}

using System.Collections;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Menus;

/// <summary>
/// The one owner of the simple pop-ups: a message with one button and a picture of the host, a message with
/// two buttons, the loading overlay, the ads-personalisation consent prompt, the rate-us prompt, the
/// customize intro and the weekly rewards pop-up. Each is a scene object that is shown or hidden; showing one
/// does not hide another. Answers to the start-up prompts are announced through the start-up sequencer's
/// notifications. The back key closes the messages that have a way out (not the consent prompt, which must
/// be answered, nor the loader).
/// </summary>
public sealed class UIHelper : Component
{
    public const float LoaderTimeoutSeconds = 15f;

    public static UIHelper? instance { get; internal set; }

    /// <summary>One picture per <see cref="TavroImages"/> value, in value order.</summary>
    public List<Texture> tavroImages = new();
    /// <summary>One icon per <see cref="ButtonIcon"/> value.</summary>
    public List<Texture> buttonIcons = new();

    public GameObject? singleButtonPopup;
    public Label? singleButtonTitle;
    public Label? buttonLabel;
    public Image? singleButtonTavroImage;

    public GameObject? popup;
    public Label? title;
    public Label? description;
    public GameObject? blueButton;
    public Label? blueButtonLabel;
    public GameObject? purpleButton;
    public Label? purpleButtonLabel;
    public Image? popupTavroImage;
    public Image? currencyIcon;

    public GameObject? loader;
    public GameObject? adPersonalization;
    /// <summary>The page of text (privacy policy, terms) shown in the game.</summary>
    public GameObject? documentPage;
    public Label? documentTitle;
    public Label? documentText;
    public ScrollRect? documentScroll;
    public const float DocumentFontSize = 40f;
    public const float DocumentPadding = 10f;
    public GameObject? rateUsPopup;
    public GameObject? customizeIntroPopup;
    /// <summary>The weekly rewards pop-up; its content belongs to the leaderboard rewards.</summary>
    public GameObject? leaderboardRewardsPopup;

    [NonCopied] public Action? singlePopUpButtonEvent;
    [NonCopied] public Action? onBlueButtonPressed;
    [NonCopied] public Action? onPurpleButtonPressed;
    [NonCopied] public bool ratePopUpShown;
    [NonCopied] public PlayerProfileManager? player;
    [NonCopied] private Sequence? loaderTimeout;

    public bool isInert { get; private set; }

    /// <summary>Any message or prompt is on screen (the loader included), so the screens beneath leave the back key alone.</summary>
    public bool isAnyPopupShown =>
        IsShown(singleButtonPopup) || IsShown(popup) || IsShown(loader) || IsShown(adPersonalization) || IsShown(documentPage)
        || IsShown(rateUsPopup) || IsShown(customizeIntroPopup) || IsShown(leaderboardRewardsPopup);

    private static bool IsShown(GameObject? go) => go != null && !go.IsDestroyed && go.activeSelf;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            isInert = true;
            enabled = false;
            return;
        }
        instance = this;
        player = PlayerProfileManager.instance;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var gate = BackKeyGate.Current;
        if (!gate.isPending) return;
        if (IsShown(singleButtonPopup)) { gate.TryTake(); singlePopUpButtonCallback(); }
        else if (IsShown(rateUsPopup)) { gate.TryTake(); RatePopupNoThanksCallBack(); }
        else if (IsShown(customizeIntroPopup)) { gate.TryTake(); CloseCustomizeIntroCallback(); }
        else if (IsShown(adPersonalization)) { gate.TryTake(); AdPersonalizationDisagreeCallback(); }
        else if (IsShown(documentPage)) { gate.TryTake(); CloseDocument(); }
        else if (isAnyPopupShown) gate.TryTake();
    }

    private PlayerProfileManager? Profile => player != null && !player.IsDestroyed ? player : player = PlayerProfileManager.instance;

    // ---- a page to read ----

    /// <summary>Shows a page of text scrolled to its top; Ok, the close button or the back key closes it.</summary>
    public void ShowDocument(string titleText, string text)
    {
        Show(documentPage);
        if (documentTitle != null) documentTitle.text = titleText;
        if (documentText != null)
        {
            documentText.text = text;
            // The text's own height, so the window scrolls to its very end.
            var fonts = documentText.font ?? Engine.UI.UIFonts.Default;
            // The window's width less its padding: the text may not have been laid out yet.
            float width = documentScroll != null ? documentScroll.rectTransform.width - DocumentPadding * 2f : documentText.rectTransform.width;
            if (fonts != null && width > 0f && documentText.GetComponent<LayoutElement>() is { } element)
                element.preferredHeight = fonts.Layout(text, DocumentFontSize, width, wrap: true).Height + 20f;
        }
        if (documentScroll != null)
        {
            documentScroll.StopMovement();
            documentScroll.verticalNormalizedPosition = 1f;
        }
    }

    public void CloseDocument()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        Hide(documentPage);
    }

    // ---- single-button message ----

    public void CreateSingleButtonPopup(string titleText, string buttonText, TavroImages id, Action? buttonCallback)
    {
        singlePopUpButtonEvent = buttonCallback;
        Show(singleButtonPopup);
        if (singleButtonTitle != null) singleButtonTitle.text = titleText;
        if (buttonLabel != null) buttonLabel.text = buttonText;
        SetPicture(singleButtonTavroImage, id);
    }

    public void singlePopUpButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        Hide(singleButtonPopup);
        var callback = singlePopUpButtonEvent;
        singlePopUpButtonEvent = null;
        callback?.Invoke();
    }

    // ---- two-button message ----

    public void CreatePopup(string titleText, string descriptionText, string blueButtonText, string purpleButtonText,
        TavroImages id, int icon, Action? onBluePressed, Action? onPurplePressed)
    {
        onBlueButtonPressed = onBluePressed;
        onPurpleButtonPressed = onPurplePressed;
        Show(popup);
        SetPicture(popupTavroImage, id);
        SetText(title, title?.gameObject, titleText);
        SetText(description, description?.gameObject, descriptionText);
        SetText(blueButtonLabel, blueButton, blueButtonText);
        SetText(purpleButtonLabel, purpleButton, purpleButtonText);
        if (currencyIcon != null)
        {
            bool showIcon = icon >= 0 && icon < buttonIcons.Count;
            currencyIcon.gameObject.SetActive(showIcon);
            if (showIcon) currencyIcon.texture = buttonIcons[icon];
        }
    }

    public void BlueButtonCalback() => ClosePopup(onBlueButtonPressed);

    public void PurpleButtonCallback() => ClosePopup(onPurpleButtonPressed);

    private void ClosePopup(Action? callback)
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        Hide(popup);
        onBlueButtonPressed = null;
        onPurpleButtonPressed = null;
        callback?.Invoke();
    }

    private static void SetText(Label? label, GameObject? holder, string text)
    {
        bool show = !string.IsNullOrEmpty(text);
        holder?.SetActive(show);
        if (label != null && show) label.text = text;
    }

    private void SetPicture(Image? image, TavroImages id)
    {
        int index = (int)id;
        if (image != null && index >= 0 && index < tavroImages.Count) image.texture = tavroImages[index];
    }

    // ---- loader ----

    public void EnableLoader()
    {
        Show(loader);
        if (loaderTimeout != null) StopSequence(loaderTimeout);
        loaderTimeout = StartSequence(HideLoaderLater());
    }

    public void DisableLoader()
    {
        if (loaderTimeout != null) StopSequence(loaderTimeout);
        loaderTimeout = null;
        Hide(loader);
    }

    private IEnumerator HideLoaderLater()
    {
        // Real seconds: the loader covers waits on the network, which do not pause with the game.
        yield return new WaitForRealSeconds(LoaderTimeoutSeconds);
        loaderTimeout = null;
        Hide(loader);
    }

    // ---- ads-personalisation consent ----

    public void EnableAdPersonalizationPopup()
    {
        UserController.store.SetInt(Constants.FirstAdShown, 0);
        Show(adPersonalization);
    }

    public void AdPersonalizationAgreeCallback() => AnswerConsent(true);

    public void AdPersonalizationDisagreeCallback() => AnswerConsent(false);

    private void AnswerConsent(bool consent)
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        var ads = AdsManager.instance;
        if (ads != null) ads.SetConsent(consent);
        else Profile?.SetAdsPrivacyConsent(consent);
        Hide(adPersonalization);
        StartupPopupsSequencer.RaiseAdsPrivacyDismissed();
    }

    public void LearnMoreCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        MenuLinks.Open(MenuLinks.current.adNetworkPrivacyUrl);
    }

    // ---- rate us ----

    public void ShowRateUsPopup()
    {
        Show(rateUsPopup);
        ratePopUpShown = true;
    }

    public void RatePopUpConfirmCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        MenuLinks.Open(MenuLinks.current.storePageUrl);
        Profile?.SetHideAppRaterPermanently(true);
        StartupPopupsSequencer.RaiseRateUsDismissed();
        Hide(rateUsPopup);
    }

    public void RatePopupNoThanksCallBack()
    {
        Hide(rateUsPopup);
        MenuSounds.Play(MenuSounds.ButtonTap);
        StartupPopupsSequencer.RaiseRateUsDismissed();
    }

    // ---- customize intro ----

    public void ShowCustomizeIntroPopup()
    {
        Show(customizeIntroPopup);
        Profile?.SetShowCustomizeIntroPopup(false);
        StartupPopupsSequencer.RaiseCustomizeIntroDismissed();
    }

    public void CustomizeIntroShowMeCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        Hide(customizeIntroPopup);
        GameObject.FindObjectOfType<MainMenuScreen>()?.CustomizationCallback();
    }

    /// <summary>The intro's close control: it only hides the intro.</summary>
    public void CloseCustomizeIntroCallback()
    {
        MenuSounds.Play(MenuSounds.ClosePopup);
        Hide(customizeIntroPopup);
    }

    // ---- weekly rewards ----

    public void EnableLeaderboardRewardsPopup() => Show(leaderboardRewardsPopup);

    private static void Show(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        go.SetActive(true);
        // The newest message goes on top of any other shown.
        go.transform.SetAsLastSibling();
    }

    private static void Hide(GameObject? go)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(false);
    }
}

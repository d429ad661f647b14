using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Menus;

/// <summary>
/// Settings: sound and vibrations on and off (stored in the profile at once and taking effect at once),
/// the privacy policy and terms of service pages, the ads-personalisation prompt and the player's name.
/// </summary>
public sealed class SettingsScreen : BaseMenu
{
    public GameObject? soundButtonOff;
    public GameObject? vibrationsButtonOff;
    public Button? adsPrivacyButton;
    public GameObject? adsPrivacyButtonTextEnabled;
    public GameObject? adsPrivacyButtonTextDisabled;
    /// <summary>Kept from the design; nothing uses them.</summary>
    public GameObject? vibrationOff, panelHolder;
    /// <summary>Shows the player's current name.</summary>
    public Label? playerNameText;
    public VolumeSlider? musicSlider, effectsSlider;
    /// <summary>Off overlay of the calm-motion switch; shown while motion is full.</summary>
    public GameObject? reducedMotionButtonOff;

    public SettingsScreen()
    {
        type = MenuType.SettingsScreen;
        isPopup = true;
    }

    private static PlayerProfileManager? Profile => GameManager.instance?.profileManager ?? PlayerProfileManager.instance;

    public override void Init() => base.Init();

    public override void Enable(string arguments)
    {
        base.Enable(arguments);
        var profile = Profile;
        soundButtonOff?.SetActive(profile?.GetIsAudioMute() ?? false);
        vibrationsButtonOff?.SetActive(profile?.GetIsVibrationMute() ?? false);
        reducedMotionButtonOff?.SetActive(!(profile?.GetReducedMotion() ?? false));
        if (musicSlider != null) musicSlider.value = profile?.GetMusicVolume() ?? PlayerProfileManager.FullVolume;
        if (effectsSlider != null) effectsSlider.value = profile?.GetEffectsVolume() ?? PlayerProfileManager.FullVolume;
        if (adsPrivacyButton != null) adsPrivacyButton.interactable = true;
        adsPrivacyButtonTextEnabled?.SetActive(true);
        adsPrivacyButtonTextDisabled?.SetActive(false);
    }

    /// <summary>Refreshed when the name pop-up above it closes.</summary>
    public override void UpdateValues()
    {
        if (playerNameText != null) PlayerNameFont.Use(playerNameText).text = Profile?.GetPlayerName() ?? "";
    }

    public override void Disable() => base.Disable();

    protected override void Update() => MyUpdate();

    public override void HandleBackButton() => BackButtonCallback();

    public void BackButtonCallback() => menuController?.BackButtonCallback("PreviousMenu");

    public void SoundsButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        var profile = Profile;
        if (profile == null) return;
        bool muted = !profile.GetIsAudioMute();
        profile.SetMuteAudio(muted);
        soundButtonOff?.SetActive(muted);
        if (muted) AudioManager.instance?.StopAllSounds();
        else AudioManager.instance?.ResumeAllSounds();
    }

    /// <summary>A new music volume: stored and heard at once (muting still silences everything).</summary>
    public void MusicVolumeChanged(int percent)
    {
        Profile?.SetMusicVolume(percent);
        AudioManager.instance?.ApplyVolumes();
    }

    /// <summary>A new effects volume (the host's voice too): stored, heard at once, with a tap to hear it by.</summary>
    public void EffectsVolumeChanged(int percent)
    {
        Profile?.SetEffectsVolume(percent);
        AudioManager.instance?.ApplyVolumes();
        MenuSounds.Play(MenuSounds.ButtonTap);
    }

    public void ReducedMotionButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        var profile = Profile;
        if (profile == null) return;
        bool calm = !profile.GetReducedMotion();
        profile.SetReducedMotion(calm);
        MotionSettings.Apply(calm);
        reducedMotionButtonOff?.SetActive(!calm);
    }

    public void VibrationsButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        var profile = Profile;
        if (profile == null) return;
        bool off = !profile.GetIsVibrationMute();
        profile.SetMuteVibration(off);
        vibrationsButtonOff?.SetActive(off);
    }

    public void PrivacyPolicyButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        MenuLinks.ShowPage(MenuLinks.current.privacyPolicyUrl, PolicyTexts.PrivacyTitle, PolicyTexts.Privacy);
    }

    public void TOSButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        MenuLinks.ShowPage(MenuLinks.current.termsOfServiceUrl, PolicyTexts.TermsTitle, PolicyTexts.Terms);
    }

    public void AdsPrivacyButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        UIHelper.instance?.EnableAdPersonalizationPopup();
    }

    public void ChangePlayerNameCallback()
    {
        menuController?.ShowMenu(MenuType.PlayerNameSettingScreen, "PreviousMenu");
    }
}

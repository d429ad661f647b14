using TavroParty.Core;

namespace TavroParty.Menus;

/// <summary>The sound names the menus ask for, from the game's sound-name table.</summary>
public static class MenuSounds
{
    public const string IconSelection = Constants.Audios.MM_IconSelection;
    public const string ButtonTap = Constants.Audios.MM_ButtonTap;
    public const string IAPBought = Constants.Audios.MM_IAPBought;
    public const string ClosePopup = Constants.Audios.MM_ClosePopup;
    public const string UISlide = Constants.Audios.MM_UISlide;
    public const string UIBounceEffect = Constants.Audios.MM_UIBounceEffect;
    public const string LookingAwesome = Constants.Audios.VO_LookingAwesome;
    public const string CanYouBeatTavro = Constants.Audios.VO_CanYouBeatTavro;
    public const string CostumePurchase = Constants.Audios.VO_CostumePurchase;
    public const string CurrencyPurchase = Constants.Audios.VO_CurrencyPurchase;
    public const string GenericCalloutsBad = Constants.Audios.VO_GenericCalloutsBad;

    /// <summary>Told of every effect the menus ask for, in order (a hook for tests and captions); nothing listens otherwise.</summary>
    public static event Action<string>? played;

    /// <summary>Plays an effect through the live audio manager; silent when there is none.</summary>
    public static void Play(string name)
    {
        Services.AudioManager.instance?.PlaySoundEffect(name);
        played?.Invoke(name);
    }
}

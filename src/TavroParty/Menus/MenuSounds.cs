namespace TavroParty.Menus;

/// <summary>The sound names the menus ask for, exactly as the sound bank names them.</summary>
public static class MenuSounds
{
    public const string IconSelection = "MM_IconSelection";
    public const string ButtonTap = "MM_ButtonTap";
    public const string IAPBought = "MM_IAPBought";
    public const string ClosePopup = "MM_ClosePopup";
    public const string UISlide = "MM_UISlide";
    public const string UIBounceEffect = "MM_UIBounceEffect";
    public const string LookingAwesome = "VO_LookingAwesome";
    public const string CanYouBeatTavro = "VO_CanYouBeatTavro";
    public const string CostumePurchase = "VO_CostumePurchase";
    public const string CurrencyPurchase = "VO_CurrencyPurchase";
    public const string GenericCalloutsBad = "VO_GenericCalloutsBad";

    /// <summary>Plays an effect through the live audio manager; silent when there is none.</summary>
    public static void Play(string name) => Services.AudioManager.instance?.PlaySoundEffect(name);
}

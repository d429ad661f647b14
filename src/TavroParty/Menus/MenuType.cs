namespace TavroParty.Menus;

/// <summary>Which menu a screen is; every menu has exactly one. Values 1, 2, 6, 8, 10–13 name menus no flow shows.</summary>
public enum MenuType
{
    MainMenuScreen = 0,
    EndScreen = 1,
    PauseScreen = 2,
    SettingsScreen = 3,
    CustomizationScreen = 4,
    ShopScreen = 5,
    GameplayHUD = 6,
    Leaderboard = 7,
    LoadingScreen = 8,
    NotEnoughCurrencyPopup = 10,
    NoAdsAvailablePopup = 11,
    RatePopupScreen = 12,
    PersonalizedAdScreen = 13,
    QuitScreen = 14,
    PlayerNameSettingScreen = 15,
    CharacterSelectScreen = 16,
}

namespace TavroParty.Services;

/// <summary>Where a video is offered. The values are fixed; 4 to 7 name ad kinds the game never shows.</summary>
public enum AdPlacement
{
    DefaultRewardedVideo = 0,
    Continue = 1,
    CashMultipler = 2,
    CashCustom = 3,
    DefaultInterstitial = 4,
    PlayAgain = 5,
    QuitToHome = 6,
    DefaultBanner = 7,
    None = 8,
}

namespace TavroParty.Menus;

/// <summary>
/// What the menus need of the rewarded-video service: whether a video is ready, showing one for a
/// placement, the completion broadcast (true when watched to the end) and the ads-personalisation consent.
/// The ads service plugs itself in through <see cref="MenuServices.rewardedVideos"/>.
/// </summary>
public interface IRewardedVideos
{
    /// <summary>The placement value of the customize screen's free-bucks video.</summary>
    public const int CashCustomPlacement = 3;

    bool IsRewardedVideoLoaded();

    void ShowRewardedVideo(int placement);

    event Action<bool>? AdCompleted;

    /// <summary>Sets the consent for personalised ads and stores it in the profile.</summary>
    void SetConsent(bool value);
}

namespace TavroParty.Services;

/// <summary>
/// The ad network under <see cref="AdsManager"/>: it loads rewarded videos, shows one for a placement and
/// reports, on the main thread, that the reward was earned (watched to the end) and, always, that the
/// video closed. A video that cannot be shown reports a failure and no close.
/// </summary>
public interface IRewardedVideoNetwork
{
    event Action? RewardEarned;
    event Action? Closed;
    event Action? Opened;
    event Action<string>? ShowFailed;

    void Initialize(string appKey);
    void SetNetworkTracking(bool enabled);
    void SetConsent(bool consent);
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(AdPlacement placement);
    void OnApplicationPause(bool paused);
}

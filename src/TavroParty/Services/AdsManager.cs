using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;

namespace TavroParty.Services;

/// <summary>
/// The one way to the rewarded videos: it starts the ad network with the configured application key,
/// forwards the player's ads-personalisation consent and the game's pauses, shows a video for a placement
/// and broadcasts on <see cref="AdCompleted"/> whether it was watched to the end. Only rewarded videos are
/// shown; a request for any other kind returns at once. One video shows at a time: a second request while
/// one is showing is refused, so a double tap cannot pay twice.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? instance { get; internal set; }

    /// <summary>Raised once per shown video when it closes: true when it was watched to the end. Every subscriber hears every completion.</summary>
    public static event Action<bool>? AdCompleted;

    public bool rewardedVideoSuccess;
    public bool adsConsent;
    /// <summary>Test switch: a rewarded request succeeds at once, with no video.</summary>
    public bool debugNoAds;

    /// <summary>The ad network; the sponsor breaks unless the scene sets another.</summary>
    public IRewardedVideoNetwork? network;
    /// <summary>The settings file's values; those the game read at start-up unless the scene sets others.</summary>
    public GameSettings? settings;

    [NonCopied] private bool isShowing;
    [NonCopied] private World? focusWorld;

    public bool isVideoShowing => isShowing;

    /// <summary>Forgets every listener, as a new process would (tests start each run afresh).</summary>
    internal static void ForgetListeners() => AdCompleted = null;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            enabled = false;
            return;
        }
        instance = this;
        var adsSettings = AdsSettings.From(settings ?? GameStartup.Settings);
        network ??= new SponsorBreakNetwork(adsSettings);
        network.Initialize(adsSettings.appKey);
        network.SetNetworkTracking(true);
        network.RewardEarned += OnRewardedVideoFinished;
        network.Closed += OnRewardedVideoClosed;
        network.Opened += OnRewardedVideoOpened;
        network.ShowFailed += OnRewardedVideoShowFailed;
        focusWorld = World.CurrentOrNull;
        if (focusWorld != null) focusWorld.focusChanged += OnFocusChanged;
    }

    protected override void Start()
    {
        if (instance != this) return;
        adsConsent = PlayerProfileManager.instance?.GetAdsPrivacyConsent() ?? false;
        network?.SetConsent(adsConsent);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        if (network != null)
        {
            network.RewardEarned -= OnRewardedVideoFinished;
            network.Closed -= OnRewardedVideoClosed;
            network.Opened -= OnRewardedVideoOpened;
            network.ShowFailed -= OnRewardedVideoShowFailed;
        }
        if (focusWorld != null) focusWorld.focusChanged -= OnFocusChanged;
    }

    /// <summary>Whether a video of that kind can be shown now (only rewarded videos ever can).</summary>
    public bool IsAdLoaded(string adType)
    {
        if (adType != AdKind.RewardedVideo || instance != this) return false;
        if (debugNoAds) return true;
        return !isShowing && network != null && network.IsRewardedVideoAvailable();
    }

    public void ShowAd(string adType, AdPlacement placement)
    {
        if (adType != AdKind.RewardedVideo || instance != this) return;
        if (debugNoAds)
        {
            AdCompleted?.Invoke(true);
            return;
        }
        if (isShowing)
        {
            Log.Warning($"ads: a video is already showing; the request for {placement} is ignored");
            return;
        }
        if (network == null || !network.IsRewardedVideoAvailable()) return;
        isShowing = true;
        rewardedVideoSuccess = false;
        network.ShowRewardedVideo(placement);
        if (placement == AdPlacement.CashCustom) AnalyticsManager.instance?.LogEvent(Constants.AnalyticEvents.RewardedAd_CustomizationScreen);
        else if (placement == AdPlacement.CashMultipler) AnalyticsManager.instance?.LogEvent(Constants.AnalyticEvents.RewardedAd_DiamondDoubler);
    }

    /// <summary>The consent prompt's answer: kept in the profile and passed on to the ad network.</summary>
    public void SetConsent(bool value)
    {
        PlayerProfileManager.instance?.SetAdsPrivacyConsent(value);
        adsConsent = value;
        network?.SetConsent(value);
    }

    public void OnRewardedVideoFinished() => rewardedVideoSuccess = true;

    public void OnRewardedVideoClosed()
    {
        if (!isShowing) return;
        isShowing = false;
        AdCompleted?.Invoke(rewardedVideoSuccess);
    }

    private void OnRewardedVideoOpened() => Log.Debug("ads: rewarded video opened");

    // The video never opened: no completion is raised, so the offer stays as it was.
    private void OnRewardedVideoShowFailed(string reason)
    {
        isShowing = false;
        Log.Warning("ads: the rewarded video could not be shown: " + reason);
    }

    public void OnApplicationPause(bool paused) => network?.OnApplicationPause(paused);

    private void OnFocusChanged(bool focused) => OnApplicationPause(!focused);
}

using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Diagnostics;
using TavroParty.Framework;

namespace TavroParty.Services;

/// <summary>
/// The desktop's ad network: its "videos" are our own sponsor breaks (<see cref="SponsorBreak"/>).
/// Whether one is ready follows the settings: always, never, or each load by chance (a failed load is tried
/// again after <see cref="RetrySeconds"/>), so the no-video path of every offer can be reached. With the
/// player's consent a break promotes what suits them (the unlocked minigame they have played least);
/// without it, a promotion picked at random.
/// </summary>
public sealed class SponsorBreakNetwork : IRewardedVideoNetwork
{
    public const float RetrySeconds = 10f;

    private readonly AdsSettings settings;
    private bool initialized;
    private bool consent;
    private bool loaded;
    private bool loadTried;
    private double lastLoadTime = double.NegativeInfinity;
    private SponsorBreak? showing;

    public SponsorBreakNetwork(AdsSettings settings) => this.settings = settings ?? throw new ArgumentNullException(nameof(settings));

    public event Action? RewardEarned;
    public event Action? Closed;
    public event Action? Opened;
    public event Action<string>? ShowFailed;

    public bool isShowing => showing != null;
    public SponsorBreak? currentBreak => showing;
    public bool hasConsent => consent;

    public void Initialize(string appKey)
    {
        initialized = true;
        if (appKey.Length == 0) Log.Info("ads: no ad network application key is configured; sponsor breaks are our own and need none");
    }

    /// <summary>Sponsor breaks are made on this machine, so they do not depend on the connection.</summary>
    public void SetNetworkTracking(bool enabled) { }

    public void SetConsent(bool value) => consent = value;

    public bool IsRewardedVideoAvailable()
    {
        if (!initialized || showing != null) return false;
        switch (settings.availability)
        {
            case AdsAvailability.Never:
                return false;
            case AdsAvailability.Always:
                return true;
            default:
                double now = World.CurrentOrNull?.Time.realTime ?? 0;
                if (!loaded && (!loadTried || now - lastLoadTime >= RetrySeconds))
                {
                    loadTried = true;
                    lastLoadTime = now;
                    float roll = World.CurrentOrNull?.Random.value ?? 0f;
                    loaded = roll < settings.chance;
                }
                return loaded;
        }
    }

    public void ShowRewardedVideo(AdPlacement placement)
    {
        if (showing != null)
        {
            ShowFailed?.Invoke("a sponsor break is already showing");
            return;
        }
        if (!IsRewardedVideoAvailable())
        {
            ShowFailed?.Invoke("no sponsor break is ready");
            return;
        }
        var promo = PickPromo();
        var view = SponsorBreak.Show(promo, (float)settings.breakSeconds);
        showing = view;
        view.rewardEarned += () => RewardEarned?.Invoke();
        view.closed += () =>
        {
            showing = null;
            loaded = false;
            loadTried = false;
            Closed?.Invoke();
        };
        Opened?.Invoke();
    }

    public void OnApplicationPause(bool paused)
    {
        if (showing != null) showing.paused = paused;
    }

    private SponsorPromo PickPromo()
    {
        var profile = PlayerProfileManager.instance;
        if (consent && profile != null)
        {
            int rank = profile.GetPlayerRank();
            MiniGame? pick = null;
            int fewest = int.MaxValue;
            for (int i = 0; i < PlayerProfileManager.MiniGameCount; i++)
            {
                var game = (MiniGame)i;
                if (!MinigamesLibrary.IsMiniGameUnlocked(game, rank)) continue;
                int sessions = profile.GetMinigameSessionsCount(game);
                if (sessions < fewest) { fewest = sessions; pick = game; }
            }
            // A player who has played everything they can is shown the wardrobe.
            if (pick != null && fewest < 3) return SponsorPromo.For(pick.Value);
            return SponsorPromo.Costumes;
        }
        int index = World.CurrentOrNull?.Random.Range(0, SponsorPromo.All.Length) ?? 0;
        return SponsorPromo.All[index];
    }
}

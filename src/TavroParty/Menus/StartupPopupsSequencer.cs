using TavroParty.Engine.Objects;

namespace TavroParty.Menus;

/// <summary>
/// Decides which start-up pop-ups the main menu shows. Schedules no pop-ups yet: it remembers the launch
/// count it was given at start and carries the notifications the pop-ups raise when the player answers them.
/// </summary>
public class StartupPopupsSequencer : Component
{
    /// <summary>Launches counted from the one in which character creation was completed.</summary>
    public int launchesSinceCharacterCreation;

    public bool isInitialized { get; private set; }

    /// <summary>The ads-personalisation prompt was answered.</summary>
    public static event Action? adsPrivacyDismissedEvent;
    /// <summary>The rate-us prompt was confirmed or declined.</summary>
    public static event Action? rateUsDismissedEvent;
    /// <summary>The weekly leaderboard rewards pop-up was closed.</summary>
    public static event Action? leaderboardRewardsDismissedEvent;
    /// <summary>The customize intro was shown (it counts as answered at once).</summary>
    public static event Action? customizeIntroDismissedEvent;

    public virtual void Initialize(int launchesSinceCharacterCreation)
    {
        this.launchesSinceCharacterCreation = launchesSinceCharacterCreation;
        isInitialized = true;
    }

    public static void RaiseAdsPrivacyDismissed() => adsPrivacyDismissedEvent?.Invoke();
    public static void RaiseRateUsDismissed() => rateUsDismissedEvent?.Invoke();
    public static void RaiseLeaderboardRewardsDismissed() => leaderboardRewardsDismissedEvent?.Invoke();
    public static void RaiseCustomizeIntroDismissed() => customizeIntroDismissedEvent?.Invoke();
}

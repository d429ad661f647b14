using System.Collections;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Online;

namespace TavroParty.Menus;

/// <summary>
/// The prompts due at start-up, one after the other over the main menu, each only when its condition holds
/// and each waiting for the player's answer: the ads-personalisation consent on a first launch, the rate-us
/// prompt on launches 5, 15, 25 and so on, the weekly reward when last week's place in the tier earned it,
/// and the customize intro. The weekly reward depends on the leaderboard record, which may come late or
/// never (offline): the sequence gives it 0.2 seconds before the intro and up to 15 seconds after, then ends
/// and removes itself. A reward not shown stays pending in the profile for the next launch.
/// </summary>
public class StartupPopupsSequencer : Component
{
    public const float FirstRewardWaitSeconds = 0.2f;
    public const float SecondRewardWaitSeconds = 15f;
    public const int RewardedPositions = 50;

    /// <summary>Launches counted from the one in which character creation was completed.</summary>
    public int launchesSinceCharacterCreation;

    [NonCopied] public MainMenuScreen? mainScreen;
    [NonCopied] public LeaderboardController? leaderboardController;
    [NonCopied] public bool doneWithAdsPrivacy, doneWithRateUs, doneWithLeaderboardReward, doneWithCustomizeIntro;
    [NonCopied] public bool isLeaderboardResetEventDataReceived;
    [NonCopied] public bool isWeeklyLeaderboardResetSession;
    [NonCopied] public bool wasPopupsSequenceStarted;

    public bool isInitialized { get; private set; }

    /// <summary>The sequence has ended (or never started); the component is on its way out.</summary>
    public bool isFinished { get; private set; }

    /// <summary>Which prompts were shown in this run, in order (for the log and the tests).</summary>
    [NonCopied] public readonly List<string> shown = new();

    /// <summary>The ads-personalisation prompt was answered.</summary>
    public static event Action? adsPrivacyDismissedEvent;
    /// <summary>The rate-us prompt was confirmed or declined.</summary>
    public static event Action? rateUsDismissedEvent;
    /// <summary>The weekly leaderboard rewards pop-up was closed.</summary>
    public static event Action? leaderboardRewardsDismissedEvent;
    /// <summary>The customize intro was shown (it counts as answered at once).</summary>
    public static event Action? customizeIntroDismissedEvent;

    [NonCopied] private bool listening;
    [NonCopied] private Action<bool>? weeklyResetListener;
    // Made once: the sequence ends (and stops listening) while a round may be playing, and a new handler
    // for each unsubscription would be garbage in a frame of play.
    [NonCopied] private Action<Scene, LoadSceneMode>? sceneLoadedListener;
    [NonCopied] private Action? adsPrivacyListener, rateUsListener, rewardsListener, customizeIntroListener;
    [NonCopied] private Sequence? delayedReward;
    [NonCopied] private bool rewardShown;

    /// <summary>Drops every listener: a sequencer of a game world that was dropped mid-sequence never stops listening itself.</summary>
    internal static void ForgetListeners()
    {
        adsPrivacyDismissedEvent = null;
        rateUsDismissedEvent = null;
        leaderboardRewardsDismissedEvent = null;
        customizeIntroDismissedEvent = null;
    }

    public static void RaiseAdsPrivacyDismissed() => adsPrivacyDismissedEvent?.Invoke();
    public static void RaiseRateUsDismissed() => rateUsDismissedEvent?.Invoke();
    public static void RaiseLeaderboardRewardsDismissed() => leaderboardRewardsDismissedEvent?.Invoke();
    public static void RaiseCustomizeIntroDismissed() => customizeIntroDismissedEvent?.Invoke();

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        weeklyResetListener ??= OnWeeklyReset;
        sceneLoadedListener ??= OnSceneLoaded;
        adsPrivacyListener ??= OnAdsPrivacyDismissed;
        rateUsListener ??= OnRateUsDismissed;
        rewardsListener ??= OnRewardsDismissed;
        customizeIntroListener ??= OnCustomizeIntroDismissed;
        if (on)
        {
            World.Current.Scenes.sceneLoaded += sceneLoadedListener;
            adsPrivacyDismissedEvent += adsPrivacyListener;
            rateUsDismissedEvent += rateUsListener;
            leaderboardRewardsDismissedEvent += rewardsListener;
            customizeIntroDismissedEvent += customizeIntroListener;
            if (leaderboardController != null) leaderboardController.userWeeklyReset += weeklyResetListener;
        }
        else
        {
            World.Current.Scenes.sceneLoaded -= sceneLoadedListener;
            adsPrivacyDismissedEvent -= adsPrivacyListener;
            rateUsDismissedEvent -= rateUsListener;
            leaderboardRewardsDismissedEvent -= rewardsListener;
            customizeIntroDismissedEvent -= customizeIntroListener;
            if (leaderboardController != null) leaderboardController.userWeeklyReset -= weeklyResetListener;
        }
    }

    private void OnAdsPrivacyDismissed()
    {
        doneWithAdsPrivacy = true;
        PlayerProfileManager.instance?.SetAdsPrivacyReplied(true);
    }

    private void OnRateUsDismissed() => doneWithRateUs = true;
    private void OnRewardsDismissed() => doneWithLeaderboardReward = true;
    private void OnCustomizeIntroDismissed() => doneWithCustomizeIntro = true;

    private void OnWeeklyReset(bool isReset)
    {
        isLeaderboardResetEventDataReceived = true;
        isWeeklyLeaderboardResetSession = isReset;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!wasPopupsSequenceStarted && (mainScreen == null || mainScreen.IsDestroyed)) mainScreen = GameObject.FindObjectOfType<MainMenuScreen>(includeInactive: true);
    }

    public bool IsLeaderboardDataReceived() => isLeaderboardResetEventDataReceived;

    public virtual void Initialize(int launchesSinceCharacterCreation)
    {
        this.launchesSinceCharacterCreation = launchesSinceCharacterCreation;
        isInitialized = true;
        if (mainScreen == null || mainScreen.IsDestroyed) mainScreen = GameObject.FindObjectOfType<MainMenuScreen>(includeInactive: true);
        if (leaderboardController == null || leaderboardController.IsDestroyed)
        {
            // Joined late: listen to the controller found now as well.
            if (listening) Listen(false);
            leaderboardController = GameObject.FindObjectOfType<LeaderboardController>();
            Listen(true);
        }
        doneWithRateUs = false;
        doneWithLeaderboardReward = false;
        var profile = PlayerProfileManager.instance;
        if (profile != null) LeaderboardRewardsPopup.SettleInterruptedPayment(profile);
        StartSequence(Sequence(launchesSinceCharacterCreation));
    }

    /// <summary>Launches 5, 15, 25, 35 and so on ask for a rating.</summary>
    public static bool IsRateUsLaunch(int n) => n <= 10 ? n == 5 : (n - 5) % 10 == 0;

    private bool MainShown => mainScreen != null && !mainScreen.IsDestroyed && mainScreen.gameObject.activeInHierarchy;

    private IEnumerator Sequence(int n)
    {
        while (mainScreen == null || mainScreen.IsDestroyed) yield return null;
        while (!MainShown) yield return null;
        wasPopupsSequenceStarted = true;
        var profile = PlayerProfileManager.instance;

        if (n <= 1 && profile != null && !profile.GetAdsPrivacyReplied())
        {
            shown.Add("consent");
            mainScreen!.ShowAdsPersonalizationPopup();
        }
        else doneWithAdsPrivacy = true;
        while (!doneWithAdsPrivacy) yield return null;

        if (profile != null && !profile.GetHideAppRaterPermanently() && IsRateUsLaunch(n))
        {
            shown.Add("rate-us");
            mainScreen!.ShowRateUsPopup();
        }
        else doneWithRateUs = true;
        while (!doneWithRateUs) yield return null;

        float start = Time.realtimeSinceStartup;
        ShowLeaderboardRewardsPopup();
        while (!doneWithLeaderboardReward && Time.realtimeSinceStartup - start < FirstRewardWaitSeconds) yield return null;

        if (profile != null && profile.GetShowCustomizeIntroPopup())
        {
            shown.Add("customize-intro");
            UIHelper.instance?.ShowCustomizeIntroPopup();
            // The intro counts as answered the moment it is shown.
            doneWithCustomizeIntro = true;
        }
        else doneWithCustomizeIntro = true;
        while (!doneWithCustomizeIntro) yield return null;

        if (!doneWithLeaderboardReward)
        {
            start = Time.realtimeSinceStartup;
            ShowLeaderboardRewardsPopup();
            while (!doneWithLeaderboardReward && Time.realtimeSinceStartup - start < SecondRewardWaitSeconds) yield return null;
        }

        if (delayedReward != null) StopSequence(delayedReward);
        delayedReward = null;
        isFinished = true;
        Listen(false);
        enabled = false;
        GameObject.Destroy(this);
    }

    /// <summary>The reward check: a reward already pending shows at once, else the weekly-reset notification decides.</summary>
    public void ShowLeaderboardRewardsPopup()
    {
        if (delayedReward != null) StopSequence(delayedReward);
        delayedReward = null;
        var profile = PlayerProfileManager.instance;
        // A reward on screen waiting for Collect is not opened a second time.
        if (rewardShown) return;
        if (profile != null && profile.GetPendingWeeklyLeaderboardReward()) EnableWeeklyLeaderboardRewardsPopup();
        else delayedReward = StartSequence(DelayedReward());
    }

    private IEnumerator DelayedReward()
    {
        while (!isLeaderboardResetEventDataReceived) yield return null;
        var profile = PlayerProfileManager.instance;
        bool qualifies = false;
        if (isWeeklyLeaderboardResetSession && profile != null)
        {
            long p = leaderboardController != null ? leaderboardController.GetUserLastWeekTierPosition() : 0;
            qualifies = p >= 1 && p <= RewardedPositions;
            if (qualifies) profile.SetPendingWeeklyLeaderboardReward(true);
            profile.SetShowLeaderboardRewardsTip(true);
        }
        delayedReward = null;
        if (!qualifies)
        {
            doneWithLeaderboardReward = true;
            yield break;
        }
        while (!MainShown) yield return null;
        EnableWeeklyLeaderboardRewardsPopup();
    }

    /// <summary>
    /// Opens the reward pop-up. The reward stays pending until its bucks are paid (the pop-up clears it), so
    /// quitting before Collect does not lose it.
    /// </summary>
    public void EnableWeeklyLeaderboardRewardsPopup()
    {
        rewardShown = true;
        shown.Add("weekly-reward");
        MenuSounds.Play(Constants.Audios.VO_LeaderboardReward);
        var helper = UIHelper.instance;
        if (helper == null || helper.leaderboardRewardsPopup == null)
        {
            doneWithLeaderboardReward = true;
            return;
        }
        helper.EnableLeaderboardRewardsPopup();
    }
}

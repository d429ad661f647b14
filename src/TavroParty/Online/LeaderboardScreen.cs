/*
 * Drives one screen with two lists through a request and answer loop. Enable attaches the two
 * handlers to the LeaderboardController, shows the Weekly tab and starts the pop-up coroutine.
 * ShowTab marks a request as running and asks the controller, or replays a list kept since
 * opening; both ways end in the same handlers, which store the map, clear the mark and draw only
 * when their tab is the active one. Disable detaches the handlers and forgets lists and marks.
 * Init has to run before the first Enable, since it builds the handler delegates.
 */
using System.Collections;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Menus;
using TavroParty.Services;

namespace TavroParty.Online;

/// <summary>
/// The Ranks tab: this week's top of the player's tier (with the podium of three) and the all-time top,
/// each with the player's own row fixed beneath. Each opening fetches both lists afresh as their tabs are
/// shown; answers for the hidden tab are kept until it is shown. A first visit walks through a three-page
/// tutorial, and after a weekly reset a tip explains the weekly rewards. The list scrolls with the wheel,
/// a drag, or the arrow, Home and End keys.
/// </summary>
public class LeaderboardScreen : BaseMenu
{
    public const string LoadingText = "Loading...";
    public const string UnauthenticatedText = "You need to be signed in to access the leaderboards.";
    public const string OfflineText = "No internet connection. Please make sure you are connected to the internet and try again.";
    public const string UnknownText = "Error loading leaderboards. Please try again.";
    /// <summary>Canvas units the arrow keys move the list.</summary>
    public const float KeyScrollStep = 150f;

    public RectTransform? scrollViewContainer;
    public GameObject? WeeklyLeaderboardActiveState, WeeklyLeaderboardInActiveState, AllTimeLeaderboardActiveState, AlltimeLeaderboardInActiveState;
    public GameObject? loadingScreen;
    public Engine.UI.Label? loadingText;
    public SubLeaderboardView? weeklyLeaderboard, allTimeLeaderboard;
    public ScrollRect? weeklyScroll, allTimeScroll;
    public LeaderboardTutorial? tutorial;
    public GameObject? rewardsTipPopup;
    public WeeklyResetCountdown? countdown;

    /// <summary>
    /// Decides which answer may be drawn and which list the keys scroll; ShowTab sets it before it
    /// asks for anything.
    /// </summary>
    [NonCopied] public LeaderboardScope activeLeaderboardTab = LeaderboardScope.Weekly;
    /// <summary>
    /// Null makes the next ShowTab ask the controller. A kept map is drawn without a request, so
    /// switching Weekly, All-time, Weekly within one opening asks for the weekly list once if its
    /// answer has come.
    /// </summary>
    [NonCopied] public LeaderboardMap? weeklyLeaderboardData, allTimeLeaderboardData;
    /// <summary>
    /// One mark per list, so a slow weekly answer does not hold back the all-time request. ShowTab
    /// sets it; the matching handler or Disable clears it.
    /// </summary>
    [NonCopied] public bool isWeeklyRequestInProgress, isAllTimeRequestInProgress;
    [NonCopied] public LeaderboardController? leaderboardController;

    [NonCopied] private Vector2 savedContainerPosition;
    [NonCopied] private bool hasSavedPosition;
    /// <summary>
    /// Held in fields so that Subscribe removes the same delegates it added.
    /// </summary>
    [NonCopied] private Action<LeaderboardMap?, LeaderboardReturnState>? weeklyHandler, allTimeHandler;
    /// <summary>
    /// True while the handlers are attached; it keeps a repeated Subscribe from attaching them
    /// twice, which would draw each answer twice.
    /// </summary>
    [NonCopied] private bool subscribed;

    public LeaderboardScreen()
    {
        type = MenuType.Leaderboard;
        isPopup = true;
    }

    public override void Init()
    {
        base.Init();
        leaderboardController = GameObject.FindObjectOfType<LeaderboardController>();
        // Built before Enable can subscribe; otherwise Subscribe would pass null and still record
        // itself as subscribed.
        weeklyHandler = HandleWeeklyLeaderboardDataReceived;
        allTimeHandler = HandleAllTimeLeaderboardDataReceived;
    }

    /// <summary>
    /// Looks the controller up again when it was missing at Init or has been destroyed since; the
    /// result can still be null, which ShowTab answers as offline.
    /// </summary>
    private LeaderboardController? Controller => leaderboardController != null && !leaderboardController.IsDestroyed
        ? leaderboardController
        : leaderboardController = GameObject.FindObjectOfType<LeaderboardController>();

    public override void Enable(string arguments)
    {
        base.Enable(arguments);
        if (scrollViewContainer != null)
        {
            // Remembered on opening and put back by Disable, so a move of the container while the
            // screen is open does not carry over to the next opening.
            savedContainerPosition = scrollViewContainer.anchoredPosition;
            hasSavedPosition = true;
        }
        // Attached before the first tab is shown, so that an answer given within the request call
        // itself still reaches a handler.
        Subscribe(true);
        // False because the player tapped nothing on this screen yet; the tab opens without the
        // tap sound.
        WeeklyLeaderboardButtonCallback(false);
        StartSequence(PopupSequence());
        AnalyticsManager.instance?.LogCustomEvent(Constants.AnalyticEvents.LeaderboardVisited);
    }

    public override void Disable()
    {
        base.Disable();
        if (scrollViewContainer != null && hasSavedPosition) scrollViewContainer.anchoredPosition = savedContainerPosition;
        Subscribe(false);
        weeklyLeaderboardData = null;
        allTimeLeaderboardData = null;
        // An answer still on its way goes to nobody; the next opening asks again.
        isWeeklyRequestInProgress = false;
        isAllTimeRequestInProgress = false;
    }

    /// <summary>
    /// Covers a screen destroyed while open; after a normal Disable the subscribed flag makes this
    /// call do nothing.
    /// </summary>
    protected override void OnDestroy() => Subscribe(false);

    private void Subscribe(bool on)
    {
        var c = Controller;
        // Without a controller the flag stays as it was, so it keeps telling what is really
        // attached.
        if (c == null || on == subscribed) return;
        if (on)
        {
            c.weeklyLeaderboardUpdate += weeklyHandler;
            c.allTimeSocialLeaderboardUpdate += allTimeHandler;
        }
        else
        {
            c.weeklyLeaderboardUpdate -= weeklyHandler;
            c.allTimeSocialLeaderboardUpdate -= allTimeHandler;
        }
        subscribed = on;
    }

    protected override void Update()
    {
        MyUpdate();
        ScrollWithKeys();
    }

    public override void HandleBackButton() => BackButtonCallback();

    public void BackButtonCallback()
    {
        MenuSounds.Play(MenuSounds.ButtonTap);
        menuController?.BackButtonCallback("PreviousMenu");
        // The tab bar shows Home again when the leaderboard closes over the main menu.
        if (menuController != null && menuController.currentMenus.Count > 0 && menuController.IsOnTop(MenuType.MainMenuScreen))
            (menuController.FindMenu(MenuType.MainMenuScreen) as MainMenuScreen)?.SetButtonsActiveState(MenuType.MainMenuScreen);
    }

    // ---- tabs ----

    public void WeeklyLeaderboardButtonCallback(bool playTapSfx) => ShowTab(LeaderboardScope.Weekly, playTapSfx);

    public void AllTimeLeaderboardButtonCallback() => ShowTab(LeaderboardScope.AllTime, true);

    /// <summary>Shows a tab with the player's own row; its list is asked for unless a request of its kind is on its way.</summary>
    private void ShowTab(LeaderboardScope scope, bool playTapSfx)
    {
        bool weekly = scope == LeaderboardScope.Weekly;
        activeLeaderboardTab = scope;
        if (playTapSfx) MenuSounds.Play(MenuSounds.ButtonTap);
        Looks(weekly);
        var c = Controller;
        var view = weekly ? weeklyLeaderboard : allTimeLeaderboard;
        // Without a controller the own row is still filled, with a score of 0 and an empty name,
        // before the offline message is shown.
        long ownScore = c == null ? 0 : weekly ? c.GetUserWeeklyScore() : c.GetUserAllTimeScore();
        view?.UpdatePlayerLeaderboadItem(c?.GetUserName() ?? "", 0, ownScore, scope);
        bool inProgress = weekly ? isWeeklyRequestInProgress : isAllTimeRequestInProgress;
        if (!inProgress)
        {
            // Cleared before the request, so old rows do not stand behind the loading or error
            // text.
            view?.RemoveAllEntries();
            // Marked before the request goes out: the handler may run inside the call and clear
            // the mark, and setting it afterwards would leave it on and block later requests for
            // this list.
            if (weekly) isWeeklyRequestInProgress = true;
            else isAllTimeRequestInProgress = true;
            // Must come before Answer, because a successful Show hides the overlay again.
            ShowOverlay(LoadingText);
            var stored = weekly ? weeklyLeaderboardData : allTimeLeaderboardData;
            // Goes through the normal handler, which also clears the mark just set; drawing
            // directly would leave the tab waiting.
            if (stored != null) Answer(scope, stored, LeaderboardReturnState.success);
            else if (c == null) Answer(scope, null, LeaderboardReturnState.offline);
            else if (weekly) c.GetWeeklyLeaderboard();
            else c.GetAllTimeSocialLeaderboard();
        }
        else if (loadingScreen != null && !loadingScreen.activeSelf) ShowOverlay(LoadingText);
    }

    private void Answer(LeaderboardScope scope, LeaderboardMap? map, LeaderboardReturnState state)
    {
        if (scope == LeaderboardScope.Weekly) HandleWeeklyLeaderboardDataReceived(map, state);
        else HandleAllTimeLeaderboardDataReceived(map, state);
    }

    /// <summary>The Weekly tab's button (with its tap sound).</summary>
    public void WeeklyTabButton() => WeeklyLeaderboardButtonCallback(true);

    private void Looks(bool weekly)
    {
        Set(WeeklyLeaderboardActiveState, weekly);
        Set(WeeklyLeaderboardInActiveState, !weekly);
        Set(AllTimeLeaderboardActiveState, !weekly);
        Set(AlltimeLeaderboardInActiveState, weekly);
        Set(weeklyLeaderboard?.gameObject, weekly);
        Set(allTimeLeaderboard?.gameObject, !weekly);
        // The reset countdown belongs to the weekly list only, so it is hidden on the All-time
        // tab.
        Set(countdown?.gameObject, weekly);
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    // ---- answers ----

    public void HandleWeeklyLeaderboardDataReceived(LeaderboardMap? map, LeaderboardReturnState state)
    {
        // Stored whatever the state is: a failure that brings no map leaves null here, and showing
        // the tab again then makes a new request.
        weeklyLeaderboardData = map;
        isWeeklyRequestInProgress = false;
        // An answer for the hidden tab stops here, already stored and with its mark cleared;
        // ShowTab draws it when the player switches.
        if (weeklyLeaderboard == null || activeLeaderboardTab != LeaderboardScope.Weekly) return;
        Show(weeklyLeaderboard, map, state, LeaderboardScope.Weekly);
    }

    public void HandleAllTimeLeaderboardDataReceived(LeaderboardMap? map, LeaderboardReturnState state)
    {
        allTimeLeaderboardData = map;
        isAllTimeRequestInProgress = false;
        if (allTimeLeaderboard == null || activeLeaderboardTab != LeaderboardScope.AllTime) return;
        Show(allTimeLeaderboard, map, state, LeaderboardScope.AllTime);
    }

    private void Show(SubLeaderboardView view, LeaderboardMap? map, LeaderboardReturnState state, LeaderboardScope scope)
    {
        if (state != LeaderboardReturnState.success)
        {
            // The overlay stays up with the reason in place of the rows, until a tab is shown
            // again or a good answer arrives.
            ShowOverlay(MessageFor(state));
            return;
        }
        // A repeated answer replaces the rows instead of adding a second copy.
        view.RemoveAllEntries();
        view.UpdateLeaderboard(map, scope);
        loadingScreen?.SetActive(false);
        var scroll = scope == LeaderboardScope.Weekly ? weeklyScroll : allTimeScroll;
        // Zero is the top of the list, the same position the Home key goes to, so new rows start
        // from the first rank.
        if (scroll?.content != null) scroll.content.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Show handles success before it calls this, so the default text is only a fallback for values
    /// without a message.
    /// </summary>
    public static string MessageFor(LeaderboardReturnState state) => state switch
    {
        LeaderboardReturnState.unauthenticated => UnauthenticatedText,
        LeaderboardReturnState.offline => OfflineText,
        LeaderboardReturnState.unknown => UnknownText,
        _ => LoadingText,
    };

    private void ShowOverlay(string text)
    {
        loadingScreen?.SetActive(true);
        if (loadingText != null) loadingText.text = text;
    }

    public void DismissRewardsTipPopup()
    {
        MenuSounds.Play(MenuSounds.ClosePopup);
        rewardsTipPopup?.SetActive(false);
    }

    // ---- first visit ----

    private IEnumerator PopupSequence()
    {
        // May be null; the tutorial is then treated as not seen and is shown, while the rewards
        // tip is skipped.
        var profile = PlayerProfileManager.instance;
        if (tutorial != null)
        {
            if (profile != null && profile.GetLeaderboardTutorialSeen()) tutorial.gameObject.SetActive(false);
            else
            {
                tutorial.gameObject.SetActive(true);
                // Last among its siblings, so it is drawn over the rest of the screen.
                tutorial.transform.SetAsLastSibling();
                tutorial.StartTutorial();
            }
            while (tutorial != null && !tutorial.IsDestroyed && tutorial.gameObject.activeSelf) yield return null;
        }
        // Reached only after the tutorial's object has become inactive or is gone, so the two
        // pop-ups do not cover each other.
        if (profile != null && profile.GetShowLeaderboardRewardsTip())
        {
            MenuSounds.Play(Constants.Audios.MGCommon_PopupWoosh);
            if (rewardsTipPopup != null)
            {
                rewardsTipPopup.SetActive(true);
                rewardsTipPopup.transform.SetAsLastSibling();
            }
            // Cleared when the tip is shown, not when it is dismissed, so leaving the screen with
            // the tip open still counts as having seen it.
            profile.SetShowLeaderboardRewardsTip(false);
        }
        else rewardsTipPopup?.SetActive(false);
    }

    // ---- keys ----

    private void ScrollWithKeys()
    {
        // Keys count only while this menu is on top and no pop-up, tutorial or tip covers it;
        // otherwise the list would move behind them.
        if (menuController == null || !menuController.IsTopMenu(this)) return;
        if (UIHelper.instance != null && UIHelper.instance.isAnyPopupShown) return;
        if ((tutorial != null && tutorial.gameObject.activeSelf) || (rewardsTipPopup != null && rewardsTipPopup.activeSelf)) return;
        var scroll = activeLeaderboardTab == LeaderboardScope.Weekly ? weeklyScroll : allTimeScroll;
        if (scroll?.content == null) return;
        // How far the content reaches beyond the viewport, which is also the largest scroll
        // position: content of 1000 in a view of 600 gives 400. Zero or less means everything is
        // visible.
        float hidden = scroll.content.height - (scroll.viewport ?? scroll.rectTransform).height;
        if (hidden <= 0f) return;
        float y = scroll.content.anchoredPosition.Y;
        float target = y;
        if (GameInput.GetKeyDown(Key.Down)) target = y + KeyScrollStep;
        else if (GameInput.GetKeyDown(Key.Up)) target = y - KeyScrollStep;
        else if (GameInput.GetKeyDown(Key.End)) target = hidden;
        else if (GameInput.GetKeyDown(Key.Home)) target = 0f;
        // Tab switches between the lists from the keyboard.
        else if (GameInput.GetKeyDown(Key.Tab))
        {
            if (activeLeaderboardTab == LeaderboardScope.Weekly) AllTimeLeaderboardButtonCallback();
            else WeeklyLeaderboardButtonCallback(true);
            return;
        }
        else return;
        // Ends a scroll still in motion, which could otherwise carry on from the position set
        // next.
        scroll.StopMovement();
        // The clamp keeps the list within its ends: with 400 hidden, Down at 300 aims for 450 and
        // stops at 400, and Up at 100 aims for -50 and stops at 0.
        scroll.content.anchoredPosition = new Vector2(scroll.content.anchoredPosition.X, Math.Clamp(target, 0f, hidden));
    }
}

/*
 * Builds the screens of a round as element trees in code and connects them to the component that
 * runs the round. Each public build method goes through BuildScreens, which makes one
 * RoundScreenSet and passes it from section builder to section builder; each stores its buttons,
 * labels and screens there for later steps to read. The two flow methods then add their flow
 * component to the root, copy references out of the set and subscribe the flow's handlers to the
 * buttons. BuildScreensForOwnFlow returns the set instead and leaves that binding to its caller.
 * The newest set is also kept in the static lastBuilt, which the next build replaces.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>
/// Builds the whole chain of round screens under a canvas, in the UI kit's style, and wires it to a round
/// screen flow: <see cref="BuildMiniGameUI"/> for minigames with the shared state machine (the minigame's
/// round controller derives from <see cref="MiniGameManager"/>), <see cref="BuildMinigameUIController"/>
/// for Food or Not Food, whose own screen manager runs play. Later siblings draw on top: the in-round HUD,
/// the top bar, the screens, then the pop-ups.
/// </summary>
public static class RoundScreensBuilder
{
    /// <summary>
    /// In these layouts y grows upwards, so this lowers a card by 40 units. An element anchored to
    /// the top moves down into its parent with a negative y, and one anchored to the bottom moves
    /// up into it with a positive y.
    /// </summary>
    private static readonly Vector2 CardOffset = new(0f, -40f);

    /// <summary>
    /// Fixes the component type to the shared MiniGameUI and forwards the rest unchanged, so a
    /// change to the wiring belongs in the generic overload, where it reaches derived round screens
    /// too.
    /// </summary>
    public static MiniGameUI BuildMiniGameUI(Transform canvas, MiniGame game, MiniGameManager? controller = null, string? instructions = null) =>
        BuildMiniGameUI<MiniGameUI>(canvas, game, controller, instructions);

    /// <summary>The same, with a minigame's own round screen derived from <see cref="MiniGameUI"/>.</summary>
    public static TUI BuildMiniGameUI<TUI>(Transform canvas, MiniGame game, MiniGameManager? controller = null, string? instructions = null) where TUI : MiniGameUI, new()
    {
        // Passing false rather than null for the offer makes BuildBonusOffer add a BonusTime,
        // which the cast further down relies on. Without a play button, set.preGamePlayButton is
        // not assigned, so this method must not subscribe to it. Null instructions fall back to
        // the text RoundInstructions holds for the game.
        var set = BuildScreens(canvas, game, instructions ?? RoundInstructions.For(game), withPlayButton: false, useBonusTimeScreen: false);
        // The flow sits on the root, not on one of the screens, so hiding the whole chain leaves
        // the flow's own object active.
        var ui = set.root.gameObject.AddComponent<TUI>();
        ui.miniGame = game;
        ui.gameplayController = controller;
        ui.readyGo = set.readyGo;
        ui.hud = set.hud;
        ui.metaHUDCanvas = set.topBar.gameObject;
        ui.preGameScreen = set.preGameScreen.gameObject;
        ui.bonusTimeScreen = set.bonusOffer.gameObject;
        ui.challengeCompleteScreen = set.scoreReveal.gameObject;
        ui.earnResourcesScreen = set.earnResourcesScreen.gameObject;
        // Despite its name this slot takes the end screen with play again and home, which
        // RoundFlow.OpenEndScreen shows. The cash screen is earnResourcesScreen, one line up.
        ui.earnResourcesScreen2 = set.endScreen;
        ui.levelUpPopup = set.levelUpPopup;
        ui.newGameUnlockedPopup = set.newGameUnlockedPopup;
        ui.newGameNameText = set.newGameNameText;
        ui.noAdsAvailablePopup = set.noAdsAvailablePopup.gameObject;
        ui.pauseGameScreen = set.pauseScreen;
        ui.pauseButton = set.pauseButton.gameObject;
        ui.unpauseButton = set.unpauseButton.gameObject;
        ui.bonusTimeText = set.bonusTimeText;
        // The first label is the bright countdown and the second is the dark shadow behind it, so
        // both have to be given the same text or the shadow no longer matches.
        ui.remainingTimerText_1 = set.remainingTimerText_1;
        ui.remainingTimerText_2 = set.remainingTimerText_2;
        ui.timerOverlay = set.timerOverlay;
        ui.animator = set.clockAnimator;
        ui.redFlash = set.redFlash;
        ui.currentScoreText = set.currentScoreText;

        ((BonusTime)set.bonusOffer).gameplayUIController = ui;
        set.scoreReveal.miniGameCommonUI = ui;

        // These buttons were created with a null callback because the flow did not exist yet, so
        // their handlers are added here. Buttons whose screen component existed in time, such as
        // the score reveal's NEXT or the cash screen's COLLECT, got their handler when they were
        // built; subscribing them again would run it twice per press.
        set.pauseButton.onClick += () => ui.HandlePauseButton(true);
        set.unpauseButton.onClick += () => ui.HandlePauseButton(false);
        // Resume on the pause card and the unpause button in the HUD make the same call, so both
        // ways back into the round behave alike.
        set.resumeButton.onClick += () => ui.HandlePauseButton(false);
        set.pauseHomeButton.onClick += ui.HandleHomeButton;
        set.preGameBackButton.onClick += ui.HandleHomeButton;
        set.restartButton.onClick += ui.HandleRestartButton;
        set.homeButton.onClick += ui.HandleHomeButton;
        set.newGamePlayButton.onClick += ui.HandleShowNewMinigameButton;
        set.newGameLaterButton.onClick += ui.ShowEndScreen;
        // Stored after the wiring, so whoever reads lastBuilt gets a set whose buttons are already
        // bound. If the build throws earlier, the previous set stays in place.
        lastBuilt = set;
        return ui;
    }

    /// <summary>
    /// Works like BuildMiniGameUI but with the game fixed to Food or Not Food and a different flow
    /// class. A null screenManager is accepted and passed on as it is.
    /// </summary>
    public static MinigameUIController BuildMinigameUIController(Transform canvas, IMinigameScreenManager? screenManager, string? instructions = null)
    {
        // Both flags matter below: withPlayButton: true guarantees that preGamePlayButton exists,
        // and useBonusTimeScreen: true makes the offer a BonusTimeScreen, so the cast succeeds.
        // Changing either one here breaks the wiring at run time, not at compile time.
        var set = BuildScreens(canvas, MiniGame.FoodOrNotFood, instructions ?? RoundInstructions.For(MiniGame.FoodOrNotFood), withPlayButton: true, useBonusTimeScreen: true);
        var ui = set.root.gameObject.AddComponent<MinigameUIController>();
        ui.minigame1UIManager = screenManager;
        ui.preGameScreen = set.preGameScreen.gameObject;
        ui.bonusTimeScreen = set.bonusOffer.gameObject;
        ui.challengeCompleteScreen = set.scoreReveal.gameObject;
        ui.earnResourcesScreen = set.earnResourcesScreen.gameObject;
        ui.earnResourcesScreen2 = set.endScreen;
        ui.levelUpPopup = set.levelUpPopup;
        ui.newGameUnlockedPopup = set.newGameUnlockedPopup;
        ui.newGameNameText = set.newGameNameText;
        ui.pauseGameScreen = set.pauseScreen;
        ui.noAdsAvailablePopup = set.noAdsAvailablePopup.gameObject;

        ((BonusTimeScreen)set.bonusOffer).minigameUIController = ui;
        set.scoreReveal.miniGameCommonUI = ui;
        // The cash screen gets its link to the flow in this method; BuildMiniGameUI and
        // BuildScreensForOwnFlow leave the field as it was, so code in EarnResourcesScreen cannot
        // count on it being set.
        set.earnResourcesScreen.minigameUIController = ui;

        // Food or Not Food draws its own in-round HUD and READY / GO; the shared ones stay hidden.
        set.hud.SetActive(false);
        // The null-forgiving operator holds because the set was built with withPlayButton: true.
        // With false the field would be null and this subscription would throw.
        set.preGamePlayButton!.onClick += ui.StartGameplay;
        // The set's pauseButton and unpauseButton get no handler in this flow, because they are
        // children of the HUD that was just deactivated. The pause card's own buttons are still
        // used.
        set.resumeButton.onClick += ui.PauseGame;
        set.pauseHomeButton.onClick += ui.HandleNextButton;
        set.preGameBackButton.onClick += ui.HandleNextButton;
        set.restartButton.onClick += ui.HandleRestartButton;
        set.homeButton.onClick += ui.HandleNextButton;
        set.newGamePlayButton.onClick += ui.HandleShowNewMinigameButton;
        set.newGameLaterButton.onClick += ui.ShowEarnResourcesScreen2;
        lastBuilt = set;
        return ui;
    }

    /// <summary>
    /// The chain's screens for a minigame whose own screen flow wires them (Floor Is Lava): the continue
    /// offer comes without the shared offer's logic, its buttons left for the flow to bind.
    /// </summary>
    public static RoundScreenSet BuildScreensForOwnFlow(Transform canvas, MiniGame game, string? instructions = null)
    {
        // The null makes set.bonusOffer null, while the offer's screen and buttons are built as
        // usual. The caller reaches them through set.bonusScreen, watchVideoButton,
        // useDiamondButton, noThanksButton and notEnoughDiamondsOkButton, and has to bind these
        // itself.
        var set = BuildScreens(canvas, game, instructions ?? RoundInstructions.For(game), withPlayButton: false, useBonusTimeScreen: null);
        // This set is stored before its caller has bound anything, unlike the sets from the two
        // flow methods, so a press on its pause, restart or home button does nothing until the
        // caller subscribes.
        lastBuilt = set;
        return set;
    }

    /// <summary>The screens made by the last build (the tests and the window test read it).</summary>
    public static RoundScreenSet? lastBuilt { get; private set; }

    /// <summary>
    /// The nullable flag has three meanings: true adds a BonusTimeScreen, false a BonusTime, and
    /// null leaves the offer without a component. The order of the calls inside sets both what
    /// draws on top and which fields of the set are already filled, so a section cannot be moved
    /// without checking both.
    /// </summary>
    private static RoundScreenSet BuildScreens(Transform canvas, MiniGame game, string instructions, bool withPlayButton, bool? useBonusTimeScreen)
    {
        var set = new RoundScreenSet();
        set.root = UIBuilder.Element(canvas, "RoundScreens");
        BuildInRoundHUD(set);
        // The bar has to exist before the score reveal, level-up and cash sections, which read its
        // level text, cash icon and diamond icon while they are being built, as targets for the
        // things that fly to the bar. Building it later would make them fail on a null topBar.
        set.topBar = HUDBar.Build(set.root);
        BuildPreGame(set, game, instructions, withPlayButton);
        BuildBonusOffer(set, useBonusTimeScreen);
        BuildScoreReveal(set);
        BuildLevelUp(set);
        BuildCashScreen(set);
        BuildNewGamePopup(set);
        BuildEndScreen(set);
        BuildPauseScreen(set);
        BuildNoAds(set);
        // These links wait until every section is built: the no-adverts pop-up is created last so
        // that it draws on top, yet the offer, created much earlier, needs a reference to it. The
        // offer is null when the minigame brings its own flow, hence the test.
        if (set.bonusOffer != null)
        {
            set.bonusOffer.noAdsAvailablePopup = set.noAdsAvailablePopup.gameObject;
            set.bonusOffer.hUDManager = set.topBar;
        }
        set.earnResourcesScreen.hUDManager = set.topBar;
        set.scoreReveal.hudManager = set.topBar;
        set.levelUpPopup.hud = set.topBar;
        return set;
    }

    // ---- in-round HUD ----

    private static void BuildInRoundHUD(RoundScreenSet set)
    {
        var hud = UIBuilder.Element(set.root, "InGameUI");
        set.hud = hud.gameObject;

        // PanelSprite can yield null. The image then has no art and is drawn as a plain Ink box;
        // with art it is tinted white, which leaves the sprite's own colours as they are. The
        // lines of the score board below use the same fallback with a lighter colour.
        var scoreSprite = RoundArt.PanelSprite(dark: true);
        var scoreBg = UIBuilder.Image(hud, "ScoreBg", scoreSprite, new Vector2(330f, 150f), scoreSprite == null ? RoundArt.Ink : Color.White);
        // Decorative images switch raycasts off here and in the other sections, so a tap on them
        // goes through to whatever lies behind and is not swallowed.
        scoreBg.raycastTarget = false;
        scoreBg.At(Anchors.TopLeft, new Vector2(30f, -40f), new Vector2(330f, 150f));
        RoundUI.Title(scoreBg.transform, "Caption", "SCORE", 36f, RoundUI.AccentYellow).At(Anchors.Top, new Vector2(0f, -14f), new Vector2(280f, 44f));
        var score = RoundUI.Title(scoreBg.transform, "Points", "0", 72f);
        score.At(Anchors.Bottom, new Vector2(0f, 16f), new Vector2(290f, 86f));
        set.currentScoreText = score;

        // The ring, the fill and the watch are all children of this element, in drawing order from
        // back to front. The animator added below turns the parent, so the three shake as one.
        var clock = UIBuilder.Element(hud, "Clock");
        clock.Place(Anchors.Top, new Vector2(0f, -150f), new Vector2(240f, 240f));
        var ring = RoundUI.Picture(clock, "ClockBG", RoundArt.Ring, new Vector2(240f, 240f), 256f);
        ring.Stretched();
        // The face has no sprite; a generated circle texture takes its place, and the radial fill
        // starting at the top makes it work as a pie-shaped timer. The builder sets no fill
        // amount, since the flow receives the image as timerOverlay.
        var face = UIBuilder.Image(clock, "Fill", (UISprite?)null, new Vector2(176f, 176f), MiniGameUI.ClockGreen);
        face.texture = TextureFactory.Circle(128);
        face.type = ImageType.Filled;
        face.fillMethod = FillMethod.Radial360;
        face.fillOrigin = FillOrigin.Top;
        face.raycastTarget = false;
        set.timerOverlay = face;
        var watch = RoundUI.Picture(clock, "Watch", RoundArt.IconWatch, new Vector2(120f, 120f));
        watch.Centered(Vector2.Zero, new Vector2(120f, 120f));
        var animator = clock.gameObject.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("Idle", 0.1f).AddFloat("", AnimatedProperty.LocalRotation, Keyframe.Linear(0f, 0f)));
        // One loop swings from 0 to 9 degrees at 0.06 s, to -9 at 0.18 s and back to 0 at 0.24 s.
        // Each stretch averages 150 degrees per second (9 in 0.06 s, 18 in 0.12 s), and the loop
        // ends at the angle it began with, so it repeats without a jump.
        animator.AddClip(new AnimationClip(MiniGameUI.ClockShakeTrigger, 0.24f, loop: true).AddFloat("", AnimatedProperty.LocalRotation,
            Keyframe.Eased(0f, 0f, Ease.InOutSine), Keyframe.Eased(0.06f, 9f, Ease.InOutSine), Keyframe.Eased(0.18f, -9f, Ease.InOutSine), Keyframe.Linear(0.24f, 0f)));
        // Holds the rotation at 0 for its whole length. The looping shake can be interrupted at up
        // to 9 degrees either way, and without a clip that writes 0 the clock could stay tilted.
        animator.AddClip(new AnimationClip(MiniGameUI.ClockStopShakeTrigger, 0.1f).AddFloat("", AnimatedProperty.LocalRotation, Keyframe.Linear(0f, 0f), Keyframe.Linear(0.1f, 0f)));
        animator.defaultClip = "Idle";
        set.clockAnimator = animator;

        set.pauseButton = RoundBackKey.On(RoundUI.IconButton(hud, "PauseButton", RoundArt.IconPause, null, 130f));
        set.pauseButton.At(Anchors.TopRight, new Vector2(-30f, -50f), new Vector2(130f, 130f));
        // Unpause has the same corner, offset and size as pause. As the later sibling it covers
        // pause whenever both are active, so a flow that uses them shows one at a time.
        set.unpauseButton = RoundBackKey.On(RoundUI.IconButton(hud, "UnpauseButton", RoundArt.IconPlay, null, 130f));
        set.unpauseButton.At(Anchors.TopRight, new Vector2(-30f, -50f), new Vector2(130f, 130f));

        var bonus = RoundUI.Title(hud, "BonusTimeText", "+ BONUS TIME!", 88f, RoundUI.AccentYellow);
        bonus.At(Anchors.Top, new Vector2(0f, -430f), new Vector2(900f, 120f));
        bonus.gameObject.AddComponent<Pulse>();
        set.bonusTimeText = bonus.gameObject;

        // The shadow is created before the countdown so that it draws behind it, and its centre at
        // (10, 90) against (0, 100) puts it 10 units right and 10 down.
        var shadow = UIBuilder.AutoLabel(hud, "RemainingTimerShadow", "", 60f, 300f, RoundArt.Ink.WithAlpha(0.7f));
        shadow.wrap = false;
        shadow.Centered(new Vector2(10f, 90f), new Vector2(1000f, 340f));
        set.remainingTimerText_2 = shadow;
        var countdown = RoundUI.Title(hud, "RemainingTimer", "", 300f, RoundUI.AccentPink);
        // Matches the shadow's lower limit of 60. Both labels also share the 300 maximum and the
        // same box, so a long text shrinks equally in both; with different limits the shadow would
        // come out in another size than the word it belongs to.
        countdown.minSize = 60f;
        countdown.Centered(new Vector2(0f, 100f), new Vector2(1000f, 340f));
        set.remainingTimerText_1 = countdown;

        var flash = UIBuilder.Panel(hud, "RedFlash", Color.White.WithAlpha(0f));
        // The flash is a later sibling than the pause buttons, so with raycasts on it could take
        // their taps even while its alpha is 0.
        flash.raycastTarget = false;
        set.redFlash = flash.gameObject.AddComponent<RedFlash>();

        var ready = UIBuilder.Element(hud, "ReadyGo");
        ready.Place(Anchors.Center, new Vector2(0f, 120f), new Vector2(1000f, 360f));
        RoundUI.Title(ready, "Word", ReadyGo.ReadyText, 230f, RoundUI.AccentYellow).Stretched();
        ready.gameObject.AddComponent<GroupAlpha>();
        // The animator and the ReadyGo component both have to exist before AddClips runs, because
        // it takes the animator to fill and the component's HideReady method as a callback.
        var readyAnimator = ready.gameObject.AddComponent<Animator>();
        var readyGo = ready.gameObject.AddComponent<ReadyGo>();
        readyGo.animator = readyAnimator;
        ReadyGo.AddClips(readyAnimator, readyGo.HideReady);
        set.readyGo = readyGo;
    }

    // ---- screens ----

    /// <summary>A full-screen screen: a dimmed backdrop and a card that pops in.</summary>
    /// <param name="belowTopBar">The screen shows with the top bar, which stays bright above its backdrop.</param>
    private static (GameObject screen, Image card) Screen(Transform parent, string name, Vector2 cardSize, Vector2 cardOffset, Color? backdrop = null, bool belowTopBar = false)
    {
        // Returns the outer object, which is switched on and off, together with the card that
        // holds the content. The object is already inactive when it is returned, so callers add
        // their component and children to a hidden screen, and nothing shows until a flow
        // activates it. A null backdrop is passed on for RoundUI.Backdrop to deal with.
        var screen = UIBuilder.Element(parent, name);
        var dim = RoundUI.Backdrop(screen, "Backdrop", backdrop);
        // Stretch takes its insets in the order left, bottom, right, top, so this leaves a strip
        // of HUDBar.Height undimmed at the top.
        if (belowTopBar) dim.rectTransform.Stretch(0f, 0f, 0f, HUDBar.Height);
        var card = RoundUI.Card(screen, "Card", cardSize, cardOffset);
        card.gameObject.AddComponent<PopIn>();
        screen.gameObject.SetActive(false);
        return (screen.gameObject, card);
    }

    /// <summary>A coloured title band across the top of a card.</summary>
    private static Label Band(Image card, string text, Color color, float width)
    {
        // Each caller passes the card's width less 80, for example 820 for a card of 900, which
        // leaves 40 units free on either side. Keep that in step when a card is resized. The
        // returned title label is for callers that want to change it later; those in this class
        // ignore it.
        var band = UIBuilder.Box(card.transform, "Band", color, new Vector2(width, 150f));
        band.raycastTarget = false;
        band.At(Anchors.Top, new Vector2(0f, -46f), new Vector2(width, 150f));
        var title = RoundUI.Title(band.transform, "Title", text, 92f);
        title.Stretched(30f, 12f, 30f, 12f);
        return title;
    }

    /// <summary>
    /// The game decides the display name and the colour of the band, and the instructions fill the
    /// speech bubble. At the bottom there is either a play button or a tap prompt, depending on
    /// withPlayButton.
    /// </summary>
    private static void BuildPreGame(RoundScreenSet set, MiniGame game, string instructions, bool withPlayButton)
    {
        var (screen, card) = Screen(set.root, "PreGameScreen", new Vector2(960f, 1440f), new Vector2(0f, 0f), Color.FromHex("#2A1650").WithAlpha(0.92f));
        var pre = screen.AddComponent<PreGameScreen>();
        set.preGameScreen = pre;
        Band(card, MinigamesLibrary.GetDisplayName(game), SponsorAccent(game), 880f);

        var host = RoundUI.Picture(card.transform, "Host", RoundArt.HostPointing, new Vector2(420f, 480f), 400f);
        host.At(Anchors.TopLeft, new Vector2(10f, -220f), new Vector2(420f, 480f));
        var bubbleSprite = RoundArt.Sprite(RoundArt.SpeechBubble, 1f, RoundArt.SpeechBubbleBorder);
        var bubble = UIBuilder.Image(card.transform, "SpeechBubble", bubbleSprite, new Vector2(560f, 520f));
        bubble.raycastTarget = false;
        bubble.At(Anchors.TopRight, new Vector2(-24f, -200f), new Vector2(560f, 520f));
        RoundUI.Body(bubble.transform, "Instructions", instructions, 60f).Stretched(64f, 120f, 36f, 36f);

        // Parented to the screen and not to the card, so it stays in the screen's corner and takes
        // no part in the card's pop-in.
        set.preGameBackButton = RoundBackKey.On(RoundUI.Button(screen.transform, "BackButton", "", RoundArt.ButtonBlue, null, new Vector2(130f, 120f), RoundArt.IconBack));
        set.preGameBackButton.At(Anchors.TopLeft, new Vector2(34f, -30f), new Vector2(130f, 120f));

        // The returned value labels go to the PreGameScreen, which can then change the amounts.
        // The rows are 170 high and their centres lie 190 apart (-150 and -340), which leaves a
        // gap of 20.
        pre.tavroScoreLabel = Row(card.transform, "BeatTavro", RoundArt.IconTrophy, "Beat Tavro's score", "50,000", RoundUI.AccentYellow, -150f);
        pre.cashLabel = Row(card.transform, "Prize", RoundArt.IconBucks, "and win", "$1,000", RoundUI.AccentGreen, -340f);

        if (withPlayButton)
        {
            var play = RoundUI.Button(card.transform, "PlayButton", "PLAY", RoundArt.ButtonGreen, null, new Vector2(520f, 170f), RoundArt.IconPlay);
            play.At(Anchors.Bottom, new Vector2(0f, 60f), new Vector2(520f, 170f));
            set.preGamePlayButton = play;
        }
        else
        {
            // This is a label without a handler: nothing in this class reacts to the tap, so
            // starting the round is left to the flow. Nothing is stored in the set either, and
            // preGamePlayButton stays unassigned.
            var tap = RoundUI.Title(card.transform, "TapToStart", "TAP TO START", 100f, RoundUI.AccentPink);
            tap.At(Anchors.Bottom, new Vector2(0f, 70f), new Vector2(840f, 150f));
            tap.gameObject.AddComponent<Pulse>();
        }
    }

    /// <summary>A tinted row on a card: an icon, a caption and a big value; returns the value's label.</summary>
    private static Label Row(Transform card, string name, string iconArt, string caption, string value, Color valueColor, float y)
    {
        // The icon takes x from 20 to 160, so the texts start at 190 and keep 30 units clear of
        // it. Caption and value are both left-aligned there, the caption above the middle of the
        // row and the value below it.
        var row = UIBuilder.Box(card, name, Color.FromHex("#FFE2B8"), new Vector2(820f, 170f));
        row.raycastTarget = false;
        row.Centered(new Vector2(0f, y), new Vector2(820f, 170f));
        RoundUI.Picture(row.transform, "Icon", iconArt, new Vector2(140f, 140f)).At(Anchors.Left, new Vector2(20f, 0f), new Vector2(140f, 140f));
        var text = RoundUI.Body(row.transform, "Caption", caption, 50f);
        text.alignment = Alignment.Left;
        text.At(Anchors.Left, new Vector2(190f, 36f), new Vector2(600f, 64f));
        var amount = RoundUI.Title(row.transform, "Value", value, 84f, valueColor);
        amount.alignment = Alignment.Left;
        amount.At(Anchors.Left, new Vector2(190f, -34f), new Vector2(600f, 96f));
        return amount;
    }

    /// <param name="useBonusTimeScreen">Which shared offer drives the screen; none when the flow has its own.</param>
    private static void BuildBonusOffer(RoundScreenSet set, bool? useBonusTimeScreen)
    {
        // Lays out the same screen for all flows; just the logic behind it differs. With a shared
        // offer, the buttons call the offer and the offer receives the parts it updates. Without
        // one, the parts are reachable through the set alone, which is why several of them are
        // stored in both places.
        var (screen, card) = Screen(set.root, "BonusTimeScreen", new Vector2(900f, 1240f), CardOffset);
        BonusOffer? offer = useBonusTimeScreen switch
        {
            true => screen.AddComponent<BonusTimeScreen>(),
            false => screen.AddComponent<BonusTime>(),
            null => null,
        };
        // The set's field is null when the flow brings its own logic, and the operator merely
        // silences the compiler. Code that reads bonusOffer has to test it first, as BuildScreens
        // does.
        set.bonusOffer = offer!;
        set.bonusScreen = screen;
        Band(card, "NEED MORE TIME?", RoundUI.AccentPink, 820f);

        var ring = RoundUI.Picture(card.transform, "CountdownRing", RoundArt.Ring, new Vector2(360f, 360f), 256f);
        ring.At(Anchors.Top, new Vector2(0f, -230f), new Vector2(360f, 360f));
        var fill = UIBuilder.Image(ring.transform, "Fill", (UISprite?)null, new Vector2(264f, 264f), RoundUI.AccentYellow);
        fill.texture = TextureFactory.Circle(128);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = FillOrigin.Top;
        fill.raycastTarget = false;
        // The set keeps no reference to this fill. A flow without a shared offer has to look it up
        // in the tree, as Fill under CountdownRing, if it wants to show the countdown.
        if (offer != null) offer.countdownRing = fill;
        var watch = RoundUI.Picture(ring.transform, "Watch", RoundArt.IconWatch, new Vector2(200f, 200f));
        watch.Centered(new Vector2(0f, 10f), new Vector2(200f, 200f));
        watch.gameObject.AddComponent<Pulse>().amount = 0.05f;
        // The seconds a continue gives back, under the watch; only a flow that names them shows it.
        var secondsBack = UIBuilder.Box(ring.transform, "SecondsBack", RoundArt.Ink, new Vector2(150f, 96f));
        secondsBack.raycastTarget = false;
        // The negative offset on a bottom anchor lets the box hang 44 units below the edge of the
        // ring.
        secondsBack.At(Anchors.Bottom, new Vector2(0f, -44f), new Vector2(150f, 96f));
        var seconds = RoundUI.Title(secondsBack.transform, "Seconds", "", 76f, RoundUI.AccentYellow);
        seconds.Stretched(8f, 6f, 8f, 6f);
        // What is hidden here is the box around the label, while the set stores the label. Setting
        // the text alone therefore shows nothing; the box has to be activated as well.
        secondsBack.gameObject.SetActive(false);
        set.bonusSecondsText = seconds;

        RoundUI.Body(card.transform, "Pitch", "Keep playing with extra time!", 60f).At(Anchors.Center, new Vector2(0f, -90f), new Vector2(760f, 110f));

        // Without an offer the button is made with no handler and the flow binds it. The
        // conditional is needed because taking the method from a null offer would throw. The other
        // buttons of this section follow the same pattern.
        set.watchVideoButton = RoundUI.Button(card.transform, "WatchVideoButton", "WATCH VIDEO", RoundArt.ButtonGreen, offer != null ? offer.ShowAdBtnCallBack : null, new Vector2(640f, 170f), RoundArt.IconVideo);
        set.watchVideoButton.At(Anchors.Bottom, new Vector2(0f, 250f), new Vector2(640f, 170f));
        if (offer != null) offer.watchVideoButton = set.watchVideoButton.gameObject;

        var diamondGroup = UIBuilder.Element(card.transform, "UseDiamond");
        // The group occupies heights 230 to 460 above the card's bottom, and the video button 250
        // to 420. They overlap, so one of them has to be hidden while the other is offered.
        diamondGroup.Place(Anchors.Bottom, new Vector2(0f, 230f), new Vector2(640f, 230f), Anchors.Bottom);
        set.useDiamondButton = RoundUI.Button(diamondGroup, "UseDiamondButton", "USE 1", RoundArt.ButtonBlue, offer != null ? offer.UseDiamondsBtnCallBack : null, new Vector2(640f, 170f), RoundArt.IconDiamond);
        set.useDiamondButton.At(Anchors.Top, Vector2.Zero, new Vector2(640f, 170f));
        var balance = RoundUI.Body(diamondGroup, "Balance", "You have 0", 40f);
        balance.At(Anchors.Bottom, new Vector2(0f, -4f), new Vector2(600f, 56f));
        if (offer != null) offer.diamondsBalanceText = balance;
        set.diamondsBalanceText = balance;
        // The offer gets the whole group, not the button alone, so hiding it also removes the
        // balance line beneath. The set's useDiamondButton, in contrast, is the button itself.
        if (offer != null) offer.useDiamondButton = diamondGroup.gameObject;

        set.noThanksButton = RoundUI.Button(card.transform, "NoThanksButton", "No thanks", RoundArt.ButtonGrey, offer != null ? offer.NoThanksButtonCallBack : null, new Vector2(420f, 120f));
        set.noThanksButton.At(Anchors.Bottom, new Vector2(0f, 70f), new Vector2(420f, 120f));

        // Nested in the offer's screen and added after its card, so it covers the offer while open
        // and disappears with it when the flow hides that screen.
        var (popup, popupCard) = Screen(screen.transform, "NotEnoughDiamondsPopup", new Vector2(820f, 900f), CardOffset);
        RoundUI.Picture(popupCard.transform, "Host", RoundArt.HostWorried, new Vector2(360f, 400f), 400f).At(Anchors.Top, new Vector2(0f, -40f), new Vector2(360f, 400f));
        RoundUI.Title(popupCard.transform, "Title", "Not enough diamonds", 70f, RoundUI.AccentPink).At(Anchors.Center, new Vector2(0f, -40f), new Vector2(760f, 100f));
        RoundUI.Body(popupCard.transform, "Body", "You need 1 diamond to keep playing. Level up to earn more!", 46f).At(Anchors.Center, new Vector2(0f, -170f), new Vector2(720f, 150f));
        set.notEnoughDiamondsOkButton = RoundUI.Button(popupCard.transform, "OkButton", "OK", RoundArt.ButtonBlue, offer != null ? offer.DismissNotEnoughDiamondsPopup : null, new Vector2(360f, 150f));
        set.notEnoughDiamondsOkButton.At(Anchors.Bottom, new Vector2(0f, 50f), new Vector2(360f, 150f));
        if (offer != null) offer.notEnoughDiamondsPopup = popup;
        set.notEnoughDiamondsPopup = popup;
    }

    /// <summary>
    /// Builds its root by hand and not through Screen, because the header, board, grade and arrow
    /// are separate parts with their own places and not the content of one card. It still starts
    /// hidden and keeps the top bar's strip undimmed, as Screen does for belowTopBar.
    /// </summary>
    private static void BuildScoreReveal(RoundScreenSet set)
    {
        var screen = UIBuilder.Element(set.root, "ScoreReveal");
        RoundUI.Backdrop(screen, "Backdrop", Color.FromHex("#2A1650").WithAlpha(0.93f)).rectTransform.Stretch(0f, 0f, 0f, HUDBar.Height);
        screen.gameObject.SetActive(false);
        var reveal = screen.gameObject.AddComponent<ScoreReveal>();
        // Has to stay ahead of the board loop: the loop writes reveal.playersList by index, so the
        // list must already have a slot for each line by then.
        reveal.MakeReady();
        set.scoreReveal = reveal;

        var header = UIBuilder.Element(screen, "Header");
        header.Place(Anchors.Top, new Vector2(0f, -220f), new Vector2(1000f, 250f), new Vector2(0.5f, 1f));
        RoundUI.Title(header, "Caption", "YOUR SCORE", 48f, RoundUI.AccentYellow).At(Anchors.Top, Vector2.Zero, new Vector2(800f, 64f));
        var score = RoundUI.Title(header, "Score", "0", 140f);
        score.At(Anchors.Top, new Vector2(0f, -60f), new Vector2(900f, 150f));
        reveal.scoreText = score;
        var best = RoundUI.Title(header, "Best", "0", 46f, RoundUI.TitleColor);
        // The pair meets around the middle: the caption spans -210 to -10 and is right-aligned,
        // the value spans 10 to 310 and is left-aligned. The gap between them stays 20 however
        // many digits the score has.
        best.At(Anchors.Top, new Vector2(160f, -212f), new Vector2(300f, 56f));
        best.alignment = Alignment.Left;
        RoundUI.Title(header, "BestCaption", "BEST", 46f, RoundUI.AccentYellow).At(Anchors.Top, new Vector2(-110f, -212f), new Vector2(200f, 56f)).alignment = Alignment.Right;
        reveal.highestScoreText = best;

        // The board sits low and compact enough to leave a free band under the score for the host's words.
        var board = RoundUI.Card(screen, "Board", new Vector2(860f, 940f), new Vector2(70f, -210f));
        board.gameObject.AddComponent<PopIn>();
        // Indexed by board line, so this array needs at least ScoreReveal.BoardLines entries. With
        // more lines than its seven badges the loop would run out of range.
        string[] badges = { "art/ui/grade_star.svg", "art/ui/grade_a.svg", "art/ui/grade_b.svg", "art/ui/grade_c.svg", "art/ui/grade_d.svg", "art/ui/grade_e.svg", "art/ui/grade_f.svg" };
        const float lineHeight = 120f, top = -46f;
        for (int i = 0; i < ScoreReveal.BoardLines; i++)
        {
            var lineSprite = RoundArt.PanelSprite(dark: i == 0);
            var line = UIBuilder.Image(board.transform, "Line" + Digits.Of(i), lineSprite, new Vector2(760f, 106f), lineSprite == null ? Color.FromHex("#FFEBCC") : Color.White);
            line.raycastTarget = false;
            line.At(Anchors.Top, new Vector2(0f, top - i * lineHeight), new Vector2(760f, 106f));
            var badge = RoundUI.Picture(line.transform, "Badge", badges[i], new Vector2(96f, 96f), 160f);
            badge.At(Anchors.Left, new Vector2(20f, 0f), new Vector2(96f, 96f));
            // The first line is Tavro's own: besides the dark panel it gets an avatar and a name,
            // and its score uses the title style. The remaining lines show just a badge and a
            // score.
            if (i == 0)
            {
                var avatar = RoundUI.Picture(line.transform, "Tavro", RoundArt.HostAvatar, new Vector2(100f, 100f), 256f);
                avatar.At(Anchors.Left, new Vector2(130f, 0f), new Vector2(100f, 100f));
                RoundUI.Title(line.transform, "Name", "TAVRO", 50f, RoundUI.AccentYellow).At(Anchors.Left, new Vector2(245f, 0f), new Vector2(230f, 70f)).alignment = Alignment.Left;
            }
            var text = i == 0 ? RoundUI.Title(line.transform, "Score", "0", 60f) : RoundUI.Body(line.transform, "Score", "0", 60f);
            text.wrap = false;
            text.alignment = Alignment.Right;
            // The right inset of 40 fixes the edge the score is aligned to, so longer numbers grow
            // to the left, and with wrapping off they stay on one line.
            text.rectTransform.Stretch(300f, 14f, 40f, 14f);
            var button = line.gameObject.AddComponent<ScoreRevealButton>();
            button.scoreText = text;
            reveal.playersList[i] = button;
        }

        // A child of the screen and not of the board, so the reveal can move it freely by the
        // transform it is given. The board's left edge lies at 70 - 430 = -360, and the arrow's
        // centre at -420 puts it just outside.
        var arrow = RoundUI.Picture(screen, "Arrow", RoundArt.IconArrow, new Vector2(130f, 130f));
        arrow.rectTransform.Place(Anchors.Center, new Vector2(-420f, -500f), new Vector2(130f, 130f));
        reveal.arrow = arrow.rectTransform;

        var beaten = UIBuilder.Element(screen, "TavroBeaten");
        // Just above the board, so the band under the header keeps room for the host's words.
        beaten.Place(Anchors.Top, new Vector2(0f, -675f), new Vector2(1000f, 110f));
        // Added before the ribbon, so the confetti falls behind the words and does not cover them.
        ConfettiRain.Build(beaten, 10, 1);
        var beatenCard = UIBuilder.Box(beaten, "Ribbon", RoundUI.AccentPink, new Vector2(820f, 110f));
        beatenCard.raycastTarget = false;
        beatenCard.rectTransform.localRotation = -4f;
        RoundUI.Title(beatenCard.transform, "Text", "YOU BEAT TAVRO!", 80f, RoundUI.AccentYellow).Stretched(20f, 8f, 20f, 8f);
        beaten.gameObject.AddComponent<PopIn>().fromScale = 0.2f;
        Services.HostBubbleKeepOut.On(beaten);
        reveal.tavroBeaten = beaten.gameObject;

        var gradeGroup = UIBuilder.Element(screen, "Grade");
        // The last argument makes the top right corner the pivot, so the offset is measured from
        // that corner.
        gradeGroup.Place(Anchors.TopRight, new Vector2(-30f, -240f), new Vector2(210f, 260f), new Vector2(1f, 1f));
        var badgeImage = UIBuilder.Image(gradeGroup, "Badge", RoundArt.Sprite(RoundArt.GradeBadge(6), 1.25f), new Vector2(200f, 200f));
        badgeImage.preserveAspect = true;
        badgeImage.raycastTarget = false;
        badgeImage.At(Anchors.Top, Vector2.Zero, new Vector2(200f, 200f));
        reveal.gradeBadge = badgeImage;
        var barBack = UIBuilder.Box(gradeGroup, "PositionBack", RoundArt.Ink, new Vector2(200f, 34f));
        barBack.raycastTarget = false;
        barBack.At(Anchors.Bottom, new Vector2(0f, 40f), new Vector2(200f, 34f));
        // A horizontally filled bar inside a dark frame: 6 units off each side of 200 by 34 gives
        // the 188 by 22 used here. The reveal sets how much of it is filled.
        var bar = UIBuilder.Box(barBack.transform, "Position", RoundUI.AccentYellow, new Vector2(188f, 22f));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.raycastTarget = false;
        bar.rectTransform.Stretch(6f, 6f, 6f, 6f);
        reveal.gradePositionBar = bar;
        gradeGroup.gameObject.AddComponent<PopIn>().fromScale = 0.2f;
        Services.HostBubbleKeepOut.On(gradeGroup);
        reveal.gradeGroup = gradeGroup.gameObject;

        var xp = RoundUI.Title(screen, "XPAddition", "", 80f, RoundUI.AccentBlue);
        xp.Centered(Vector2.Zero, new Vector2(420f, 110f));
        reveal.xpAddition = xp;
        // Gives the reveal the position of the level text in the top bar. It is null when the bar
        // has no level text, so the reveal has to allow for that.
        reveal.xpAdditionPosition = set.topBar.levelText?.transform;

        set.scoreRevealNextButton = RoundUI.Button(screen, "NextButton", "NEXT", RoundArt.ButtonGreen, reveal.HandleNextButton, new Vector2(520f, 160f), RoundArt.IconPlay);
        set.scoreRevealNextButton.At(Anchors.Bottom, new Vector2(0f, 50f), new Vector2(520f, 160f));
    }

    /// <summary>
    /// All three steps of the pop-up share one root. The rank step is left active while RewardStep
    /// deactivates the bucks and diamonds steps, so opening the root shows the rank first;
    /// LevelUpPopup receives each step's object to move on from there.
    /// </summary>
    private static void BuildLevelUp(RoundScreenSet set)
    {
        var popupRoot = UIBuilder.Element(set.root, "LevelUpPopup");
        RoundUI.Backdrop(popupRoot, "Backdrop", Color.FromHex("#1A0F29").WithAlpha(0.9f)).rectTransform.Stretch(0f, 0f, 0f, HUDBar.Height);
        popupRoot.gameObject.SetActive(false);
        var popup = popupRoot.gameObject.AddComponent<LevelUpPopup>();
        set.levelUpPopup = popup;

        // Step 1: the rank disc.
        var rankStep = UIBuilder.Element(popupRoot, "RankPopup");
        // First child of the step, so the turning rays stay behind the title, the disc and the
        // button.
        var rays = RoundUI.Picture(rankStep, "Rays", RoundArt.Confetti, new Vector2(900f, 900f), 256f);
        rays.Centered(new Vector2(0f, 180f), new Vector2(900f, 900f));
        rays.gameObject.AddComponent<Spin>().degreesPerSecond = 25f;
        RoundUI.Title(rankStep, "Title", "LEVEL UP!", 150f, RoundUI.AccentYellow).At(Anchors.Top, new Vector2(0f, -300f), new Vector2(1000f, 190f));
        var disc = Services.HostBubbleKeepOut.On(RoundUI.Picture(rankStep, "RankDisc", RoundArt.RankBadge, new Vector2(420f, 446f), 170f));
        disc.Centered(new Vector2(0f, 150f), new Vector2(420f, 446f));
        var rankLabel = RoundUI.Title(disc.transform, "Rank", "1", 190f);
        rankLabel.Centered(new Vector2(0f, 10f), new Vector2(300f, 220f));
        popup.rankLabel = rankLabel;
        var listener = disc.gameObject.AddComponent<LevelUpDiscEventListener>();
        listener.levelUpPopup = popup;
        var discAnimator = disc.gameObject.AddComponent<Animator>();
        // The disc grows from 0.2 to 1.25 at 0.7 s and settles at 1 at 1.2 s. Both axes use the
        // same keyframes, so it keeps its proportions. The event calls the listener at 0.7 s,
        // exactly at the peak; when the peak is moved, the event time has to move with it.
        discAnimator.AddClip(new AnimationClip("Grow", 1.2f)
            .AddFloat("", AnimatedProperty.LocalScaleX, Keyframe.Eased(0f, 0.2f, Ease.OutCubic), Keyframe.Eased(0.7f, 1.25f, Ease.InOutSine), Keyframe.Linear(1.2f, 1f))
            .AddFloat("", AnimatedProperty.LocalScaleY, Keyframe.Eased(0f, 0.2f, Ease.OutCubic), Keyframe.Eased(0.7f, 1.25f, Ease.InOutSine), Keyframe.Linear(1.2f, 1f))
            .AddEvent(0.7f, "MaxScale", listener.MaxScaleReached));
        RoundUI.Body(rankStep, "Caption", "You reached a new rank!", 56f, RoundUI.TitleColor).At(Anchors.Center, new Vector2(0f, -170f), new Vector2(900f, 90f));
        set.levelUpAwesomeButton = RoundUI.Button(rankStep, "AwesomeButton", "AWESOME!", RoundArt.ButtonGreen, popup.HandleAwesomeButton, new Vector2(560f, 170f));
        set.levelUpAwesomeButton.At(Anchors.Bottom, new Vector2(0f, 300f), new Vector2(560f, 170f));
        popup.rankPopup = rankStep.gameObject;

        // Steps 2 and 3: the rank's bucks, then its diamonds.
        popup.bucksPopup = RewardStep(popupRoot, "BucksPopup", "RANK REWARD", RoundArt.IconBucks, RoundArt.Coin, set.topBar.cashIcon, popup.HandleCollectCashButton,
            out popup.bucksRewardLabel, out popup.cashToHUDAnimtor, out set.levelUpCollectCashButton);
        popup.diamondsPopup = RewardStep(popupRoot, "DiamondsPopup", "BONUS DIAMONDS", RoundArt.IconDiamond, RoundArt.IconDiamond, set.topBar.diamondsIcon, popup.HandleCollectDiamondsButton,
            out popup.diamondsRewardLabel, out popup.diamondsToHUDAnimtor, out set.levelUpCollectDiamondsButton);

        // Created after the three steps, so an active skip button lies above them and can catch a
        // tap before the buttons below do. The pop-up gets the objects in order to switch them on
        // and off.
        set.levelUpCashSkipButton = RoundUI.InvisibleButton(popupRoot, "InvisibleCashSkipButton", popup.SkipCashAnimation);
        popup.invisibleCashSkipButton = set.levelUpCashSkipButton.gameObject;
        set.levelUpDiamondsSkipButton = RoundUI.InvisibleButton(popupRoot, "InvisibleDiamondsSkipButton", popup.SkipDiamondsAnimation);
        popup.invisibleDiamondsSkipButton = set.levelUpDiamondsSkipButton.gameObject;
    }

    /// <summary>
    /// Builds one reward card for either currency; the caller supplies the art, the target in the
    /// top bar and the collect handler. The results come back through out parameters that
    /// BuildLevelUp points straight at members of the pop-up and the set. Those must remain fields,
    /// as C# does not allow a property to be passed as out.
    /// </summary>
    private static GameObject RewardStep(Transform parent, string name, string title, string iconArt, string flyingArt, Transform? target, Action collect,
        out Label? amount, out CashToHUDAnimator? flight, out Button button)
    {
        var step = UIBuilder.Element(parent, name);
        var card = RoundUI.Card(step, "Card", new Vector2(860f, 1000f), CardOffset);
        card.gameObject.AddComponent<PopIn>();
        Band(card, title, RoundUI.AccentBlue, 780f);
        var icon = RoundUI.Picture(card.transform, "Icon", iconArt, new Vector2(300f, 300f));
        icon.At(Anchors.Top, new Vector2(0f, -230f), new Vector2(300f, 300f));
        icon.gameObject.AddComponent<Pulse>();
        amount = RoundUI.Title(card.transform, "Amount", "0", 150f, RoundUI.AccentYellow);
        amount.At(Anchors.Center, new Vector2(0f, -150f), new Vector2(700f, 180f));
        // The flight starts above the card's centre and heads for the given bar icon. The target
        // may be null and is passed on unchecked to each coin.
        flight = Flight(card.transform, flyingArt, target, new Vector2(0f, 160f), 8);
        button = RoundUI.Button(card.transform, "CollectButton", "COLLECT", RoundArt.ButtonGreen, collect, new Vector2(520f, 170f));
        button.At(Anchors.Bottom, new Vector2(0f, 60f), new Vector2(520f, 170f));
        step.gameObject.SetActive(false);
        return step.gameObject;
    }

    /// <summary>A coin-flight: a hidden, laid-out pile of flying icons that each flight copies.</summary>
    public static CashToHUDAnimator Flight(Transform parent, string art, Transform? target, Vector2 at, int count)
    {
        var holder = UIBuilder.Element(parent, "CashToHUD");
        holder.Place(Anchors.Center, at, new Vector2(400f, 200f));
        var animator = holder.gameObject.AddComponent<CashToHUDAnimator>();
        var template = UIBuilder.Element(holder, "MoneyHolderTemplate");
        for (int i = 0; i < count; i++)
        {
            // Places the coins on a widening, flattened spiral: each step turns by 2.4 radians and
            // adds 12 to the radius, and y is halved. For i = 1 the radius is 42 and the coin
            // lands at about (-31, 14). The result depends on the index alone, so every build
            // gives the same pile.
            float angle = i * 2.4f;
            float radius = 30f + 12f * i;
            var coin = RoundUI.Picture(template, "Icon" + Digits.Of(i), art, new Vector2(110f, 110f));
            coin.rectTransform.Place(Anchors.Center, new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius * 0.5f), new Vector2(110f, 110f));
            // Tilts each coin by its index, between -30 and just under 30 degrees: coin 0 gets
            // -30, coin 1 gets 7, and coin 2 gets 74 % 60 - 30 = -16.
            coin.rectTransform.localRotation = (i * 37f) % 60f - 30f;
            var flying = coin.gameObject.AddComponent<FONMoneyInHand>();
            flying.target = target;
            flying.doScale = true;
        }
        animator.moneyHolderCopy = template.gameObject;
        template.gameObject.SetActive(false);
        return animator;
    }

    private static void BuildCashScreen(RoundScreenSet set)
    {
        // Shown with the top bar because the coins fly to its cash icon, so the bar must stay
        // visible. The card sits 90 units below the centre and not the usual 40, which leaves more
        // room under the bar.
        var (screen, card) = Screen(set.root, "EarnResourcesScreen", new Vector2(900f, 1240f), new Vector2(0f, -90f), belowTopBar: true);
        var cash = screen.AddComponent<EarnResourcesScreen>();
        set.earnResourcesScreen = cash;
        Band(card, "YOU EARNED", RoundUI.AccentGreen, 820f);
        var host = RoundUI.Picture(card.transform, "Host", RoundArt.HostHappyBucks, new Vector2(380f, 430f), 400f);
        host.At(Anchors.TopLeft, new Vector2(20f, -210f), new Vector2(380f, 430f));
        var normal = RoundUI.Title(card.transform, "NormalCash", "0", 130f, RoundUI.AccentYellow);
        normal.At(Anchors.TopRight, new Vector2(-50f, -450f), new Vector2(440f, 160f));
        cash.normalCashText = normal;
        cash.cashToHUDAnimtor = Flight(card.transform, RoundArt.Coin, set.topBar.cashIcon, new Vector2(200f, 320f), 10);

        set.videoButton = RoundUI.Button(card.transform, "VideoButton", "2X", RoundArt.ButtonGreen, cash.VideoButtonHandler, new Vector2(700f, 190f), RoundArt.IconVideo);
        set.videoButton.At(Anchors.Bottom, new Vector2(0f, 260f), new Vector2(700f, 190f));
        // Depends on RoundUI.Button naming its caption child "Label". If that name changes, Find
        // returns null and this line throws while the screens are being built.
        var videoLabel = set.videoButton.transform.Find("Label")!.gameObject.GetComponent<Label>()!;
        // The 2X caption keeps the area from 90 above the button's bottom to 18 below its top, and
        // the small "watch a video" text ends at 90, so the two stack without overlapping. The
        // bonus amount is right-aligned against the other side of the button.
        videoLabel.rectTransform.Stretch(150f, 90f, 300f, 18f);
        cash.adRewardMultiplier = videoLabel;
        var bonus = RoundUI.Title(set.videoButton.transform, "BonusCash", "0", 80f, RoundUI.AccentYellow);
        bonus.alignment = Alignment.Right;
        bonus.rectTransform.Stretch(300f, 24f, 40f, 24f);
        cash.bonusCashText = bonus;
        RoundUI.Title(set.videoButton.transform, "Watch", "watch a video", 34f).rectTransform.Stretch(150f, 22f, 300f, 100f);
        cash.videoButton = set.videoButton;

        set.collectButton = RoundUI.Button(card.transform, "CollectButton", "COLLECT", RoundArt.ButtonOrange, cash.CollectCashHandler, new Vector2(480f, 150f));
        set.collectButton.At(Anchors.Bottom, new Vector2(0f, 70f), new Vector2(480f, 150f));
        cash.collectButton = set.collectButton;

        set.cashSkipButton = RoundUI.InvisibleButton(screen.transform, "InvisibleSkipButton", cash.SkipCashAnimation);
        cash.invisibleSkipButton = set.cashSkipButton.gameObject;
        // Being the last child, the skip button lies above the video and collect buttons, so it
        // starts hidden to leave their taps alone. The cash screen holds its object and can enable
        // it for the time of the coin flight.
        set.cashSkipButton.gameObject.SetActive(false);
    }

    private static void BuildNewGamePopup(RoundScreenSet set)
    {
        var (screen, card) = Screen(set.root, "NewGameUnlockedPopup", new Vector2(900f, 1200f), CardOffset, belowTopBar: true);
        set.newGameUnlockedPopup = screen;
        // At this point the screen has two children, the backdrop at 0 and the card at 1. Moving
        // the confetti to index 1 pushes the card to 2, so the confetti falls in front of the
        // backdrop but behind the card.
        ConfettiRain.Build(screen.transform, 10, 3).transform.SetSiblingIndex(1);
        Band(card, "NEW MINIGAME!", RoundUI.AccentPink, 820f);
        var host = RoundUI.Picture(card.transform, "Host", RoundArt.HostHappyDiamond, new Vector2(380f, 430f), 400f);
        host.At(Anchors.Top, new Vector2(-180f, -200f), new Vector2(380f, 430f));
        var trophy = RoundUI.Picture(card.transform, "Trophy", RoundArt.IconTrophy, new Vector2(260f, 260f));
        trophy.At(Anchors.Top, new Vector2(200f, -280f), new Vector2(260f, 260f));
        trophy.gameObject.AddComponent<Pulse>();
        RoundUI.Body(card.transform, "Caption", "You unlocked", 56f).At(Anchors.Center, new Vector2(0f, -70f), new Vector2(760f, 80f));
        // RoundFlow.OpenNewGameUnlockedPopup replaces this text with the display name of the
        // unlocked minigame. If it opens while unlockedMinigame is null, the text stays as it is.
        set.newGameNameText = RoundUI.Title(card.transform, "Name", "Floor Is Lava", 100f, RoundUI.AccentYellow);
        set.newGameNameText.At(Anchors.Center, new Vector2(0f, -170f), new Vector2(800f, 130f));
        set.newGamePlayButton = RoundUI.Button(card.transform, "PlayButton", "PLAY NOW", RoundArt.ButtonGreen, null, new Vector2(560f, 170f), RoundArt.IconPlay);
        set.newGamePlayButton.At(Anchors.Bottom, new Vector2(0f, 180f), new Vector2(560f, 170f));
        set.newGameLaterButton = RoundUI.Button(card.transform, "LaterButton", "Later", RoundArt.ButtonGrey, null, new Vector2(380f, 120f));
        set.newGameLaterButton.At(Anchors.Bottom, new Vector2(0f, 40f), new Vector2(380f, 120f));
    }

    private static void BuildEndScreen(RoundScreenSet set)
    {
        var (screen, card) = Screen(set.root, "EndScreen", new Vector2(900f, 1200f), new Vector2(0f, -90f), belowTopBar: true);
        set.endScreen = screen;
        // The RoundEndScreen gets the badge, the score and the best score to fill in. The two
        // labels are stored in the set as well, so a caller that holds just the set can reach
        // them.
        var summary = screen.AddComponent<RoundEndScreen>();
        Band(card, "ROUND OVER", RoundUI.AccentBlue, 820f);
        var host = RoundUI.Picture(card.transform, "Host", RoundArt.HostPointing, new Vector2(360f, 410f), 400f);
        host.At(Anchors.TopLeft, new Vector2(30f, -210f), new Vector2(360f, 410f));
        var badge = UIBuilder.Image(card.transform, "Grade", RoundArt.Sprite(RoundArt.GradeBadge(6), 1.1f), new Vector2(170f, 170f));
        badge.preserveAspect = true;
        badge.raycastTarget = false;
        badge.At(Anchors.TopRight, new Vector2(-60f, -220f), new Vector2(170f, 170f));
        summary.gradeBadge = badge;
        RoundUI.Body(card.transform, "ScoreCaption", "Score", 48f).At(Anchors.TopRight, new Vector2(-60f, -410f), new Vector2(420f, 60f)).alignment = Alignment.Right;
        set.endScoreText = RoundUI.Title(card.transform, "Score", "0", 110f, RoundUI.AccentYellow);
        set.endScoreText.alignment = Alignment.Right;
        // The texts share a right edge 60 units in from the card and stack downwards: the caption
        // covers 410 to 470, the score 470 to 600, and the best score starts at 610. Resizing one
        // means moving those below it.
        set.endScoreText.At(Anchors.TopRight, new Vector2(-60f, -470f), new Vector2(460f, 130f));
        summary.scoreText = set.endScoreText;
        set.endBestText = RoundUI.Body(card.transform, "Best", "Best: 0", 46f);
        set.endBestText.alignment = Alignment.Right;
        set.endBestText.At(Anchors.TopRight, new Vector2(-60f, -610f), new Vector2(460f, 60f));
        summary.bestText = set.endBestText;
        // Play again and home are made without handlers, since what they do depends on the flow
        // that binds them.
        set.restartButton = RoundUI.Button(card.transform, "RestartButton", "PLAY AGAIN", RoundArt.ButtonGreen, null, new Vector2(640f, 170f), RoundArt.IconRestart);
        set.restartButton.At(Anchors.Bottom, new Vector2(0f, 240f), new Vector2(640f, 170f));
        set.homeButton = RoundBackKey.On(RoundUI.Button(card.transform, "HomeButton", "HOME", RoundArt.ButtonBlue, null, new Vector2(640f, 150f), RoundArt.IconHome));
        set.homeButton.At(Anchors.Bottom, new Vector2(0f, 60f), new Vector2(640f, 150f));
    }

    private static void BuildPauseScreen(RoundScreenSet set)
    {
        var (screen, card) = Screen(set.root, "PauseGameScreen", new Vector2(820f, 860f), CardOffset);
        set.pauseScreen = screen;
        Band(card, "PAUSED", RoundUI.AccentBlue, 740f);
        RoundUI.Picture(card.transform, "Watch", RoundArt.IconWatch, new Vector2(200f, 200f)).At(Anchors.Top, new Vector2(0f, -220f), new Vector2(200f, 200f));
        set.resumeButton = RoundBackKey.On(RoundUI.Button(card.transform, "ResumeButton", "RESUME", RoundArt.ButtonGreen, null, new Vector2(560f, 170f), RoundArt.IconPlay));
        set.resumeButton.At(Anchors.Bottom, new Vector2(0f, 230f), new Vector2(560f, 170f));
        // This button has the same element name as the one on the end screen, so a search by name
        // must start from the right screen. In the set they are apart: pauseHomeButton here,
        // homeButton there.
        set.pauseHomeButton = RoundUI.Button(card.transform, "HomeButton", "HOME", RoundArt.ButtonRed, null, new Vector2(560f, 150f), RoundArt.IconHome);
        set.pauseHomeButton.At(Anchors.Bottom, new Vector2(0f, 60f), new Vector2(560f, 150f));
    }

    /// <summary>
    /// Needs no wiring from the flows: the OK button calls the pop-up's own component, which exists
    /// by the time the button is made. Called last by BuildScreens, so the pop-up covers whichever
    /// screen it is opened from.
    /// </summary>
    private static void BuildNoAds(RoundScreenSet set)
    {
        var (screen, card) = Screen(set.root, "NoAdsAvailablePopup", new Vector2(820f, 900f), CardOffset);
        var noAds = screen.AddComponent<NoAdsAvailable>();
        set.noAdsAvailablePopup = noAds;
        RoundUI.Picture(card.transform, "Host", RoundArt.HostWorried, new Vector2(360f, 400f), 400f).At(Anchors.Top, new Vector2(0f, -40f), new Vector2(360f, 400f));
        RoundUI.Title(card.transform, "Title", "No videos right now", 70f, RoundUI.AccentPink).At(Anchors.Center, new Vector2(0f, -40f), new Vector2(760f, 100f));
        RoundUI.Body(card.transform, "Body", "There is no video to watch at the moment. Try again in a little while!", 46f).At(Anchors.Center, new Vector2(0f, -170f), new Vector2(720f, 150f));
        set.noAdsOkButton = RoundUI.Button(card.transform, "OkButton", "OK", RoundArt.ButtonBlue, noAds.HandleOKButton, new Vector2(360f, 150f));
        set.noAdsOkButton.At(Anchors.Bottom, new Vector2(0f, 50f), new Vector2(360f, 150f));
    }

    /// <summary>
    /// The colour of the pre-game band follows the sponsor promotion for the game, while the bands
    /// of the other screens use fixed accents from RoundUI.
    /// </summary>
    private static Color SponsorAccent(MiniGame game) => Services.SponsorPromo.For(game).accent;
}

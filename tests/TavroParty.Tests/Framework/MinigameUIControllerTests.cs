/*
 * Drives a minigame's round screens through MinigameUIController and records what the controller
 * asks of the minigame. Round starts a whole game, registers a scene whose build callback creates
 * the camera, the shared scoring, the recorder and the screens, and then loads it. The tests tap
 * buttons on those screens or call the controller, then compare the recorder's list of calls with
 * the order they expect. Two stored numbers, ShowInstructions and BonusScreenFlow, steer the flow
 * and have to be set before the scene loads.
 */
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>The Food or Not Food round screen flow, with a stand-in for the minigame's screen manager.</summary>
public class MinigameUIControllerTests
{
    /// <summary>
    /// Writes one word per callback into a list, so that a test can check the order and the number
    /// of calls as well as the fact that they happened.
    /// </summary>
    private sealed class ScreenManagerStandIn : Component, IMinigameScreenManager
    {
        public readonly List<string> calls = new();
        public void HandlePreGameScreen() => calls.Add("pregame");
        public void HandleGameplayReady() => calls.Add("ready");
        public void HandleScoreRevealScreen() => calls.Add("reveal");
        public void UseDiamondsCallback() => calls.Add("continue");
        public void PauseGame() => calls.Add("pause");
    }

    private sealed class Round : IDisposable
    {
        public readonly GameFixture game;
        public readonly RecordingCloudAnalytics analytics = new();
        /// <summary>
        /// Build fills this field and the three below when the scene loads. A reload runs Build
        /// again and replaces them, so read them through the Round each time; a reference kept from
        /// before a restart belongs to the old scene.
        /// </summary>
        public MinigameUIController ui = null!;
        public ScreenManagerStandIn manager = null!;
        public MinigamesController common = null!;
        public RoundScreenSet screens = null!;
        public int builds;
        public readonly List<string> voices = new();

        public Round(int showInstructions = 1)
        {
            TestRoundGame.ForgetRun();
            game = new GameFixture();
            new TestRoundGame { cloudAnalytics = analytics }.Register(game.Host.World);
            game.Host.World.Scenes.Register(SceneIndexes.FoodOrNotFood, "FoodOrNotFood", _ => Build());
            game.Launch();
            // This must come after Launch, which brings up the audio manager, and before
            // LoadScene, or the greeting spoken at the start of the round would be missed.
            AudioManager.instance!.voiceLineStarted += voices.Add;
            game.Store.SetInt(Constants.ShowInstructions, showInstructions);
            game.Store.SetInt(Constants.BonusScreenFlow, 0);
            game.Host.World.Scenes.LoadScene(SceneIndexes.FoodOrNotFood);
            game.Host.Step(2);
        }

        private void Build()
        {
            builds++;
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            common = new GameObject("MinigamesController").AddComponent<MinigamesController>();
            manager = (ScreenManagerStandIn)new GameObject("FONUIManager").AddComponent(new ScreenManagerStandIn());
            var canvas = UIBuilder.Canvas();
            ui = RoundScreensBuilder.BuildMinigameUIController(canvas.transform, manager);
            // The builder returns only the controller. Its set of screens comes from a static
            // member, so it is taken here before another build can replace it.
            screens = RoundScreensBuilder.lastBuilt!;
            // The minigame's own controller initialises the shared scoring at its creation.
            common.Initialize(MiniGame.FoodOrNotFood);
        }

        /// <summary>
        /// Lets 0.45 s pass before it checks the button, so a screen gets that time to appear. The
        /// check gives the button's path on failure, which tells which step of a long flow went
        /// wrong.
        /// </summary>
        public void Tap(Button b)
        {
            game.Host.Run(0.45f);
            Assert.True(b.gameObject.activeInHierarchy, b.transform.GetPath() + " is not on screen");
            game.Host.Tap(b.gameObject);
        }

        public void Dispose() => AnalyticsManager.instance?.EventFile.Dispose();
    }

    [Fact]
    public void The_instructions_hold_play_until_their_button_and_the_hungry_host_greets_a_new_player()
    {
        using var r = new Round();
        Assert.True(r.screens.preGameScreen.gameObject.activeInHierarchy);
        // The missing "ready" is the point here: play must not begin while the instructions are
        // open.
        Assert.Equal(new[] { "pregame" }, r.manager.calls);
        Assert.True(r.common.isStartedFromMainMenu);
        Assert.Contains(Constants.Audios.VO_FeelingHungry, r.voices);
        Assert.False(r.screens.hud.activeInHierarchy);

        r.Tap(r.screens.preGamePlayButton!);
        Assert.Equal(new[] { "pregame", "ready" }, r.manager.calls);
        Assert.False(r.screens.preGameScreen.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Without_instructions_play_starts_at_once()
    {
        using var r = new Round(showInstructions: 0);
        Assert.Equal(new[] { "pregame", "ready" }, r.manager.calls);
        Assert.False(r.common.isStartedFromMainMenu);
        Assert.False(r.screens.preGameScreen.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_round_runs_through_the_offer_the_results_and_a_restart_that_skips_the_instructions()
    {
        using var r = new Round();
        r.Tap(r.screens.preGamePlayButton!);
        r.common.SetScore(9000);
        r.ui.EndGameplay();
        // The second call in a row must change nothing: the flow value below is still 1, so one
        // end of play uses up one offer only.
        r.ui.EndGameplay();
        Assert.Equal(1, r.game.Store.GetInt(Constants.BonusScreenFlow));
        Assert.True(r.screens.watchVideoButton.gameObject.activeInHierarchy);
        r.Tap(r.screens.watchVideoButton);
        r.game.Host.Run(6f);
        Assert.Equal("continue", r.manager.calls.Last());
        Assert.Contains("AdViewOnContinueFoodOrNotFood", r.analytics.Names);

        // Play went on after the video, so this is a second end of play in the same round. It
        // brings the diamond offer instead of the video.
        r.ui.EndGameplay();
        Assert.True(r.screens.useDiamondButton.gameObject.activeInHierarchy);
        r.Tap(r.screens.noThanksButton);
        Assert.Equal("reveal", r.manager.calls.Last());
        Assert.Equal(1, r.game.Profile.GetMinigameSessionsCount(MiniGame.FoodOrNotFood));
        Assert.True(GameManager.showCustomizeIntroThisSession);

        // The reveal runs over time. Next is tapped only once a verdict is set and the XP has
        // stopped flying.
        Assert.True(r.game.Host.RunUntil(() => r.screens.scoreReveal.verdict != ScoreVerdict.None && !r.screens.scoreReveal.isXPFlying, 10f));
        r.Tap(r.screens.scoreRevealNextButton);
        r.Tap(r.screens.levelUpAwesomeButton);
        r.Tap(r.screens.levelUpCollectCashButton);
        Assert.True(r.game.Host.RunUntil(() => r.screens.levelUpCollectDiamondsButton.gameObject.activeInHierarchy, 10f));
        r.Tap(r.screens.levelUpCollectDiamondsButton);
        Assert.True(r.game.Host.RunUntil(() => r.screens.earnResourcesScreen.gameObject.activeInHierarchy, 10f));
        r.Tap(r.screens.collectButton);
        Assert.True(r.game.Host.RunUntil(() => r.screens.endScreen.activeInHierarchy, 10f));

        r.Tap(r.screens.restartButton);
        r.game.Host.Step(3);
        Assert.Equal(2, r.builds);
        // The default of -1 tells a stored 0 from a missing key; with a default of 0 this check
        // would pass even if nothing had been written.
        Assert.Equal(0, r.game.Store.GetInt(Constants.ShowInstructions, -1));
        Assert.Equal(0, r.game.Store.GetInt(Constants.BonusScreenFlow, -1));
        // The reload made a new recorder with an empty list, so these are the calls of the second
        // round alone.
        Assert.Equal(new[] { "pregame", "ready" }, r.manager.calls);
        // Looks only at events from the round's score onwards, as the video watched earlier did
        // book this name. If the score event were missing, IndexOf would give -1, Skip would drop
        // nothing and the earlier event would fail the check.
        Assert.DoesNotContain("AdViewOnContinueFoodOrNotFood", r.analytics.Names.Skip(r.analytics.Names.ToList().IndexOf("RoundScore_FoodOrNotFood")));
    }

    [Fact]
    public void The_pause_button_hands_the_pause_to_the_minigame_and_the_menu_shows_without_sound()
    {
        using var r = new Round(showInstructions: 0);
        // The controller only passes the request on. The menu opens when ShowPauseMenu is called,
        // which the test does itself because the recorder does not. Resume goes through the same
        // callback, hence two "pause" entries at the end.
        r.ui.PauseGame();
        Assert.Equal("pause", r.manager.calls.Last());
        r.ui.ShowPauseMenu(true);
        Assert.True(r.screens.pauseScreen.activeInHierarchy);
        r.Tap(r.screens.resumeButton);
        Assert.Equal(2, r.manager.calls.Count(c => c == "pause"));
    }
}

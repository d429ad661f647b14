/*
 * Plays whole Risky River rounds through the screens a player sees, from the instructions to the
 * end screen or the next scene. RoundFixture starts the game and offers steps such as StartPlay,
 * PlayRound, FinishReveal and CollectLevelUp, which have to be called in the order in which the
 * screens appear. The starting XP decides that path: it settles whether a level-up popup or a
 * new-game popup comes between the reveal and the end screen. Between steps the tests run
 * simulated time, with RunUntil and a time limit where a screen appears after an animation.
 */
using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>Whole rounds through the real screens, driven by taps on the real buttons.</summary>
public class RoundChainTests
{
    [Fact]
    public void A_first_round_from_instructions_to_end_screen_books_everything_once()
    {
        using var f = new RoundFixture();
        Assert.Equal(GameUIState.pregame, f.UI.currentUIState);
        Assert.True(f.Screens.preGameScreen.gameObject.activeInHierarchy);
        Assert.False(f.Screens.topBar.gameObject.activeInHierarchy);
        // This is not the player's balance, which is 100 bucks at this point.
        Assert.Equal("$1,000", f.Screens.preGameScreen.cashLabel!.text);

        f.StartPlay();
        Assert.True(f.Screens.hud.activeInHierarchy);
        f.Round.AddPoints(20000);
        Assert.Equal("20,000", f.Screens.currentScoreText.text);
        f.PlayUntilTimeIsUp();
        Assert.Equal(GameUIState.showBonusScreen, f.UI.currentUIState);
        Assert.False(f.Screens.hud.activeInHierarchy);

        f.Tap(f.Screens.noThanksButton);
        Assert.Equal(GameUIState.showScoreReveal, f.UI.currentUIState);
        Assert.True(f.Screens.topBar.gameObject.activeInHierarchy);
        f.FinishReveal();
        // The round starts at rank 1, where an award is at least 350. That passes the 250 XP
        // needed for rank 2, so the level-up popup follows.
        Assert.Equal(350, f.Profile.GetPlayerXP());

        Assert.True(f.Screens.levelUpPopup.gameObject.activeInHierarchy);
        Assert.Equal((1, 2), (f.Screens.levelUpPopup.oldRank, f.Screens.levelUpPopup.newRank));
        f.CollectLevelUp();
        Assert.Equal("34", f.Screens.earnResourcesScreen.normalCashText!.text);
        f.Tap(f.Screens.collectButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.endScreen.activeInHierarchy, 15f));
        Assert.Equal("20,000", f.Screens.endScoreText.text);
        // The top bar counts up over three seconds, so its text is final only after this wait.
        f.Host.Run(3f);
        Assert.Equal(CurrencyFormat.Format(234), f.Screens.topBar.cashText!.text);

        Assert.Equal(20000, f.Profile.GetMinigameScore(MiniGame.RiskyRiver));
        Assert.Equal(0, f.Profile.GetMinigameStars(MiniGame.RiskyRiver));
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        // The balance at the start, the reward for rank 2 and the pay for the round: 100 + 100 +
        // 34 = 234, the number the top bar shows.
        Assert.Equal(100 + 100 + 34, f.Wallet.GetStandardCurrency());
        Assert.Equal(1, f.Wallet.GetPremiumCurrency());
        Assert.Equal(2000, f.Profile.userController.GetLong(Constants.Leaderboard.allTimeScore));
        // There is no TavroScoreBeaten, as 20000 is below the host's 50000, which is also why the
        // stars stay at 0.
        Assert.Equal(new[] { "NumberOfSessionsRiskyRiver", "RoundsCompletedRiskyRiver", "RoundScore_RiskyRiver", "LevelReached_2" }, f.EventNames);
    }

    [Fact]
    public void Play_again_restarts_in_place_with_both_offers_back_and_no_instructions()
    {
        // 300 XP is already rank 2, and this round does not lift the player to rank 3. So no
        // level-up popup comes up and Collect can be tapped right after the reveal.
        using var f = new RoundFixture(profile: p => p.SetPlayerXP(300));
        f.PlayRound(points: 9000);
        f.Tap(f.Screens.noThanksButton);
        f.FinishReveal();
        f.Tap(f.Screens.collectButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.endScreen.activeInHierarchy, 15f));
        var roundScene = f.Host.World.Scenes.ActiveScene;

        f.Tap(f.Screens.restartButton);
        // The same scene object proves that the restart did not load the scene again, so the
        // fixture's references to screens and round stay valid for the second round.
        Assert.Same(roundScene, f.Host.World.Scenes.ActiveScene);
        Assert.Equal(GameUIState.pregameCountdown, f.UI.currentUIState);
        Assert.False(f.Screens.preGameScreen.gameObject.activeInHierarchy);
        Assert.True(f.Screens.readyGo.readyScreenShown);
        Assert.Equal(1, f.Round.goAgainRestarts);
        Assert.Equal(0, f.BonusScreenFlow);
        // No video is tapped in this test, and the first-round test books no such event on its way
        // to the end screen, so this one comes with the restart.
        Assert.Equal(1, f.Count("AdViewOnContinueRiskyRiver"));
        Assert.Equal("0", f.Screens.currentScoreText.text);
        Assert.Equal(0, f.Common.GetScore());

        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 3f));
        f.RunOutTheClock(points: 12000);
        // The first offer is back, because the restart set the stored flow to 0.
        Assert.True(f.Screens.watchVideoButton.gameObject.activeInHierarchy);
        f.Tap(f.Screens.noThanksButton);
        Assert.Equal(2, f.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        Assert.Equal(12000, f.Profile.GetMinigameScore(MiniGame.RiskyRiver));
    }

    [Fact]
    public void Home_from_the_end_screen_loads_the_main_menu()
    {
        using var f = new RoundFixture(profile: p => p.SetPlayerXP(300));
        f.PlayRound(points: 100);
        f.Tap(f.Screens.noThanksButton);
        f.FinishReveal();
        f.Tap(f.Screens.collectButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.endScreen.activeInHierarchy, 15f));
        f.Tap(f.Screens.homeButton);
        f.Host.Step(2);
        Assert.Equal(SceneIndexes.MainMenuSceneName, f.Host.World.Scenes.ActiveSceneName);
        // The session was booked when the offer was declined, and leaving for the menu must not
        // book it again.
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
    }

    [Fact]
    public void Pausing_stops_the_round_s_time_and_home_from_the_pause_menu_leaves_time_running()
    {
        using var f = new RoundFixture();
        f.StartPlay();
        f.Tap(f.Screens.pauseButton, 0.2f);
        Assert.Equal(GameUIState.paused, f.UI.currentUIState);
        Assert.Equal(0f, f.Host.World.Time.timeScale);
        Assert.True(f.Screens.pauseScreen.activeInHierarchy);
        float elapsed = f.Round.gameTimeElapsed;
        // The host keeps stepping for two seconds, but with a time scale of 0 the round's clock
        // must not move at all, hence the exact comparison.
        f.Host.Run(2f);
        Assert.Equal(elapsed, f.Round.gameTimeElapsed);

        f.Tap(f.Screens.resumeButton);
        Assert.Equal(GameUIState.inGame, f.UI.currentUIState);
        Assert.Equal(1f, f.Host.World.Time.timeScale);
        f.Host.Run(0.5f);
        Assert.True(f.Round.gameTimeElapsed > elapsed);

        f.Tap(f.Screens.pauseButton, 0.2f);
        f.Tap(f.Screens.pauseHomeButton);
        f.Host.Step(2);
        Assert.Equal(SceneIndexes.MainMenuSceneName, f.Host.World.Scenes.ActiveSceneName);
        // The time scale belongs to the world and outlives the scene. If leaving did not set it
        // back to 1, the main menu would stand still.
        Assert.Equal(1f, f.Host.World.Time.timeScale);
    }

    [Fact]
    public void Losing_the_window_s_focus_pauses_play()
    {
        using var f = new RoundFixture();
        f.StartPlay();
        f.Host.World.SetFocus(false);
        Assert.Equal(GameUIState.paused, f.UI.currentUIState);
        // Getting the focus back does not resume play; the player has to do that.
        f.Host.World.SetFocus(true);
        Assert.Equal(GameUIState.paused, f.UI.currentUIState);
    }

    /// <summary>
    /// Floor Is Lava unlocks at rank 3. Starting from 400 XP, rank 2, the round's award is enough
    /// to land exactly on that rank, which the announcement needs.
    /// </summary>
    [Fact]
    public void Reaching_rank_3_announces_floor_is_lava_whose_button_starts_it()
    {
        using var f = new RoundFixture(profile: p => p.SetPlayerXP(400));
        f.PlayRound(points: 20000);
        f.Tap(f.Screens.noThanksButton);
        f.FinishReveal();
        Assert.Equal(3, f.Profile.GetPlayerRank());
        f.CollectLevelUp();
        // Read before the round's pay is collected, so it holds only the 100 from the start and
        // the 125 for rank 3.
        Assert.Equal(100 + 125, f.Wallet.GetStandardCurrency());
        f.Tap(f.Screens.collectButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.newGameUnlockedPopup.activeInHierarchy, 15f));
        Assert.False(f.Screens.endScreen.activeInHierarchy);
        Assert.Equal(MiniGame.FloorIsLava, f.UI.unlockedMinigame);
        Assert.Equal("Floor Is Lava", f.Screens.newGameNameText.text);
        Assert.Contains("LevelReached_3", f.EventNames);

        f.Tap(f.Screens.newGamePlayButton);
        f.Host.Step(2);
        Assert.Equal("FloorIsLava", f.Host.World.Scenes.ActiveSceneName);
        Assert.Equal(Track.FloorIsLava, AudioManager.instance!.lastPlayedTrack);
    }

    [Fact]
    public void Later_on_the_announcement_leads_to_the_end_screen()
    {
        using var f = new RoundFixture(profile: p => p.SetPlayerXP(400));
        f.PlayRound(points: 20000);
        f.Tap(f.Screens.noThanksButton);
        f.FinishReveal();
        f.CollectLevelUp();
        f.Tap(f.Screens.collectButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.newGameUnlockedPopup.activeInHierarchy, 15f));
        f.Tap(f.Screens.newGameLaterButton);
        // No waiting here: the end screen must be active as soon as the tap is done.
        Assert.True(f.Screens.endScreen.activeInHierarchy);
    }

    [Fact]
    public void A_round_that_jumps_over_an_unlock_rank_announces_nothing()
    {
        // Rank 2 at 500 XP; a multiplier of 2 on a B (300) gives 600 more: rank 4, past rank 3.
        using var f = new RoundFixture(profile: p => { p.SetPlayerXP(500); p.SetXPMultiplier(2); });
        f.PlayRound(points: 35000);
        f.Tap(f.Screens.noThanksButton);
        f.FinishReveal();
        Assert.Equal(4, f.Profile.GetPlayerRank());
        Assert.Equal((2, 4), (f.Screens.levelUpPopup.oldRank, f.Screens.levelUpPopup.newRank));
        f.CollectLevelUp();
        // Only the rank reached is paid, 150 for rank 4. The 125 for the skipped rank 3 is not
        // added.
        Assert.Equal(100 + 150, f.Wallet.GetStandardCurrency());
        f.Tap(f.Screens.collectButton);
        Assert.True(f.Host.RunUntil(() => f.Screens.endScreen.activeInHierarchy, 15f));
        // The missing announcement does not lock the game: the library check below goes by rank
        // alone and already counts it as unlocked.
        Assert.Null(f.UI.unlockedMinigame);
        Assert.True(MinigamesLibrary.IsMiniGameUnlocked(MiniGame.FloorIsLava, f.Profile.GetPlayerRank()));
    }

    [Fact]
    public void A_tap_during_the_countdown_or_play_does_not_restart_the_countdown()
    {
        using var f = new RoundFixture();
        f.Host.Run(0.3f);
        // The first tap closes the instructions and starts the countdown. The later ones must have
        // no effect.
        f.TapAnywhere();
        Assert.Equal(GameUIState.pregameCountdown, f.UI.currentUIState);
        f.Host.Run(0.5f);
        float ready = f.Screens.readyGo.readyTime;
        f.TapAnywhere();
        // A restarted countdown would begin again near zero, so a time that has grown shows that
        // the tap left it running.
        Assert.True(f.Screens.readyGo.readyTime > ready);
        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 2f));
        f.TapAnywhere();
        Assert.Equal(GameUIState.inGame, f.UI.currentUIState);
    }
}

/*
 * Plays rounds from the instructions to the results and checks score, clock, offers, sounds and
 * booking on the way. FilFixture runs the game, and time advances as a test steps or runs its
 * host. The row of pieces slides past the character, two units to a place, while timePassed counts
 * up towards 30; tests write to that clock to reach an ending sooner. PutWatchAhead sets up a
 * watch for the next short jump, and TapThroughResults goes from the score reveal to the end
 * screen or the new-minigame pop-up.
 */
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Services;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>Whole rounds, headless on the fixed step with a seeded random source, played through the jump controls and the screens.</summary>
public sealed class FILRoundTests
{
    private static GameUIState Running => GameUIState.inGame;

    [Fact]
    public void A_round_lands_chains_falls_takes_a_watch_continues_by_video_and_by_diamond_and_is_booked_once()
    {
        // One diamond is exactly enough for the single paid continue later on, which must leave
        // the wallet at 0.
        using var f = new FilFixture(profile: p => p.SetPremiumCurrency(1));
        f.StartPlay();
        var gc = f.Controller;
        var player = f.Player;

        // Landings in a row: the first of a run scores only its speed, each later one adds 100 per landing before it.
        f.SafeJump();
        Assert.Equal(1, player.comboCount);
        int first = gc.currentScore;
        Assert.InRange(first, 400, 1000);
        f.SafeJump();
        Assert.Equal(2, player.comboCount);
        Assert.Equal(first + player.scoreIncrement, gc.currentScore);
        // One landing came before this one, so it earns 100 on top of at least 400 for speed.
        Assert.True(player.scoreIncrement >= 100 + 400, $"second landing {player.scoreIncrement}");
        Assert.Equal(gc.currentScore, f.Common.GetScore());
        Assert.Equal(gc.currentScore.ToString(), gc.scoreText!.text);

        // Into the lava: the run ends, the character is put back one place and the clock loses 4 seconds.
        while (f.FurnitureAhead(1)) f.SafeJump();
        // Read after the hops that lead up to the gap, so the comparison covers the fall alone.
        int before = gc.currentScore;
        float clock = gc.timePassed;
        f.Press(Key.Left);
        Assert.True(f.Host.RunUntil(() => player.inLava, 3f), "the hop into the gap reached the lava");
        Assert.Equal(0, player.comboCount);
        Assert.True(gc.player!.lavaFlameParticle!.activeSelf, "flames where it fell in");
        Assert.True(f.Host.RunUntil(() => f.Standing, 4f), "put back on the furniture");
        // The extra steps give the landing time to be scored, so points wrongly given for being
        // put back would show.
        f.Host.Step(2);
        Assert.Equal(before, gc.currentScore);
        // The leap's time in the air and the second and a half in the lava run on the clock too.
        Assert.InRange(gc.timePassed - clock, 4f + 1.5f + 0.5f, 4f + 1.5f + 1.5f);
        Assert.InRange(player.transform.position.Y, Player.MinJumpHeight, Player.MaxJumpHeight);

        // The landing after the lava scores nothing; the next starts a new run.
        f.SafeJump();
        Assert.Equal(1, player.comboCount);

        // A watch on the next piece: time back, the watch flies and is placed ahead again.
        PutWatchAhead(f);
        // Taken after the watch is placed, because getting there can cost jumps that also run the
        // clock.
        float beforeWatch = gc.timePassed;
        f.Press(Key.Left);
        Assert.True(f.Host.RunUntil(() => player.watchesCollected == 1, 3f), "the watch was taken");
        // The clock keeps running during the hop, so the net gain is less than 4.5 seconds; the
        // bound asks for more than 2.8, which is 4 less 1.2.
        Assert.True(gc.timePassed < beforeWatch + 1.2f - 4f, $"4.5 s back: {beforeWatch} -> {gc.timePassed}");
        Assert.True(gc.isWatchFlying);
        Assert.True(f.Host.RunUntil(() => !gc.isWatchFlying, 1.5f));
        // At two units to a place, this is more than five places ahead of the character.
        Assert.True(gc.watch!.transform.position.X > 10f, "placed ahead again");

        // Time runs out: the offer with both ways to continue.
        f.RunOutTheClock();
        Assert.Equal(GameUIState.showBonusScreen, f.State);
        Assert.Equal(0, player.comboCount);
        Assert.True(f.Screens.bonusScreen.activeInHierarchy);
        f.Tap(f.Screens.watchVideoButton);
        Assert.True(f.Host.RunUntil(() => f.State == GameUIState.continueCountDownTimer, 10f), "the video continued the round");
        // The video gives back 7.5 seconds from the end of the clock, so play resumes at 22.5.
        Assert.InRange(gc.timePassed, 30f - 7.5f - 0.1f, 30f - 7.5f + 0.1f);
        Assert.Equal(GameController.ClockOrange, gc.timerOverlay!.color);
        // During play the overlay shows the share of time left: 7.5 of 30 is a quarter.
        Assert.InRange(gc.timerOverlay.fillAmount, 0.24f, 0.26f);
        Assert.Equal(1, f.Count("AdViewOnContinueFloorIsLava"));
        Assert.True(f.Host.RunUntil(() => f.State == Running, 2f));

        // The video left the offer open: the next end of play offers it again; a diamond closes it.
        f.RunOutTheClock();
        Assert.Equal(GameUIState.showBonusScreen, f.State);
        f.Tap(f.Screens.useDiamondButton);
        Assert.Equal(0, f.Wallet.GetPremiumCurrency());
        Assert.Equal(1, f.Count("ContinueWithDiamondFloorIsLava"));
        Assert.True(f.Host.RunUntil(() => f.State == Running, 3f));

        int score = gc.currentScore;
        f.RunOutTheClock();
        Assert.Equal(GameUIState.showScoreReveal, f.State);
        Assert.True(f.Screens.scoreReveal.gameObject.activeInHierarchy);
        // The round is booked as soon as the reveal starts, before any button is pressed; the same
        // count is checked again at the end screen.
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.FloorIsLava));
        Assert.Equal(score, f.Profile.GetMinigameScore(MiniGame.FloorIsLava));
        Assert.True(f.Profile.GetPlayerXP() > 0);

        TapThroughResults(f);
        Assert.True(f.Screens.endScreen.activeInHierarchy);
        Assert.Equal(GameUIState.endGame, f.State);
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.FloorIsLava));
    }

    /// <summary>Moves the watch onto the piece one place ahead of the character.</summary>
    private static void PutWatchAhead(FilFixture f)
    {
        while (!f.FurnitureAhead(1)) f.SafeJump();
        var gc = f.Controller;
        var w = gc.watch!.transform;
        // X 2 is one place ahead. Furniture is there by now, so a short jump both lands and takes
        // the watch.
        w.position = new Vector3(2f, w.position.Y, w.position.Z);
    }

    /// <summary>
    /// Which result screens appear depends on the round, so this taps whichever known button is
    /// ready until a final screen shows. It returns without saying which one it reached, and
    /// callers check that themselves.
    /// </summary>
    private static void TapThroughResults(FilFixture f)
    {
        Assert.True(f.Host.RunUntil(() => f.Screens.scoreReveal.verdict != ScoreVerdict.None, 15f), "the score reveal finished");
        f.Tap(f.Screens.scoreRevealNextButton);
        var s = f.Screens;
        // The limit of 12 turns keeps a button that never goes away from looping forever.
        for (int guard = 0; guard < 12 && !s.endScreen.activeInHierarchy && !s.newGameUnlockedPopup.activeInHierarchy; guard++)
        {
            // Cleared on each turn, so a button found last time cannot be tapped again by mistake.
            Button? next = null;
            Assert.True(f.Host.RunUntil(() =>
            {
                foreach (var b in new[] { s.levelUpAwesomeButton, s.levelUpCollectCashButton, s.levelUpCollectDiamondsButton, s.collectButton })
                    if (b.gameObject.activeInHierarchy && b.enabled) { next = b; return true; }
                return s.endScreen.activeInHierarchy || s.newGameUnlockedPopup.activeInHierarchy;
            }, 15f), "the results stopped");
            // No button means a final screen came up during the wait, and the loop condition then
            // ends the loop.
            if (next == null) continue;
            f.Host.Run(0.5f);
            // The screen may have moved on during the half second, so the button is checked again
            // before the tap.
            if (next.gameObject.activeInHierarchy) f.Host.Tap(next.gameObject);
        }
    }

    [Fact]
    public void Play_again_starts_a_new_round_in_place_without_the_instructions()
    {
        using var f = new FilFixture();
        f.StartPlay();
        f.SafeJump();
        f.SafeJump();
        // Past three quarters of the 30 seconds the overlay is red, which gives the restart a
        // colour to reset to green.
        f.Controller.timePassed = 25f;
        f.Host.Run(0.3f);
        f.RunOutTheClock();
        f.Tap(f.Screens.noThanksButton);
        TapThroughResults(f);
        f.Tap(f.Screens.restartButton);
        f.Host.Step(2);

        var gc = f.Controller;
        Assert.Equal(GameUIState.countdownTimer, f.State);
        Assert.False(f.Screens.preGameScreen.gameObject.activeInHierarchy);
        Assert.Equal(0, gc.currentScore);
        // The clock must still read exactly zero here, because it does not run during the
        // countdown.
        Assert.Equal(0f, gc.timePassed);
        Assert.Equal("0", gc.scoreText!.text);
        Assert.Equal(Vector3.Zero, f.Spawner.allPlatformParent!.localPosition);
        Assert.Equal(0, f.Spawner.platformsUsed);
        Assert.Equal(GameController.ClockGreen, gc.timerOverlay!.color);
        // The fallback of -1 tells a stored 0 from a missing key, so this proves that the flow
        // value was written.
        Assert.Equal(0, f.Game.Store.GetInt(Constants.BonusScreenFlow, -1));
        Assert.True(f.Host.RunUntil(() => f.State == Running, 2f));
        Assert.True(f.Host.RunUntil(() => f.Standing, 2f));
        Assert.Equal(0f, f.Player.transform.position.X);
        f.SafeJump();
        Assert.Equal(1, f.Player.comboCount);
        // The offer is open again in the new round.
        f.RunOutTheClock();
        Assert.True(f.Screens.bonusScreen.activeInHierarchy);
    }

    [Fact]
    public void A_fall_two_seconds_before_the_end_adds_four_and_ends_the_round()
    {
        using var f = new FilFixture();
        f.StartPlay();
        while (f.FurnitureAhead(1)) f.SafeJump();
        // In the air and in the lava for about two and a half seconds, so the 4 s come about 2 s before the end.
        f.Controller.timePassed = 25.5f;
        f.Press(Key.Left);
        Assert.True(f.Host.RunUntil(() => f.Player.inLava, 3f));
        Assert.True(f.Host.RunUntil(() => f.State != GameUIState.inGame, 4f), "the round ended");
        // Without the limit the clock would reach about 32, from 25.5 plus 2.5 in the fall plus 4.
        // The round first enters waitTimer and shows no offer yet.
        Assert.Equal(GameUIState.waitTimer, f.State);
        // Clamped at 30 by the penalty, then the end test's own frame.
        Assert.InRange(f.Controller.timePassed, 30f, 30f + 1f / 30f);
        Assert.Equal(GameController.GameOverText, f.Controller.remainingTimerText_1!.text);
    }

    [Fact]
    public void A_watch_in_the_red_stops_the_shake_and_the_clock_may_shake_again()
    {
        using var f = new FilFixture();
        f.StartPlay();
        var gc = f.Controller;
        gc.timePassed = 29f;
        f.Host.Step(2);
        // A false flag means that the shake has been started and will not start again until
        // something sets the flag.
        Assert.False(gc.clockCanShake);
        Assert.Equal("1", gc.remainingTimerText_1!.text);
        // A negative amount gives time back. Starting from about 29, the clock stays above 22.5,
        // so the next step finds it red and starts the shake anew.
        gc.IncreaseTimePassed(-Player.WatchTimeBonus(0, 70));
        gc.MoveWatchToTimer();
        Assert.True(gc.clockCanShake, "the bonus takes the clock out of its shake");
        f.Host.Step(1);
        Assert.Equal(GameController.ClockRed, gc.timerOverlay!.color);
        Assert.False(gc.clockCanShake, "still past three quarters: it shakes again");
        gc.timePassed = 20f;
        gc.clockCanShake = true;
        f.Host.Step(1);
        Assert.Equal(GameController.ClockOrange, gc.timerOverlay.color);
        // At 20 seconds the clock is out of the red, and the seconds text has to be blanked
        // instead of keeping its last number.
        Assert.Equal("", gc.remainingTimerText_1.text);
    }

    [Fact]
    public void The_countdown_ends_in_game_over_with_a_tenth_of_a_second_left()
    {
        using var f = new FilFixture();
        f.StartPlay();
        var gc = f.Controller;
        // This is 0.05 short of 29.9, where play ends: one step must leave the round running and
        // four more must finish it.
        gc.timePassed = 29.85f;
        f.Host.Step(1);
        Assert.Equal(GameUIState.inGame, f.State);
        f.Host.Step(4);
        Assert.Equal(GameController.GameOverText, gc.remainingTimerText_1!.text);
        Assert.Equal(GameUIState.waitTimer, f.State);
        f.Host.Run(1.1f);
        Assert.Equal(GameController.ClockFinalRed, gc.timerOverlay!.color);
        // The final overlay is full, although during play it shrinks with the time left.
        Assert.Equal(1f, gc.timerOverlay.fillAmount);
    }

    [Fact]
    public void Pausing_in_ready_go_returns_to_the_countdown_and_in_play_to_play()
    {
        using var f = new FilFixture();
        f.Host.Run(0.4f);
        f.Host.Tap(new Vector2(540f, 900f));
        Assert.Equal(GameUIState.countdownTimer, f.State);
        f.Tap(f.Screens.pauseButton, 0.1f);
        Assert.Equal(GameUIState.paused, f.State);
        Assert.True(f.Screens.pauseScreen.activeInHierarchy);
        f.Tap(f.Screens.resumeButton);
        // Resuming goes back to the state that was paused; a fixed return to play would cut the
        // countdown short.
        Assert.Equal(GameUIState.countdownTimer, f.State);
        Assert.True(f.Host.RunUntil(() => f.State == Running, 2f));
        f.Tap(f.Screens.pauseButton, 0.1f);
        float clock = f.Controller.timePassed;
        f.Host.Run(1f);
        // Exact equality holds because no step of the paused second may reach the clock.
        Assert.Equal(clock, f.Controller.timePassed);
        f.Tap(f.Screens.resumeButton);
        Assert.Equal(Running, f.State);
    }

    [Fact]
    public void Without_diamonds_the_diamond_explains_and_the_offer_stays_and_without_a_video_the_no_video_popup()
    {
        // With adverts never available and no diamonds given, both ways to continue fail, and each
        // must lead back to the open offer.
        using var f = new FilFixture(adsSettingsJson: "{\"ads.availability\": \"never\"}");
        f.StartPlay();
        f.RunOutTheClock();
        f.Tap(f.Screens.useDiamondButton);
        Assert.True(f.Screens.notEnoughDiamondsPopup.activeInHierarchy);
        f.Tap(f.Screens.notEnoughDiamondsOkButton);
        Assert.False(f.Screens.notEnoughDiamondsPopup.activeInHierarchy);
        Assert.True(f.Screens.bonusScreen.activeInHierarchy);
        Assert.Equal(GameUIState.showBonusScreen, f.State);
        f.Tap(f.Screens.watchVideoButton);
        Assert.True(f.Screens.noAdsAvailablePopup.gameObject.activeInHierarchy);
        f.Tap(f.Screens.noAdsOkButton);
        Assert.Equal(GameUIState.showBonusScreen, f.State);
        f.Tap(f.Screens.noThanksButton);
        Assert.Equal(GameUIState.showScoreReveal, f.State);
    }

    [Fact]
    public void A_round_that_reaches_rank_6_ends_with_the_new_minigame_popup_whose_button_opens_risky_river()
    {
        // Starting 50 points below rank 6 lets a round with a single scored jump cross the
        // threshold.
        using var f = new FilFixture(profile: p => p.SetPlayerXP(XPCalculator.GetXPRequiredForRank(6) - 50));
        f.StartPlay();
        f.SafeJump();
        f.RunOutTheClock();
        f.Tap(f.Screens.noThanksButton);
        TapThroughResults(f);
        Assert.True(f.Screens.newGameUnlockedPopup.activeInHierarchy, "the new-minigame pop-up");
        Assert.Equal(MiniGame.RiskyRiver, f.Flow.unlockedMinigame);
        f.Tap(f.Screens.newGamePlayButton);
        // The scene change gets a few frames to complete before the active scene is read.
        f.Host.Step(3);
        Assert.Equal("RiskyRiver", f.Host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_jump_answers_on_the_frame_of_the_press_the_row_glides_a_place_and_the_seat_dips_on_landing()
    {
        using var f = new FilFixture();
        f.StartPlay();
        Assert.True(f.FurnitureAhead(1));
        var controls = GameObject.FindObjectOfType<JumpControls>()!;
        // The on-screen button jumps when it goes down, before it is let go.
        f.Host.PointerDown(TavroParty.Tests.FoodOrNotFood.FonFixture.CentreOf(controls.shortJumpButton!.gameObject));
        f.Host.Step(1);
        Assert.False(f.Player.isGrounded);
        Assert.True(f.Player.rb!.velocity.Y > 4f, "thrown up on the frame of the press");
        float row = f.Spawner.allPlatformParent!.localPosition.X;
        // Strictly between 0 and -2, so the row neither waits for a later frame nor snaps to the
        // next place.
        Assert.True(row < -0.1f && row > -2f, $"the row has started to glide: {row}");
        f.Host.Run(Player.ShortJumpSeconds);
        // The full place is covered once the jump time has passed, with the pointer still held
        // down.
        Assert.Equal(-2f, f.Spawner.allPlatformParent.localPosition.X, 4);
        f.Host.PointerUp(TavroParty.Tests.FoodOrNotFood.FonFixture.CentreOf(controls.shortJumpButton.gameObject));

        Assert.True(f.Host.RunUntil(() => f.Player.isGrounded, 2f));
        var seat = f.Spawner.allPlatformParent.GetChild(f.Player.currentPlatformIndex);
        float rest = PlatformSpawner.PieceY;
        f.Host.Run(Platform.DipSeconds);
        // One DipSeconds after landing the seat is near its lowest point, at least 70 percent of
        // the full depth; it needs about as long again to rise to rest.
        Assert.InRange(seat.localPosition.Y, rest - Platform.DipDepth - 0.01f, rest - Platform.DipDepth * 0.7f);
        f.Host.Run(Platform.DipSeconds + 0.05f);
        Assert.Equal(rest, seat.localPosition.Y, 3);
        Assert.InRange(f.Player.transform.position.Y, Player.MinJumpHeight, Player.MaxJumpHeight);
    }

    [Fact]
    public void The_round_plays_its_own_sounds_and_the_host_calls_the_fall_and_the_extra_time()
    {
        // Opened before the fixture, so messages logged while the game is being built are counted
        // too.
        using var log = new TavroParty.Tests.Support.LogCapture();
        using var f = new FilFixture();
        var lines = new List<string>();
        // Subscribed before play begins, so that voice lines started during the round are
        // collected.
        AudioManager.instance!.voiceLineStarted += lines.Add;
        f.StartPlay();
        f.SafeJump();
        while (f.FurnitureAhead(1)) f.SafeJump();
        f.Press(Key.Left);
        Assert.True(f.Host.RunUntil(() => f.Player.inLava, 3f));
        Assert.True(f.Host.RunUntil(() => f.Standing, 4f));
        PutWatchAhead(f);
        f.Press(Key.Left);
        Assert.True(f.Host.RunUntil(() => f.Player.watchesCollected == 1, 3f));
        Assert.Contains(Constants.Audios.VO_FallInLava, lines);
        Assert.Contains(Constants.Audios.VO_ExtraTime, lines);
        // A sound that cannot be found is expected to leave this text in the log, so the count
        // covers whatever the round tried to play, while the names below are looked up directly.
        Assert.Equal(0, log.CountContaining("not found"));
        foreach (var name in new[] { Constants.Audios.FL_Jump, Constants.Audios.FL_JumpPart1, Constants.Audios.FL_JumpPart2, Constants.Audios.FL_FallingInLove, Constants.Audios.FL_SplashSizzle })
            Assert.NotNull(AudioManager.instance.Find(name));
    }
}

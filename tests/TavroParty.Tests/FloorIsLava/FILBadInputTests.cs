/*
 * Sends the round input it should ignore or absorb, such as doubled keys, presses in the wrong
 * state, repeated continue requests, resizes and lost focus. FilFixture supplies the headless
 * game, and the tests judge it by the row's position, the score, the wallet and the number of
 * sessions booked.
 */
using System.Numerics;
using TavroParty.Engine.Input;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>Presses at the wrong moment, twice, or all at once: nothing crashes, nothing scores twice, the round is booked once.</summary>
public sealed class FILBadInputTests
{
    /// <summary>
    /// Travel is read from the row of pieces, which moves past the character: one short jump takes
    /// its X from 0 to -2.
    /// </summary>
    private static float RowX(FilFixture f) => f.Spawner.allPlatformParent!.localPosition.X;

    [Fact]
    public void Both_jump_keys_on_one_frame_make_one_jump()
    {
        using var f = new FilFixture();
        f.StartPlay();
        f.Host.World.Input.TapKey(Key.Left);
        f.Host.World.Input.TapKey(Key.Right);
        f.Host.Step(1);
        // The next place may or may not hold furniture, so either ending is accepted; the row
        // position then shows that a single short jump was made.
        Assert.True(f.Host.RunUntil(() => f.Standing || f.Player.inLava, 3f));
        Assert.Equal(-2f, RowX(f), 3);
        Assert.True(f.Player.comboCount <= 1);
    }

    [Fact]
    public void A_held_key_jumps_once()
    {
        using var f = new FilFixture();
        f.StartPlay();
        f.Host.World.Input.SetKey(Key.Left, true);
        // Long enough for the jump to finish and for a repeat to begin, which would carry the row
        // beyond -2.
        f.Host.Run(2.5f);
        f.Host.World.Input.SetKey(Key.Left, false);
        f.Host.Step(1);
        Assert.Equal(-2f, RowX(f), 3);
    }

    [Fact]
    public void Jumps_in_ready_go_in_the_pause_in_the_lava_and_on_the_results_do_nothing()
    {
        using var f = new FilFixture();
        f.Host.Run(0.4f);
        f.Host.Tap(new Vector2(540f, 900f));
        f.Press(Key.Right);
        Assert.Equal(0f, RowX(f));
        Assert.True(f.Host.RunUntil(() => f.State == GameUIState.inGame, 2f));
        Assert.True(f.Host.RunUntil(() => f.Standing, 2f));

        f.Tap(f.Screens.pauseButton, 0.1f);
        f.Press(Key.Left);
        f.Host.Run(0.5f);
        Assert.Equal(0f, RowX(f));
        f.Tap(f.Screens.resumeButton, 0.1f);

        while (f.FurnitureAhead(1)) f.SafeJump();
        // The character now stands before a gap, so the next short jump is sure to fall, and this
        // is the place it must be put back to.
        float before = RowX(f);
        f.Press(Key.Left);
        Assert.True(f.Host.RunUntil(() => f.Player.inLava, 3f));
        // None of these twenty presses may be stored up and played once the character stands
        // again.
        for (int i = 0; i < 20; i++) { f.Press(i % 2 == 0 ? Key.Left : Key.Right); }
        Assert.True(f.Host.RunUntil(() => f.Standing, 4f));
        Assert.Equal(before, RowX(f), 3);

        f.RunOutTheClock();
        f.Tap(f.Screens.noThanksButton);
        float atEnd = RowX(f);
        int score = f.Controller.currentScore;
        f.Press(Key.Left);
        f.Press(Key.D);
        f.Host.Run(1f);
        Assert.Equal(atEnd, RowX(f));
        Assert.Equal(score, f.Common.GetScore());
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.FloorIsLava));
    }

    [Fact]
    public void A_continue_asked_for_twice_continues_once_and_takes_one_diamond()
    {
        using var f = new FilFixture(profile: p => p.SetPremiumCurrency(3));
        f.StartPlay();
        f.RunOutTheClock();
        f.Host.Run(0.45f);
        f.Flow.UseDiamonds();
        // Only the first request counts. The wallet goes from 3 to 2, and the refusal at the end
        // books no session because the round is already continuing.
        f.Flow.UseDiamonds();
        f.Flow.WatchVideoPressed();
        f.Flow.NoThanksPressed();
        Assert.Equal(2, f.Wallet.GetPremiumCurrency());
        Assert.True(f.Host.RunUntil(() => f.State == GameUIState.inGame, 3f));
        // A continue gives back 7.5 of the 30 seconds, which leaves the clock at 22.5 plus a
        // little play.
        Assert.InRange(f.Controller.timePassed, 22.3f, 23f);
        Assert.Equal(0, f.Profile.GetMinigameSessionsCount(MiniGame.FloorIsLava));
        // The diamond closed the offer: the next end of play goes to the results and books the round once.
        f.RunOutTheClock();
        Assert.Equal(GameUIState.showScoreReveal, f.State);
        f.Flow.ShowScoreRevealScreen();
        // The results are asked for again by hand, and the session count must stay at one.
        f.Flow.NoThanksPressed();
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.FloorIsLava));
        Assert.Equal(2, f.Wallet.GetPremiumCurrency());
    }

    [Fact]
    public void A_window_resized_mid_jump_still_lands_and_scores()
    {
        using var f = new FilFixture();
        f.StartPlay();
        Assert.True(f.FurnitureAhead(1));
        f.Press(Key.Left);
        f.Host.Step(5);
        f.Host.Resize(1280, 720);
        f.Host.Step(3);
        f.Host.Resize(400, 900);
        Assert.True(f.Host.RunUntil(() => f.Standing, 3f));
        Assert.Equal(1, f.Player.comboCount);
        Assert.True(f.Controller.currentScore > 0);
    }

    [Fact]
    public void Focus_lost_while_the_watch_flies_pauses_and_the_watch_lands_ahead_after_the_pause()
    {
        using var f = new FilFixture();
        f.StartPlay();
        var gc = f.Controller;
        gc.MoveWatchToTimer();
        f.Host.Step(10);
        Assert.True(gc.isWatchFlying);
        f.Host.World.SetFocus(false);
        f.Host.Step(2);
        Assert.Equal(GameUIState.paused, f.State);
        // Longer than the 1.5 seconds allowed for the landing below, so a flight that ignored the
        // pause would be over by now.
        f.Host.Run(2f);
        Assert.True(gc.isWatchFlying, "the flight waits in the pause");
        f.Host.World.SetFocus(true);
        f.Tap(f.Screens.resumeButton, 0.1f);
        Assert.True(f.Host.RunUntil(() => !gc.isWatchFlying, 1.5f));
        Assert.Equal(gc.savedXPos, gc.watch!.transform.localPosition.X);
        Assert.Equal(GameUIState.inGame, f.State);
    }
}

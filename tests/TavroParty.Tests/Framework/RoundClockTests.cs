/*
 * Checks the timing and the feedback of a round: the clock that ends play after 15 seconds, its
 * face, the camera shake, vibration and the flight of a collected gold watch. Some tests let the
 * host run and watch the round's events and fields. Others call HandleTimeUpdate with an elapsed
 * time of their own, which tests the clock face without waiting for the clock to get there.
 */
using System.Numerics;
using TavroParty.Framework;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>The shared round clock, the clock face, camera shake, vibration and the gold-watch flight.</summary>
public class RoundClockTests
{
    [Fact]
    public void At_a_steady_50_frames_a_second_play_ends_on_the_750th_tick_after_that_tick_is_reported()
    {
        using var f = new RoundFixture();
        // 15 s / 0.02 s = 750 ticks. The step is set before play starts so that every tick has
        // this length.
        f.Host.StepSeconds = 0.02f;
        var heard = new List<string>();
        int ticks = 0;
        f.Round.timeEvent += (elapsed, type) => { ticks++; heard.Add("time"); };
        f.Round.gameplayStateEvent += s => heard.Add("state " + s);
        f.StartPlay();
        Assert.True(f.Host.RunUntil(() => heard.Contains("state Idle"), 20f));
        Assert.Equal(750, ticks);
        // The last tick is reported before the state changes, so a listener still gets the final
        // time while play is on.
        Assert.Equal(new[] { "time", "state Idle" }, heard.TakeLast(2));
        f.Host.Run(0.4f);
        Assert.Equal(750, ticks);
        // The end of play and the offer are not simultaneous: 0.4 s later the screen state is
        // still inGame, and by 0.6 s the offer is up.
        Assert.Equal(GameUIState.inGame, f.UI.currentUIState);
        f.Host.Run(0.2f);
        Assert.Equal(GameUIState.showBonusScreen, f.UI.currentUIState);
    }

    [Fact]
    public void An_invincible_player_plays_past_the_end_until_invincibility_ends()
    {
        using var f = new RoundFixture();
        f.StartPlay();
        f.Round.isPlayerInvincible = true;
        // 14.5 s plus the second that follows passes the limit of 15 s, yet the round keeps
        // running. Once invincibility ends, a single step finishes it.
        f.Round.gameTimeElapsed = 14.5f;
        f.Host.Run(1f);
        Assert.Equal(GameplayState.Running, f.Round.currentGameState);
        Assert.True(f.Round.gameTimeElapsed > 15f);
        f.Round.isPlayerInvincible = false;
        f.Host.Step();
        Assert.Equal(GameplayState.Idle, f.Round.currentGameState);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)]
    public void A_gold_watch_gives_back_its_bonus_but_never_below_zero_and_shows_the_caption(float elapsed, float left)
    {
        using var f = new RoundFixture();
        f.StartPlay();
        f.Round.gameTimeElapsed = elapsed;
        f.Round.AddGoldWatchBonus();
        // The bonus is 2 s: 3 s becomes 1 s, and 0.5 s stops at 0 instead of going to -1.5 s. The
        // current frame's time is added after that limit, so the result lies one frame above it.
        Assert.Equal(left + f.Host.World.Time.deltaTime, f.Round.gameTimeElapsed, 4);
        Assert.True(f.Screens.bonusTimeText.activeInHierarchy);
        f.Host.Run(1.3f);
        Assert.False(f.Screens.bonusTimeText.activeInHierarchy);
    }

    /// <summary>
    /// The round lasts 15 s. Half of it, 7.5 s, is still green, while three quarters, 11.25 s, is
    /// already red. The number is the whole seconds left plus one: at 12 s that is 3 + 1 = 4, at
    /// 12.01 s it is 2 + 1 = 3. Before 12 s the text is empty, and at 14.9 s it has become GAME
    /// OVER.
    /// </summary>
    public static TheoryData<float, string, string> Faces => new()
    {
        // elapsed, clock colour, countdown text
        { 0f, "green", "" },
        { 7.5f, "green", "" },
        { 7.6f, "orange", "" },
        { 11.2f, "orange", "" },
        { 11.25f, "red", "" },
        { 12f, "red", "4" },
        { 12.01f, "red", "3" },
        { 14.8f, "red", "1" },
        { 14.9f, "red", "GAME OVER" },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void The_clock_face_turns_orange_then_red_and_counts_down_the_last_three_seconds(float elapsed, string colour, string countdown)
    {
        using var f = new RoundFixture();
        f.UI.HandleTimeUpdate(elapsed, MiniGameManager.TimeTick);
        var expected = colour switch { "green" => MiniGameUI.ClockGreen, "orange" => MiniGameUI.ClockOrange, _ => MiniGameUI.ClockRed };
        Assert.Equal(expected, f.Screens.timerOverlay.color);
        Assert.Equal(1f - elapsed / 15f, f.Screens.timerOverlay.fillAmount, 4);
        Assert.Equal(countdown, f.Screens.remainingTimerText_1.text);
        Assert.Equal(countdown, f.Screens.remainingTimerText_2.text);
    }

    [Fact]
    public void The_clock_shakes_once_past_three_quarters_until_bonus_time_or_a_restart_rearms_it()
    {
        using var f = new RoundFixture();
        f.UI.HandleTimeUpdate(11.5f, MiniGameManager.TimeTick);
        Assert.False(f.UI.clockCanShake);
        Assert.True(f.Screens.clockAnimator.IsTriggerSet(MiniGameUI.ClockShakeTrigger));
        // Clears the trigger by hand, so that the next check would notice if the second update set
        // it again.
        f.Screens.clockAnimator.ResetTrigger(MiniGameUI.ClockShakeTrigger);
        f.UI.HandleTimeUpdate(12f, MiniGameManager.TimeTick);
        Assert.False(f.Screens.clockAnimator.IsTriggerSet(MiniGameUI.ClockShakeTrigger));

        f.UI.HandleTimeUpdate(9f, MiniGameManager.TimeBonusAdded);
        Assert.True(f.UI.clockCanShake);
        Assert.True(f.Screens.clockAnimator.IsTriggerSet(MiniGameUI.ClockStopShakeTrigger));
    }

    [Fact]
    public void Three_quick_shakes_raise_trauma_to_three_quarters_and_the_camera_settles_after_about_that_long()
    {
        using var f = new RoundFixture();
        var camera = f.Round.camera!;
        var rest = camera.localPosition;
        f.Round.ShakeCamera();
        f.Round.ShakeCamera();
        f.Round.ShakeCamera();
        // Each shake adds 0.25.
        Assert.Equal(0.75f, f.Round.currentTraumaLevel, 4);
        bool moved = false;
        float seconds = 0f;
        // The limit of 2 s keeps a shake that never ends from hanging the test.
        while (f.Round.isCameraShaking && seconds < 2f)
        {
            f.Host.Step();
            seconds += f.Host.StepSeconds;
            moved |= camera.localPosition != rest;
            Assert.InRange(MathF.Abs(camera.localPosition.X - rest.X), 0f, 1f);
            Assert.InRange(MathF.Abs(camera.localPosition.Y - rest.Y), 0f, 0.45f);
        }
        // Without this check a camera that never moved would pass the range checks above.
        Assert.True(moved);
        // Trauma falls by about 1 per second, so 0.75 lasts around 0.75 s. Afterwards the camera
        // must be exactly at rest, or repeated shakes would let it drift.
        Assert.InRange(seconds, 0.7f, 0.85f);
        Assert.Equal(rest, camera.localPosition);
        Assert.Equal(0f, f.Round.currentTraumaLevel);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Vibration_follows_the_player_s_setting(bool muted, int vibrations)
    {
        using var f = new RoundFixture(profile: p => p.SetMuteVibration(muted));
        int count = 0;
        f.Game.Device.Vibrated += () => count++;
        f.Round.Vibrate();
        Assert.Equal(vibrations, count);
    }

    [Fact]
    public void A_collected_watch_flies_to_the_clock_and_hides()
    {
        using var f = new RoundFixture();
        var watch = new GameObject("GoldWatch");
        watch.transform.position = new Vector3(2f, -4f, 1f);
        f.Round.MoveWatchToTimer(watch);
        // Half of a flight of 0.75 s. From (2, -4) the watch is then near (1, 0), while its depth
        // stays at 1.
        f.Host.Run(0.375f);
        var halfway = watch.transform.position;
        Assert.InRange(halfway.X, 0.8f, 1.2f);
        Assert.InRange(halfway.Y, -0.4f, 0.4f);
        Assert.Equal(1f, halfway.Z);
        // Brings the total to 0.825 s, just past the end of the flight.
        f.Host.Run(0.45f);
        Assert.False(watch.activeSelf);
    }
}

/*
 * Pins the round's numbers in two ways. The tables call static rules directly with values on both
 * sides of a boundary, so no scene is needed. The pattern fallback and the points callout run the
 * launched game through FilFixture instead. The frame rate tests take 60 Hz as the reference and
 * ask that the same stretch of time gives the same result at 30 and 144.
 */
using TavroParty.Engine.Input;
using TavroParty.Framework;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Scenes;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>The round's rules as tables: landing points, the watch's bonus, the clock's colours and 3-2-1, the row's building.</summary>
public sealed class FILRulesTests
{
    /// <summary>
    /// The rows agree with 1000 / (1 + seconds), cut to a whole number, plus 100 for each step of
    /// the run. Half a second gives 666.67, so 666, and a run of 3 makes it 966.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 666)]
    [InlineData(0.5f, 3, 966)]
    [InlineData(0f, 0, 1000)]
    [InlineData(1f, 1, 600)]
    [InlineData(3f, 10, 1250)]
    public void A_landing_scores_by_the_time_since_the_last_plus_the_run(float seconds, int combo, int points) =>
        Assert.Equal(points, Player.LandingPoints(seconds, combo));

    /// <summary>
    /// The bonus depends on how many whole times the row has been used up: 79 of 40 is still once
    /// and gives 3.5, 80 is twice and gives 3. From three times on it stays at 2.5, as 500 of 70
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 4.5f)]
    [InlineData(39, 40, 4.5f)]
    [InlineData(40, 40, 3.5f)]
    [InlineData(79, 40, 3.5f)]
    [InlineData(80, 40, 3f)]
    [InlineData(119, 40, 3f)]
    [InlineData(120, 40, 2.5f)]
    [InlineData(500, 70, 2.5f)]
    public void A_watch_gives_less_time_the_further_the_row_has_come(int used, int pieces, float seconds) =>
        Assert.Equal(seconds, Player.WatchTimeBonus(used, pieces));

    [Theory]
    [InlineData(0f, "green")]
    [InlineData(15f, "green")]
    [InlineData(15.1f, "orange")]
    [InlineData(22.4f, "orange")]
    [InlineData(22.5f, "red")]
    [InlineData(29.9f, "red")]
    public void The_clock_turns_orange_after_half_and_red_at_three_quarters(float elapsed, string colour)
    {
        var expected = colour switch { "green" => GameController.ClockGreen, "orange" => GameController.ClockOrange, _ => GameController.ClockRed };
        // ColorFor takes a percentage of the round, here one of 30 s. Exactly 50 is still green,
        // while exactly 75 is already red.
        Assert.Equal(expected, RoundClockFace.ColorFor(elapsed / 30f * 100f));
    }

    /// <summary>
    /// The text is the whole seconds left plus one, so 2.99 shows 3 and 0.2 shows 1. Exactly 3 is
    /// the first moment with a text.
    /// </summary>
    [Theory]
    [InlineData(3.01f, "")]
    [InlineData(10f, "")]
    [InlineData(3f, "4")]
    [InlineData(2.99f, "3")]
    [InlineData(1.5f, "2")]
    [InlineData(0.2f, "1")]
    public void The_countdown_shows_only_in_the_last_three_seconds(float remaining, string text) =>
        Assert.Equal(text, RoundClockFace.CountdownText(remaining));

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("0000000000000000000000000000")]
    [InlineData("0111111111")]
    [InlineData("01111111111111111")]
    public void A_pattern_the_round_cannot_be_played_on_is_refused_with_its_name(string? pattern)
    {
        string error = PlatformSpawner.CheckPattern(pattern);
        Assert.NotEqual("", error);
        // A null or empty pattern has nothing to quote, so for those only the presence of an error
        // is checked.
        if (!string.IsNullOrEmpty(pattern)) Assert.Contains(pattern, error);
    }

    [Fact]
    public void A_bad_pattern_is_reported_at_scene_build_and_the_round_plays_on_its_default_row()
    {
        // The capture has to be open before the fixture, because the error is logged while the
        // fixture builds the scene.
        using var log = new LogCapture();
        using var f = new FilFixture(pattern: "0100");
        Assert.True(log.CountContaining("furniture pattern \"0100\"") > 0, "the error names the pattern");
        Assert.Equal(FloorIsLavaScene.DefaultPattern, f.Spawner.platformsPattern);
        Assert.Equal(77, f.Spawner.GetPlatformsCount());
        f.StartPlay();
        f.SafeJump();
        Assert.Equal(1, f.Player.comboCount);
    }

    [Fact]
    public void The_ease_of_a_callout_is_the_same_at_30_60_and_144_frames_a_second()
    {
        foreach (float seconds in new[] { 0.1f, 0.25f, 0.5f })
        {
            float at60 = MathF.Pow(0.9f, seconds * 60f);
            foreach (int hz in new[] { 30, 60, 144 })
            {
                float r = 1f;
                int frames = (int)MathF.Round(seconds * hz);
                // The step is seconds / frames, not 1 / hz, so that the frames add up to exactly
                // the same time. At 144 Hz, 0.1 s is 14.4 frames, which rounds to 14 slightly
                // longer ones.
                for (int i = 0; i < frames; i++) r *= FrameRule.Remaining(0.9f, seconds / frames);
                Assert.Equal(at60, r, 3);
            }
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_backdrop_move_follows_the_60_hertz_curve_at_any_rate(int hz)
    {
        // At 60 Hz the per-frame rule gives these shares still to go after each frame of a 0.15 s move.
        float[] at60 = new float[10];
        float r = 1f, t = 0f;
        // A move of 0.15 s is 9 frames at 60 Hz. In frame k the lerp covers k/9 of what is left,
        // so 8/9 remains after the first frame, 8/9 * 7/9 = 0.691 after the second and nothing
        // after the ninth.
        for (int k = 1; k <= 9; k++) { t += 1f / 9f; r *= 1f - MathF.Min(1f, t); at60[k] = r; }
        for (int k = 1; k <= 9; k++)
        {
            float share = k / 9f;
            Assert.Equal(at60[k], FrameRule.RemainingOfGrowingLerp(share, 0.15f), 3);
        }
        // Compared without tolerance: a finished move must have no distance left at all.
        Assert.Equal(0f, FrameRule.RemainingOfGrowingLerp(1f, 0.15f));
        float prev = 1f;
        for (int i = 1; i <= hz; i++)
        {
            // The rate matters only here. At 30 Hz the move lasts 4.5 frames, so shares fall
            // between the 60 Hz points and the fifth frame is held at 1. The loop runs a full
            // second, well past the end.
            float now = FrameRule.RemainingOfGrowingLerp(MathF.Min(1f, i / (0.15f * hz)), 0.15f);
            Assert.True(now <= prev + 1e-6f, "the move never goes back");
            prev = now;
        }
    }

    [Fact]
    public void A_points_callout_flies_the_same_curve_at_30_60_and_144_frames_a_second()
    {
        var at = new Dictionary<int, System.Numerics.Vector2>();
        foreach (int hz in new[] { 30, 60, 144 })
        {
            using var f = new FilFixture();
            f.StartPlay();
            // Set after StartPlay, so the rounds reach play on the same step and differ only
            // during the flight.
            f.Host.StepSeconds = 1f / hz;
            f.Controller.scoreCallout!.SpawnScoreCallout(777);
            var callout = f.Controller.scoreCallout.allScoreCallouts[^1];
            // A sixth of a second: a whole number of frames at each rate.
            f.Host.Step(hz / 6);
            at[hz] = ((TavroParty.Engine.Objects.RectTransform)callout.transform).anchoredPosition;
        }
        Assert.True(System.Numerics.Vector2.Distance(at[30], at[60]) < 3f, $"30 Hz {at[30]} vs 60 Hz {at[60]}");
        Assert.True(System.Numerics.Vector2.Distance(at[144], at[60]) < 3f, $"144 Hz {at[144]} vs 60 Hz {at[60]}");
    }
}

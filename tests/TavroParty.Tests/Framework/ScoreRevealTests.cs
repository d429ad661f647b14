/*
 * Plays a round to a chosen score, declines the bonus offer and then watches the score reveal that
 * opens, checking its count, arrow, verdict, sound, XP and Next button. A test builds its own
 * RoundFixture, plays the round, leaves the offer, and then advances the host's frames while
 * polling the reveal's public state. The voice-line listener goes through the static
 * AudioManager.instance, so it is attached after the fixture is built and before the round is
 * played. The expected numbers rest on a host score of 50000, whose board lines are 50000, 41167,
 * 32933, 24700, 16467, 8233 and 0.
 */
using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>The count-up against the scoreboard, the arrow, the verdict, the XP flight and Next.</summary>
public class ScoreRevealTests
{
    private static List<string> VoiceLines()
    {
        // The returned list is live: the handler keeps appending to it after this method returns,
        // so a test can read it at the end.
        var lines = new List<string>();
        AudioManager.instance!.voiceLineStarted += lines.Add;
        return lines;
    }

    [Fact]
    public void A_score_of_20000_counts_in_ten_legs_to_the_line_it_beat_then_to_the_score()
    {
        using var f = new RoundFixture();
        var lines = VoiceLines();
        f.PlayRound(points: 20000);
        f.Tap(f.Screens.noThanksButton, 0f);
        var reveal = f.Screens.scoreReveal;
        var legEnds = new List<int>();
        var arrowLines = new List<int>();
        // No count target is -1, so the first leg is always recorded. The arrow's starting line is
        // taken as already seen, so only its moves are listed.
        int lastFinal = -1, lastArrow = reveal.tempTargetForArrow;
        // The limit on world time ends the loop if no verdict comes, and the assertions below then
        // fail instead of the test hanging.
        while (reveal.verdict == ScoreVerdict.None && f.Host.World.Time.realTime < 60)
        {
            f.Host.Step();
            if (reveal.isCounting && reveal.tempFinalAmount != lastFinal) legEnds.Add(lastFinal = reveal.tempFinalAmount);
            if (reveal.tempTargetForArrow != lastArrow) arrowLines.Add(lastArrow = reveal.tempTargetForArrow);
        }
        Assert.Equal(new[] { 1646, 3292, 4938, 6584, 8230, 9876, 11522, 13168, 14814, 16460, 20000 }, legEnds);
        Assert.Equal(new[] { 5, 4 }, arrowLines);
        Assert.Equal(ScoreVerdict.Average, reveal.verdict);
        Assert.Contains(Constants.Audios.VO_AverageScore, lines);
        Assert.Equal("20,000", reveal.scoreText!.text);
        // The ratio is the way from the beaten line to the next one up: 3533 / 8233, about 0.429.
        Assert.Equal(new BoardGrade(4, (20000 - 16467) / (24700f - 16467), 16467, 4), reveal.boardGrade);
        Assert.True(reveal.gradeGroup!.activeInHierarchy);
    }

    /// <summary>The board line the arrow is level with now.</summary>
    private static int ArrowLine(ScoreReveal reveal)
    {
        // The nearest line by height wins, so a moving arrow also gets a line. On a tie the strict
        // comparison keeps the lower index, which is the higher score.
        int best = 0;
        float y = reveal.arrow!.position.Y, nearest = float.MaxValue;
        for (int i = 0; i < ScoreReveal.BoardLines; i++)
        {
            float d = Math.Abs(reveal.playersList[i]!.transform.position.Y - y);
            if (d < nearest) (best, nearest) = (i, d);
        }
        return best;
    }

    /// <summary>A line's score as the board shows it.</summary>
    private static int LineScore(ScoreReveal reveal, int line) => reveal.playersList[line]!.GetScore();

    [Theory]
    [InlineData(0, 6)]
    [InlineData(5000, 6)]
    [InlineData(20000, 4)]
    [InlineData(61234, 0)]
    public void The_arrow_starts_at_the_bottom_line_and_is_never_above_the_count(int points, int endLine)
    {
        using var f = new RoundFixture();
        f.PlayRound(points: points);
        f.Tap(f.Screens.noThanksButton, 0f);
        var reveal = f.Screens.scoreReveal;
        f.Host.Step(2);
        var wrong = new List<string>();
        while (f.Host.World.Time.realTime < 60)
        {
            f.Host.Step();
            int line = ArrowLine(reveal);
            // The label carries group separators, as in "20,000", which int.Parse accepts only
            // with AllowThousands. Text that is not a number would throw here.
            int counted = int.Parse(reveal.scoreText!.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.CurrentCulture);
            // Level with a line means the count has passed that line (the bottom line is where it starts).
            if (line < ScoreReveal.BoardLines - 1 && counted < LineScore(reveal, line) && !reveal.canLerpArrow)
                wrong.Add($"beside line {line} ({LineScore(reveal, line)}) at a count of {counted}");
            // The verdict can come while the arrow is still moving, so the loop waits for both to
            // finish.
            if (reveal.verdict != ScoreVerdict.None && !reveal.canLerpArrow) break;
        }
        Assert.Empty(wrong);
        // The extra half second lets a late movement of the arrow show up in the final check.
        f.Host.Run(0.5f);
        Assert.Equal(endLine, ArrowLine(reveal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20000)]
    [InlineData(61234)]
    public void The_counting_sound_plays_once_per_count_and_nothing_fails_to_play(int points)
    {
        // The log capture opens before the fixture and, being declared first, is disposed after
        // it, so it spans the fixture's whole life.
        using var log = new LogCapture();
        using var f = new RoundFixture();
        f.PlayRound(points: points);
        f.Tap(f.Screens.noThanksButton, 0f);
        var reveal = f.Screens.scoreReveal;
        var counting = AudioManager.instance!.Find(Constants.Audios.MGCommon_ScoreRevealCountingUp)!;
        Assert.True(f.Host.RunUntil(() => reveal.verdict != ScoreVerdict.None, 15f));
        f.Host.Run(1f);
        Assert.Empty(log.Errors);
        // Only a sound that both plays and loops fails here; the tail of a clip that no longer
        // loops may still be heard.
        Assert.False(counting.source!.isPlaying && counting.source.loop, "the counting sound still loops after the count");
    }

    [Fact]
    public void A_score_of_0_ends_at_once_with_the_low_verdict_and_still_flies_350_xp()
    {
        using var f = new RoundFixture();
        var lines = VoiceLines();
        f.PlayRound(points: 0);
        f.Tap(f.Screens.noThanksButton, 0f);
        var reveal = f.Screens.scoreReveal;
        f.Host.Step(3);
        Assert.Equal(ScoreVerdict.Low, reveal.verdict);
        Assert.Equal(BoardGrade.BelowF, reveal.boardGrade.grade);
        Assert.Equal(6, reveal.tempTargetForArrow);
        Assert.Contains(Constants.Audios.VO_LowScore, lines);
        // The profile already holds the XP while the flight is still on screen, so the animation
        // only displays a gain that has been made.
        Assert.Equal(350, f.Profile.GetPlayerXP());
        Assert.True(reveal.isXPFlying);
        Assert.Equal("+350 XP", reveal.xpAddition!.text);
        Assert.True(f.Host.RunUntil(() => !reveal.isXPFlying, 5f));
        Assert.Equal("", reveal.xpAddition.text);
        Assert.Equal("2", f.Screens.topBar.rankText!.text);
    }

    /// <summary>
    /// 50001 is the lowest score that beats the host's 50000, since an equal score does not beat a
    /// line.
    /// </summary>
    [Fact]
    public void Beating_the_host_climbs_all_six_lines_and_shows_the_badge()
    {
        using var f = new RoundFixture();
        var lines = VoiceLines();
        f.PlayRound(points: 50001);
        f.Tap(f.Screens.noThanksButton, 0f);
        var reveal = f.Screens.scoreReveal;
        Assert.True(f.Host.RunUntil(() => reveal.verdict != ScoreVerdict.None, 10f));
        Assert.Equal(ScoreVerdict.TavroBeaten, reveal.verdict);
        Assert.Equal(0, reveal.tempTargetForArrow);
        Assert.True(reveal.tavroBeaten!.activeInHierarchy);
        Assert.Contains(Constants.Audios.VO_BeatingTavroScore, lines);
        Assert.Equal("50,001", reveal.scoreText!.text);
        Assert.Equal("50,001", reveal.highestScoreText!.text);
    }

    /// <summary>
    /// The profile goes from 300 to 600 XP. As 515 XP is already rank 3, the top bar must read 3
    /// and the level-up popup must open.
    /// </summary>
    [Fact]
    public void Next_during_the_count_moves_on_at_once_with_the_xp_already_added_and_shown()
    {
        using var f = new RoundFixture(profile: p => p.SetPlayerXP(300));
        f.PlayRound(points: 35000);
        f.Tap(f.Screens.noThanksButton, 0f);
        f.Host.Run(0.5f);
        // Confirms that the count is still running; otherwise the tap would not test an
        // interrupted count.
        Assert.True(f.Screens.scoreReveal.isCounting);
        f.Host.Tap(f.Screens.scoreRevealNextButton.gameObject);
        Assert.False(f.Screens.scoreReveal.isCounting);
        Assert.Equal(600, f.Profile.GetPlayerXP());
        Assert.Equal("3", f.Screens.topBar.rankText!.text);
        Assert.True(f.Screens.levelUpPopup.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Next_on_the_very_frame_the_reveal_opens_still_adds_the_xp_once()
    {
        using var f = new RoundFixture(profile: p => p.SetPlayerXP(300));
        f.PlayRound(points: 35000);
        // Both handlers are called directly with no frame stepped between them, so Next arrives
        // before the reveal has run a frame of its own. The second that follows gives a repeated
        // gain time to appear, which would make 900 XP instead of 600.
        f.Screens.bonusOffer.NoThanksButtonCallBack();
        f.Screens.scoreReveal.HandleNextButton();
        f.Host.Run(1f);
        Assert.Equal(600, f.Profile.GetPlayerXP());
    }
}

/*
 * Runs the whole game headless against a fake cloud and checks what the leaderboard screen ends up
 * showing. League lays out the cloud's records, and Open signs in with a profile that matches the
 * record "me" and taps the Ranks tab. Answers arrive off the game thread, so a test steps frames
 * with WaitFor until the loading screen is hidden and only then reads labels and active flags.
 * Tests that hold answers back build the fixture themselves, because sign-in has to finish before
 * the cloud is made to hang.
 */
using TavroParty.Core;
using TavroParty.Menus;
using TavroParty.Online;

namespace TavroParty.Tests.Online;

/// <summary>The Ranks tab's screen as the player sees it, over records the test lays out.</summary>
public class LeaderboardScreenTests
{
    private const string Weekly = "Canvas/LeaderboardScreen/Lists/WeeklyLeaderboard/";
    private const string AllTimeTab = "Canvas/LeaderboardScreen/Tabs/AllTimeTab";
    private const string WeeklyTab = "Canvas/LeaderboardScreen/Tabs/WeeklyTab";

    /// <summary>A tier of <paramref name="count"/> players scoring 1000, 990, ...; the player is "Zoe" with 970 (fourth place).</summary>
    private static FakeCloud League(int count)
    {
        // The signed-in user is "me", but that record exists only when count is at least 4;
        // League(1) holds just "p0".
        var cloud = new FakeCloud { currentUser = "me" };
        for (int i = 0; i < count; i++)
        {
            string id = i == 3 ? "me" : "p" + i;
            // Values are long and the costume list holds boxed objects, the same shapes the real
            // server's records are read back in. For i = 0 the costume is 0, 1, 30, 4, 7, which
            // the podium test looks for.
            cloud.records[id] = new()
            {
                ["qevPlayerName"] = i == 3 ? "Zoe" : "Player " + i,
                ["qevCostumeIDs"] = new List<object?> { (long)(i % 2), 1L, 30L, 4L, 7L },
                ["qevWeeklyTier"] = 10L,
                ["qevWeeklyScore"] = 1000L - 10 * i,
                ["qevAllTimeScore"] = 5000L - 10 * i,
            };
            // The all-time board is a separate list that carries its own rank, i + 1. At i = 3
            // that gives rank 4 with 4970, the all-time score Open puts in the profile.
            cloud.allTime.Add(new AllTimeScore(id, i + 1, 5000 - 10 * i));
            cloud.names[id] = i == 3 ? "Zoe" : "Player " + i;
        }
        return cloud;
    }

    private static OnlineFixture Open(FakeCloud cloud, bool tutorialSeen = true)
    {
        var game = new OnlineFixture(cloud);
        // Name, tier and both scores must equal those of League's record "me". The own row is
        // matched by name and score, so changing one side alone makes it lose its rank.
        game.StartSignedIn(p =>
        {
            p.SetPlayerName("Zoe");
            p.SetLeaderboardTutorialSeen(tutorialSeen);
            p.userController.SetLong(Constants.Leaderboard.weeklyLeaderboardTier, 10);
            p.userController.SetLong(Constants.Leaderboard.weeklyScore, 970);
            p.userController.SetLong(Constants.Leaderboard.allTimeScore, 4970);
        });
        // StartSignedIn waits only for the record's sync, so the social sign-in gets its own wait
        // before the tab is opened.
        Assert.True(game.WaitFor(() => game.Auth.isSignedInSocial));
        game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab");
        return game;
    }

    [Fact]
    public void The_weekly_tab_fills_the_podium_then_rows_from_rank_four_with_cycling_trophies_and_the_own_rank()
    {
        using var game = Open(League(8));
        var screen = game.Screen;
        Assert.True(game.WaitFor(() => !screen.loadingScreen!.activeSelf));
        var view = screen.weeklyLeaderboard!;

        Assert.Equal("Player 0", view.player1st!.nameLabel!.text);
        Assert.Equal("1,000", view.player1st.scoreLabel!.text);
        Assert.Equal("Player 2", view.player3rd!.nameLabel!.text);
        Assert.True(view.player2nd!.gameObject.activeSelf);
        // The portrait shows the five costume ids of record "p0" in their stored order.
        Assert.Equal(new[] { 0, 1, 30, 4, 7 }, view.player1st.portraitIcon!.shown);

        // Eight players less the three on the podium leave five rows, so row index 0 is rank 4.
        Assert.Equal(5, view.Rows.Count);
        var ranks = view.Rows.Select(r => r.rankText!.text).ToArray();
        Assert.Equal(new[] { "4", "5", "6", "7", "8" }, ranks);
        // Rank 4 opens with the gold trophy and the second background; then silver, bronze, gold.
        Assert.True(view.Rows[0].goldTrophy!.activeSelf && view.Rows[0].itemBG2!.activeSelf && !view.Rows[0].itemBG1!.activeSelf);
        Assert.True(view.Rows[1].silverTrophy!.activeSelf && view.Rows[1].itemBG1!.activeSelf);
        Assert.True(view.Rows[2].bronzeTrophy!.activeSelf);
        Assert.True(view.Rows[3].goldTrophy!.activeSelf && !view.Rows[3].silverTrophy!.activeSelf);
        // The weekly list never lights the first-place ribbon in a row, since rank 1 stands on the
        // podium instead.
        Assert.All(view.Rows, r => Assert.False(r.ribbonFirst!.activeSelf));

        // The own row found itself at rank 4.
        Assert.Equal("4", view.playerScoreItem!.rankText!.text);
        Assert.Equal("Zoe", view.playerScoreItem.nameText!.text);
        Assert.Equal("970", view.playerScoreItem.scoreText!.text);
        Assert.Contains(Constants.AnalyticEvents.LeaderboardVisited, game.Menus.Events);
    }

    [Fact]
    public void The_all_time_tab_shows_ribbons_for_the_first_three_and_trophies_from_rank_four()
    {
        using var game = Open(League(6));
        game.Menus.TapAndSettle(AllTimeTab);
        var screen = game.Screen;
        // The active tab changes with the tap itself, while the rows have to wait for the answer
        // below.
        Assert.Equal(LeaderboardScope.AllTime, screen.activeLeaderboardTab);
        Assert.True(game.WaitFor(() => !screen.loadingScreen!.activeSelf));
        var view = screen.allTimeLeaderboard!;
        Assert.False(screen.weeklyLeaderboard!.gameObject.activeSelf);
        Assert.True(screen.AllTimeLeaderboardActiveState!.activeSelf && screen.WeeklyLeaderboardInActiveState!.activeSelf);

        // This board has no podium, so all six players are rows and row index 0 is rank 1.
        Assert.Equal(6, view.Rows.Count);
        // Ribbon and trophy exclude each other: ranks 1 to 3 get a ribbon only, and the trophy
        // cycle starts with gold at rank 4, row index 3.
        Assert.True(view.Rows[0].ribbonFirst!.activeSelf && !view.Rows[0].goldTrophy!.activeSelf);
        Assert.True(view.Rows[1].ribbonSecond!.activeSelf && !view.Rows[1].silverTrophy!.activeSelf);
        Assert.True(view.Rows[2].ribbonThird!.activeSelf && !view.Rows[2].bronzeTrophy!.activeSelf);
        Assert.True(view.Rows[3].goldTrophy!.activeSelf && !view.Rows[3].ribbonFirst!.activeSelf);
        Assert.True(view.Rows[4].silverTrophy!.activeSelf);
        Assert.Equal("Player 0", view.Rows[0].nameText!.text);
        Assert.Equal("5,000", view.Rows[0].scoreText!.text);
        Assert.Equal("4", view.playerScoreItem!.rankText!.text);
    }

    [Fact]
    public void The_own_row_shows_no_rank_until_an_entry_has_the_players_name_and_score()
    {
        var cloud = League(5);
        // The tier's answer is set apart from the stored records: "me" stays in the store for
        // sign-in but is missing from the list, and a namesake one point short takes its place.
        cloud.tierAnswer = cloud.records.Where(r => r.Key != "me").Select(r => new CloudRecord(r.Key, r.Value))
            .Append(new CloudRecord("other", new() { ["qevPlayerName"] = "Zoe", ["qevWeeklyTier"] = 10L, ["qevWeeklyScore"] = 969L })).ToList();
        using var game = Open(cloud);
        Assert.True(game.WaitFor(() => !game.Screen.loadingScreen!.activeSelf));
        // Another "Zoe" with 969 is not the player's 970.
        Assert.Equal(LeaderboardItem.NoRankText, game.Screen.weeklyLeaderboard!.playerScoreItem!.rankText!.text);
    }

    /// <summary>
    /// The last five numbers are the expected ids, where -1 means that any valid value will do. In
    /// the first case 99 lies above the last slot's limit of 26, so only the range 6 to 26 can be
    /// checked; the second case shows that numbers given as strings are read too.
    /// </summary>
    [Theory]
    [InlineData(new object[] { 1L, 2L, 30L, 4L, 99L }, 1, 2, 30, 4, -1)]
    [InlineData(new object[] { "0", "1", "47", "5", "26" }, 0, 1, 47, 5, 26)]
    public void A_costume_value_out_of_its_range_is_replaced_by_a_random_valid_one(object[] given, int g, int s, int t, int h, int head)
    {
        var ids = SubLeaderboardView.GetCostumeIDsArray(given.Cast<object?>().ToList());
        Assert.Equal(new[] { g, s, t, h }, ids.Take(4));
        if (head >= 0) Assert.Equal(head, ids[4]);
        else Assert.InRange(ids[4], 6, 26);
        // A list that is too short is filled up the same way: the missing third id is drawn from
        // 27 to 47, both ends included.
        var random = SubLeaderboardView.GetCostumeIDsArray(new List<object?> { 1L, 2L });
        Assert.InRange(random[2], 27, 47);
    }

    [Fact]
    public void Scores_show_at_single_precision_and_names_are_never_blank_or_unbounded()
    {
        // 16,777,217 is 2^24 + 1, the first whole number a float cannot hold, so the cast in this
        // line rounds it to 16,777,216 before ScoreText adds the separators.
        Assert.Equal("16,777,216", LeaderboardItem.ScoreText((long)(float)16_777_217L));
        Assert.Equal(LeaderboardItem.UnnamedText, LeaderboardItem.DisplayName(""));
        Assert.Equal(LeaderboardItem.UnnamedText, LeaderboardItem.DisplayName(null));
        // Control characters, here a line feed and a bell, are dropped without leaving a space.
        // The escape takes exactly four hex digits, so the final c is an ordinary letter.
        Assert.Equal("abc", LeaderboardItem.DisplayName("a\nb\u0007c"));
        // The limit of 17 is the length of the finished text, whatever the length of the name
        // given.
        Assert.Equal(17, LeaderboardItem.DisplayName(new string('x', 10_000)).Length);
    }

    [Fact]
    public void Two_tab_switches_on_one_frame_send_one_request_per_tab()
    {
        var cloud = League(5);
        using var game = new OnlineFixture(cloud);
        game.StartSignedIn(p => p.SetLeaderboardTutorialSeen(true));
        Assert.True(game.WaitFor(() => game.Auth.isSignedInSocial));
        // Set only after sign-in, so that it holds back the leaderboard requests and not the
        // sign-in calls.
        cloud.hang = new TaskCompletionSource();
        game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab", 0.1f);
        var screen = game.Screen;
        // Four switches without a frame between them, while the weekly request from opening the
        // tab is still unanswered.
        screen.AllTimeLeaderboardButtonCallback();
        screen.WeeklyLeaderboardButtonCallback(true);
        screen.AllTimeLeaderboardButtonCallback();
        screen.WeeklyLeaderboardButtonCallback(true);
        game.Host.Step();
        cloud.hang.SetResult();
        Assert.True(game.WaitFor(() => !screen.loadingScreen!.activeSelf));
        // Lets all calls drain before counting, so that a surplus request still waiting in the
        // queue would show up in the counts.
        game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);
        Assert.Equal(1, cloud.queries);
        Assert.Equal(1, cloud.allTimeLoads);
        // Five players less the three on the podium.
        Assert.Equal(2, screen.weeklyLeaderboard!.Rows.Count);
        // The all-time answer came while its tab was hidden: it shows without a new request.
        screen.AllTimeLeaderboardButtonCallback();
        // Read straight after the callback with no frame stepped, so the rows can only come from
        // the answer already kept.
        Assert.False(screen.loadingScreen!.activeSelf);
        Assert.Equal(5, screen.allTimeLeaderboard!.Rows.Count);
        Assert.Equal(1, cloud.allTimeLoads);
    }

    [Fact]
    public void A_server_that_never_answers_shows_loading_then_the_error_and_the_frame_never_waits()
    {
        var cloud = League(5);
        // The short timeout lets the error text appear soon; it is real time, not game time.
        using var game = new OnlineFixture(cloud, timeout: TimeSpan.FromSeconds(1.5));
        game.StartSignedIn(p => p.SetLeaderboardTutorialSeen(true));
        cloud.hang = new TaskCompletionSource();
        game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab", 0.2f);
        Assert.Equal(LeaderboardScreen.LoadingText, game.Screen.loadingText!.text);
        var started = DateTime.UtcNow;
        game.Host.Step(5);
        // A frame that blocked on the held call would last until the 1.5 second timeout and break
        // this one second limit.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1), "a frame waited on the server");
        Assert.True(game.WaitFor(() => game.Screen.loadingText!.text == LeaderboardScreen.UnknownText));
        // Releases the held calls so that none is left pending when the fixture is disposed.
        cloud.hang.SetResult();
    }

    [Fact]
    public void Closing_the_screen_while_a_request_runs_leaves_nothing_stuck_and_the_next_opening_asks_again()
    {
        var cloud = League(5);
        using var game = new OnlineFixture(cloud);
        game.StartSignedIn(p => p.SetLeaderboardTutorialSeen(true));
        cloud.hang = new TaskCompletionSource();
        game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab", 0.2f);
        game.Menus.TapAndSettle("Canvas/LeaderboardScreen/BackButton", 0.3f);
        Assert.False(game.Screen.gameObject.activeSelf);
        // The answer arrives only now, with the screen already closed. Clearing the hold
        // afterwards leaves the next opening's request free to run.
        cloud.hang.SetResult();
        cloud.hang = null;
        // The second opening must start with no call running or queued, or it could be showing the
        // result of the first.
        game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);

        game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab");
        Assert.True(game.WaitFor(() => !game.Screen.loadingScreen!.activeSelf));
        Assert.True(game.Screen.weeklyLeaderboard!.player1st!.gameObject.activeSelf);
    }

    [Fact]
    public void A_weekly_answer_of_ten_thousand_rows_shows_at_most_fifty_and_skips_rows_of_other_tiers()
    {
        var cloud = League(1);
        var flood = new List<CloudRecord>();
        // Scores fall from 10,000 by one per row, so the answer is already in rank order. Only row
        // 1 is of tier 3; the player's tier is 10.
        for (int i = 0; i < 10_000; i++)
            flood.Add(new CloudRecord("f" + i, new() { ["qevPlayerName"] = "<b>x</b>" + i, ["qevWeeklyTier"] = i == 1 ? 3L : 10L, ["qevWeeklyScore"] = 10_000L - i }));
        cloud.tierAnswer = flood;
        using var game = Open(cloud);
        Assert.True(game.WaitFor(() => !game.Screen.loadingScreen!.activeSelf));
        var view = game.Screen.weeklyLeaderboard!;
        // Three on the podium and 47 rows make fifty. The skipped row uses up no place, or there
        // would be 46.
        Assert.Equal(47, view.Rows.Count);
        // "f0" is entry 0 and "f1" is dropped for its tier, so "f2" moves up to entry 1.
        Assert.Equal("f2", game.Leaderboard.leaderboardData.weeklyLeaderboardDict![1].Key);
    }

    [Fact]
    public void The_first_visit_walks_through_three_pages_then_the_rewards_tip_shows_once()
    {
        using var game = Open(League(4), tutorialSeen: false);
        // Set while the tutorial is still open, which is early enough because the tip is decided
        // on when the last page closes.
        game.Profile.SetShowLeaderboardRewardsTip(true);
        const string Tutorial = "Canvas/LeaderboardScreen/LeaderboardTutorial/";
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(game.Menus.IsShown(Tutorial + "Screen" + i), "page " + i);
            // Each page has its own button; the first two lead to the next page and the third ends
            // the tutorial.
            game.Menus.TapAndSettle(Tutorial + "Screen" + i + "/CardHolder/NextButton", 0.5f);
        }
        Assert.False(game.Menus.IsShown(Tutorial));
        Assert.True(game.Profile.GetLeaderboardTutorialSeen());
        Assert.True(game.Menus.IsShown("Canvas/LeaderboardScreen/RewardsTipPopup"));
        // The flag is cleared as the tip appears, not when it is confirmed, so a tip left open is
        // not shown again.
        Assert.False(game.Profile.GetShowLeaderboardRewardsTip());
        game.Menus.TapAndSettle("Canvas/LeaderboardScreen/RewardsTipPopup/CardHolder/OkButton", 0.5f);
        Assert.False(game.Menus.IsShown("Canvas/LeaderboardScreen/RewardsTipPopup"));
    }

    [Fact]
    public void The_list_scrolls_with_the_keys_and_the_countdown_names_the_new_week()
    {
        // Forty players give 37 rows, far more than fit, so there is a distance to scroll.
        using var game = Open(League(40));
        var screen = game.Screen;
        Assert.True(game.WaitFor(() => !screen.loadingScreen!.activeSelf));
        game.Menus.Settle(0.5f);
        var content = screen.weeklyScroll!.content!;
        Assert.Equal(0f, content.anchoredPosition.Y);
        game.Host.PressKey(Engine.Input.Key.Down);
        game.Host.Step();
        // One key press moves the list by one step within a single frame; the last argument is the
        // tolerance.
        Assert.Equal(LeaderboardScreen.KeyScrollStep, content.anchoredPosition.Y, 1f);
        game.Host.PressKey(Engine.Input.Key.End);
        game.Host.Step();
        Assert.True(content.anchoredPosition.Y > 3000f);
        Assert.StartsWith("New week in ", screen.countdown!.label!.text);
        // 24 December 2026 is a Thursday and the next reset is Monday the 28th at midnight. From
        // 10:00 that is 3 days and 14 hours, the span formatted below, where the 30 spare seconds
        // are dropped.
        Assert.Equal(new DateTime(2026, 12, 28), WeeklyResetCountdown.NextReset(new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc)));
        Assert.Equal("New week in 3d 14h 00m", WeeklyResetCountdown.Text(new TimeSpan(3, 14, 0, 30)));
    }
}

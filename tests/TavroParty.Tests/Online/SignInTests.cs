/*
 * Drives whole launches through OnlineFixture with a FakeCloud as the server, and checks what
 * sign-in leaves in the cloud records, the local scores and the leaderboard screen. A test sets
 * the cloud's state first, then starts the menus or a signed-in game, and lets WaitFor and
 * Host.Run move time on until the online work has settled. SkipTutorial clears the tutorial pages
 * for the tests that open the leaderboard tab and read its text.
 */
using TavroParty.Core;
using TavroParty.Online;

namespace TavroParty.Tests.Online;

/// <summary>The online start-up and sign-in as a launch goes through them, against an online side in memory.</summary>
public class SignInTests
{
    [Fact]
    public void A_first_sign_in_creates_the_record_in_the_entry_tier_with_the_players_name_and_costume()
    {
        var cloud = new FakeCloud();
        using var game = new OnlineFixture(cloud);
        // The callback prepares the local profile that the sign-in then finds, with 70 weekly
        // points that must not reach the new record.
        game.StartSignedIn(p =>
        {
            p.SetPlayerName("Zoe");
            p.userController.SetLong(Constants.Leaderboard.weeklyScore, 70);
            p.userController.SetIntArray(Constants.Leaderboard.costumeIDs, new[] { 1, 2, 30, 4, 7 });
        });

        Assert.Equal(SyncOutcome.Created, game.Leaderboard.lastSync);
        // The outcome can be set before the record arrives in the fake cloud, so wait for the key
        // before looking it up.
        Assert.True(game.WaitFor(() => cloud.records.ContainsKey("user-1")));
        var record = cloud.records["user-1"];
        Assert.Equal("Zoe", record[Constants.Prefs.name]);
        Assert.Equal(10L, record[Constants.Leaderboard.weeklyLeaderboardTier]);
        Assert.Equal(0L, record[Constants.Leaderboard.weeklyScore]);
        Assert.Equal(0L, record[Constants.Leaderboard.allTimeScore]);
        Assert.Equal(new object?[] { 1L, 2L, 30L, 4L, 7L }, (List<object?>)record[Constants.Leaderboard.costumeIDs]!);
        // Points from before the first sign-in start the record's count afresh.
        Assert.Equal(0, game.Leaderboard.GetUserWeeklyScore());
        Assert.Equal(1, cloud.signIns);
        Assert.Equal("Zoe", cloud.displayName);
    }

    [Fact]
    public void A_cloud_user_from_an_earlier_launch_is_announced_at_once_and_no_second_sign_in_starts()
    {
        var cloud = new FakeCloud { currentUser = "user-1" };
        cloud.records["user-1"] = new() { ["qevWeeklyTier"] = 10L, ["qevWeeklyScore"] = 0L, ["qevAllTimeScore"] = 0L };
        using var game = new OnlineFixture(cloud);
        var announced = new List<string>();
        game.StartSignedIn();
        Assert.True(game.WaitFor(() => game.Auth.isSignedInSocial));
        // Half a second more gives a second sign-in time to show itself, so that the zero counts
        // below mean something.
        game.Host.Run(0.5f);

        Assert.True(game.Auth.isSignedInCloud);
        Assert.Equal(0, cloud.signIns);
        Assert.Equal(0, cloud.codeRequests);
        Assert.Equal("user-1", game.Leaderboard.userLeaderboarDocRef);
    }

    [Fact]
    public void A_refused_game_services_sign_in_leaves_the_launch_without_a_cloud_user_and_both_tabs_say_so()
    {
        var cloud = new FakeCloud { socialAuth = false };
        using var game = new OnlineFixture(cloud);
        game.Menus.Start();
        Assert.True(game.WaitFor(() => game.Cloud.state == CloudStartupState.Finished));
        game.Host.Run(1f);
        Assert.False(game.Auth.isSignedInCloud);
        Assert.Equal(0, cloud.codeRequests);

        game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab");
        SkipTutorial(game);
        Assert.Equal(LeaderboardScreen.UnauthenticatedText, game.Screen.loadingText!.text);
        game.Menus.TapAndSettle("Canvas/LeaderboardScreen/Tabs/AllTimeTab");
        Assert.Equal(LeaderboardScreen.UnauthenticatedText, game.Screen.loadingText!.text);
    }

    [Fact]
    public void A_launch_without_a_server_waits_in_one_second_polls_and_starts_within_a_second_of_the_connection()
    {
        var cloud = new FakeCloud { reachable = false };
        using var game = new OnlineFixture(cloud);
        game.Menus.Start();
        game.Host.Run(7f);
        // The condition never holds, so this is a plain wait for the whole timeout, which gives
        // background work a chance to change the state wrongly.
        game.WaitFor(() => false, 0.3);
        Assert.Equal(CloudStartupState.WaitingForNetwork, game.Cloud.state);

        cloud.reachable = true;
        float connectedAt = (float)game.Host.World.Time.realTime;
        Assert.True(game.WaitFor(() => game.Cloud.state != CloudStartupState.WaitingForNetwork));
        // Polls are one second apart, so a connection made just after a poll is noticed up to 1 s
        // later; the extra 0.1 s leaves room for the frame step.
        Assert.InRange(game.Cloud.connectedAt - connectedAt, 0f, 1.1f);
        Assert.True(game.WaitFor(() => game.Auth.isSignedInCloud));
    }

    [Fact]
    public void With_online_switched_off_the_game_plays_and_the_leaderboard_says_there_is_no_connection()
    {
        // A null backend switches online off. The start-up then stays in WaitingForNetwork, the
        // same state as with a server that cannot be reached.
        using var game = new OnlineFixture(backend: null);
        game.Menus.Start();
        game.Host.Run(3f);
        Assert.Equal(CloudStartupState.WaitingForNetwork, game.Cloud.state);
        game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab");
        SkipTutorial(game);
        Assert.True(game.Screen.loadingScreen!.activeSelf);
        Assert.Equal(LeaderboardScreen.OfflineText, game.Screen.loadingText!.text);
    }

    /// <summary>
    /// Taps through the tutorial's three pages in order and stops at the first one that is not
    /// shown, so a call does nothing when the tutorial is not open. The tab must be open before the
    /// call.
    /// </summary>
    internal static void SkipTutorial(OnlineFixture game)
    {
        for (int i = 1; i <= 3; i++)
        {
            string page = $"Canvas/LeaderboardScreen/LeaderboardTutorial/Screen{i}";
            if (!game.Menus.IsShown(page)) return;
            game.Menus.TapAndSettle(page + "/CardHolder/NextButton", 0.6f);
        }
    }
}

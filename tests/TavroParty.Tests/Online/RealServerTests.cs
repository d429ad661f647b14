/*
 * Each test starts its own server and launches the game against it one or more times. A player is
 * the pair of installation folder and preference store: passing the same pair to Launch again
 * continues as that player, a new pair is somebody else. Scores are written in the background, so
 * tests wait until no cloud call is running or queued before they read the record, end a launch or
 * run the weekly job. The fixture keeps its cloud state in statics, so one launch must be disposed
 * before the next begins.
 */
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Online;

namespace TavroParty.Tests.Online;

/// <summary>The game against the real server on loopback: sign-in, a round's points, the weekly reward and a server that dies.</summary>
[Collection(RealServerCollection.Name)]
public class RealServerTests
{
    /// <summary>
    /// Only makes up a unique path; every call therefore stands for a new installation.
    /// </summary>
    private static string Installation() => Path.Combine(Path.GetTempPath(), "tavro-install-" + Guid.NewGuid().ToString("N"));

    private static OnlineFixture Launch(LoopbackServer server, string installation, IPreferenceStore store) =>
        new(ServerBackend.Remote(installation, server.BaseAddress), store);

    // The world is the test thread's own, so the test never awaits: it waits.
    private static Dictionary<string, object?>? RecordOf(OnlineFixture game)
    {
        // The record's id is known only after sign-in, so StartSignedIn must have finished.
        var id = game.Leaderboard.userLeaderboarDocRef!;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // Asks the backend directly, past the game's own call queue, so it sees just what has
        // already been written.
        return game.Backend!.ReadRecordAsync(id, limit.Token).GetAwaiter().GetResult();
    }

    [Fact]
    public void A_first_sign_in_creates_the_record_and_a_rounds_points_reach_it()
    {
        using var server = LoopbackServer.Start();
        var store = new MemoryPreferenceStore();
        using var game = Launch(server, Installation(), store);
        game.StartSignedIn(p =>
        {
            p.SetPlayerName("Zoe");
            p.userController.SetIntArray(Constants.Leaderboard.costumeIDs, new[] { 1, 2, 30, 4, 7 });
        });
        Assert.Equal(SyncOutcome.Created, game.Leaderboard.lastSync);
        // Waits for the writes that follow sign-in, as the record is read from the server next.
        game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);

        var record = RecordOf(game);
        Assert.NotNull(record);
        Assert.Equal("Zoe", record!["qevPlayerName"]);
        Assert.Equal(10L, record["qevWeeklyTier"]);
        Assert.Equal(0L, record["qevWeeklyScore"]);
        Assert.Equal(0L, record["qevAllTimeScore"]);
        // The ids went in as ints and come back as longs inside a list of objects.
        Assert.Equal(new object?[] { 1L, 2L, 30L, 4L, 7L }, (List<object?>)record["qevCostumeIDs"]!);

        // A finished round hands its points to whatever sink the scene finds: the controller.
        var sink = GameObject.FindObjectOfType<ILeaderboardSink>();
        Assert.Same(game.Leaderboard, sink);
        sink!.UpdateUserScore(120);
        game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);
        record = RecordOf(game);
        // One round's points count towards both scores, each of which started at 0.
        Assert.Equal(120L, record!["qevWeeklyScore"]);
        Assert.Equal(120L, record["qevAllTimeScore"]);
        Assert.Equal(120, game.Leaderboard.GetUserWeeklyScore());

        // The Ranks tab lists the tier with the player in it, and the all-time board too.
        game.Profile.SetLeaderboardTutorialSeen(true);
        game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab");
        Assert.True(game.WaitFor(() => !game.Screen.loadingScreen!.activeSelf), game.Screen.loadingText!.text);
        // The server runs without house players, so Zoe is alone in her tier and takes first
        // place.
        Assert.Equal("Zoe", game.Screen.weeklyLeaderboard!.player1st!.nameLabel!.text);
        Assert.Equal("1", game.Screen.weeklyLeaderboard.playerScoreItem!.rankText!.text);
        game.Menus.TapAndSettle("Canvas/LeaderboardScreen/Tabs/AllTimeTab");
        Assert.True(game.WaitFor(() => !game.Screen.loadingScreen!.activeSelf), game.Screen.loadingText!.text);
        Assert.Equal("Zoe", game.Screen.allTimeLeaderboard!.Rows[0].nameText!.text);
    }

    [Fact]
    public void The_operators_push_messages_reach_the_running_game_but_not_one_meant_for_another_player()
    {
        using var server = LoopbackServer.Start();
        using var game = Launch(server, Installation(), new MemoryPreferenceStore());
        game.StartSignedIn(p => p.SetPlayerName("Zoe"));
        var inbox = GameObject.FindObjectOfType<CloudMessageInitializer>()!;
        // The id the server knows this player by, needed to address a message to her.
        string me = game.Leaderboard.userLeaderboarDocRef!;

        server.SendPushAsync("Tavro", "A new week of parties starts now!").GetAwaiter().GetResult();
        server.SendPushAsync("Tavro", "Zoe, your costume is ready", me).GetAwaiter().GetResult();
        server.SendPushAsync("Tavro", "Someone else's costume is ready", "another-player").GetAwaiter().GetResult();

        Assert.True(game.WaitFor(() => inbox.messagesReceived >= 2), $"{inbox.messagesReceived} messages arrived");
        // A little longer: the one for another player must not follow.
        game.WaitFor(() => false, realSeconds: 2);
        // The wait above is also satisfied by three messages, so the exact count is checked once
        // the extra time has passed.
        Assert.Equal(2, inbox.messagesReceived);
    }

    [Fact]
    public void After_the_weekly_job_the_next_launch_pays_fifty_but_not_fifty_one()
    {
        using var server = LoopbackServer.Start();
        // The rivals score from 10,000 down to 9,952, all above 5,000, which puts the next two
        // players at places 50 and 51.
        for (int i = 0; i < 49; i++) server.AddPlayerAsync("Rival" + i, 10_000 - i).GetAwaiter().GetResult();

        // Two players of their own installations: one ends 50th with 5,000, one 51st with 4,000.
        var fiftieth = (Installation(), new MemoryPreferenceStore());
        var fiftyFirst = (Installation(), new MemoryPreferenceStore());
        foreach (var (install, store, points, name) in new[] { (fiftieth.Item1, fiftieth.Item2, 5000L, "Fifty"), (fiftyFirst.Item1, fiftyFirst.Item2, 4000L, "FiftyOne") })
        {
            using var game = Launch(server, install, store);
            game.StartSignedIn(p => p.SetPlayerName(name));
            game.Leaderboard.UpdateUserScore(points);
            // The points must be on the server before this launch is disposed, or the weekly job
            // would rank the player without them.
            game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);
        }

        var run = server.RunWeeklyJobAsync().GetAwaiter().GetResult();
        Assert.True(run.Ran);

        // Launches both again with their old folders and stores, now that the week has been
        // closed.
        foreach (var (install, store, paid) in new[] { (fiftieth.Item1, fiftieth.Item2, true), (fiftyFirst.Item1, fiftyFirst.Item2, false) })
        {
            using var game = Launch(server, install, store);
            int bucks = 0;
            // The balance is read while the launch is being prepared, before any reward can be
            // collected, as the baseline for the checks below.
            game.StartSignedIn(p => bucks = p.GetStandardCurrency());
            var sequencer = GameManager.instance!.startupPopupsSequencer;
            Assert.True(game.WaitFor(() => sequencer.IsLeaderboardDataReceived()));
            // The place comes from the closed week, while the running week's score has gone back
            // to 0.
            Assert.Equal(paid ? 50 : 51, game.Leaderboard.GetUserLastWeekTierPosition());
            Assert.Equal(0, game.Leaderboard.GetUserWeeklyScore());
            var popup = game.Menus.Popups.leaderboardRewardsPopup!;
            if (paid)
            {
                Assert.True(game.WaitFor(() => popup.activeSelf), "the reward pop-up did not open");
                Assert.Equal("5,000", popup.GetComponent<LeaderboardRewardsPopup>()!.rewardAmountLabel!.text);
                game.Menus.Settle(0.8f);
                game.Menus.Tap("PopupCanvas/LeaderboardRewardsPopup/CardHolder/CollectButton");
                Assert.Equal(bucks + 5000, game.Menus.Wallet.GetStandardCurrency());
                // Collecting clears the pending mark in the player's store, so a later launch has
                // no reward left to offer.
                Assert.False(game.Profile.GetPendingWeeklyLeaderboardReward());
                Assert.True(game.WaitFor(() => !popup.activeSelf, 30));
            }
            else
            {
                // There is no event to wait for when nothing should happen, so a second of game
                // time is given for a wrong pop-up to appear.
                game.Menus.Settle(1f);
                Assert.False(popup.activeSelf);
                Assert.Equal(bucks, game.Menus.Wallet.GetStandardCurrency());
            }
            // Checked for both players: the tip does not depend on having been paid.
            Assert.True(game.Profile.GetShowLeaderboardRewardsTip());
            // The week is noted: the cloud's reset mark is cleared.
            game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);
            Assert.Equal(false, RecordOf(game)!["qevIsWeeklyReset"]);
        }

        // A third launch of the paid player pays nothing more.
        using (var again = Launch(server, fiftieth.Item1, fiftieth.Item2))
        {
            // Holds the balance from before sign-in; it has to be the same afterwards.
            int before = 0;
            again.StartSignedIn(p => before = p.GetStandardCurrency());
            again.Menus.Settle(1f);
            Assert.False(again.Menus.Popups.leaderboardRewardsPopup!.activeSelf);
            Assert.Equal(before, again.Menus.Wallet.GetStandardCurrency());
        }
    }

    [Fact]
    public void A_server_killed_mid_round_leaves_the_game_playing_and_the_next_launch_catches_the_points_up()
    {
        using var server = LoopbackServer.Start();
        // Folder and store outlive the first launch, so the second one is the same player with the
        // locally kept points.
        var install = Installation();
        var store = new MemoryPreferenceStore();
        using (var game = Launch(server, install, store))
        {
            game.StartSignedIn(p => p.SetPlayerName("Kim"));
            game.Leaderboard.UpdateUserScore(300);
            game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);

            server.StopAsync().GetAwaiter().GetResult();
            // These points cannot reach the stopped server, which still has 300, and stay in the
            // profile.
            game.Leaderboard.UpdateUserScore(200);
            var started = DateTime.UtcNow;
            game.Host.Run(2f);
            // Two seconds of game time must pass in under five real ones, so no frame may sit
            // waiting for the dead server.
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
            game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);
            // 300 + 200, counted locally whether or not the server was told.
            Assert.Equal(500, game.Leaderboard.GetUserAllTimeScore());

            game.Profile.SetLeaderboardTutorialSeen(true);
            game.Menus.TapAndSettle("Canvas/BottomBar/RanksTab");
            Assert.True(game.WaitFor(() => game.Screen.loadingText!.text != LeaderboardScreen.LoadingText));
            // Either text is right, depending on whether the game sees itself as offline or just
            // sees the request fail.
            Assert.Contains(game.Screen.loadingText!.text, new[] { LeaderboardScreen.UnknownText, LeaderboardScreen.OfflineText });
        }

        // The server comes back on a new port, so the next Launch has to read BaseAddress again.
        server.RestartAsync().GetAwaiter().GetResult();
        using (var game = Launch(server, install, store))
        {
            game.StartSignedIn();
            // The server holds 300 and the profile 500. The merge ends at 500, so the points
            // already sent are not counted twice.
            Assert.Equal(SyncOutcome.Merged, game.Leaderboard.lastSync);
            game.WaitFor(() => CloudCalls.Running == 0 && CloudCalls.Queued == 0);
            Assert.Equal(500L, RecordOf(game)!["qevAllTimeScore"]);
        }
    }
}

/// <summary>
/// Keeps these tests from running in parallel with other collections, since the fixture replaces
/// static state such as the cloud manager and the call timeout.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealServerCollection
{
    /// <summary>
    /// Shared by the definition and the test class, because xUnit links the two by this string.
    /// </summary>
    public const string Name = "real server";
}

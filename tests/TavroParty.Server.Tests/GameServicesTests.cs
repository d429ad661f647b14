/*
 * Exercises three services over HTTP against a test server: score reports and paging on the
 * all-time board, analytics batches, and push messages from the operator to a listening player.
 * The board test depends on the order of its reports and on moving server.Time, since ties are
 * decided by who got there first. The analytics test looks into the database through the server's
 * own services, because acceptance alone does not show what was stored. The push test runs a
 * listener in the background while it sends.
 */
using TavroParty.Online.Client;
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Tests;

/// <summary>The all-time leaderboard of the game services, analytics ingest and push messages.</summary>
public sealed class GameServicesTests
{
    /// <summary>
    /// The server knows this board by name; a report to another name is refused with
    /// UnknownLeaderboard further down.
    /// </summary>
    private const string Board = "tavroAllTimeScore1";

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task The_all_time_board_keeps_each_best_ranks_from_the_top_in_pages_of_30_and_names_players(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var players = new List<OnlineClient>();
        // 35 players fill one page of 30 and leave 5 for a second. The two-digit names P00 to P34
        // also sort correctly as text.
        for (int i = 0; i < 35; i++)
            players.Add(await server.SignedInAsync($"P{i:00}"));
        // Gives the players time to earn the points they report next, up to 1,340 for the last
        // one; growth beyond what was earned is refused as too fast.
        server.Time.Advance(TimeSpan.FromMinutes(10));
        for (int i = 0; i < players.Count; i++)
            await players[i].ReportScoreAsync(Board, 1_000 + i * 10);
        // A lower report keeps the best; ties rank the one who reached it first.
        Assert.Equal(1_340, (await players[34].ReportScoreAsync(Board, 5)).Best);
        // Separates the two arrivals at 1,340 on the server's clock, so that player 34 is clearly
        // first and player 0 second.
        server.Time.Advance(TimeSpan.FromSeconds(1));
        await players[0].ReportScoreAsync(Board, 1_340);

        var top = await players[0].LoadTopScoresAsync(Board);
        Assert.Equal(30, top.Scores.Count);
        // Ranks run 1 to 30 without gaps or repeats, so the two players tied at 1,340 get ranks 1
        // and 2 and do not share one.
        Assert.Equal(Enumerable.Range(1, 30), top.Scores.Select(s => s.Rank));
        Assert.Equal((players[34].Player!.PlayerId, 1_340L), (top.Scores[0].PlayerId, top.Scores[0].Value));
        Assert.Equal(players[0].Player!.PlayerId, top.Scores[1].PlayerId);
        var next = await players[0].LoadTopScoresAsync(Board, pageToken: top.NextPageToken);
        // Ranks continue across pages: the second starts at 31 with the remaining 5, and a null
        // token marks the end.
        Assert.Equal((5, 31, (string?)null), (next.Scores.Count, next.Scores[0].Rank, next.NextPageToken));

        // The made-up id is left out of the answer without failing the request. Names are sorted
        // before comparing, so the order of the reply does not matter.
        var names = await players[0].LoadPlayerNamesAsync([top.Scores[0].PlayerId, top.Scores[1].PlayerId, "pnobody000000"]);
        Assert.Equal(["P00", "P34"], names.Players.Select(p => p.DisplayName).Order());

        var unknown = await Assert.ThrowsAsync<OnlineRequestException>(() => players[0].ReportScoreAsync("notTheBoard000000X", 5));
        Assert.Equal(ErrorReasons.UnknownLeaderboard, unknown.Reason);
        var jump = await Assert.ThrowsAsync<OnlineRequestException>(() => players[1].ReportScoreAsync(Board, 10_000_000_000));
        Assert.Equal(ErrorReasons.ScoreTooFast, jump.Reason);
        // One more than a page may hold is refused, not cut down to 30.
        var tooMany = await Raw.SendAsync(server.BaseAddress, HttpMethod.Get, $"games/v1/leaderboards/{Board}/scores?maxResults=31", token: players[0].Player!.Token);
        Assert.Equal((400, ErrorReasons.OutOfRange), (tooMany.Status, tooMany.Reason));
        foreach (var p in players)
            p.Dispose();
    }

    [Fact]
    public async Task Analytics_batches_are_stored_whole_or_refused_whole()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.SignedInAsync();
        var ok = await client.LogEventsAsync([
            new AnalyticsEvent("RoundScore_FoodOrNotFood", new Dictionary<string, object> { ["Score"] = 41_000 }),
            new AnalyticsEvent("LevelReached_30s", new Dictionary<string, object>()),
        ]);
        Assert.Equal(2, ok.Accepted);
        // Each batch breaks one rule: no events, a bad name, a nested value, a number too large
        // for a double, an extra field, too many events. The second starts with a valid event,
        // which would end up in the store if batches were taken in part.
        foreach (var bad in new[]
        {
            """{"events":[]}""",
            """{"events":[{"name":"Fine"},{"name":"Bad name!"}]}""",
            """{"events":[{"name":"X","parameters":{"Score":{"nested":1}}}]}""",
            """{"events":[{"name":"X","parameters":{"Score":1e400}}]}""",
            """{"events":[{"name":"X","extra":1}]}""",
            "{\"events\":[" + string.Join(',', Enumerable.Repeat("{\"name\":\"X\"}", 101)) + "]}",
        })
        {
            var (status, reason, text, _) = await Raw.SendAsync(server.BaseAddress, HttpMethod.Post, "cloud/v1/analytics/events", bad, client.Cloud!.Token);
            Assert.True(status == 400 && reason != null, text);
        }
        using var scope = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.CreateScope(server.Services);
        var db = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<Storage.ServerDbContext>(scope.ServiceProvider);
        // The exact list of names proves both halves: the good batch is there in full, and neither
        // "Fine" nor "X" from the refused ones got in.
        Assert.Equal(["LevelReached_30s", "RoundScore_FoodOrNotFood"], db.AnalyticsEvents.Select(e => e.Name).Order().ToList());
        Assert.Contains("\"Score\":41000", db.AnalyticsEvents.Single(e => e.Name == "RoundScore_FoodOrNotFood").ParametersJson);
    }

    [Fact]
    public async Task A_message_sent_by_the_operator_reaches_the_listening_player_only_with_the_admin_key()
    {
        // Shortens the wait for a message. The setting is static, so it applies to the whole test
        // process and is set before the server starts.
        Cloud.PushEndpoints.PollInterval = TimeSpan.FromMilliseconds(100);
        await using var server = await TestServer.StartAsync();
        using var client = await server.SignedInAsync();
        Assert.False(string.IsNullOrEmpty((await client.RegisterPushAsync()).RegistrationToken));

        // Bounds the listening: if no message comes, the wait ends after 30 seconds and the test
        // fails instead of hanging.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var received = Task.Run(async () =>
        {
            await foreach (var m in client.ListenToMessagesAsync(ct: cts.Token))
                return m;
            return null;
        });
        // Lets the listener connect before anything is sent.
        await Task.Delay(300);
        // A null key leaves the header out altogether, so a missing key and a wrong key are tested
        // as separate cases.
        async Task<int> Send(string? key, string body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.BaseAddress, "admin/v1/push/messages"))
            { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
            if (key != null)
                request.Headers.Add("X-Admin-Key", key);
            return (int)(await Raw.Http.SendAsync(request)).StatusCode;
        }
        Assert.Equal(403, await Send(null, """{"sender":"Tavro","text":"nope"}"""));
        Assert.Equal(403, await Send("wrong-key-wrong-key-wrong-key", """{"sender":"Tavro","text":"nope"}"""));
        Assert.Equal(202, await Send(TestServer.AdminKey, $$"""{"sender":"Tavro","text":"Beat my score!","userId":"{{client.CloudUserId}}"}"""));
        // The listener returns the first message it gets, so a delivered "nope" would turn up here
        // and fail the comparison.
        var message = await received;
        Assert.Equal(("Tavro", "Beat my score!"), (message!.Sender, message.Text));
        await cts.CancelAsync();
    }
}

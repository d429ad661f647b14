/*
 * Starts test servers and checks what closing a league week does to the leaderboard rows. The
 * league tests build players with League, write them straight into the database with SeedAsync,
 * post the admin run request through RunAsync and read the table back with RowsAsync, so the
 * expected places and tiers are worked out here, apart from the job. The others go through a game
 * client, the schedule or the house players. The server's clock is moved with server.Time.Advance,
 * while WaitAsync and the delays spend real time.
 */
using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.House;
using TavroParty.Server.Storage;
using F = TavroParty.Online.Client.Contract.LeaderboardFields;

namespace TavroParty.Server.Tests;

/// <summary>The weekly job over a seeded league, on both stores.</summary>
public sealed class WeeklyJobTests
{
    public static readonly TheoryData<StoreKind> Stores = new(StoreKind.Sqlite, StoreKind.Postgres);

    /// <summary>
    /// Value equality matters: the position check finds a seed with IndexOf, which lands on the
    /// right one because ids are unique. A Score of 0 stands for a player who did not play.
    /// </summary>
    private sealed record Seed(string Id, int Tier, long Score, long AtMs);

    /// <summary>
    /// Tier 1 with 15 records, tier 5 with 30, tier 10 with 25 plus ties and players who did not play.
    /// "t10-tie-a" and "t10-tie-b" have the same score at the same moment (the id decides); "t10-late" reached
    /// the same score later than "t10-early".
    /// </summary>
    private static List<Seed> League()
    {
        var rng = new Random(12);
        var seeds = new List<Seed>();
        foreach (var (tier, count) in new[] { (1, 15), (5, 30), (10, 25) })
        {
            // Distinct may drop a repeated score, so the loop below runs to scores.Count and not
            // to count. Scores stay below 1,000,000, which keeps the tied players added later at
            // the top of tier 10.
            var scores = Enumerable.Range(0, count).Select(_ => (long)rng.Next(1, 1_000_000)).Distinct().ToList();
            for (int i = 0; i < scores.Count; i++)
                seeds.Add(new Seed($"t{tier}-{i:00}", tier, scores[i], 1_000 + i));
        }
        // b is added before a, and late before early, so insertion order cannot give the right
        // places by chance.
        seeds.Add(new Seed("t10-tie-b", 10, 2_000_000, 5_000));
        seeds.Add(new Seed("t10-tie-a", 10, 2_000_000, 5_000));
        seeds.Add(new Seed("t10-late", 10, 1_500_000, 9_000));
        seeds.Add(new Seed("t10-early", 10, 1_500_000, 8_000));
        seeds.Add(new Seed("t10-idle", 10, 0, 0));
        seeds.Add(new Seed("t5-idle", 5, 0, 0));
        seeds.Add(new Seed("t1-idle", 1, 0, 0));
        return seeds;
    }

    /// <summary>
    /// Writes rows past the client API, so a test can choose tier, score and score time freely. The
    /// all-time score is three times the weekly one, which tells the two columns apart after the
    /// close.
    /// </summary>
    private static async Task SeedAsync(TestServer server, IEnumerable<Seed> seeds)
    {
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        foreach (var s in seeds)
        {
            db.Leaderboards.Add(new LeaderboardRecordRow
            {
                UserId = s.Id, PlayerName = s.Id, WeeklyTier = s.Tier, WeeklyScore = s.Score, AllTimeScore = s.Score * 3,
                WeeklyScoreAtMs = s.AtMs, CostumeIds = "0,0,27,0,6",
            });
        }
        await db.SaveChangesAsync();
    }

    /// <summary>
    /// Opens a new scope on each call and reads without tracking, so an earlier dictionary keeps
    /// the values it was read with and can be compared with a later one.
    /// </summary>
    private static async Task<Dictionary<string, LeaderboardRecordRow>> RowsAsync(TestServer server)
    {
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        return await db.Leaderboards.AsNoTracking().ToDictionaryAsync(r => r.UserId);
    }

    /// <summary>
    /// Asks for the close over HTTP with the admin key. A refused request fails here with the
    /// response body as the message; a run that finds the week already closed still succeeds and is
    /// told apart by Ran being false.
    /// </summary>
    private static async Task<WeeklyRunResult> RunAsync(TestServer server)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.BaseAddress, "admin/v1/weekly/run"));
        request.Headers.Add("X-Admin-Key", TestServer.AdminKey);
        using var response = await Raw.Http.SendAsync(request);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        return (await response.Content.ReadFromJsonAsync<WeeklyRunResult>(ContractJson.Options))!;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_week_closes_with_positions_tier_moves_zeroed_scores_and_the_reset_mark_once(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var league = League();
        await SeedAsync(server, league);

        var result = await RunAsync(server);
        Assert.True(result.Ran);
        Assert.Equal(league.Count, result.Records);
        var rows = await RowsAsync(server);

        // Positions: best weekly score first; equal scores, the one who got there first; then the id.
        int Order(Seed a, Seed b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.AtMs != b.AtMs ? a.AtMs.CompareTo(b.AtMs) : string.CompareOrdinal(a.Id, b.Id);
        var overall = league.Where(s => s.Score > 0).ToList();
        overall.Sort(Order);
        foreach (var tier in new[] { 1, 5, 10 })
        {
            var inTier = league.Where(s => s.Tier == tier && s.Score > 0).ToList();
            inTier.Sort(Order);
            // The tier's size includes its idle player, although that player gets no place; this
            // moves the line below which players slip a tier.
            int count = league.Count(s => s.Tier == tier);
            for (int i = 0; i < inTier.Count; i++)
            {
                var r = rows[inTier[i].Id];
                int position = i + 1;
                Assert.Equal((position, overall.IndexOf(inTier[i]) + 1, inTier[i].Score, tier),
                    ((int)r.LastWeekTierPosition!, (int)r.LastWeekPosition!, r.LastWeekScore!.Value, (int)r.LastWeekTier!));
                // The first ten go up, towards tier 1, and places past count - 10 go down; going
                // up is tested first. With 31 in tier 5, places 1 to 10 go to 4, 11 to 21 stay and
                // 22 to 30 go to 6. With 16 in tier 1, places 1 to 6 stay and 7 to 15 go to 2.
                int expectedTier = tier > 1 && position <= 10 ? tier - 1 : tier < 10 && position > count - 10 ? tier + 1 : tier;
                Assert.True(expectedTier == r.WeeklyTier, $"{r.UserId} at {position} of {count} in tier {tier} went to {r.WeeklyTier}");
            }
        }
        Assert.Equal((1L, 2L), (rows["t10-tie-a"].LastWeekTierPosition, rows["t10-tie-b"].LastWeekTierPosition));
        Assert.Equal((3L, 4L), (rows["t10-early"].LastWeekTierPosition, rows["t10-late"].LastWeekTierPosition));
        // Who did not play is not placed (no reward) and slips a tier, except from the entry tier.
        Assert.Equal((0L, 0L, 10), (rows["t10-idle"].LastWeekTierPosition, rows["t10-idle"].LastWeekPosition, rows["t10-idle"].WeeklyTier));
        Assert.Equal((0L, 6, 2), (rows["t5-idle"].LastWeekTierPosition!.Value, rows["t5-idle"].WeeklyTier, rows["t1-idle"].WeeklyTier));
        Assert.All(rows.Values, r => Assert.Equal((0L, true), (r.WeeklyScore, r.IsWeeklyReset)));
        Assert.All(rows.Values, r => Assert.Equal(league.Single(s => s.Id == r.UserId).Score * 3, r.AllTimeScore));

        // The same week again changes nothing.
        var again = await RunAsync(server);
        Assert.False(again.Ran);
        var after = await RowsAsync(server);
        // Comparing Version as well catches a second run that rewrites a row with the same values,
        // provided the write changes the version.
        Assert.All(after.Values, r => Assert.Equal((rows[r.UserId].Version, rows[r.UserId].LastWeekScore, rows[r.UserId].WeeklyTier), (r.Version, r.LastWeekScore, r.WeeklyTier)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Two_server_copies_racing_close_the_week_exactly_once(StoreKind store)
    {
        await using var first = await TestServer.StartAsync(store);
        // Shares the first server's clock, folder and database, so both see the same rows and the
        // same week. Declared later, it is disposed first.
        await using var second = await TestServer.StartAsync(store, time: first.Time, folder: first.Folder, database: first.Database);
        var league = League();
        await SeedAsync(first, league);

        // Eight requests at once, four to each server, so requests race inside one server as well
        // as between the two.
        var runs = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => RunAsync(i % 2 == 0 ? first : second)));
        Assert.Single(runs, r => r.Ran);
        var rows = await RowsAsync(second);
        // Closed twice, the last-week scores would read 0.
        Assert.All(league, s => Assert.Equal(s.Score, rows[s.Id].LastWeekScore));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task The_game_takes_note_of_the_reset_and_a_round_sent_from_before_it_counts_for_the_new_week(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        using var client = await server.WithRecordAsync();
        var id = client.CloudUserId!;
        server.Time.Advance(TimeSpan.FromMinutes(5));
        await client.UpdateLeaderboardAsync(id, new Dictionary<string, object> { [F.WeeklyScore] = 4_000L, [F.AllTimeScore] = 4_000L });
        await RunAsync(server);

        var doc = (await client.GetLeaderboardAsync(id))!;
        Assert.Equal((true, 4_000L, 1L, 0L), ((bool)doc.Fields[F.IsWeeklyReset]!, doc.GetLong(F.LastWeekScore), doc.GetLong(F.LastWeekTierPosition), doc.GetLong(F.WeeklyScore)));
        Assert.Equal(9L, doc.GetLong(F.WeeklyTier));

        // A game still running from last week adds a 200-point round to its old total.
        server.Time.Advance(TimeSpan.FromMinutes(1));
        // The mark is still set and last week closed at 4,000, so a total of 4,200 leaves 4,200 -
        // 4,000 = 200 for the new week, while the all-time score takes the full 4,200.
        doc = await client.UpdateLeaderboardAsync(id, new Dictionary<string, object> { [F.WeeklyScore] = 4_200L, [F.AllTimeScore] = 4_200L });
        Assert.Equal((200L, 4_200L), (doc.GetLong(F.WeeklyScore), doc.GetLong(F.AllTimeScore)));

        // The next launch's sync: clear the mark, then the merge writes the tier back and the weekly score as 0.
        await client.UpdateLeaderboardAsync(id, new Dictionary<string, object> { [F.IsWeeklyReset] = false });
        // With the mark cleared, the 0 is stored as sent and replaces the 200 counted above. The
        // tier sent is the 9 that the close gave, so it is accepted.
        doc = await client.UpdateLeaderboardAsync(id, new Dictionary<string, object>
        {
            [F.PlayerName] = "Ana", [F.WeeklyTier] = 9L, [F.WeeklyScore] = 0L, [F.AllTimeScore] = 4_200L, [F.CostumeIDs] = new[] { 1, 2, 30, 4, 10 },
        });
        Assert.Equal((false, 0L, 9L), ((bool)doc.Fields[F.IsWeeklyReset]!, doc.GetLong(F.WeeklyScore), doc.GetLong(F.WeeklyTier)));
        // A client still holding the tier from before the close is refused, so it cannot undo the
        // move by writing 10 back.
        var stale = await Assert.ThrowsAsync<Online.Client.OnlineRequestException>(() =>
            client.UpdateLeaderboardAsync(id, new Dictionary<string, object> { [F.WeeklyTier] = 10L }));
        Assert.Equal(ErrorReasons.TierChanged, stale.Reason);
    }

    [Fact]
    public async Task The_schedule_closes_the_week_at_its_reset_time_and_clients_can_read_the_next_one()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Weekly:Enabled"] = "true" });
        using var client = await server.WithRecordAsync();
        var before = await client.GetWeeklyScheduleAsync();
        Assert.Equal(new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero), before.NextResetAt);
        // A fresh store starts its first week at the last reset time without closing it.
        Assert.Equal(new DateTimeOffset(2026, 12, 21, 0, 0, 0, TimeSpan.Zero), await WaitAsync(client, s => s.LastResetAt != null));
        // The record shows whether a close really ran: it is unmarked after the first start,
        // though LastResetAt is set, and marked after the jump below.
        Assert.Equal(false, (await client.GetLeaderboardAsync(client.CloudUserId!))!.Fields[F.IsWeeklyReset]);

        await Task.Delay(200);
        // The jump of 4 days and 12.5 hours must carry the clock past the next reset but not past
        // the one after it, since NextResetAt is then expected to move on by exactly seven days.
        server.Time.Advance(TimeSpan.FromHours(108.5));
        Assert.Equal(before.NextResetAt, await WaitAsync(client, s => s.LastResetAt == before.NextResetAt));
        Assert.Equal(new DateTimeOffset(2027, 1, 4, 0, 0, 0, TimeSpan.Zero), (await client.GetWeeklyScheduleAsync()).NextResetAt);
        await server.SignInAgainAsync(client);
        Assert.Equal(true, (await client.GetLeaderboardAsync(client.CloudUserId!))!.Fields[F.IsWeeklyReset]);
    }

    [Fact]
    public async Task House_players_grow_through_the_week_and_stay_in_the_entry_tier()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["HousePlayers"] = "true" });
        var house = server.Services.GetServices<IHostedService>().OfType<HousePlayersService>().Single();
        // The service seeds them as it starts; let it finish before growing them by hand.
        for (int i = 0; i < 100 && (await RowsAsync(server)).Count < HousePlayersService.Roster.Count; i++)
            await Task.Delay(100);
        await house.GrowAsync(CancellationToken.None);
        var midweek = await RowsAsync(server);
        server.Time.Advance(TimeSpan.FromDays(2));
        await house.GrowAsync(CancellationToken.None);
        var later = await RowsAsync(server);
        Assert.Equal(HousePlayersService.Roster.Count, later.Count);
        Assert.All(later.Values, r => Assert.True(r.IsHouse && r.WeeklyScore > midweek[r.UserId].WeeklyScore && r.PlayerName.EndsWith("(house)")));

        // First places would normally move up to tier 9, but the house players must still be in
        // tier 10 after the close.
        await RunAsync(server);
        Assert.All((await RowsAsync(server)).Values, r => Assert.Equal((10, 0L), (r.WeeklyTier, r.WeeklyScore)));
    }

    /// <summary>
    /// Polls the schedule until done accepts it, 300 times with 100 ms between tries, so about 30
    /// seconds plus the requests. When the tries run out it does not throw but returns the latest
    /// value, so the caller's own assertion fails and shows it.
    /// </summary>
    private static async Task<DateTimeOffset?> WaitAsync(Online.Client.OnlineClient client, Func<WeeklySchedule, bool> done)
    {
        for (int i = 0; i < 300; i++)
        {
            var s = await client.GetWeeklyScheduleAsync();
            if (done(s))
                return s.LastResetAt;
            await Task.Delay(100);
        }
        return (await client.GetWeeklyScheduleAsync()).LastResetAt;
    }
}

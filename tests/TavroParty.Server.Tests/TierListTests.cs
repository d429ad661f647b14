using TavroParty.Online.Client;
using F = TavroParty.Online.Client.Contract.LeaderboardFields;

namespace TavroParty.Server.Tests;

/// <summary>
/// The weekly list is served from a short-lived copy of each tier's top: a player sees their own write at
/// once, and a write through another server copy within the copy's time to live.
/// </summary>
public sealed class TierListTests
{
    public static readonly TheoryData<StoreKind> Stores = new(StoreKind.Sqlite, StoreKind.Postgres);

    private static async Task<Dictionary<string, long>> WeeklyAsync(OnlineClient reader) =>
        (await reader.QueryLeaderboardsAsync(F.WeeklyTier, 10, F.WeeklyScore, 50)).ToDictionary(d => d.Id, d => d.GetLong(F.WeeklyScore)!.Value);

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_players_own_write_shows_at_once_and_another_copys_within_the_time_to_live(StoreKind store)
    {
        var settings = new Dictionary<string, string?> { ["Database:TierTopCacheMilliseconds"] = "5000" };
        await using var one = await TestServer.StartAsync(store, settings);
        await using var two = await TestServer.StartAsync(store, settings, one.Time, one.Folder, one.Database);
        var ana = await one.WithRecordAsync("Ana");
        var reader = await one.SignedInAsync("Reader");
        Assert.Equal(0, (await WeeklyAsync(reader))[ana.CloudUserId!]);

        // A new record and a raised score, both through this copy: on the very next list.
        one.Time.Advance(TimeSpan.FromSeconds(10));
        var bo = await one.WithRecordAsync("Bo");
        await ana.UpdateLeaderboardAsync(ana.CloudUserId!, new Dictionary<string, object> { [F.WeeklyScore] = 700L, [F.AllTimeScore] = 700L });
        var list = await WeeklyAsync(reader);
        Assert.Equal((700, 0), (list[ana.CloudUserId!], list[bo.CloudUserId!]));

        // A new player through the other copy: this copy's list lags, but never by more than its time to live.
        var cy = await two.WithRecordAsync("Cy");
        Assert.Contains(cy.CloudUserId!, (await WeeklyAsync(await two.SignedInAsync("Reader 2"))).Keys);
        Assert.DoesNotContain(cy.CloudUserId!, (await WeeklyAsync(reader)).Keys);
        one.Time.Advance(TimeSpan.FromSeconds(5));
        Assert.Contains(cy.CloudUserId!, (await WeeklyAsync(reader)).Keys);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task The_weekly_job_shows_on_the_next_list(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string?> { ["Database:TierTopCacheMilliseconds"] = "60000" });
        var ana = await server.WithRecordAsync("Ana");
        server.Time.Advance(TimeSpan.FromSeconds(10));
        await ana.UpdateLeaderboardAsync(ana.CloudUserId!, new Dictionary<string, object> { [F.WeeklyScore] = 700L, [F.AllTimeScore] = 700L });
        var reader = await server.SignedInAsync("Reader");
        Assert.Equal(700, (await WeeklyAsync(reader))[ana.CloudUserId!]);

        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.BaseAddress, "admin/v1/weekly/run"));
        request.Headers.Add("X-Admin-Key", TestServer.AdminKey);
        using var response = await Raw.Http.SendAsync(request);
        Assert.True(response.IsSuccessStatusCode);
        // Closed, zeroed and promoted out of the entry tier: no longer on its list with last week's score.
        Assert.DoesNotContain(ana.CloudUserId!, (await WeeklyAsync(reader)).Keys);
        Assert.Equal(9, (await reader.GetLeaderboardAsync(ana.CloudUserId!))!.GetLong(F.WeeklyTier));
    }

    [Fact]
    public async Task With_no_time_to_live_every_list_is_read_from_the_store()
    {
        await using var one = await TestServer.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?> { ["Database:TierTopCacheMilliseconds"] = "0" });
        await using var two = await TestServer.StartAsync(StoreKind.Sqlite, null, one.Time, one.Folder);
        var reader = await one.SignedInAsync("Reader");
        Assert.Empty(await WeeklyAsync(reader));
        var cy = await two.WithRecordAsync("Cy");
        Assert.Contains(cy.CloudUserId!, (await WeeklyAsync(reader)).Keys);
    }
}

/*
 * Floods a server started by TestServer with tiny bucket settings and counts which requests still
 * get through. Each test lowers only the limit it probes and leaves the others at TestServer's
 * 100000, so no second limit can cause a refusal. Requests go out through Raw, which hands back
 * status and headers instead of throwing on a 429. Buckets refill by the real clock while the
 * loops run, so the assertions use floors and ranges, not exact counts.
 */
using TavroParty.Online.Client.Contract;

namespace TavroParty.Server.Tests;

/// <summary>A flood from one address or one player is answered 429 with Retry-After, and what it would have written is not written.</summary>
public sealed class RateLimitTests
{
    [Fact]
    public async Task A_flood_from_one_address_gets_429_with_retry_after()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["RateLimits:PerAddressPerSecond"] = "1",
            ["RateLimits:PerAddressBurst"] = "10",
        });
        var answers = new List<(int Status, string? Reason, HttpResponseMessage Response)>();
        for (int i = 0; i < 30; i++)
        {
            var (status, reason, _, response) = await Raw.SendAsync(server.BaseAddress, HttpMethod.Get, "cloud/v1/weekly");
            answers.Add((status, reason, response));
        }
        Assert.Contains(answers, a => a.Status == 200);
        var limited = answers.Where(a => a.Status == 429).ToList();
        // A burst of 10 leaves 20 of the 30 requests to refuse; the floor of 15 allows for five
        // tokens refilled at one per second.
        Assert.True(limited.Count >= 15, $"only {limited.Count} of 30 were limited");
        Assert.All(limited, a => Assert.Equal(ErrorReasons.RateLimited, a.Reason));
        // A missing header, or one holding a date, gives a null Delta; the comparison is then
        // false and the assertion fails.
        Assert.All(limited, a => Assert.True(a.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1)));
        // Health stays answerable for the load balancer.
        Assert.Equal(200, (await Raw.SendAsync(server.BaseAddress, HttpMethod.Get, "health")).Status);
    }

    [Fact]
    public async Task A_flood_from_one_player_is_limited_and_its_refused_writes_are_not_stored()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["RateLimits:PerPlayerPerSecond"] = "1",
            ["RateLimits:PerPlayerBurst"] = "12",
        });
        using var client = await server.WithRecordAsync();
        server.Time.Advance(TimeSpan.FromMinutes(10));
        // Each attempt sends i * 10, so the stored score tells which attempt wrote it: 120 means
        // the twelfth.
        long lastAccepted = 0;
        int limited = 0;
        for (int i = 1; i <= 40; i++)
        {
            var (status, _, _, _) = await Raw.SendAsync(server.BaseAddress, HttpMethod.Patch, "cloud/v1/leaderboards/" + client.CloudUserId,
                $$"""{"qevWeeklyScore":{{i * 10}},"qevAllTimeScore":{{i * 10}}}""", client.Cloud!.Token);
            if (status == 200)
                lastAccepted = i * 10;
            else if (status == 429)
                limited++;
        }
        // Beyond a burst of 12, 28 writes remain; the floor of 20 leaves room for eight refilled
        // tokens.
        Assert.True(limited >= 20, $"only {limited} of 40 were limited");
        // The bucket refills in real time: one more request is allowed a moment later.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        // This read carries the same player's token and needs a token from the same bucket, which
        // the wait of 1.5 seconds at one per second provides.
        var doc = await Raw.SendAsync(server.BaseAddress, HttpMethod.Get, "cloud/v1/leaderboards/" + client.CloudUserId, token: client.Cloud!.Token);
        // Scores rise with each attempt, so a refused write that was stored after the last
        // accepted one would show a higher value here.
        Assert.Contains($"\"qevAllTimeScore\":{lastAccepted}", doc.Body);
    }
}

/// <summary>Behind a trusted load balancer, each player's own address has its own bucket.</summary>
public sealed class ForwardedAddressTests
{
    [Fact]
    public async Task Addresses_forwarded_by_a_trusted_proxy_are_limited_one_by_one()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["RateLimits:PerAddressPerSecond"] = "1",
            ["RateLimits:PerAddressBurst"] = "5",
            ["TrustedProxies:0"] = "127.0.0.1",
        });
        // Uses Raw.Http directly because Raw.SendAsync takes no extra headers.
        async Task<int> Accepted(string address)
        {
            int accepted = 0;
            for (int i = 0; i < 12; i++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, "cloud/v1/weekly"));
                request.Headers.Add("X-Forwarded-For", address);
                using var response = await Raw.Http.SendAsync(request);
                if ((int)response.StatusCode == 200)
                    accepted++;
            }
            return accepted;
        }
        // The full burst gives at least 5; up to 11 allows for refill, while 12 would mean nothing
        // was limited.
        Assert.InRange(await Accepted("203.0.113.7"), 5, 11);
        // A second player behind the same balancer still has a full bucket of its own.
        Assert.InRange(await Accepted("198.51.100.9"), 5, 11);
    }
}

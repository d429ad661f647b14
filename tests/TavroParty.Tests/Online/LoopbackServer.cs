using System.Net.Http.Json;
using TavroParty.Online.Client;
using TavroParty.Online.Client.Contract;
using TavroParty.Server;

namespace TavroParty.Tests.Online;

/// <summary>
/// The real server on a loopback port over a fresh SQLite file, as the game hosts it, with the weekly job
/// left to its admin trigger and no house players, so a test lays out its own league.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public const string AdminKey = "online-game-tests-admin-key-0123456789";

    private EmbeddedServer? server;

    private LoopbackServer(string folder) => Folder = folder;

    public string Folder { get; }
    public Uri BaseAddress => server?.BaseAddress ?? throw new InvalidOperationException("the server is stopped");

    public static IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Admin:Key"] = AdminKey,
        ["HousePlayers"] = "false",
        ["Weekly:Enabled"] = "false",
        ["RateLimits:PerAddressPerSecond"] = "100000",
        ["RateLimits:PerAddressBurst"] = "100000",
        ["RateLimits:PerPlayerPerSecond"] = "100000",
        ["RateLimits:PerPlayerBurst"] = "100000",
        ["Rules:ScoreBudgetPerSecond"] = "1000000000",
        ["Logging:LogLevel:Microsoft.AspNetCore"] = "None",
    };

    public static LoopbackServer Start(string? folder = null)
    {
        var s = new LoopbackServer(folder ?? Path.Combine(Path.GetTempPath(), "tavro-loopback-" + Guid.NewGuid().ToString("N")));
        s.server = EmbeddedServer.StartAsync(s.Folder, Settings).GetAwaiter().GetResult();
        return s;
    }

    /// <summary>Starts the server again over the same store (it picks a new port).</summary>
    public async Task RestartAsync()
    {
        if (server != null) await StopAsync();
        server = await EmbeddedServer.StartAsync(Folder, Settings);
    }

    public async Task StopAsync()
    {
        if (server == null) return;
        await server.DisposeAsync();
        server = null;
    }

    /// <summary>The operator's trigger of the weekly job.</summary>
    public async Task<WeeklyRunResult> RunWeeklyJobAsync()
    {
        using var http = new HttpClient { BaseAddress = BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "admin/v1/weekly/run");
        request.Headers.Add("X-Admin-Key", AdminKey);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<WeeklyRunResult>(ContractJson.Options))!;
    }

    /// <summary>The operator's push message, to one player or (no id) to everyone.</summary>
    public async Task SendPushAsync(string sender, string text, string? userId = null)
    {
        using var http = new HttpClient { BaseAddress = BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "admin/v1/push/messages")
        {
            Content = JsonContent.Create(new AdminPushRequest(sender, text, userId), options: ContractJson.Options),
        };
        request.Headers.Add("X-Admin-Key", AdminKey);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>Another player of the entry tier with a weekly score, signed up through the contract.</summary>
    public async Task<string> AddPlayerAsync(string name, long weekly)
    {
        var home = Path.Combine(Folder, "players", Guid.NewGuid().ToString("N"));
        using var client = new OnlineClient(BaseAddress);
        await client.AuthenticatePlayerAsync(InstallationIdentity.LoadOrCreate(home), name);
        var code = await client.GetServerAuthCodeAsync();
        var session = await client.SignInAsync(code.Code);
        await client.SetLeaderboardAsync(session.UserId, new Dictionary<string, object>
        {
            ["qevPlayerName"] = name,
            ["qevCostumeIDs"] = new[] { 1, 2, 30, 4, 10 },
            ["qevWeeklyTier"] = 10L,
            ["qevWeeklyScore"] = 0L,
            ["qevAllTimeScore"] = 0L,
        });
        if (weekly > 0)
            await client.UpdateLeaderboardAsync(session.UserId, new Dictionary<string, object> { ["qevWeeklyScore"] = weekly, ["qevAllTimeScore"] = weekly });
        return session.UserId;
    }

    public void Dispose()
    {
        StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

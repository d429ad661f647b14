/*
 * Checks the endpoints used to run the server on both stores, and how ServerApp.PostgresConnection
 * fills in a connection string. The second test needs no database, as it only reads the resulting
 * string.
 */
using System.Text.Json;

namespace TavroParty.Server.Tests;

/// <summary>What an operator and a load balancer see: health, readiness and the contract's OpenAPI document.</summary>
public sealed class HostingTests
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Health_readiness_and_the_openapi_document_are_served(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        Assert.Equal(200, (await Raw.SendAsync(server.BaseAddress, HttpMethod.Get, "health")).Status);
        var ready = await Raw.SendAsync(server.BaseAddress, HttpMethod.Get, "ready");
        Assert.Equal((200, true), (ready.Status, ready.Body.Contains("ready")));

        var openapi = await Raw.SendAsync(server.BaseAddress, HttpMethod.Get, "openapi/v1.json");
        Assert.Equal(200, openapi.Status);
        using var doc = JsonDocument.Parse(openapi.Body);
        var paths = doc.RootElement.GetProperty("paths").EnumerateObject().Select(p => p.Name).ToHashSet();
        // The first set must be contained in the second, so new endpoints do not break this test,
        // while removing or renaming a listed one does.
        Assert.Superset(new HashSet<string>
        {
            "/games/v1/players/authenticate", "/games/v1/players/me/server-auth-code", "/games/v1/leaderboards/{leaderboardId}/scores",
            "/cloud/v1/auth/signin", "/cloud/v1/leaderboards/{userId}", "/cloud/v1/leaderboards", "/cloud/v1/analytics/events",
            "/cloud/v1/push/messages", "/cloud/v1/weekly", "/health", "/ready",
        }, paths);
    }

    /// <summary>
    /// Off the request path, sharing and the skipped reset stay off but 32 statements are still
    /// prepared automatically. In the last row each explicit setting wins, even on the request
    /// path.
    /// </summary>
    [Theory]
    [InlineData("Host=db;Database=tp", true, true, true, 32)]
    [InlineData("Host=db;Database=tp", false, false, true, 32)]
    // What an operator writes in the connection string stands.
    [InlineData("Host=db;Database=tp;Multiplexing=false;No Reset On Close=false;Max Auto Prepare=0", true, false, false, 0)]
    public void The_request_path_shares_postgres_connections_unless_the_operator_says_otherwise(
        string given, bool requestPath, bool multiplexing, bool noReset, int autoPrepare)
    {
        // Parsed back into a builder, so the order and spelling of the keys in the string do not
        // matter.
        var cs = new Npgsql.NpgsqlConnectionStringBuilder(ServerApp.PostgresConnection(given, requestPath));
        Assert.Equal((multiplexing, noReset, autoPrepare, "db"), (cs.Multiplexing, cs.NoResetOnClose, cs.MaxAutoPrepare, cs.Host));
    }
}

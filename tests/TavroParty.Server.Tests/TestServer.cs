/*
 * Starts the real application in-process for the tests and supplies players to use against it.
 * StartAsync picks clock, folder and database, layers test settings over them, prepares the store,
 * starts listening and only then learns the address. SignedInAsync and WithRecordAsync build on
 * that to give clients at two stages of start-up. A second server can share the first one's store
 * and clock when its Time, Folder and Database are passed in. Dispose each server to stop it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using TavroParty.Online.Client;
using TavroParty.Server;

namespace TavroParty.Server.Tests;

public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// A real server on a loopback port over a fresh store: a SQLite file in a temp folder, or a new database in
/// the throwaway PostgreSQL cluster that scripts/test.sh starts (its connection string in TAVRO_TEST_POSTGRES).
/// Time is a fake clock the test moves.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string PostgresVariable = "TAVRO_TEST_POSTGRES";
    /// <summary>
    /// Configured as Admin:Key below; tests send it in the X-Admin-Key header.
    /// </summary>
    public const string AdminKey = "test-admin-key-0123456789abcdef";

    private readonly WebApplication app;

    /// <summary>
    /// Private because an address exists only once the application is listening; StartAsync is the
    /// way in.
    /// </summary>
    private TestServer(WebApplication app, Uri address, FakeTimeProvider time, string folder, StoreKind kind, string? database)
    {
        this.app = app;
        BaseAddress = address;
        Time = time;
        Folder = folder;
        Kind = kind;
        Database = database;
    }

    /// <summary>
    /// Ends in a slash, so relative paths such as "cloud/v1/weekly" resolve directly beneath it.
    /// </summary>
    public Uri BaseAddress { get; }
    public FakeTimeProvider Time { get; }
    public string Folder { get; }
    public StoreKind Kind { get; }
    public string? Database { get; }
    public IServiceProvider Services => app.Services;

    /// <summary>The cluster's connection string, or a skip that says loudly why the PostgreSQL cases did not run.</summary>
    public static string PostgresOrSkip()
    {
        var cs = Environment.GetEnvironmentVariable(PostgresVariable);
        // Assert.Skip throws, so the return is reached only with a usable string.
        if (string.IsNullOrEmpty(cs))
            Assert.Skip($"*** PostgreSQL NOT TESTED: {PostgresVariable} is not set (scripts/test.sh starts a throwaway cluster and sets it) ***");
        return cs;
    }

    public static async Task<string> CreateDatabaseAsync(string adminConnection)
    {
        var name = "tp_" + Guid.NewGuid().ToString("N")[..16];
        await using var conn = new NpgsqlConnection(adminConnection);
        await conn.OpenAsync();
        // An identifier cannot be sent as a parameter, so the name is put into the text; it holds
        // only "tp_" and 16 hex digits and needs no quoting.
        await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", conn);
        await cmd.ExecuteNonQueryAsync();
        // Keeps the host and credentials and changes only the database.
        return new NpgsqlConnectionStringBuilder(adminConnection) { Database = name }.ConnectionString;
    }

    /// <summary>
    /// Exceptions from building or preparing the application reach the caller, which the signing
    /// key test relies on.
    /// </summary>
    public static async Task<TestServer> StartAsync(StoreKind kind = StoreKind.Sqlite, IReadOnlyDictionary<string, string?>? settings = null,
        FakeTimeProvider? time = null, string? folder = null, string? database = null)
    {
        // A fixed start keeps results independent of the day the tests run. Tokens forged in
        // TokenTests are dated before it.
        time ??= new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        folder ??= Directory.CreateTempSubdirectory("tp-server-test-").FullName;
        // The right side runs only without a given database, so joining an existing one neither
        // creates another nor reads the variable.
        if (kind == StoreKind.Postgres)
            database ??= await CreateDatabaseAsync(PostgresOrSkip());
        // Limits are set high enough that ordinary tests do not meet them, and the weekly job is
        // off so that it does not run unasked when a test moves the clock.
        var values = new Dictionary<string, string?>
        {
            ["DataFolder"] = folder,
            ["Admin:Key"] = AdminKey,
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.EntityFrameworkCore"] = "None",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "None",
            ["RateLimits:PerAddressPerSecond"] = "100000",
            ["RateLimits:PerAddressBurst"] = "100000",
            ["RateLimits:PerPlayerPerSecond"] = "100000",
            ["RateLimits:PerPlayerBurst"] = "100000",
            ["Weekly:Enabled"] = "false",
        };
        if (kind == StoreKind.Postgres)
        {
            values["Database:Provider"] = "postgres";
            values["Database:ConnectionString"] = database;
            values["Database:PoolSize"] = "16";
        }
        // Applied last so a test's value replaces the default: a PerAddressBurst of "10" overrides
        // "100000".
        if (settings != null)
        {
            foreach (var (k, v) in settings)
                values[k] = v;
        }
        var app = ServerApp.Build([], b =>
        {
            b.Configuration.AddInMemoryCollection(values);
            b.Services.AddSingleton<TimeProvider>(time);
            // Port 0 lets the system choose a free port, so several servers can run side by side.
            b.WebHost.UseUrls("http://127.0.0.1:0");
        });
        await ServerApp.PrepareStoreAsync(app);
        await app.StartAsync();
        // Must follow StartAsync, because the chosen port is known only once the server is bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(app, new Uri(address + "/"), time, folder, kind, database);
    }

    public OnlineClient Client() => new(BaseAddress);

    /// <summary>
    /// Remembers which identity each client signed in with. Keys are held weakly, so an entry does
    /// not keep a forgotten client alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<OnlineClient, InstallationIdentity> Identities = new();

    /// <summary>Signs a client in again after its sessions expired, as the next launch would.</summary>
    public async Task SignInAgainAsync(OnlineClient client)
    {
        // Works only for clients made by SignedInAsync or WithRecordAsync; one from Client() has
        // no entry, and identity would be null.
        Identities.TryGetValue(client, out var identity);
        await client.AuthenticatePlayerAsync(identity!, null);
        await client.SignInAsync((await client.GetServerAuthCodeAsync()).Code);
    }

    /// <summary>A new player signed in to both faces, as the game does it at start-up.</summary>
    public async Task<OnlineClient> SignedInAsync(string name = "Ana")
    {
        var client = Client();
        // A new folder per call means a new identity, so two calls with the same name still give
        // two players.
        var identity = InstallationIdentity.LoadOrCreate(Directory.CreateTempSubdirectory("tp-install-").FullName);
        Identities.Add(client, identity);
        await client.AuthenticatePlayerAsync(identity, name);
        var code = await client.GetServerAuthCodeAsync();
        await client.SignInAsync(code.Code);
        return client;
    }

    /// <summary>A signed-in player whose record exists with the given name, as a first sign-in creates it.</summary>
    public async Task<OnlineClient> WithRecordAsync(string name = "Ana")
    {
        var client = await SignedInAsync(name);
        await client.SetLeaderboardAsync(client.CloudUserId!, NewRecord(name));
        return client;
    }

    /// <summary>
    /// Starts in tier 10 with zero scores; the tier matters because the tests' weekly queries ask
    /// for tier 10.
    /// </summary>
    public static Dictionary<string, object> NewRecord(string name) => new()
    {
        ["qevPlayerName"] = name,
        ["qevCostumeIDs"] = new[] { 1, 2, 30, 4, 10 },
        ["qevWeeklyTier"] = 10L,
        ["qevWeeklyScore"] = 0L,
        ["qevAllTimeScore"] = 0L,
    };

    /// <summary>
    /// Stops serving before the services are disposed. The folder and database stay in place, as a
    /// second server may still be using them.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

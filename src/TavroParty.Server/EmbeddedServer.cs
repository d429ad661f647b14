using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace TavroParty.Server;

/// <summary>
/// The server hosted inside the game: loopback only, on a free port, with its SQLite file, signing key and
/// house players in the game's data folder. <see cref="StartAsync"/> returns once it answers requests.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const string SubFolder = "server";

    private readonly WebApplication app;

    private EmbeddedServer(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the game's client sends its requests, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// Starts the server over <paramref name="dataFolder"/>/server. <paramref name="settings"/> may override
    /// any configuration key (for tests: "Weekly:Schedule", "RateLimits:PerPlayerBurst", ...).
    /// </summary>
    public static async Task<EmbeddedServer> StartAsync(string dataFolder, IReadOnlyDictionary<string, string?>? settings = null, CancellationToken ct = default)
    {
        var folder = Path.Combine(Path.GetFullPath(dataFolder), SubFolder);
        var values = new Dictionary<string, string?>
        {
            ["DataFolder"] = folder,
            // The game's own store, whatever a shared deployment's variables in the environment say.
            ["Database:Provider"] = "sqlite",
            ["Database:ConnectionString"] = null,
            ["HousePlayers"] = "true",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.EntityFrameworkCore"] = "Warning",
        };
        if (settings != null)
        {
            foreach (var (k, v) in settings)
                values[k] = v;
        }
        var app = ServerApp.Build([], b =>
        {
            b.Configuration.AddInMemoryCollection(values);
            b.WebHost.UseUrls("http://127.0.0.1:0");
        });
        await ServerApp.PrepareStoreAsync(app, ct);
        await app.StartAsync(ct);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, new Uri(address.EndsWith('/') ? address : address + "/"));
    }

    public async Task StopAsync()
    {
        await app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

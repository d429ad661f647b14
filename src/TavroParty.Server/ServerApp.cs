using System.Data.Common;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.IdentityModel.Tokens;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Cloud;
using TavroParty.Server.Games;
using TavroParty.Server.Hosting;
using TavroParty.Server.House;
using TavroParty.Server.Security;
using TavroParty.Server.Storage;
using TavroParty.Server.Weekly;

namespace TavroParty.Server;

/// <summary>
/// Builds the server: configuration, store, sign-in, rules, rate limits and endpoints. The same app runs as a
/// shared deployment (Program) and inside the game (EmbeddedServer); tests build it with their own settings.
/// </summary>
public static class ServerApp
{
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        configure?.Invoke(builder);
        var options = builder.Configuration.Get<ServerOptions>() ?? new ServerOptions();
        builder.Services.Configure<ServerOptions>(builder.Configuration);
        Check(options);
        var dataFolder = options.ResolveDataFolder();
        Directory.CreateDirectory(dataFolder);

        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = 1 << 20;
            k.AddServerHeader = false;
        });
        AddStore(builder.Services, options, dataFolder);

        var key = new SymmetricSecurityKey(SigningKeys.Resolve(options.Auth.SigningKey, dataFolder));
        builder.Services.AddSingleton(sp => new TokenIssuer(key, sp.GetRequiredService<TimeProvider>(), TimeSpan.FromMinutes(options.Auth.SessionMinutes)));
        // The default scheme picks the face by path, so the per-player rate limit knows the player before
        // authorisation runs; each endpoint's policy still names the one scheme it accepts.
        builder.Services.AddAuthentication("bearer")
            .AddPolicyScheme("bearer", "bearer", o => o.ForwardDefaultSelector = http =>
                http.Request.Path.StartsWithSegments("/games") ? TokenIssuer.GamesScheme : TokenIssuer.CloudScheme)
            .AddJwtBearer(TokenIssuer.GamesScheme, _ => { })
            .AddJwtBearer(TokenIssuer.CloudScheme, _ => { });
        builder.Services.AddOptions<JwtBearerOptions>(TokenIssuer.GamesScheme).Configure<TokenIssuer, TimeProvider>((o, t, time) => Bearer(o, t, time, TokenIssuer.GamesAudience));
        builder.Services.AddOptions<JwtBearerOptions>(TokenIssuer.CloudScheme).Configure<TokenIssuer, TimeProvider>((o, t, time) => Bearer(o, t, time, TokenIssuer.CloudAudience));
        builder.Services.AddAuthorizationBuilder()
            .AddPolicy(Policies.Games, p => p.AddAuthenticationSchemes(TokenIssuer.GamesScheme).RequireAuthenticatedUser().RequireClaim("sub"))
            .AddPolicy(Policies.Cloud, p => p.AddAuthenticationSchemes(TokenIssuer.CloudScheme).RequireAuthenticatedUser().RequireClaim("sub"));
        RateLimits.Add(builder.Services, options.RateLimits);
        builder.Services.AddOpenApi();

        builder.Services.AddSingleton(new WeeklyCalendar(options.Weekly.Schedule));
        builder.Services.AddSingleton<WeeklyJob>();
        builder.Services.AddSingleton<TierTopCache>();
        if (options.Weekly.Enabled)
            builder.Services.AddHostedService<WeeklyJobService>();
        if (options.HousePlayers)
            builder.Services.AddHostedService<HousePlayersService>();

        builder.Services.Configure<ForwardedHeadersOptions>(f =>
        {
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            f.KnownIPNetworks.Clear();
            f.KnownProxies.Clear();
            foreach (var proxy in options.TrustedProxies)
                f.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
        });

        var app = builder.Build();
        app.Use(Guard);
        if (options.TrustedProxies.Count > 0)
            app.UseForwardedHeaders();
        // Refusals made by routing itself (no route, wrong method, not JSON) carry a reason like every other.
        app.UseStatusCodePages(context => Refusal.WriteAsync(context.HttpContext, context.HttpContext.Response.StatusCode,
            context.HttpContext.Response.StatusCode switch
            {
                404 => ErrorReasons.NotFound,
                405 => ErrorReasons.MethodNotAllowed,
                415 => ErrorReasons.UnsupportedMediaType,
                int code => "http_" + code,
            }, "the request does not match the contract"));
        app.UseRouting();
        app.UseAuthentication();
        app.UseRateLimiter();
        app.UseAuthorization();
        app.MapOpenApi();
        HealthEndpoints.Map(app);
        GamesEndpoints.Map(app);
        AuthEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
        PushEndpoints.Map(app);
        WeeklyEndpoints.Map(app);
        AdminEndpoints.Map(app);
        return app;
    }

    /// <summary>Brings the schema up to date before the first request (several copies take turns on the migrations lock).</summary>
    public static async Task PrepareStoreAsync(WebApplication app, CancellationToken ct = default)
    {
        var options = app.Configuration.Get<ServerOptions>() ?? new ServerOptions();
        if (options.Database.IsPostgres)
        {
            if (!options.Database.Migrate)
                return;
            var cs = PostgresConnection(options.Database.ConnectionString!, multiplexing: false);
            await using var migrations = new PostgresServerDbContext(new DbContextOptionsBuilder<PostgresServerDbContext>().UseNpgsql(cs).Options);
            await migrations.Database.MigrateAsync(ct);
            return;
        }
        await using var scope = app.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        if (options.Database.Migrate)
            await db.Database.MigrateAsync(ct);
        await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", ct);
    }

    private static void Check(ServerOptions o)
    {
        if (o.Games.LeaderboardId.Length != 18)
            throw new InvalidOperationException($"Games:LeaderboardId must be 18 characters, not {o.Games.LeaderboardId.Length} (\"{o.Games.LeaderboardId}\")");
        if (!string.IsNullOrEmpty(o.Admin.Key) && o.Admin.Key.Length < AdminKeyFilter.MinLength)
            throw new InvalidOperationException($"Admin:Key must be at least {AdminKeyFilter.MinLength} characters; unset it to turn the admin endpoints off");
        if (o.Rules.ScoreBudgetPerSecond < 1 || o.Rules.ScoreBudgetCap < 1)
            throw new InvalidOperationException("Rules:ScoreBudgetPerSecond and Rules:ScoreBudgetCap must be positive");
    }

    private static void AddStore(IServiceCollection services, ServerOptions o, string dataFolder)
    {
        if (o.Database.IsPostgres)
        {
            var cs = o.Database.ConnectionString
                ?? throw new InvalidOperationException("Database:Provider is postgres but Database:ConnectionString is not set");
            var tuned = PostgresConnection(cs, multiplexing: true);
            services.AddDbContextPool<ServerDbContext, PostgresServerDbContext>(b => b.UseNpgsql(tuned), o.Database.PoolSize);
            return;
        }
        var sqlite = o.Database.ConnectionString ?? $"Data Source={Path.Combine(dataFolder, "server.db")};Pooling=True;Default Timeout=30";
        services.AddDbContextPool<ServerDbContext, SqliteServerDbContext>(b => b.UseSqlite(sqlite).AddInterceptors(new SqliteDurability()), o.Database.PoolSize);
    }

    /// <summary>
    /// The request path's PostgreSQL settings, unless the connection string sets them itself: the server sets
    /// no session state, so a pooled connection need not be reset on every return; its few statements are
    /// prepared once per connection instead of planned per request; and many players' statements share a few
    /// connections (multiplexing), several to one network write, instead of a round trip each on its own
    /// connection. Migrations run without multiplexing (they hold a connection and its session for a while).
    /// </summary>
    public static string PostgresConnection(string cs, bool multiplexing)
    {
        var npgsql = new Npgsql.NpgsqlConnectionStringBuilder(cs);
        if (!cs.Contains("Reset On Close", StringComparison.OrdinalIgnoreCase))
            npgsql.NoResetOnClose = true;
        if (!cs.Contains("Auto Prepare", StringComparison.OrdinalIgnoreCase))
            npgsql.MaxAutoPrepare = 32;
        if (!multiplexing)
            npgsql.Multiplexing = false;
        else if (!cs.Contains("Multiplexing", StringComparison.OrdinalIgnoreCase))
            npgsql.Multiplexing = true;
        return npgsql.ConnectionString;
    }

    private static void Bearer(JwtBearerOptions o, TokenIssuer tokens, TimeProvider time, string audience)
    {
        o.MapInboundClaims = false;
        o.TimeProvider = time;
        var p = tokens.Validation(audience);
        p.LifetimeValidator = (notBefore, expires, _, v) =>
        {
            var now = time.GetUtcNow().UtcDateTime;
            return expires is DateTime e && e > now - v.ClockSkew && (notBefore is not DateTime n || n <= now + v.ClockSkew);
        };
        o.TokenValidationParameters = p;
        o.Events = new JwtBearerEvents
        {
            OnChallenge = async context =>
            {
                context.HandleResponse();
                await Refusal.WriteAsync(context.HttpContext, StatusCodes.Status401Unauthorized, ErrorReasons.Unauthenticated,
                    context.AuthenticateFailure == null ? "sign in first" : "the session token is not valid: sign in again");
            },
        };
    }

    /// <summary>A request that breaks the protocol is a 4xx, and an unexpected fault a logged 500 that says nothing inside.</summary>
    private static async Task Guard(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await Refusal.WriteAsync(context, e.StatusCode, e.StatusCode == 413 ? ErrorReasons.BodyTooLarge : ErrorReasons.InvalidRequest, "the request could not be read");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client left; nothing to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("TavroParty.Server")
                .LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            await Refusal.WriteAsync(context, 500, "internal", "the server failed; the request changed nothing it did not acknowledge");
        }
    }

    /// <summary>Every connection waits for a busy store instead of failing, and syncs each commit to disk before acknowledging it.</summary>
    private sealed class SqliteDurability : DbConnectionInterceptor
    {
        public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData) => Apply(connection);

        public override Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken ct = default)
        {
            Apply(connection);
            return Task.CompletedTask;
        }

        private static void Apply(DbConnection connection)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;";
            command.ExecuteNonQuery();
        }
    }
}

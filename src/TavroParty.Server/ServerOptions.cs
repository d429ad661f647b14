namespace TavroParty.Server;

/// <summary>
/// Everything an operator can set, bound from configuration (appsettings.json, environment variables as
/// Section__Key, or command-line --Section:Key=value). The defaults give a working server on one machine.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>Folder of the SQLite file and the generated signing key; defaults to the user's data folder.</summary>
    public string? DataFolder { get; set; }

    public DatabaseOptions Database { get; set; } = new();
    public AuthOptions Auth { get; set; } = new();
    public AdminOptions Admin { get; set; } = new();
    public GamesOptions Games { get; set; } = new();
    public RulesOptions Rules { get; set; } = new();
    public RateLimitOptions RateLimits { get; set; } = new();
    public WeeklyOptions Weekly { get; set; } = new();

    /// <summary>
    /// Addresses of the load balancers in front of the copies: only from these is X-Forwarded-For believed,
    /// so the per-address rate limit counts players, not the balancer. Empty: the connection's address counts.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>Seeds the entry tier with house players (a local store only; a shared deployment has none).</summary>
    public bool HousePlayers { get; set; }

    public string ResolveDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder))
            return Path.GetFullPath(DataFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "TavroParty.Server");
    }
}

public sealed class DatabaseOptions
{
    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Provider { get; set; } = "sqlite";
    /// <summary>The connection string; for SQLite, defaults to server.db in the data folder.</summary>
    public string? ConnectionString { get; set; }
    /// <summary>Apply migrations at start (several copies starting together take turns on a lock).</summary>
    public bool Migrate { get; set; } = true;
    /// <summary>Connections kept per server copy (PostgreSQL), and DbContext instances pooled.</summary>
    public int PoolSize { get; set; } = 128;
    /// <summary>How long a weekly tier's top is served from memory before it is read again; 0 reads it every time.</summary>
    public int TierTopCacheMilliseconds { get; set; } = 1_000;

    public bool IsPostgres => string.Equals(Provider, "postgres", StringComparison.OrdinalIgnoreCase)
        || string.Equals(Provider, "postgresql", StringComparison.OrdinalIgnoreCase);
}

public sealed class AuthOptions
{
    /// <summary>HS256 key, base64 (at least 32 bytes). Unset: generated on first start and kept owner-only in the data folder.
    /// Several copies behind one load balancer must share one key.</summary>
    public string? SigningKey { get; set; }
    public int SessionMinutes { get; set; } = 60;
    public int AuthCodeMinutes { get; set; } = 5;
}

public sealed class AdminOptions
{
    /// <summary>Key of the admin endpoints (X-Admin-Key header), at least 24 characters; unset disables them.</summary>
    public string? Key { get; set; }
}

public sealed class GamesOptions
{
    /// <summary>The all-time leaderboard's identifier: 18 characters, the same value as the game's setting.</summary>
    public string LeaderboardId { get; set; } = "tavroAllTimeScore1";
}

public sealed class RulesOptions
{
    /// <summary>How fast the score budget fills, in leaderboard points per second of real time.</summary>
    public long ScoreBudgetPerSecond { get; set; } = 1_000;
    /// <summary>The most the budget holds: a week of long days of the fastest play, synced in one write.</summary>
    public long ScoreBudgetCap { get; set; } = 250_000_000;
    public int DocumentBodyBytes { get; set; } = 4_096;
    public int AnalyticsBodyBytes { get; set; } = 65_536;
    public int AnalyticsBatchMax { get; set; } = 100;
}

public sealed class RateLimitOptions
{
    public int PerAddressPerSecond { get; set; } = 50;
    public int PerAddressBurst { get; set; } = 200;
    public int PerPlayerPerSecond { get; set; } = 10;
    public int PerPlayerBurst { get; set; } = 40;
}

public sealed class WeeklyOptions
{
    /// <summary>When a leaderboard week ends: cron text in UTC (minute hour day month weekday).</summary>
    public string Schedule { get; set; } = "0 0 * * MON";
    /// <summary>Records promoted from the top of each tier (tiers 2-10) and demoted from the bottom (tiers 1-9).</summary>
    public int PromoteCount { get; set; } = 10;
    public int DemoteCount { get; set; } = 10;
    /// <summary>Run the schedule in this copy (all copies may: a database lock lets one close each week).</summary>
    public bool Enabled { get; set; } = true;
}

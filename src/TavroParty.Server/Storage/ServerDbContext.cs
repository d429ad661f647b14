/*
 * Maps the eight row classes to their tables, columns, keys and indexes. The sealed subclasses
 * supply the provider's options, and the PostgreSQL one overrides IsPostgres, which
 * OnModelCreating reads to pick a collation. PlatformScores and WeeklyResetSql name these tables
 * and columns directly in their SQL, so a rename here has to be made there too, along with a
 * migration for each provider.
 */
using Microsoft.EntityFrameworkCore;

namespace TavroParty.Server.Storage;

/// <summary>
/// The server's whole state. Table and column names are lower snake case so the hand-written weekly SQL
/// reads the same on SQLite and PostgreSQL. Each provider has its own subclass with its own migrations.
/// </summary>
public abstract class ServerDbContext : DbContext
{
    /// <summary>
    /// Takes the untyped options so that each subclass can hand over its own DbContextOptions of
    /// its own type.
    /// </summary>
    protected ServerDbContext(DbContextOptions options) : base(options) { }

    public DbSet<PlayerRow> Players => Set<PlayerRow>();
    public DbSet<AuthCodeRow> AuthCodes => Set<AuthCodeRow>();
    public DbSet<LeaderboardRecordRow> Leaderboards => Set<LeaderboardRecordRow>();
    /// <summary>
    /// PlatformScores.WriteAsync updates this table without the change tracker, so an entity
    /// already loaded through this set keeps its old values and version.
    /// </summary>
    public DbSet<PlatformScoreRow> PlatformScores => Set<PlatformScoreRow>();
    public DbSet<AnalyticsEventRow> AnalyticsEvents => Set<AnalyticsEventRow>();
    public DbSet<PushRegistrationRow> PushRegistrations => Set<PushRegistrationRow>();
    public DbSet<PushMessageRow> PushMessages => Set<PushMessageRow>();
    /// <summary>
    /// The rows are inserted by raw SQL in ClaimWeekAsync and EnsureBaselineAsync; WeeklyJob uses
    /// this set only to read them.
    /// </summary>
    public DbSet<WeeklyRunRow> WeeklyRuns => Set<WeeklyRunRow>();

    /// <summary>True on PostgreSQL, where ids sort by the "C" collation like SQLite's binary order.</summary>
    protected virtual bool IsPostgres => false;

    /// <summary>
    /// EF Core builds the model once per context type and caches it, so IsPostgres has to be fixed
    /// for a subclass and cannot depend on one instance's settings.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder b)
    {
        b.Entity<PlayerRow>(e =>
        {
            e.ToTable("players");
            e.HasKey(x => x.PlayerId);
            // PostgreSQL refuses an id over 40 characters, while SQLite does not enforce the
            // length, so an overlong value can pass on one store and fail on the other.
            e.Property(x => x.PlayerId).HasColumnName("player_id").HasMaxLength(40);
            e.Property(x => x.SecretHash).HasColumnName("secret_hash");
            e.Property(x => x.DisplayName).HasColumnName("display_name").HasMaxLength(64);
            e.Property(x => x.CloudUserId).HasColumnName("cloud_user_id").HasMaxLength(40);
            e.Property(x => x.CreatedAtMs).HasColumnName("created_at_ms");
            // Two players can't share a cloud user id: the second insert fails in the database,
            // even when two server copies race.
            e.HasIndex(x => x.CloudUserId).IsUnique();
        });
        b.Entity<AuthCodeRow>(e =>
        {
            e.ToTable("auth_codes");
            e.HasKey(x => x.CodeHash);
            e.Property(x => x.CodeHash).HasColumnName("code_hash");
            e.Property(x => x.PlayerId).HasColumnName("player_id").HasMaxLength(40);
            e.Property(x => x.ExpiresAtMs).HasColumnName("expires_at_ms");
            e.Property(x => x.Used).HasColumnName("used");
            // Serves the range delete in WeeklyJob.RunAsync, which removes codes that expired more
            // than a day, or 86,400,000 ms, before the run.
            e.HasIndex(x => x.ExpiresAtMs);
        });
        b.Entity<LeaderboardRecordRow>(e =>
        {
            e.ToTable("leaderboard_records");
            e.HasKey(x => x.UserId);
            var id = e.Property(x => x.UserId).HasColumnName("user_id").HasMaxLength(40);
            // The user id is the last tie-break in the weekly ranking, so both stores must sort it
            // alike. By byte value "B" (66) comes before "a" (97), where a language collation may
            // put "a" first.
            if (IsPostgres)
                id.UseCollation("C");
            e.Property(x => x.PlayerName).HasColumnName("player_name").HasMaxLength(64);
            e.Property(x => x.CostumeIds).HasColumnName("costume_ids").HasMaxLength(64);
            // A lower number is a better tier: CloseWeekAsync subtracts 1 to promote, stopping at
            // 1, and adds 1 to demote, stopping at 10.
            e.Property(x => x.WeeklyTier).HasColumnName("weekly_tier");
            e.Property(x => x.WeeklyScore).HasColumnName("weekly_score");
            e.Property(x => x.WeeklyScoreAtMs).HasColumnName("weekly_score_at_ms");
            e.Property(x => x.AllTimeScore).HasColumnName("all_time_score");
            e.Property(x => x.IsWeeklyReset).HasColumnName("is_weekly_reset");
            e.Property(x => x.LastWeekScore).HasColumnName("last_week_score");
            e.Property(x => x.LastWeekTier).HasColumnName("last_week_tier");
            // Counted from 1, with 0 for a player who had no score. Weekly scores of 50, 30 and 0
            // in one tier give positions 1, 2 and 0.
            e.Property(x => x.LastWeekTierPosition).HasColumnName("last_week_tier_position");
            e.Property(x => x.LastWeekPosition).HasColumnName("last_week_position");
            // A house record keeps its tier at the weekly close, but still takes a position and
            // counts towards the tier's size.
            e.Property(x => x.IsHouse).HasColumnName("is_house");
            e.Property(x => x.Budget).HasColumnName("budget");
            e.Property(x => x.BudgetAtMs).HasColumnName("budget_at_ms");
            e.Property(x => x.CreatedAtMs).HasColumnName("created_at_ms");
            e.Property(x => x.UpdatedAtMs).HasColumnName("updated_at_ms");
            // EF Core adds the version it read to the WHERE of an update and throws
            // DbUpdateConcurrencyException when no row matches. It doesn't raise the number
            // itself; the writer must. CloseWeekAsync adds 1, so a save based on a row read before
            // the close can't bring back last week's score.
            e.Property(x => x.Version).HasColumnName("version").IsConcurrencyToken();
            // The weekly list of a tier, best first, in the same order the weekly job ranks it.
            e.HasIndex(x => new { x.WeeklyTier, x.WeeklyScore, x.WeeklyScoreAtMs, x.UserId })
                .IsDescending(false, true, false, false).HasDatabaseName("ix_leaderboard_tier_weekly");
        });
        b.Entity<PlatformScoreRow>(e =>
        {
            e.ToTable("platform_scores");
            // One row per player on each leaderboard, which is why PlatformScores.WriteAsync can
            // take exactly one changed row as success.
            e.HasKey(x => new { x.LeaderboardId, x.PlayerId });
            e.Property(x => x.LeaderboardId).HasColumnName("leaderboard_id").HasMaxLength(18);
            var id = e.Property(x => x.PlayerId).HasColumnName("player_id").HasMaxLength(40);
            if (IsPostgres)
                id.UseCollation("C");
            e.Property(x => x.Value).HasColumnName("value");
            e.Property(x => x.UpdatedAtMs).HasColumnName("updated_at_ms");
            e.Property(x => x.Budget).HasColumnName("budget");
            e.Property(x => x.BudgetAtMs).HasColumnName("budget_at_ms");
            // WriteAsync makes this check by hand. With version 4 stored, a write expecting 4 and
            // carrying 5 succeeds; a second one expecting 4 then matches no row and returns false.
            e.Property(x => x.Version).HasColumnName("version").IsConcurrencyToken();
            // The all-time ranking: best value first, the earlier to reach it ahead.
            e.HasIndex(x => new { x.LeaderboardId, x.Value, x.UpdatedAtMs, x.PlayerId })
                .IsDescending(false, true, false, false).HasDatabaseName("ix_platform_scores_ranking");
        });
        b.Entity<AnalyticsEventRow>(e =>
        {
            e.ToTable("analytics_events");
            e.HasKey(x => x.Id);
            e.Property(x => x.Id).HasColumnName("id").ValueGeneratedOnAdd();
            e.Property(x => x.UserId).HasColumnName("user_id").HasMaxLength(40);
            e.Property(x => x.Name).HasColumnName("name").HasMaxLength(100);
            e.Property(x => x.ParametersJson).HasColumnName("parameters_json");
            e.Property(x => x.OccurredAtMs).HasColumnName("occurred_at_ms");
            e.Property(x => x.ReceivedAtMs).HasColumnName("received_at_ms");
        });
        b.Entity<PushRegistrationRow>(e =>
        {
            e.ToTable("push_registrations");
            // A token has one row and so one user; registering it again has to change that row, as
            // a second insert would break the key.
            e.HasKey(x => x.Token);
            e.Property(x => x.Token).HasColumnName("token").HasMaxLength(64);
            e.Property(x => x.UserId).HasColumnName("user_id").HasMaxLength(40);
            e.Property(x => x.CreatedAtMs).HasColumnName("created_at_ms");
            e.HasIndex(x => x.UserId);
        });
        b.Entity<PushMessageRow>(e =>
        {
            e.ToTable("push_messages");
            e.HasKey(x => x.Id);
            e.Property(x => x.Id).HasColumnName("id").ValueGeneratedOnAdd();
            // Null marks a message to everyone, and a filter on a user id alone does not match
            // those rows.
            e.Property(x => x.UserId).HasColumnName("user_id").HasMaxLength(40);
            e.Property(x => x.Sender).HasColumnName("sender").HasMaxLength(64);
            e.Property(x => x.Text).HasColumnName("text").HasMaxLength(1000);
            e.Property(x => x.SentAtMs).HasColumnName("sent_at_ms");
        });
        b.Entity<WeeklyRunRow>(e =>
        {
            e.ToTable("weekly_runs");
            e.HasKey(x => x.WeekEndingMs);
            // EF Core would by convention let the database generate a numeric key. This one is the
            // reset time, and ClaimWeekAsync relies on its uniqueness in ON CONFLICT.
            e.Property(x => x.WeekEndingMs).HasColumnName("week_ending_ms").ValueGeneratedNever();
            e.Property(x => x.RanAtMs).HasColumnName("ran_at_ms");
            // Inserted as 0 and set by RecordRunAsync in the same transaction; a baseline row
            // stays at 0.
            e.Property(x => x.Records).HasColumnName("records");
            e.Property(x => x.Baseline).HasColumnName("baseline");
        });
    }
}

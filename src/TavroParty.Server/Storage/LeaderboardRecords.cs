/*
 * Reads and updates rows of leaderboard_records with hand-written SQL on ADO.NET commands.
 * FindAsync and WriteAsync take a context and do their work on the connection that
 * Sql.OnConnectionAsync passes them; TopOfTierAsync works on a connection its caller already has.
 * Both reads select one shared column list and turn rows into objects through one positional
 * mapper. Updates are optimistic: a caller loads a row, changes it, gives it a new Version and
 * passes the version it loaded as the expected one, and a false result means nothing was stored.
 */
using System.Data.Common;

namespace TavroParty.Server.Storage;

/// <summary>
/// The hot path of the collection, a record read by id and a write guarded by its version, as two plain
/// parameterised statements: every round a player finishes goes through here, and the ORM's query pipeline
/// costs several times the statements themselves. The same SQL serves SQLite and PostgreSQL.
/// </summary>
public static class LeaderboardRecords
{
    /// <summary>
    /// The order here is a contract with Read, which takes values by position from 0 (user_id) to
    /// 17 (version). Swapping budget and budget_at_ms, for example, would raise no error, since
    /// both are 64-bit integers, and would load each into the other's field.
    /// </summary>
    private const string Columns = "user_id, player_name, costume_ids, weekly_tier, weekly_score, weekly_score_at_ms, all_time_score, is_weekly_reset, "
        + "last_week_score, last_week_tier, last_week_tier_position, last_week_position, is_house, budget, budget_at_ms, created_at_ms, updated_at_ms, version";

    public static async Task<LeaderboardRecordRow?> FindAsync(ServerDbContext db, string userId, CancellationToken ct)
    {
        return await Sql.OnConnectionAsync<LeaderboardRecordRow?>(db, async connection =>
        {
            await using var cmd = connection.CreateCommand();
            cmd.CommandText = $"SELECT {Columns} FROM leaderboard_records WHERE user_id = @id";
            Sql.Add(cmd, "@id", userId);
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct))
                return null;
            return Read(r);
        }, ct);
    }

    /// <summary>The top of a weekly tier: an index range read (tier, weekly score descending, time reached, id).</summary>
    public static async Task<LeaderboardRecordRow[]> TopOfTierAsync(DbConnection connection, int tier, int limit, CancellationToken ct)
    {
        await using var cmd = connection.CreateCommand();
        // The last sort key, user_id, makes the order total, so repeated reads of unchanged rows
        // agree. Scores 900 reached at 50, 900 reached at 20 and 700 come back as 900 (20), 900
        // (50), 700.
        cmd.CommandText = $"SELECT {Columns} FROM leaderboard_records WHERE weekly_tier = @tier ORDER BY weekly_score DESC, weekly_score_at_ms, user_id LIMIT @limit";
        Sql.Add(cmd, "@tier", tier);
        Sql.Add(cmd, "@limit", limit);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<LeaderboardRecordRow>(limit);
        while (await r.ReadAsync(ct))
            rows.Add(Read(r));
        return [.. rows];
    }

    /// <summary>Writes the game's fields of <paramref name="row"/> if the stored version is still <paramref name="expectedVersion"/>.</summary>
    public static async Task<bool> WriteAsync(ServerDbContext db, LeaderboardRecordRow row, long expectedVersion, CancellationToken ct)
    {
        return await Sql.OnConnectionAsync<bool>(db, async connection =>
        {
            await using var cmd = connection.CreateCommand();
            // Tier, last-week fields, is_house and created_at_ms are left out, so changes made to
            // them on the row are silently not stored. If two writers both loaded version 7, the
            // first to store 8 wins; the second finds no row with version 7 and changes nothing.
            cmd.CommandText = "UPDATE leaderboard_records SET player_name = @name, costume_ids = @costume, weekly_score = @weekly, "
                + "weekly_score_at_ms = @weekly_at, all_time_score = @all_time, is_weekly_reset = @reset, budget = @budget, "
                + "budget_at_ms = @budget_at, updated_at_ms = @updated, version = @version WHERE user_id = @id AND version = @expected";
            Sql.Add(cmd, "@name", row.PlayerName);
            // ADO.NET expects DBNull for an SQL NULL, and the cast gives both sides of the ?? a
            // common type.
            Sql.Add(cmd, "@costume", (object?)row.CostumeIds ?? DBNull.Value);
            Sql.Add(cmd, "@weekly", row.WeeklyScore);
            Sql.Add(cmd, "@weekly_at", row.WeeklyScoreAtMs);
            Sql.Add(cmd, "@all_time", row.AllTimeScore);
            Sql.Add(cmd, "@reset", row.IsWeeklyReset);
            Sql.Add(cmd, "@budget", row.Budget);
            Sql.Add(cmd, "@budget_at", row.BudgetAtMs);
            Sql.Add(cmd, "@updated", row.UpdatedAtMs);
            // The new version comes from the row and is not raised here: a caller that left it
            // equal to expectedVersion would let a racing write match as well.
            Sql.Add(cmd, "@version", row.Version);
            Sql.Add(cmd, "@id", row.UserId);
            Sql.Add(cmd, "@expected", expectedVersion);
            // user_id is the primary key, so the count is 0 or 1. A missing record and a moved
            // version both give false, and the caller cannot tell them apart.
            return await cmd.ExecuteNonQueryAsync(ct) == 1;
        }, ct);
    }

    private static LeaderboardRecordRow Read(DbDataReader r) => new()
    {
        UserId = r.GetString(0),
        PlayerName = r.GetString(1),
        CostumeIds = r.IsDBNull(2) ? null : r.GetString(2),
        WeeklyTier = r.GetInt32(3),
        WeeklyScore = r.GetInt64(4),
        WeeklyScoreAtMs = r.GetInt64(5),
        AllTimeScore = r.GetInt64(6),
        IsWeeklyReset = r.GetBoolean(7),
        LastWeekScore = r.IsDBNull(8) ? null : r.GetInt64(8),
        LastWeekTier = r.IsDBNull(9) ? null : r.GetInt64(9),
        LastWeekTierPosition = r.IsDBNull(10) ? null : r.GetInt64(10),
        LastWeekPosition = r.IsDBNull(11) ? null : r.GetInt64(11),
        IsHouse = r.GetBoolean(12),
        Budget = r.GetInt64(13),
        BudgetAtMs = r.GetInt64(14),
        CreatedAtMs = r.GetInt64(15),
        UpdatedAtMs = r.GetInt64(16),
        Version = r.GetInt64(17),
    };
}

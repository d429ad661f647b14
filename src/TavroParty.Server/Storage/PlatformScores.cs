
namespace TavroParty.Server.Storage;

/// <summary>
/// The other per-round write: a player's best on the all-time board, read and raised by two plain
/// parameterised statements (the first report of a player is inserted through the model).
/// </summary>
public static class PlatformScores
{
    public static async Task<PlatformScoreRow?> FindAsync(ServerDbContext db, string leaderboardId, string playerId, CancellationToken ct)
    {
        return await Sql.OnConnectionAsync<PlatformScoreRow?>(db, async connection =>
        {
            await using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT value, updated_at_ms, budget, budget_at_ms, version FROM platform_scores WHERE leaderboard_id = @board AND player_id = @player";
            Sql.Add(cmd, "@board", leaderboardId);
            Sql.Add(cmd, "@player", playerId);
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct))
                return null;
            return new PlatformScoreRow
            {
                LeaderboardId = leaderboardId, PlayerId = playerId,
                Value = r.GetInt64(0), UpdatedAtMs = r.GetInt64(1), Budget = r.GetInt64(2), BudgetAtMs = r.GetInt64(3), Version = r.GetInt64(4),
            };
        }, ct);
    }

    /// <summary>Raises the stored best to <paramref name="row"/>'s if the stored version is still <paramref name="expectedVersion"/>.</summary>
    public static async Task<bool> WriteAsync(ServerDbContext db, PlatformScoreRow row, long expectedVersion, CancellationToken ct)
    {
        return await Sql.OnConnectionAsync<bool>(db, async connection =>
        {
            await using var cmd = connection.CreateCommand();
            cmd.CommandText = "UPDATE platform_scores SET value = @value, updated_at_ms = @updated, budget = @budget, budget_at_ms = @budget_at, "
                + "version = @version WHERE leaderboard_id = @board AND player_id = @player AND version = @expected";
            Sql.Add(cmd, "@value", row.Value);
            Sql.Add(cmd, "@updated", row.UpdatedAtMs);
            Sql.Add(cmd, "@budget", row.Budget);
            Sql.Add(cmd, "@budget_at", row.BudgetAtMs);
            Sql.Add(cmd, "@version", row.Version);
            Sql.Add(cmd, "@board", row.LeaderboardId);
            Sql.Add(cmd, "@player", row.PlayerId);
            Sql.Add(cmd, "@expected", expectedVersion);
            return await cmd.ExecuteNonQueryAsync(ct) == 1;
        }, ct);
    }
}

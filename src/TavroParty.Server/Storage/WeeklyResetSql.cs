using Microsoft.EntityFrameworkCore;

namespace TavroParty.Server.Storage;

/// <summary>
/// The weekly job's writes, as set-based SQL so a million records close in one pass: positions by window
/// functions, tier moves, last-week fields, zeroed weekly scores and the reset flag, all in the caller's
/// transaction. Equal weekly scores rank by who reached the score first, then by user id.
/// </summary>
public static class WeeklyResetSql
{
    /// <summary>Takes the week: true when this transaction inserted its row, false when another copy already has.</summary>
    public static async Task<bool> ClaimWeekAsync(ServerDbContext db, bool postgres, long weekEndingMs, long nowMs, CancellationToken ct)
    {
        if (postgres)
            await db.Database.ExecuteSqlAsync($"SELECT pg_advisory_xact_lock(730215)", ct);
        int inserted = await db.Database.ExecuteSqlAsync(
            $"INSERT INTO weekly_runs (week_ending_ms, ran_at_ms, records, baseline) VALUES ({weekEndingMs}, {nowMs}, 0, {false}) ON CONFLICT (week_ending_ms) DO NOTHING", ct);
        return inserted == 1;
    }

    public static Task<int> CloseWeekAsync(ServerDbContext db, long nowMs, int promote, int demote, CancellationToken ct) =>
        db.Database.ExecuteSqlAsync($"""
            UPDATE leaderboard_records SET
              last_week_score = leaderboard_records.weekly_score,
              last_week_tier = leaderboard_records.weekly_tier,
              last_week_tier_position = ranked.tier_position,
              last_week_position = ranked.overall_position,
              weekly_tier = CASE
                WHEN leaderboard_records.is_house THEN leaderboard_records.weekly_tier
                WHEN leaderboard_records.weekly_tier > 1 AND ranked.tier_position BETWEEN 1 AND {promote} THEN leaderboard_records.weekly_tier - 1
                WHEN leaderboard_records.weekly_tier < 10 AND (ranked.tier_position = 0 OR ranked.tier_position > ranked.tier_count - {demote}) THEN leaderboard_records.weekly_tier + 1
                ELSE leaderboard_records.weekly_tier END,
              weekly_score = 0,
              weekly_score_at_ms = {nowMs},
              is_weekly_reset = {true},
              updated_at_ms = {nowMs},
              version = leaderboard_records.version + 1
            FROM (
              SELECT user_id,
                CASE WHEN weekly_score > 0 THEN ROW_NUMBER() OVER (PARTITION BY weekly_tier, weekly_score > 0 ORDER BY weekly_score DESC, weekly_score_at_ms, user_id) ELSE 0 END AS tier_position,
                CASE WHEN weekly_score > 0 THEN ROW_NUMBER() OVER (PARTITION BY weekly_score > 0 ORDER BY weekly_score DESC, weekly_score_at_ms, user_id) ELSE 0 END AS overall_position,
                COUNT(*) OVER (PARTITION BY weekly_tier) AS tier_count
              FROM leaderboard_records
            ) AS ranked
            WHERE leaderboard_records.user_id = ranked.user_id
            """, ct);

    public static Task<int> RecordRunAsync(ServerDbContext db, long weekEndingMs, int records, CancellationToken ct) =>
        db.Database.ExecuteSqlAsync($"UPDATE weekly_runs SET records = {records} WHERE week_ending_ms = {weekEndingMs}", ct);
}

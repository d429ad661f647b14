using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Cloud;
using TavroParty.Server.Storage;

namespace TavroParty.Server.Weekly;

/// <summary>
/// Closes a leaderboard week: once per week, whichever server copy gets there first, in one transaction
/// that also claims the week, so a second run for the same week (from this copy or another) changes nothing.
/// </summary>
public sealed class WeeklyJob(IServiceScopeFactory scopes, IOptions<ServerOptions> options, TimeProvider time, TierTopCache tops, ILogger<WeeklyJob> log)
{
    public async Task<WeeklyRunResult> RunAsync(DateTimeOffset weekEndingAt, CancellationToken ct)
    {
        var o = options.Value;
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        db.Database.SetCommandTimeout(TimeSpan.FromMinutes(10));
        long weekMs = weekEndingAt.ToUnixTimeMilliseconds();
        long nowMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        await using var tx = await db.Database.BeginTransactionAsync(ct);
        if (!await WeeklyResetSql.ClaimWeekAsync(db, o.Database.IsPostgres, weekMs, nowMs, ct))
        {
            await tx.RollbackAsync(ct);
            return new WeeklyRunResult(weekEndingAt, false, 0);
        }
        int records = await WeeklyResetSql.CloseWeekAsync(db, nowMs, o.Weekly.PromoteCount, o.Weekly.DemoteCount, ct);
        await WeeklyResetSql.RecordRunAsync(db, weekMs, records, ct);
        // Codes live minutes; a week-old one is only clutter.
        long stale = nowMs - (long)TimeSpan.FromDays(1).TotalMilliseconds;
        await db.AuthCodes.Where(c => c.ExpiresAtMs < stale).ExecuteDeleteAsync(ct);
        await tx.CommitAsync(ct);
        tops.Clear();
        log.LogInformation("Weekly leaderboard closed for the week ending {Week:u}: {Records} records", weekEndingAt, records);
        return new WeeklyRunResult(weekEndingAt, true, records);
    }

    /// <summary>
    /// On a store that has never closed a week, marks the latest reset as the start of its first week
    /// without touching records, so a fresh store does not close a week nobody played.
    /// </summary>
    public async Task<bool> EnsureBaselineAsync(DateTimeOffset latestReset, CancellationToken ct)
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        if (await db.WeeklyRuns.AnyAsync(ct))
            return false;
        long ms = latestReset.ToUnixTimeMilliseconds();
        int n = await db.Database.ExecuteSqlAsync(
            $"INSERT INTO weekly_runs (week_ending_ms, ran_at_ms, records, baseline) VALUES ({ms}, {time.GetUtcNow().ToUnixTimeMilliseconds()}, 0, {true}) ON CONFLICT (week_ending_ms) DO NOTHING", ct);
        return n == 1;
    }

    public async Task<bool> HasRunAsync(DateTimeOffset weekEndingAt, CancellationToken ct)
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        long ms = weekEndingAt.ToUnixTimeMilliseconds();
        return await db.WeeklyRuns.AnyAsync(r => r.WeekEndingMs == ms, ct);
    }

    public async Task<DateTimeOffset?> LastResetAsync(CancellationToken ct)
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        var ms = await db.WeeklyRuns.OrderByDescending(r => r.WeekEndingMs).Select(r => (long?)r.WeekEndingMs).FirstOrDefaultAsync(ct);
        return ms is long m ? DateTimeOffset.FromUnixTimeMilliseconds(m) : null;
    }
}

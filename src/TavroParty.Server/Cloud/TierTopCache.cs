using Microsoft.Extensions.Options;
using TavroParty.Server.Storage;
using F = TavroParty.Online.Client.Contract.LeaderboardFields;

namespace TavroParty.Server.Cloud;

/// <summary>
/// The top of each weekly tier, kept for a moment: every player who opens the weekly list asks for one of ten
/// tiers, so one read a tier serves them all. A write through this server copy that could change a cached top
/// (a record on it, or one scoring into it) and the weekly job drop that tier at once, so a player always sees
/// their own write; writes through other copies show within the time to live. On PostgreSQL the tops are
/// read over connections of their own, not the shared (multiplexed) ones of the writes: fifty rows queued
/// behind many players' writes wait for them, a dedicated connection answers in a fraction of a millisecond.
/// </summary>
public sealed class TierTopCache(IServiceScopeFactory scopes, TimeProvider time, IOptions<ServerOptions> options) : IDisposable
{
    private readonly Lazy<Npgsql.NpgsqlDataSource?> reads = new(() => options.Value.Database.IsPostgres
        ? Npgsql.NpgsqlDataSource.Create(ServerApp.PostgresConnection(options.Value.Database.ConnectionString!, multiplexing: false))
        : null);

    private readonly Slot?[] slots = new Slot?[F.EntryTier + 1];
    private readonly long[] generations = new long[F.EntryTier + 1];

    private sealed record Slot(long Generation, long StartedAt, Task<LeaderboardRecordRow[]> Rows);

    public TimeSpan TimeToLive => TimeSpan.FromMilliseconds(Math.Max(0, options.Value.Database.TierTopCacheMilliseconds));

    /// <summary>The tier's top <see cref="F.QueryMaxLimit"/> records, best first.</summary>
    public async Task<LeaderboardRecordRow[]> TopAsync(int tier, CancellationToken ct)
    {
        var ttl = TimeToLive;
        if (ttl <= TimeSpan.Zero)
            return await LoadAsync(tier, ct);
        while (true)
        {
            var slot = Volatile.Read(ref slots[tier]);
            long generation = Volatile.Read(ref generations[tier]);
            long now = time.GetTimestamp();
            // Age counts from the start of the read, so what is served is never older than the time to live.
            if (slot != null && slot.Generation == generation && !slot.Rows.IsFaulted && !slot.Rows.IsCanceled
                && (!slot.Rows.IsCompleted || time.GetElapsedTime(slot.StartedAt, now) < ttl))
                return await slot.Rows.WaitAsync(ct);
            // One read at a time refreshes a tier; the requests meanwhile wait for it (a cancelled request leaves it
            // running). A read that fails is not kept: the next request reads again.
            var read = new TaskCompletionSource<LeaderboardRecordRow[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (Interlocked.CompareExchange(ref slots[tier], new Slot(generation, now, read.Task), slot) != slot)
                continue;
            _ = FillAsync(read, tier);
            return await read.Task.WaitAsync(ct);
        }
    }

    private async Task FillAsync(TaskCompletionSource<LeaderboardRecordRow[]> read, int tier)
    {
        try
        {
            read.SetResult(await LoadAsync(tier, CancellationToken.None));
        }
        catch (Exception e)
        {
            read.SetException(e);
        }
    }

    /// <summary>After a record of <paramref name="tier"/> is written: drops the tier's top if the record is on it or now scores onto it.</summary>
    public void Written(int tier, string userId, long weeklyScore)
    {
        if (tier < F.BestTier || tier > F.EntryTier)
            return;
        var slot = Volatile.Read(ref slots[tier]);
        if (slot != null && slot.Rows.IsCompletedSuccessfully)
        {
            var rows = slot.Rows.Result;
            if (rows.Length == F.QueryMaxLimit && weeklyScore < rows[^1].WeeklyScore && !Array.Exists(rows, r => r.UserId == userId))
                return;
        }
        Interlocked.Increment(ref generations[tier]);
    }

    /// <summary>After the weekly job or any change to many records: every tier is read again.</summary>
    public void Clear()
    {
        for (int t = 0; t < generations.Length; t++)
            Interlocked.Increment(ref generations[t]);
    }

    private async Task<LeaderboardRecordRow[]> LoadAsync(int tier, CancellationToken ct)
    {
        if (reads.Value is { } source)
        {
            await using var connection = await source.OpenConnectionAsync(ct);
            return await LeaderboardRecords.TopOfTierAsync(connection, tier, F.QueryMaxLimit, ct);
        }
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        return await Sql.OnConnectionAsync(db, connection => LeaderboardRecords.TopOfTierAsync(connection, tier, F.QueryMaxLimit, ct), ct);
    }

    public void Dispose()
    {
        if (reads.IsValueCreated)
            reads.Value?.Dispose();
    }
}

using Microsoft.EntityFrameworkCore;
using TavroParty.Server.Cloud;
using TavroParty.Server.Storage;
using TavroParty.Server.Weekly;

namespace TavroParty.Server.House;

/// <summary>
/// A local store's house players: a handful of records in the entry tier, named so nobody takes them for
/// people, whose weekly scores grow steadily through the week, so a player's first weekly list is never a
/// list of one. They never change tier. A shared deployment has none.
/// </summary>
public sealed class HousePlayersService(IServiceScopeFactory scopes, WeeklyCalendar calendar, WeeklyJob job, TimeProvider time, TierTopCache tops, ILogger<HousePlayersService> log)
    : BackgroundService
{
    /// <summary>Names and the weekly score each reaches by the end of a week.</summary>
    public static readonly IReadOnlyList<(string Name, long WeekTotal, string Costume)> Roster =
    [
        ("Pip (house)", 9_000, "0,0,30,1,8"),
        ("Juno (house)", 7_400, "1,1,33,2,12"),
        ("Bo (house)", 6_100, "0,2,36,3,15"),
        ("Kiki (house)", 4_800, "1,0,40,4,18"),
        ("Rolo (house)", 3_300, "0,1,44,5,21"),
        ("Mim (house)", 1_900, "1,2,27,0,24"),
    ];

    public static string IdOf(int index) => $"house-{index + 1}";

    public static TimeSpan Interval { get; set; } = TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await GrowAsync(stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning(e, "House players could not be updated; trying again later");
            }
            await Task.Delay(Interval, time, stoppingToken);
        }
    }

    /// <summary>Creates the house players when missing and sets each weekly score to its share of the week so far.</summary>
    public async Task GrowAsync(CancellationToken ct)
    {
        var now = time.GetUtcNow();
        var next = calendar.Next(now);
        var start = await job.LastResetAsync(ct) ?? calendar.Latest(now) ?? next.AddDays(-7);
        double fraction = Math.Clamp((now - start).TotalSeconds / Math.Max(1, (next - start).TotalSeconds), 0, 1);
        long nowMs = now.ToUnixTimeMilliseconds();
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        for (int i = 0; i < Roster.Count; i++)
        {
            var (name, total, costume) = Roster[i];
            var id = IdOf(i);
            long weekly = (long)(total * fraction);
            var row = await db.Leaderboards.FirstOrDefaultAsync(r => r.UserId == id, ct);
            if (row == null)
            {
                db.Leaderboards.Add(new LeaderboardRecordRow
                {
                    UserId = id, PlayerName = name, CostumeIds = costume, IsHouse = true, WeeklyTier = 10,
                    WeeklyScore = weekly, AllTimeScore = weekly, WeeklyScoreAtMs = nowMs, CreatedAtMs = nowMs, UpdatedAtMs = nowMs,
                });
            }
            else if (weekly > row.WeeklyScore)
            {
                row.AllTimeScore += weekly - row.WeeklyScore;
                row.WeeklyScore = weekly;
                row.WeeklyScoreAtMs = nowMs;
                row.UpdatedAtMs = nowMs;
                row.IsWeeklyReset = false;
                row.Version++;
            }
        }
        await db.SaveChangesAsync(ct);
        tops.Clear();
    }
}

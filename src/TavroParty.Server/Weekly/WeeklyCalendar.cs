using Cronos;

namespace TavroParty.Server.Weekly;

/// <summary>When leaderboard weeks end: the configured cron text read in UTC.</summary>
public sealed class WeeklyCalendar
{
    private readonly CronExpression schedule;

    public WeeklyCalendar(string cron)
    {
        try { schedule = CronExpression.Parse(cron); }
        catch (CronFormatException e) { throw new InvalidOperationException($"Weekly:Schedule \"{cron}\" is not a valid cron text (minute hour day month weekday): {e.Message}", e); }
    }

    public DateTimeOffset Next(DateTimeOffset now) =>
        schedule.GetNextOccurrence(now.UtcDateTime, TimeZoneInfo.Utc) is DateTime next
            ? new DateTimeOffset(next, TimeSpan.Zero)
            : throw new InvalidOperationException("the weekly schedule has no next occurrence");

    /// <summary>The latest reset at or before <paramref name="now"/> (looking back up to 60 days), or null.</summary>
    public DateTimeOffset? Latest(DateTimeOffset now)
    {
        DateTime? latest = null;
        foreach (var t in schedule.GetOccurrences(now.UtcDateTime.AddDays(-60), now.UtcDateTime, TimeZoneInfo.Utc, fromInclusive: true, toInclusive: true))
            latest = t;
        return latest is DateTime l ? new DateTimeOffset(l, TimeSpan.Zero) : null;
    }
}

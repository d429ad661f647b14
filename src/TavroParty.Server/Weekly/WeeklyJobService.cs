using Microsoft.Extensions.Options;

namespace TavroParty.Server.Weekly;

/// <summary>
/// Runs the weekly job on its schedule. Every copy may run this service: each wakes at the reset time and
/// tries; the week's row in the database lets exactly one close the week. A copy that was down at the reset
/// time closes the missed week when it starts.
/// </summary>
public sealed class WeeklyJobService(WeeklyJob job, WeeklyCalendar calendar, TimeProvider time, IOptions<ServerOptions> options, ILogger<WeeklyJobService> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!options.Value.Weekly.Enabled)
            return;
        var latest = calendar.Latest(time.GetUtcNow());
        if (latest is DateTimeOffset first)
            await job.EnsureBaselineAsync(first, stoppingToken);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                var due = calendar.Latest(time.GetUtcNow());
                if (due is DateTimeOffset week && !await job.HasRunAsync(week, stoppingToken))
                    await job.RunAsync(week, stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError(e, "The weekly job failed; it is tried again in a minute");
                await Task.Delay(TimeSpan.FromMinutes(1), time, stoppingToken);
                continue;
            }
            var wait = calendar.Next(time.GetUtcNow()) - time.GetUtcNow();
            // Wake at least hourly, so a changed clock or a long sleep never skips a week.
            await Task.Delay(wait < TimeSpan.FromHours(1) ? wait + TimeSpan.FromMilliseconds(50) : TimeSpan.FromHours(1), time, stoppingToken);
        }
    }
}

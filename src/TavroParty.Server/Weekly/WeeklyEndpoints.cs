/*
 * Maps a schedule read and a key-filtered POST that closes the latest due week through WeeklyJob.
 */
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Hosting;

namespace TavroParty.Server.Weekly;

/// <summary>The reset schedule for clients, and the operator's trigger of the weekly job.</summary>
public static class WeeklyEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // The last reset is null until weekly_runs has a row.
        app.MapGet("/cloud/v1/weekly", async (WeeklyCalendar calendar, WeeklyJob job, TimeProvider time, CancellationToken ct) =>
            Results.Json(new WeeklySchedule(calendar.Next(time.GetUtcNow()), await job.LastResetAsync(ct)), ContractJson.Options))
            .WithTags("Cloud: Weekly").Produces<WeeklySchedule>();

        app.MapPost("/admin/v1/weekly/run", async (WeeklyCalendar calendar, WeeklyJob job, TimeProvider time, CancellationToken ct) =>
        {
            // Looks only backwards, so the week in progress can't be closed early.
            var week = calendar.Latest(time.GetUtcNow());
            if (week == null)
                return Refusal.NotFound("no reset time has passed yet").ToResult();
            // A week already closed, or marked as the baseline, still answers 200, with false and
            // 0 records.
            return Results.Json(await job.RunAsync(week.Value, ct), ContractJson.Options);
        }).AddEndpointFilter<AdminKeyFilter>().WithTags("Admin").Produces<WeeklyRunResult>().Produces<ErrorResponse>(403);
    }
}

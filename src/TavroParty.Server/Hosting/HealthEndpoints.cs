/*
 * Answers two probes, both exempt from rate limiting so that frequent polling is not refused with
 * 429. The first touches no dependency, so a database outage leaves it at 200. The second asks the
 * database on each call and turns failures into 503.
 */
using Microsoft.EntityFrameworkCore;
using TavroParty.Server.Storage;

namespace TavroParty.Server.Hosting;

/// <summary>Liveness (the process answers) and readiness (the database answers and its schema is current).</summary>
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/health", () => Results.Json(new { status = "healthy" })).WithTags("Health").DisableRateLimiting();
        app.MapGet("/ready", async (ServerDbContext db, CancellationToken ct) =>
        {
            try
            {
                if (!await db.Database.CanConnectAsync(ct))
                    return Results.Json(new { status = "database unreachable" }, statusCode: 503);
                // Reached only once a connection works; the names of unapplied migrations go into
                // the answer.
                var pending = (await db.Database.GetPendingMigrationsAsync(ct)).ToList();
                return pending.Count == 0
                    ? Results.Json(new { status = "ready" })
                    : Results.Json(new { status = "migrations pending", pending }, statusCode: 503);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Only the exception's type name is sent, not its message; cancellation is left to
                // propagate.
                return Results.Json(new { status = "database error: " + e.GetType().Name }, statusCode: 503);
            }
        }).WithTags("Health").DisableRateLimiting();
    }
}

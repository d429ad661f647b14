/*
 * Registers devices and streams stored messages to signed-in listeners as server-sent events.
 * StreamAsync keeps one request open and polls the database for messages with an id above the last
 * one sent, addressed to the user or to everybody. The id is the only position kept: it goes out
 * with each event, and a reconnecting client returns it in Last-Event-ID to continue from there.
 * The loop ends when the request is aborted.
 */
using System.Security.Claims;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Hosting;
using TavroParty.Server.Security;
using TavroParty.Server.Storage;

namespace TavroParty.Server.Cloud;

/// <summary>
/// Push messages: a device registers, then listens on a server-sent event stream. Messages live in the
/// database, and each stream polls it, so a message sent through any server copy reaches listeners on all.
/// </summary>
public static class PushEndpoints
{
    /// <summary>
    /// Read again on each pass of the loop, so a change also reaches streams that are already open.
    /// </summary>
    public static TimeSpan PollInterval { get; set; } = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(15);

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/cloud/v1/push").RequireAuthorization(Policies.Cloud).WithTags("Cloud: Push");

        group.MapPost("/registrations", async (HttpContext http, ServerDbContext db, TimeProvider time, CancellationToken ct) =>
        {
            var token = Hashing.RandomToken(24);
            db.PushRegistrations.Add(new PushRegistrationRow { Token = token, UserId = http.User.FindFirstValue("sub")!, CreatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds() });
            await db.SaveChangesAsync(ct);
            return Results.Json(new PushRegistration(token), ContractJson.Options, statusCode: 201);
        }).Produces<PushRegistration>(201);

        group.MapGet("/messages", StreamAsync).Produces(200, contentType: "text/event-stream");
    }

    private static async Task StreamAsync(HttpContext http, IServiceProvider services, TimeProvider time)
    {
        var user = http.User.FindFirstValue("sub")!;
        long after = 0;
        // Without the header, after stays 0 and the stream begins with the oldest stored message.
        // A bad value must be refused here, while the status code can still be set.
        if (http.Request.Headers.TryGetValue("Last-Event-ID", out var last) && !long.TryParse(last, System.Globalization.NumberStyles.None, null, out after))
        {
            await Refusal.WriteAsync(http, 400, ErrorReasons.InvalidRequest, "Last-Event-ID must be a message id");
            return;
        }
        var ct = http.RequestAborted;
        http.Response.ContentType = "text/event-stream";
        http.Response.Headers.CacheControl = "no-cache";
        // A line starting with a colon is a comment in an event stream; flushing it sends the
        // headers at once, even if no message is waiting.
        await http.Response.WriteAsync(": connected\n\n", ct);
        await http.Response.Body.FlushAsync(ct);
        var quiet = time.GetUtcNow();
        try
        {
            while (!ct.IsCancellationRequested)
            {
                List<PushMessageRow> rows;
                // A scope for each poll releases the context before the delay, instead of holding
                // it for as long as the client listens.
                using (var scope = services.CreateScope())
                {
                    var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
                    rows = await db.PushMessages.AsNoTracking().Where(m => m.Id > after && (m.UserId == null || m.UserId == user))
                        .OrderBy(m => m.Id).Take(50).ToListAsync(ct);
                }
                foreach (var m in rows)
                {
                    var json = JsonSerializer.Serialize(new PushMessage(m.Id, m.Sender, m.Text, DateTimeOffset.FromUnixTimeMilliseconds(m.SentAtMs)), ContractJson.Options);
                    // JSON escapes line breaks inside the text, so a message cannot end its own
                    // event early. The blank line completes the event.
                    await http.Response.WriteAsync($"id: {m.Id}\nevent: message\ndata: {json}\n\n", ct);
                    after = m.Id;
                }
                // Any flush restarts the quiet time. The check runs once a pass, so a keep-alive
                // goes out on the first pass after 15 seconds of silence.
                if (rows.Count > 0 || time.GetUtcNow() - quiet > Heartbeat)
                {
                    if (rows.Count == 0)
                        await http.Response.WriteAsync(": keep-alive\n\n", ct);
                    await http.Response.Body.FlushAsync(ct);
                    quiet = time.GetUtcNow();
                }
                // A full batch may have more behind it, so the next is read at once: 120 waiting
                // messages go out as 50, 50 and 20 before the first delay.
                if (rows.Count < 50)
                    await Task.Delay(PollInterval, ct);
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The listener went away: the stream simply ends.
        }
    }
}

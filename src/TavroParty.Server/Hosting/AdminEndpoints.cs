/*
 * Accepts an operator's push message over HTTP and stores it as a row, sending nothing itself,
 * hence the 202. AdminKeyFilter runs before the handler body, so a wrong key is refused before the
 * JSON is read. JsonBody then checks the fields, and the saved row supplies the answer.
 */
using System.Text.Json;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Storage;

namespace TavroParty.Server.Hosting;

/// <summary>The operator's way to send a push message to one player or to everyone.</summary>
public static class AdminEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/admin/v1/push/messages", async (HttpContext http, ServerDbContext db, TimeProvider time, CancellationToken ct) =>
        {
            var (fields, bad) = await JsonBody.ReadObjectAsync(http.Request, 4096, ["sender", "text", "userId"], ct);
            if (bad != null)
                return bad.ToResult();
            var badSender = JsonBody.String(fields!, "sender", 64, out var sender);
            var badText = JsonBody.String(fields!, "text", 1000, out var text);
            var badUser = JsonBody.String(fields!, "userId", 40, out var userId, required: false);
            // All three checks have run by now, but only the first refusal is answered, in the
            // order sender, text, userId.
            if ((badSender ?? badText ?? badUser) is { } first)
                return first.ToResult();
            // An absent or null userId comes back as "" and is stored as null; a userId sent as ""
            // was already refused.
            var row = new PushMessageRow { Sender = sender, Text = text, UserId = userId.Length == 0 ? null : userId, SentAtMs = time.GetUtcNow().ToUnixTimeMilliseconds() };
            db.PushMessages.Add(row);
            await db.SaveChangesAsync(ct);
            return Results.Json(new PushMessage(row.Id, row.Sender, row.Text, DateTimeOffset.FromUnixTimeMilliseconds(row.SentAtMs)), ContractJson.Options, statusCode: 202);
        }).AddEndpointFilter<AdminKeyFilter>().WithTags("Admin").Accepts<AdminPushRequest>("application/json").Produces<PushMessage>(202);
    }
}

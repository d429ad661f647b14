/*
 * Exchanges a one-time code for a cloud session without needing an earlier sign-in. The handler
 * hashes the code, marks the matching stored row as used, and only then follows it to the player,
 * the player's cloud user id and a token for the cloud audience. Spending must stay ahead of
 * issuing, since it decides which request may go on.
 */
using Microsoft.EntityFrameworkCore;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Hosting;
using TavroParty.Server.Security;
using TavroParty.Server.Storage;

namespace TavroParty.Server.Cloud;

/// <summary>Cloud sign-in: a one-time server authorisation code becomes the player's cloud user and a session token.</summary>
public static class AuthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/cloud/v1/auth/signin", async (HttpContext http, ServerDbContext db, TokenIssuer tokens, TimeProvider time, CancellationToken ct) =>
        {
            var (fields, bad) = await JsonBody.ReadObjectAsync(http.Request, 1024, ["serverAuthCode"], ct);
            if (bad != null)
                return bad.ToResult();
            bad = JsonBody.String(fields!, "serverAuthCode", 100, out var code);
            if (bad != null)
                return bad.ToResult();
            var hash = Hashing.Sha256(code);
            // The expiry test is strict: a code expiring at 5000 works at 4999 but not at 5000.
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            // Spending the code is one conditional update, so two sign-ins racing with one code cannot both win.
            int spent = await db.AuthCodes.Where(c => c.CodeHash == hash && !c.Used && c.ExpiresAtMs > now)
                .ExecuteUpdateAsync(s => s.SetProperty(c => c.Used, true), ct);
            // The count of changed rows is the verdict; unknown, used and expired codes all give 0
            // and share one answer.
            if (spent != 1)
                return new Refusal(401, ErrorReasons.CodeInvalid, "the code is unknown, used or expired: ask the game services for a new one").ToResult();
            // The update returns only a count, so the row is read again by hash, now without the
            // unused condition.
            var playerId = await db.AuthCodes.Where(c => c.CodeHash == hash).Select(c => c.PlayerId).FirstAsync(ct);
            var userId = await db.Players.Where(p => p.PlayerId == playerId).Select(p => p.CloudUserId).FirstAsync(ct);
            var (token, expires) = tokens.Issue(userId, TokenIssuer.CloudAudience);
            return Results.Json(new CloudSession(userId, token, expires), ContractJson.Options);
        }).WithTags("Cloud: Sign-in").Accepts<SignInRequest>("application/json").Produces<CloudSession>().Produces<ErrorResponse>(401);
    }
}

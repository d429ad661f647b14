/*
 * Signs in an installation's player, registering it on first sight, and serves that player's
 * profile, authorisation codes and all-time scores. AuthenticateAsync issues the token that the
 * other routes require, and those routes take the player from its "sub" claim, not from the
 * request. ReportScoreAsync keeps each player's best score and limits its growth with the same
 * ScoreBudget as the cloud leaderboard. Both of these write in a retry loop: when another request
 * stores the row first, they read it again and decide anew.
 */
using System.Security.Claims;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Cloud;
using TavroParty.Server.Hosting;
using TavroParty.Server.Security;
using TavroParty.Server.Storage;

namespace TavroParty.Server.Games;

/// <summary>
/// The game services face: the local player of an installation, its one-time server authorisation codes,
/// and the all-time leaderboard (report a score, the top rows, display names of a list of players).
/// </summary>
public static class GamesEndpoints
{
    /// <summary>
    /// Both the default and the largest value of maxResults.
    /// </summary>
    public const int PageSize = 30;
    public const int LookupMax = 100;

    public static void Map(IEndpointRouteBuilder app)
    {
        // Two groups share one prefix: authenticate has to be reachable without a token because it
        // hands the token out.
        var open = app.MapGroup("/games/v1").WithTags("Game services");
        var me = app.MapGroup("/games/v1").RequireAuthorization(Policies.Games).WithTags("Game services");

        open.MapPost("/players/authenticate", AuthenticateAsync)
            .Accepts<PlayerAuthRequest>("application/json").Produces<PlayerSession>().Produces<ErrorResponse>(401);

        me.MapPut("/players/me", async (HttpContext http, ServerDbContext db, CancellationToken ct) =>
        {
            var (fields, bad) = await JsonBody.ReadObjectAsync(http.Request, 1024, ["displayName"], ct);
            if (bad != null)
                return bad.ToResult();
            // NameProblem runs only if the field was read without a refusal, so name holds a value
            // by then.
            bad = JsonBody.String(fields!, "displayName", 64, out var name) ?? NameProblem(name);
            if (bad != null)
                return bad.ToResult();
            var id = PlayerId(http);
            // Updates the one column directly without loading the row, so it cannot overwrite
            // other columns with older values.
            await db.Players.Where(p => p.PlayerId == id).ExecuteUpdateAsync(s => s.SetProperty(p => p.DisplayName, name), ct);
            return Results.Json(new PlayerProfile(id, name), ContractJson.Options);
        }).Accepts<DisplayNameRequest>("application/json").Produces<PlayerProfile>();

        me.MapPost("/players/me/server-auth-code", async (HttpContext http, ServerDbContext db, IOptions<ServerOptions> o, TimeProvider time, CancellationToken ct) =>
        {
            var code = Hashing.RandomToken(32);
            var expires = time.GetUtcNow().AddMinutes(o.Value.Auth.AuthCodeMinutes);
            // The row gets the hash alone; the code itself exists just in this response and cannot
            // be read back from the database.
            db.AuthCodes.Add(new AuthCodeRow { CodeHash = Hashing.Sha256(code), PlayerId = PlayerId(http), ExpiresAtMs = expires.ToUnixTimeMilliseconds() });
            await db.SaveChangesAsync(ct);
            return Results.Json(new ServerAuthCode(code, expires), ContractJson.Options);
        }).Produces<ServerAuthCode>();

        me.MapPost("/leaderboards/{leaderboardId}/scores", ReportScoreAsync)
            .Accepts<ScoreSubmission>("application/json").Produces<ScoreSubmissionResult>().Produces<ErrorResponse>(422);

        me.MapGet("/leaderboards/{leaderboardId}/scores", async (string leaderboardId, HttpContext http, ServerDbContext db, IOptions<ServerOptions> o, CancellationToken ct) =>
        {
            if (leaderboardId != o.Value.Games.LeaderboardId)
                return UnknownLeaderboard(leaderboardId);
            var q = http.Request.Query;
            foreach (var key in q.Keys)
            {
                if (key is not ("maxResults" or "pageToken"))
                    return Refusal.BadRequest(ErrorReasons.InvalidRequest, $"unknown query parameter \"{JsonBody.Shorten(key)}\"").ToResult();
            }
            int max = PageSize, offset = 0;
            // ContainsKey comes first because a failed TryParse sets max to 0; an absent parameter
            // must keep PageSize. The same holds for offset below.
            if (q.ContainsKey("maxResults") && (!int.TryParse(q["maxResults"], System.Globalization.NumberStyles.None, null, out max) || max < 1 || max > PageSize))
                return Refusal.BadRequest(ErrorReasons.OutOfRange, $"maxResults is 1 to {PageSize}").ToResult();
            if (q.ContainsKey("pageToken") && (!int.TryParse(q["pageToken"], System.Globalization.NumberStyles.None, null, out offset) || offset < 0 || offset > 100_000))
                return Refusal.BadRequest(ErrorReasons.InvalidRequest, "pageToken is not one this server gave").ToResult();
            // Equal scores are ordered by the earlier update, then by player id. That makes the
            // order complete, so tied rows do not swap between pages. One row more than asked is
            // read to learn whether a next page exists.
            var rows = await db.PlatformScores.AsNoTracking().Where(s => s.LeaderboardId == leaderboardId)
                .OrderByDescending(s => s.Value).ThenBy(s => s.UpdatedAtMs).ThenBy(s => s.PlayerId)
                .Skip(offset).Take(max + 1).Select(s => new { s.PlayerId, s.Value }).ToListAsync(ct);
            // The rank is the position in the whole order, so tied players get different ranks:
            // with offset 30 the first row is 31.
            var page = rows.Take(max).Select((s, i) => new ScoreRow(s.PlayerId, offset + i + 1, s.Value)).ToList();
            // The token is simply the next offset. With offset 30 and max 30, a 31st row gives
            // "60"; with 30 rows or fewer there is no token and the list ends.
            string? next = rows.Count > max ? (offset + max).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
            return Results.Json(new ScorePage(page, next), ContractJson.Options);
        }).Produces<ScorePage>();

        me.MapPost("/players/lookup", async (HttpContext http, ServerDbContext db, CancellationToken ct) =>
        {
            var (fields, bad) = await JsonBody.ReadObjectAsync(http.Request, 8192, ["playerIds"], ct);
            if (bad != null)
                return bad.ToResult();
            if (!fields!.TryGetValue("playerIds", out var list) || list.ValueKind != JsonValueKind.Array)
                return Refusal.BadRequest(ErrorReasons.WrongType, "\"playerIds\" must be an array of strings").ToResult();
            if (list.GetArrayLength() > LookupMax)
                return Refusal.BadRequest(ErrorReasons.LimitTooLarge, $"at most {LookupMax} ids").ToResult();
            var ids = new List<string>();
            foreach (var e in list.EnumerateArray())
            {
                // The kind is tested first, since GetString throws on a number and gives null for
                // a JSON null. The limit of 40 matches the longest playerId that authenticate
                // accepts.
                if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length is 0 or > 40)
                    return Refusal.BadRequest(ErrorReasons.WrongType, "\"playerIds\" must be an array of ids").ToResult();
                ids.Add(e.GetString()!);
            }
            // Ids without a player are just missing from the answer, and a repeated id gives one
            // profile. The rows come in no promised order, so a caller must match them by id.
            var found = await db.Players.AsNoTracking().Where(p => ids.Contains(p.PlayerId))
                .Select(p => new PlayerProfile(p.PlayerId, p.DisplayName)).ToListAsync(ct);
            return Results.Json(new PlayerLookupResult(found), ContractJson.Options);
        }).Accepts<PlayerLookupRequest>("application/json").Produces<PlayerLookupResult>();
    }

    /// <summary>
    /// Called from handlers of the group that requires authorisation, so the user has been
    /// authenticated by then.
    /// </summary>
    private static string PlayerId(HttpContext http) => http.User.FindFirstValue("sub")!;

    private static Refusal? NameProblem(string name)
    {
        var problem = NameRules.Problem(name);
        return problem == null ? null : Refusal.BadRequest(ErrorReasons.InvalidName, problem);
    }

    private static IResult UnknownLeaderboard(string id) =>
        new Refusal(404, ErrorReasons.UnknownLeaderboard, $"no leaderboard \"{JsonBody.Shorten(id)}\"").ToResult();

    /// <summary>
    /// Both bounds are inclusive, and letters and digits outside ASCII are refused.
    /// </summary>
    private static bool IsIdText(string s, int min, int max)
    {
        if (s.Length < min || s.Length > max)
            return false;
        foreach (var c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                return false;
        }
        return true;
    }

    private static async Task<IResult> AuthenticateAsync(HttpContext http, ServerDbContext db, TokenIssuer tokens, TimeProvider time, CancellationToken ct)
    {
        var (fields, bad) = await JsonBody.ReadObjectAsync(http.Request, 1024, ["playerId", "secret", "displayName"], ct);
        if (bad != null)
            return bad.ToResult();
        // All three fields are read before any refusal is returned, which gives every out variable
        // a value; the first problem, in the order id, secret, name, is the one reported.
        var badId = JsonBody.String(fields!, "playerId", 40, out var playerId);
        var badSecret = JsonBody.String(fields!, "secret", 100, out var secret);
        var badName = JsonBody.String(fields!, "displayName", 64, out var displayName, required: false);
        if ((badId ?? badSecret ?? badName) is { } first)
            return first.ToResult();
        if (!IsIdText(playerId, 8, 40) || !IsIdText(secret, 32, 100))
            return Refusal.BadRequest(ErrorReasons.OutOfRange, "playerId is 8-40 and secret 32-100 letters, digits, '-' or '_'").ToResult();
        // An empty name counts as none given: it skips the name rules here, and below it leaves a
        // known player's name unchanged.
        if (displayName.Length > 0 && NameProblem(displayName) is { } nameBad)
            return nameBad.ToResult();

        // At most three attempts: a failed save is retried after the first and second, and the
        // exception of the third leaves the method.
        for (int attempt = 0; ; attempt++)
        {
            var player = await db.Players.FirstOrDefaultAsync(p => p.PlayerId == playerId, ct);
            if (player == null)
            {
                // An unknown id is registered with the secret it came with, and each later sign-in
                // has to present that same secret. The cloud user id is drawn at random, so it
                // does not reveal the player id.
                player = new PlayerRow
                {
                    PlayerId = playerId,
                    SecretHash = Hashing.Sha256(secret),
                    DisplayName = displayName,
                    CloudUserId = Hashing.RandomId("u", 12),
                    CreatedAtMs = time.GetUtcNow().ToUnixTimeMilliseconds(),
                };
                db.Players.Add(player);
            }
            else if (!Hashing.SameHash(player.SecretHash, secret))
            {
                return new Refusal(401, ErrorReasons.BadCredentials, "this installation's credential does not match the player").ToResult();
            }
            else if (displayName.Length > 0 && displayName != player.DisplayName)
            {
                player.DisplayName = displayName;
            }
            try
            {
                // For a known player whose name did not change there is nothing to save, and this
                // writes nothing.
                await db.SaveChangesAsync(ct);
            }
            catch (DbUpdateException) when (attempt < 2)
            {
                // The failed row would otherwise stay tracked and be inserted again by the next
                // save. After a race over a new id, the next pass finds the stored player and
                // checks the secret against it.
                db.ChangeTracker.Clear();
                continue;
            }
            // Reached after a successful save, so no token is issued for a player that is not
            // stored.
            var (token, expires) = tokens.Issue(player.PlayerId, TokenIssuer.GamesAudience);
            return Results.Json(new PlayerSession(player.PlayerId, player.DisplayName, token, expires), ContractJson.Options);
        }
    }

    private static async Task<IResult> ReportScoreAsync(string leaderboardId, HttpContext http, ServerDbContext db,
        IOptions<ServerOptions> o, TimeProvider time, CancellationToken ct)
    {
        if (leaderboardId != o.Value.Games.LeaderboardId)
            return UnknownLeaderboard(leaderboardId);
        var (fields, bad) = await JsonBody.ReadObjectAsync(http.Request, 256, ["score"], ct);
        if (bad != null)
            return bad.ToResult();
        if (!fields!.TryGetValue("score", out var e))
            return Refusal.BadRequest(ErrorReasons.MissingField, "\"score\" is required").ToResult();
        bad = JsonBody.Long(e, "score", out long score);
        if (bad == null && score < 0)
            bad = Refusal.BadRequest(ErrorReasons.OutOfRange, "\"score\" cannot be negative");
        if (bad != null)
            return bad.ToResult();
        var id = PlayerId(http);
        for (int attempt = 0; attempt < 16; attempt++)
        {
            // Taken anew for each attempt, so the budget is topped up to the moment of the row
            // just read.
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var row = await PlatformScores.FindAsync(db, leaderboardId, id, ct);
            bool isNew = row == null;
            // A first report has no earlier one to count from, so its budget fills from the
            // player's creation: 60 seconds at 100 a second allow 6000, up to the cap. The extra
            // query runs only when there is no row.
            row ??= new PlatformScoreRow { LeaderboardId = leaderboardId, PlayerId = id, BudgetAtMs = await PlayerCreatedAsync(db, id, ct) };
            // A score that is not higher is no error: the stored best is returned and no budget is
            // spent. A first report of 0 goes on, so that its row gets created.
            if (score <= row.Value && !isNew)
                return Results.Json(new ScoreSubmissionResult(row.Value), ContractJson.Options);
            // The all-time total a game reports grows no faster than its leaderboard record may.
            long available = ScoreBudget.Available(row.Budget, row.BudgetAtMs, now, o.Value.Rules);
            long increase = score - row.Value;
            if (increase > available)
                return Refusal.Unprocessable(ErrorReasons.ScoreTooFast, $"the score grew by {increase}, more than could be earned since the last report ({available})").ToResult();
            // Kept before the increment below, because the conditional write has to name the
            // version that was read.
            long version = row.Version;
            row.Value = score;
            // Stored together with the new BudgetAtMs: available already counts the time up to
            // now, which must not be credited again.
            row.Budget = available - increase;
            row.BudgetAtMs = now;
            row.UpdatedAtMs = now;
            row.Version++;
            if (!isNew)
            {
                // False means the row changed since it was read. The next attempt compares with
                // the new value, and may end above if that is already as high.
                if (await PlatformScores.WriteAsync(db, row, version, ct))
                    return Results.Json(new ScoreSubmissionResult(row.Value), ContractJson.Options);
                continue;
            }
            db.PlatformScores.Add(row);
            try
            {
                await db.SaveChangesAsync(ct);
                return Results.Json(new ScoreSubmissionResult(row.Value), ContractJson.Options);
            }
            catch (DbUpdateException)
            {
                // The first report raced another: read what it stored and go again.
                db.ChangeTracker.Clear();
            }
        }
        // Sixteen lost races in a row; this request stored nothing, so the client can send the
        // same score again.
        return new Refusal(StatusCodes.Status409Conflict, ErrorReasons.Conflict, "the score is being reported by other requests: try again").ToResult();
    }

    /// <summary>
    /// Selects the one column, so the player row is neither loaded whole nor tracked by the context
    /// that later saves the score.
    /// </summary>
    private static Task<long> PlayerCreatedAsync(ServerDbContext db, string playerId, CancellationToken ct) =>
        db.Players.Where(p => p.PlayerId == playerId).Select(p => p.CreatedAtMs).FirstOrDefaultAsync(ct);
}

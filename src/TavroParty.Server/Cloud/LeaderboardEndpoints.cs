/*
 * Serves the weekly leaderboard documents over HTTP: one by user id, the top of one tier, and
 * whole or partial writes. Reads by id go to the database, while the tier query is answered
 * through the shared TierTopCache. PUT and PATCH both run WriteAsync, which reads the record, has
 * LeaderboardWriteRules.Apply check and change it in memory, then saves it on condition that its
 * version is unchanged, or starts again. After a save the cache must be told through
 * TierTopCache.Written, or the list could keep showing the old top until its time to live ends.
 */
using System.Security.Claims;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Hosting;
using TavroParty.Server.Storage;
using F = TavroParty.Online.Client.Contract.LeaderboardFields;

namespace TavroParty.Server.Cloud;

/// <summary>
/// The "Leaderboards" collection: anyone signed in reads any document and the tier query; a player writes
/// only their own document, through <see cref="LeaderboardWriteRules"/>.
/// </summary>
public static class LeaderboardEndpoints
{
    /// <summary>
    /// Compared by exact case, so "Limit" is refused as unknown although a query lookup itself
    /// ignores case.
    /// </summary>
    private static readonly HashSet<string> QueryParameters = ["where", "equals", "orderBy", "direction", "limit"];

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/cloud/v1/leaderboards").RequireAuthorization(Policies.Cloud).WithTags("Cloud: Leaderboards");

        group.MapGet("/{userId}", async (string userId, ServerDbContext db, CancellationToken ct) =>
        {
            var row = await LeaderboardRecords.FindAsync(db, userId, ct);
            return row == null ? Refusal.NotFound($"no record \"{JsonBody.Shorten(userId)}\"").ToResult() : LeaderboardDocuments.One(row);
        }).Produces<DocumentWire>().Produces<ErrorResponse>(404);

        group.MapPut("/{userId}", (string userId, HttpContext http, ServerDbContext db, TierTopCache tops, IOptions<ServerOptions> o, TimeProvider time, CancellationToken ct) =>
            WriteAsync(userId, wholeDocument: true, http, db, tops, o.Value, time, ct))
            .Accepts<Dictionary<string, object>>("application/json").Produces<DocumentWire>().Produces<ErrorResponse>(400);

        group.MapPatch("/{userId}", (string userId, HttpContext http, ServerDbContext db, TierTopCache tops, IOptions<ServerOptions> o, TimeProvider time, CancellationToken ct) =>
            WriteAsync(userId, wholeDocument: false, http, db, tops, o.Value, time, ct))
            .Accepts<Dictionary<string, object>>("application/json").Produces<DocumentWire>().Produces<ErrorResponse>(400);

        group.MapGet("/", QueryAsync).Produces<QueryWire>().Produces<ErrorResponse>(400);
    }

    private static async Task<IResult> QueryAsync(HttpContext http, TierTopCache tops, CancellationToken ct)
    {
        var q = http.Request.Query;
        foreach (var key in q.Keys)
        {
            if (!QueryParameters.Contains(key))
                return Refusal.BadRequest(ErrorReasons.InvalidRequest, $"unknown query parameter \"{JsonBody.Shorten(key)}\"").ToResult();
        }
        // An absent where or orderBy compares unequal and is refused too; direction alone may be
        // left out, since the order is descending anyway.
        if (q["where"] != F.WeeklyTier || q["orderBy"] != F.WeeklyScore || (q["direction"].Count > 0 && q["direction"] != "desc"))
            return Refusal.BadRequest(ErrorReasons.UnindexedQuery, $"the collection answers only where={F.WeeklyTier}&orderBy={F.WeeklyScore}&direction=desc").ToResult();
        // Tier numbers run from BestTier, the lowest, up to EntryTier. NumberStyles.None takes
        // digits alone, so "+3", " 3" and a missing value fail to parse.
        if (!int.TryParse(q["equals"], System.Globalization.NumberStyles.None, null, out int tier) || tier < F.BestTier || tier > F.EntryTier)
            return Refusal.BadRequest(ErrorReasons.OutOfRange, $"equals must be a tier from {F.BestTier} to {F.EntryTier}").ToResult();
        if (!int.TryParse(q["limit"], System.Globalization.NumberStyles.None, null, out int limit) || limit < 1)
            return Refusal.BadRequest(ErrorReasons.OutOfRange, "limit must be a whole number from 1").ToResult();
        if (limit > F.QueryMaxLimit)
            return Refusal.BadRequest(ErrorReasons.LimitTooLarge, $"limit is at most {F.QueryMaxLimit}").ToResult();
        // The cache holds the top QueryMaxLimit rows of a tier whatever limit was asked, so
        // requests with different limits share one read. That is why a larger limit is refused
        // above.
        return LeaderboardDocuments.List(await tops.TopAsync(tier, ct), limit);
    }

    private static async Task<IResult> WriteAsync(string userId, bool wholeDocument, HttpContext http, ServerDbContext db, TierTopCache tops,
        ServerOptions options, TimeProvider time, CancellationToken ct)
    {
        if (userId != http.User.FindFirstValue("sub"))
            return Refusal.Forbidden(ErrorReasons.NotOwner, "a player writes only their own record").ToResult();
        var (fields, bad) = await JsonBody.ReadObjectAsync(http.Request, options.Rules.DocumentBodyBytes, null, ct);
        if (bad != null)
            return bad.ToResult();
        // Two writes of one player racing: the record's version makes the later one read again and re-check.
        for (int attempt = 0; attempt < 16; attempt++)
        {
            // Read afresh on each attempt, so that the rules judge the scores, tier and budget
            // that the racing write left behind.
            var row = await LeaderboardRecords.FindAsync(db, userId, ct);
            bool isNew = row == null;
            if (isNew && !wholeDocument)
                return Refusal.NotFound("the record does not exist yet: write it whole first").ToResult();
            row ??= new LeaderboardRecordRow { UserId = userId };
            // Taken before Apply, which increments row.Version; the conditional update below needs
            // the number that was read.
            long version = row.Version;
            var refusal = LeaderboardWriteRules.Apply(row, isNew, wholeDocument, fields!, time.GetUtcNow().ToUnixTimeMilliseconds(), options.Rules);
            if (refusal != null)
                return refusal.ToResult();
            if (isNew)
            {
                db.Leaderboards.Add(row);
                try
                {
                    await db.SaveChangesAsync(ct);
                    // Reported after the save: a top reloaded before the row was stored would be
                    // cached without it.
                    tops.Written(row.WeeklyTier, row.UserId, row.WeeklyScore);
                    return LeaderboardDocuments.One(row, StatusCodes.Status201Created);
                }
                catch (DbUpdateException)
                {
                    // Created meanwhile by a racing request: apply this write to that record instead.
                    db.ChangeTracker.Clear();
                    // The next pass finds the record, so it is checked as an update against the
                    // stored tier and budget, and success answers without the 201 status.
                    continue;
                }
            }
            // One conditional UPDATE: it lands only on the version the rules were checked against.
            if (await LeaderboardRecords.WriteAsync(db, row, version, ct))
            {
                tops.Written(row.WeeklyTier, row.UserId, row.WeeklyScore);
                return LeaderboardDocuments.One(row);
            }
        }
        // Reached when all 16 attempts lost their race; nothing of this request has been stored.
        return new Refusal(StatusCodes.Status409Conflict, ErrorReasons.Conflict, "the record is being written by other requests: try again").ToResult();
    }
}

/*
 * Takes a batch of analytics events from a signed-in cloud user and stores it whole or not at all.
 * The handler that Map registers checks the body and the batch size, then hands each array element
 * to Read, which either returns a refusal or fills in a row. The first refusal ends the request
 * before a row reaches the database. Event names and parameter names go through the same check,
 * IsName, with different length limits.
 */
using System.Security.Claims;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Hosting;
using TavroParty.Server.Storage;

namespace TavroParty.Server.Cloud;

/// <summary>Analytics ingest: bounded batches of named events with integer, floating-point or string parameters.</summary>
public static class AnalyticsEndpoints
{
    public const int MaxParameters = 25;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/cloud/v1/analytics/events", async (HttpContext http, ServerDbContext db, IOptions<ServerOptions> o, TimeProvider time, CancellationToken ct) =>
        {
            var rules = o.Value.Rules;
            var (fields, bad) = await JsonBody.ReadObjectAsync(http.Request, rules.AnalyticsBodyBytes, ["events"], ct);
            if (bad != null)
                return bad.ToResult();
            if (!fields!.TryGetValue("events", out var list) || list.ValueKind != JsonValueKind.Array)
                return Refusal.BadRequest(ErrorReasons.WrongType, "\"events\" must be an array").ToResult();
            // Counted before the row list is allocated, so its capacity stays within the batch
            // limit. An empty batch gets the same refusal reason as an oversized one.
            int count = list.GetArrayLength();
            if (count == 0 || count > rules.AnalyticsBatchMax)
                return Refusal.BadRequest(ErrorReasons.LimitTooLarge, $"a batch holds 1 to {rules.AnalyticsBatchMax} events").ToResult();
            // The user id comes from the session's claim, not the body, so an event cannot name
            // another user as its sender.
            var user = http.User.FindFirstValue("sub")!;
            // Read once for the batch: its rows share one receive time, and events without a
            // timestamp take it as their occurrence time too.
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var rows = new List<AnalyticsEventRow>(count);
            foreach (var e in list.EnumerateArray())
            {
                var refusal = Read(e, user, now, out var row);
                if (refusal != null)
                    return refusal.ToResult();
                rows.Add(row!);
            }
            // Reached only when every event has passed; the single save then writes the rows
            // together.
            db.AnalyticsEvents.AddRange(rows);
            await db.SaveChangesAsync(ct);
            return Results.Json(new AnalyticsBatchResult(rows.Count), ContractJson.Options);
        }).RequireAuthorization(Policies.Cloud).WithTags("Cloud: Analytics")
          .Accepts<AnalyticsBatch>("application/json").Produces<AnalyticsBatchResult>().Produces<ErrorResponse>(400);
    }

    /// <summary>
    /// Only ASCII letters, digits and '_' pass: "round_end" does, "round-end" and an empty string
    /// do not.
    /// </summary>
    private static bool IsName(string s, int max)
    {
        if (s.Length == 0 || s.Length > max)
            return false;
        foreach (var c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Turns one event into a row. Either the refusal is returned and row is null, or null is
    /// returned and row is set; the handler's row! depends on this.
    /// </summary>
    private static Refusal? Read(JsonElement e, string user, long now, out AnalyticsEventRow? row)
    {
        row = null;
        if (e.ValueKind != JsonValueKind.Object)
            return Refusal.BadRequest(ErrorReasons.WrongType, "each event must be an object");
        string? name = null;
        long occurred = now;
        var parameters = new JsonObject();
        var seen = new HashSet<string>();
        foreach (var p in e.EnumerateObject())
        {
            // JsonElement enumerates repeated properties, so without this set a second "name"
            // would replace the first and a second "parameters" would merge into it.
            if (!seen.Add(p.Name))
                return Refusal.BadRequest(ErrorReasons.DuplicateField, $"event field \"{JsonBody.Shorten(p.Name)}\" appears twice");
            switch (p.Name)
            {
                case "name":
                    if (p.Value.ValueKind != JsonValueKind.String || !IsName(p.Value.GetString()!, 100))
                        return Refusal.BadRequest(ErrorReasons.InvalidRequest, "an event name is 1-100 letters, digits or '_'");
                    name = p.Value.GetString();
                    break;
                case "timestamp":
                    if (p.Value.ValueKind == JsonValueKind.Null)
                        break;
                    if (p.Value.ValueKind != JsonValueKind.String || !p.Value.TryGetDateTimeOffset(out var at))
                        return Refusal.BadRequest(ErrorReasons.WrongType, "an event timestamp is an ISO 8601 date-time");
                    // The offset is folded into UTC milliseconds: 1970-01-01T01:00:01+01:00
                    // becomes 1000.
                    occurred = at.ToUnixTimeMilliseconds();
                    break;
                case "parameters":
                    if (p.Value.ValueKind == JsonValueKind.Null)
                        break;
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        return Refusal.BadRequest(ErrorReasons.WrongType, "event parameters are an object");
                    foreach (var param in p.Value.EnumerateObject())
                    {
                        if (!IsName(param.Name, 40))
                            return Refusal.BadRequest(ErrorReasons.InvalidRequest, "a parameter name is 1-40 letters, digits or '_'");
                        if (parameters.ContainsKey(param.Name))
                            return Refusal.BadRequest(ErrorReasons.DuplicateField, $"parameter \"{param.Name}\" appears twice");
                        // Checked before adding, so the 25th parameter is stored and the 26th
                        // refused.
                        if (parameters.Count >= MaxParameters)
                            return Refusal.BadRequest(ErrorReasons.LimitTooLarge, $"an event has at most {MaxParameters} parameters");
                        switch (param.Value.ValueKind)
                        {
                            // Integers are tried first to keep them exact. 3 is stored as a long,
                            // while 3.5 or a number beyond the 64-bit range falls through to the
                            // double case.
                            case JsonValueKind.Number when param.Value.TryGetInt64(out var l):
                                parameters[param.Name] = l;
                                break;
                            // A number such as 1e400 parses to infinity, which JSON cannot hold,
                            // so it drops to the refusal below.
                            case JsonValueKind.Number when param.Value.TryGetDouble(out var d) && double.IsFinite(d):
                                parameters[param.Name] = d;
                                break;
                            case JsonValueKind.String when param.Value.GetString()!.Length <= 100:
                                parameters[param.Name] = param.Value.GetString();
                                break;
                            // Also catches booleans, nulls, nested objects and arrays, and strings
                            // that are too long.
                            default:
                                return Refusal.BadRequest(ErrorReasons.WrongType, $"parameter \"{param.Name}\" must be a number or a string of at most 100 characters");
                        }
                    }
                    break;
                default:
                    return Refusal.BadRequest(ErrorReasons.UnknownField, $"unknown event field \"{JsonBody.Shorten(p.Name)}\"");
            }
        }
        // Tested after the loop because fields may come in any order; name is the only required
        // one.
        if (name == null)
            return Refusal.BadRequest(ErrorReasons.MissingField, "an event needs a name");
        // An event without parameters stores "{}", not null.
        row = new AnalyticsEventRow { UserId = user, Name = name, ParametersJson = parameters.ToJsonString(), OccurredAtMs = occurred, ReceivedAtMs = now };
        return null;
    }
}

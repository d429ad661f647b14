/*
 * Drives a running test server over HTTP with requests built from nested CsCheck generators. The
 * small generators make wrong values, BadField and BadDocument wrap them into record bodies, and
 * Requests turns them into Spec entries saying what to send and with which token. The test creates
 * two players and a known score, takes a text snapshot of the database, sends the specs eight at a
 * time and tallies the statuses in shared concurrent collections. The set-up has to come first,
 * because the specs embed the players' ids and BadField counts on the 1,000 points stored there.
 */
using System.Collections.Concurrent;
using CsCheck;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using TavroParty.Server.Storage;

namespace TavroParty.Server.Tests;

/// <summary>
/// Ten thousand generated requests, each broken in at least one way (bad token, someone else's record, a
/// body no rule accepts, a query off the index, an unknown path): none may be accepted, none may fail the
/// server, and the stored data must be exactly as before.
/// </summary>
public sealed class RandomInputTests
{
    /// <summary>
    /// Names a token rather than holding one, since the real tokens exist only once the owner has
    /// signed in; the send loop maps Games and Cloud to the owner's two sessions, and None to no
    /// Authorization header.
    /// </summary>
    private enum Token { None, Garbage, Games, Cloud }

    /// <summary>
    /// Kind labels the request in the failure message. For admin requests it also carries the key
    /// to send, behind the prefix "wrong admin key ", so that prefix must stay the same here, in
    /// Requests and in the send loop.
    /// </summary>
    private sealed record Spec(string Kind, string Method, string Path, string? Body, Token Token);

    /// <summary>
    /// Fields a player's own write may not contain. BadField pairs each with a random whole number,
    /// so the refusal has to come from the field's name whatever the value.
    /// </summary>
    private static readonly string[] Backend = ["qevLastWeekScore", "qevLastWeekTier", "qevLastWeekTierPosition", "qevLastWeekPosition", "isHousePlayer"];

    /// <summary>
    /// The last character is a comma, and strict JSON cannot end in one, so the text stays
    /// unparsable whatever the random part holds, even a closing brace.
    /// </summary>
    private static readonly Gen<string> Garbage = Gen.String[Gen.Char, 0, 40].Select(s => "{" + s + ",");

    /// <summary>
    /// Covers wrong JSON kinds, a number beyond the range of double (1e400), twenty-digit integers
    /// beyond the range of long in both directions, and fractions such as 12.5.
    /// </summary>
    private static readonly Gen<string> NotAWholeNumber = Gen.OneOf(
        Gen.Const("\"12\""), Gen.Const("true"), Gen.Const("[]"), Gen.Const("{}"), Gen.Const("null"), Gen.Const("1e400"),
        Gen.Const("99999999999999999999"), Gen.Const("-99999999999999999999"), Gen.Int[1, 1000].Select(i => i + ".5"));

    /// <summary>
    /// Each is JSON that parses, so the name rule itself has to refuse it: a control character,
    /// angle brackets, 17 characters or more, a text-direction override, blanks, nothing at all, or
    /// a bare number.
    /// </summary>
    private static readonly Gen<string> BadName = Gen.OneOf(
        Gen.String[Gen.Char.AlphaNumeric, 0, 10].Select(s => "\"" + s + "\\u0007\""),
        Gen.String[Gen.Char.AlphaNumeric, 0, 10].Select(s => "\"<" + s + ">\""),
        Gen.String[Gen.Char.AlphaNumeric, 17, 200].Select(s => "\"" + s + "\""),
        Gen.Const("\"\\u202E\""), Gen.Const("\"   \""), Gen.Const("\"\""), Gen.Int.Select(i => i.ToString()));

    /// <summary>
    /// The first two arrays have one to four or at least six entries, never five. The third has
    /// five but puts 100 or more in one slot: i = 2 and v = 100 give [0,0,100,0,6]. The rest are
    /// five strings, an object and a single number.
    /// </summary>
    private static readonly Gen<string> BadCostume = Gen.OneOf(
        Gen.Int[0, 5].Array[1, 4].Select(a => "[" + string.Join(',', a) + "]"),
        Gen.Int[0, 5].Array[6, 600].Select(a => "[" + string.Join(',', a) + "]"),
        Gen.Select(Gen.Int[0, 4], Gen.Int[100, int.MaxValue], (i, v) => "[" + string.Join(',', new[] { 0, 0, 27, 0, 6 }.Select((x, j) => j == i ? v : x)) + "]"),
        Gen.Const("[\"1\",\"2\",\"30\",\"4\",\"10\"]"), Gen.Const("{}"), Gen.Const("5"));

    /// <summary>One field no rule accepts, given the record holds 1,000 points in tier 10.</summary>
    private static readonly Gen<(string Field, string Part)> BadField = Gen.OneOf(
        NotAWholeNumber.Select(v => ("qevWeeklyScore", $"\"qevWeeklyScore\":{v}")),
        NotAWholeNumber.Select(v => ("qevAllTimeScore", $"\"qevAllTimeScore\":{v}")),
        Gen.Long[0, 999].Select(v => ("qevAllTimeScore", $"\"qevAllTimeScore\":{v}")),
        Gen.Long[1, 999].Select(v => ("qevWeeklyScore", $"\"qevWeeklyScore\":{v}")),
        Gen.Long[10_000_000_000_000, long.MaxValue].Select(v => ("qevAllTimeScore", $"\"qevAllTimeScore\":{v}")),
        Gen.OneOf(Gen.Long[long.MinValue, 9], Gen.Long[11, long.MaxValue]).Select(v => ("qevWeeklyTier", $"\"qevWeeklyTier\":{v}")),
        Gen.Const(("qevIsWeeklyReset", "\"qevIsWeeklyReset\":true")),
        NotAWholeNumber.Select(v => ("qevIsWeeklyReset", $"\"qevIsWeeklyReset\":{v}")),
        BadName.Select(v => ("qevPlayerName", $"\"qevPlayerName\":{v}")),
        BadCostume.Select(v => ("qevCostumeIDs", $"\"qevCostumeIDs\":{v}")),
        Gen.String[Gen.Char.AlphaNumeric, 1, 30].Select(s => ("x_" + s, $"\"x_{s}\":1")),
        Gen.Select(Gen.Int[0, Backend.Length - 1], Gen.Long, (i, v) => (Backend[i], $"\"{Backend[i]}\":{v}")));

    /// <summary>
    /// When withValid is set, a good name precedes the bad field, so a document that is only partly
    /// wrong must be refused whole. The name is left out when the bad field is the name itself,
    /// which would otherwise put the same key in twice.
    /// </summary>
    private static readonly Gen<string> BadDocument = Gen.OneOf(
        Garbage,
        Gen.Const("[]"), Gen.Const("null"), Gen.Const("\"qev\""), Gen.Const("{}"),
        Gen.Select(BadField, Gen.Bool, (bad, withValid) =>
            "{" + (withValid && bad.Field != "qevPlayerName" ? "\"qevPlayerName\":\"Valid\"," : "") + bad.Part + "}"));

    /// <summary>
    /// Each entry departs in one respect from the query for tier 10 by weekly score with a limit of
    /// 50: the filter field, the sort field, a limit above 100 or below 1, a tier outside 1 to 10,
    /// an extra parameter, or ascending order.
    /// </summary>
    private static readonly Gen<string> BadQuery = Gen.OneOf(
        Gen.String[Gen.Char.AlphaNumeric, 1, 20].Select(f => $"where={f}&equals=10&orderBy=qevWeeklyScore&limit=50"),
        Gen.String[Gen.Char.AlphaNumeric, 1, 20].Select(f => $"where=qevWeeklyTier&equals=10&orderBy={f}&limit=50"),
        Gen.Int[101, int.MaxValue].Select(l => $"where=qevWeeklyTier&equals=10&orderBy=qevWeeklyScore&limit={l}"),
        Gen.Int[int.MinValue, 0].Select(l => $"where=qevWeeklyTier&equals=10&orderBy=qevWeeklyScore&limit={l}"),
        Gen.OneOf(Gen.Int[int.MinValue, 0], Gen.Int[11, int.MaxValue]).Select(t => $"where=qevWeeklyTier&equals={t}&orderBy=qevWeeklyScore&limit=50"),
        Gen.String[Gen.Char.AlphaNumeric, 1, 10].Select(p => $"where=qevWeeklyTier&equals=10&orderBy=qevWeeklyScore&limit=50&{p}=1"),
        Gen.Const("where=qevWeeklyTier&equals=10&orderBy=qevWeeklyScore&direction=asc&limit=50"));

    /// <summary>
    /// Takes the ids of live accounts so that a refusal cannot come from a missing record or
    /// player: ownId exists and belongs to the sender, otherId exists and belongs to someone else,
    /// and playerId is registered but gets wrong secrets.
    /// </summary>
    private static Gen<Spec> Requests(string ownId, string otherId, string playerId)
    {
        var doc = "cloud/v1/leaderboards/";
        // Each family keeps the rest of the request plausible so that its own fault is what gets
        // refused. Random ids are escaped to stay one path segment, random player ids are
        // serialized so that the body still parses, and the "x" after a board id keeps it from
        // matching a board that ends in 1.
        return Gen.OneOf(
            Gen.Select(BadDocument, Gen.Bool, (b, put) => new Spec("bad document", put ? "PUT" : "PATCH", doc + ownId, b, Token.Cloud)),
            Gen.OneOf(Gen.Const(otherId), Gen.String[Gen.Char, 1, 30].Select(Uri.EscapeDataString)).Select(id =>
                new Spec("someone else's record", "PATCH", doc + id, "{\"qevPlayerName\":\"Zed\"}", Token.Cloud)),
            Gen.OneOf(Gen.Const(Token.None), Gen.Const(Token.Garbage), Gen.Const(Token.Games)).Select(t =>
                new Spec("no cloud session", "PATCH", doc + ownId, "{\"qevPlayerName\":\"Zed\"}", t)),
            Gen.OneOf(Gen.Const(Token.None), Gen.Const(Token.Garbage), Gen.Const(Token.Games)).Select(t =>
                new Spec("no cloud session for a read", "GET", doc + ownId, null, t)),
            BadQuery.Select(q => new Spec("query off the index", "GET", "cloud/v1/leaderboards?" + q, null, Token.Cloud)),
            Gen.OneOf(Gen.String[Gen.Char.AlphaNumeric, 1, 100].Select(c => $"{{\"serverAuthCode\":\"{c}\"}}"), Garbage, Gen.Const("{\"serverAuthCode\":5}"))
                .Select(b => new Spec("bad code", "POST", "cloud/v1/auth/signin", b, Token.None)),
            Gen.OneOf(
                Gen.String[Gen.Char.AlphaNumeric, 32, 100].Select(s => $"{{\"playerId\":\"{playerId}\",\"secret\":\"{s}\"}}"),
                Gen.String[Gen.Char.AlphaNumeric, 0, 31].Select(s => $"{{\"playerId\":\"{playerId}\",\"secret\":\"{s}\"}}"),
                Gen.String[Gen.Char, 1, 20].Select(s => $"{{\"playerId\":{System.Text.Json.JsonSerializer.Serialize(s + "!")},\"secret\":\"{new string('s', 40)}\"}}"),
                Garbage).Select(b => new Spec("bad installation credential", "POST", "games/v1/players/authenticate", b, Token.None)),
            Gen.OneOf(NotAWholeNumber.Select(v => $"{{\"score\":{v}}}"), Gen.Long[10_000_000_000_000, long.MaxValue].Select(v => $"{{\"score\":{v}}}"), Garbage, Gen.Const("{\"score\":-1}"))
                .Select(b => new Spec("bad score report", "POST", "games/v1/leaderboards/tavroAllTimeScore1/scores", b, Token.Games)),
            Gen.String[Gen.Char.AlphaNumeric, 1, 30].Select(id => new Spec("unknown board", "POST", $"games/v1/leaderboards/{id}x/scores", "{\"score\":1}", Token.Games)),
            Gen.OneOf(Gen.Int[101, 300].Select(n => "{\"playerIds\":[" + string.Join(',', Enumerable.Repeat("\"p\"", n)) + "]}"), Gen.Const("{\"playerIds\":[1,2]}"), Garbage)
                .Select(b => new Spec("bad lookup", "POST", "games/v1/players/lookup", b, Token.Games)),
            Gen.OneOf(Gen.Const("{\"events\":[]}"), Gen.String[Gen.Char.AlphaNumeric, 0, 10].Select(s => $"{{\"events\":[{{\"name\":\"{s} !\"}}]}}"),
                    Gen.Const("{\"events\":[{\"name\":\"A\",\"parameters\":{\"p\":[1]}}]}"), Garbage)
                .Select(b => new Spec("bad analytics", "POST", "cloud/v1/analytics/events", b, Token.Cloud)),
            Gen.Select(Gen.String[Gen.Char.AlphaNumeric, 0, 40], Gen.Bool, (k, push) => new Spec("wrong admin key " + k, "POST",
                push ? "admin/v1/push/messages" : "admin/v1/weekly/run", push ? "{\"sender\":\"x\",\"text\":\"y\"}" : null, Token.None)),
            Gen.String[Gen.Char.AlphaNumeric, 1, 30].Select(p => new Spec("unknown path", "GET", "cloud/v1/" + p + "/x", null, Token.Cloud)),
            Gen.OneOf(Gen.Const("DELETE"), Gen.Const("POST")).Select(m => new Spec("wrong method", m, doc + ownId, "{}", Token.Cloud)));
    }

    /// <summary>
    /// The status shows that a request was refused, and the snapshot shows that it left nothing
    /// behind; a handler that wrote first and refused afterwards would pass the first check and
    /// fail the second.
    /// </summary>
    [Fact]
    public async Task Ten_thousand_malformed_and_foreign_requests_are_all_refused_without_a_server_error()
    {
        await using var server = await TestServer.StartAsync();
        using var owner = await server.WithRecordAsync("Ana");
        // Bo sends nothing in the generated run. The account only provides a real record that
        // Ana's token must not be able to change.
        using var other = await server.WithRecordAsync("Bo");
        server.Time.Advance(TimeSpan.FromMinutes(1));
        // Puts the record at the 1,000 points BadField assumes, which makes its smaller scores,
        // such as 999, a step down. Without this write those scores could be legitimate.
        await owner.UpdateLeaderboardAsync(owner.CloudUserId!, new Dictionary<string, object> { ["qevWeeklyScore"] = 1_000L, ["qevAllTimeScore"] = 1_000L });
        await owner.ReportScoreAsync("tavroAllTimeScore1", 1_000);
        // Taken after all set-up writes and before the first generated request, so any difference
        // at the end comes from the requests.
        var before = await SnapshotAsync(server);

        // The fixed generator state yields the same 10,000 specs for the same ids, which helps to
        // repeat a failure. The size CsCheck also returns is not needed.
        var specs = Requests(owner.CloudUserId!, other.CloudUserId!, owner.Player!.PlayerId).Array[10_000]
            .Generate(new PCG(7, 20261224), null, out _);
        // Up to eight callbacks run at once, so the failures and status counts use concurrent
        // collections, and the plain counter is changed only through Interlocked.
        var wrong = new ConcurrentBag<string>();
        int refused = 0;
        var statuses = new ConcurrentDictionary<int, int>();
        await Parallel.ForEachAsync(specs, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (spec, _) =>
        {
            // The garbage value has the three dotted parts of a JWT, so it looks like a token at
            // first glance. None falls to the last arm, and the request then goes out without an
            // Authorization header.
            string? token = spec.Token switch
            {
                Token.Garbage => "eyJhbGciOiJIUzI1NiJ9.e30.bad",
                Token.Games => owner.Player!.Token,
                Token.Cloud => owner.Cloud!.Token,
                _ => null,
            };
            using var request = new HttpRequestMessage(new HttpMethod(spec.Method), new Uri(server.BaseAddress, spec.Path));
            if (token != null)
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            // Cuts the key back out of Kind: "wrong admin key abc" sends "abc". The header is
            // added without validation so that the client does not reject an odd value before the
            // server sees it.
            if (spec.Kind.StartsWith("wrong admin key", StringComparison.Ordinal))
                request.Headers.TryAddWithoutValidation("X-Admin-Key", spec.Kind["wrong admin key ".Length..]);
            if (spec.Body != null)
                request.Content = new StringContent(spec.Body, System.Text.Encoding.UTF8, "application/json");
            using var response = await Raw.Http.SendAsync(request);
            int status = (int)response.StatusCode;
            statuses.AddOrUpdate(status, 1, (_, n) => n + 1);
            // Both a 2xx (accepted) and a 5xx (server failure) land in wrong. The body is cut to
            // 200 characters there because some generated bodies are far longer.
            if (status is >= 400 and < 500)
                Interlocked.Increment(ref refused);
            else
                wrong.Add($"{status} for {spec.Kind}: {spec.Method} {spec.Path} {spec.Body?[..Math.Min(spec.Body.Length, 200)]}");
        });

        // Checked before the count because its message lists up to twenty offending requests,
        // where the count alone would only say how many are missing.
        Assert.True(wrong.IsEmpty, $"{wrong.Count} not refused with a 4xx:\n" + string.Join('\n', wrong.Take(20)));
        Assert.Equal(10_000, refused);
        // The refusals come from every layer, not from one check that stops everything.
        Assert.Superset(new HashSet<int> { 400, 401, 403, 404, 405, 409, 422 }, statuses.Keys.ToHashSet());
        // Compares text, so a failure shows which part of the data changed.
        Assert.Equal(before, await SnapshotAsync(server));
    }

    /// <summary>Everything a refused request could have touched, as text.</summary>
    private static async Task<string> SnapshotAsync(TestServer server)
    {
        // Opens its own scope, so each snapshot gets a fresh context; together with the untracked
        // queries this reads what the database holds now, not entities loaded earlier.
        using var scope = server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
        // Sorted by user id so that two snapshots of the same rows give the same text. Records are
        // serialized whole below, while players are reduced to id and name.
        var records = await db.Leaderboards.AsNoTracking().OrderBy(r => r.UserId).ToListAsync();
        var players = await db.Players.AsNoTracking().OrderBy(p => p.PlayerId).Select(p => p.PlayerId + ":" + p.DisplayName).ToListAsync();
        var scores = await db.PlatformScores.AsNoTracking().Select(s => s.PlayerId + ":" + s.Value).ToListAsync();
        // Analytics events, push messages and weekly runs enter only as counts: an added or
        // removed row shows, a changed one does not.
        return string.Join('\n', records.Select(r => System.Text.Json.JsonSerializer.Serialize(r)))
            + "\n" + string.Join(',', players) + "\n" + string.Join(',', scores)
            + $"\nanalytics {await db.AnalyticsEvents.CountAsync()} messages {await db.PushMessages.CountAsync()} weeks {await db.WeeklyRuns.CountAsync()}";
    }
}

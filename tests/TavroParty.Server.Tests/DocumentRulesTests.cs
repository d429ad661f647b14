/*
 * Drives the leaderboard endpoints of a server started afresh for each test and checks the status
 * and reason of every refusal as well as what the record holds afterwards. Writes go through the
 * typed client where a dictionary can express them, and through Raw.SendAsync where the body,
 * query or headers must be something that client would not produce. Score growth is paid from a
 * budget that fills with time, so tests move server.Time forward before they raise a score. Most
 * refusals are followed by a fresh read, because a correct error code alone would not show that
 * the record stayed untouched.
 */
using System.Net;
using TavroParty.Online.Client;
using TavroParty.Online.Client.Contract;
using F = TavroParty.Online.Client.Contract.LeaderboardFields;

namespace TavroParty.Server.Tests;

/// <summary>What a game may write to the "Leaderboards" collection, on both stores.</summary>
public sealed class DocumentRulesTests
{
    /// <summary>
    /// Feeds the theories whose rules must hold on both databases; the table of bad writes runs on
    /// the default store of StartAsync only.
    /// </summary>
    public static readonly TheoryData<StoreKind> Stores = new(StoreKind.Sqlite, StoreKind.Postgres);

    /// <summary>Each bad write, its status and reason; none may change the record.</summary>
    public static readonly TheoryData<string, string, int, string> BadWrites = new()
    {
        { "other player's record", """{"qevWeeklyScore":600}""", 403, ErrorReasons.NotOwner },
        { "backend field", """{"qevLastWeekTierPosition":1}""", 403, ErrorReasons.BackendField },
        { "house marker", """{"isHousePlayer":true}""", 403, ErrorReasons.BackendField },
        { "unknown field", """{"qevDiamonds":5}""", 400, ErrorReasons.UnknownField },
        { "duplicate field", """{"qevWeeklyScore":600,"qevWeeklyScore":700}""", 400, ErrorReasons.DuplicateField },
        { "all-time decreases", """{"qevAllTimeScore":499}""", 422, ErrorReasons.ScoreDecreased },
        { "weekly decreases but not to 0", """{"qevWeeklyScore":100}""", 422, ErrorReasons.ScoreDecreased },
        { "absurd growth", """{"qevWeeklyScore":500000000000,"qevAllTimeScore":500000000000}""", 422, ErrorReasons.ScoreTooFast },
        { "negative score", """{"qevAllTimeScore":-1}""", 400, ErrorReasons.OutOfRange },
        { "tier moved by the game", """{"qevWeeklyTier":1}""", 409, ErrorReasons.TierChanged },
        { "reset flag set by the game", """{"qevIsWeeklyReset":true}""", 403, ErrorReasons.ResetFlagTrue },
        { "control character in name", """{"qevPlayerName":"An\u0007a"}""", 400, ErrorReasons.InvalidName },
        { "markup in name", """{"qevPlayerName":"<b>Ana</b>"}""", 400, ErrorReasons.InvalidName },
        { "invisible direction change in name", """{"qevPlayerName":"Ana\u202Eevil"}""", 400, ErrorReasons.InvalidName },
        { "17-character name", """{"qevPlayerName":"ABCDEFGHIJKLMNOPQ"}""", 400, ErrorReasons.InvalidName },
        { "blank name", """{"qevPlayerName":"   "}""", 400, ErrorReasons.InvalidName },
        { "10,000-character name", "{\"qevPlayerName\":\"" + new string('A', 10_000) + "\"}", 413, ErrorReasons.BodyTooLarge },
        { "costume of 4", """{"qevCostumeIDs":[1,2,30,4]}""", 400, ErrorReasons.InvalidCostume },
        { "costume of 500", "{\"qevCostumeIDs\":[" + string.Join(',', Enumerable.Repeat(1, 500)) + "]}", 400, ErrorReasons.InvalidCostume },
        { "costume id out of range", """{"qevCostumeIDs":[1,2,99,4,10]}""", 400, ErrorReasons.InvalidCostume },
        { "costume of strings", """{"qevCostumeIDs":["1","2","30","4","10"]}""", 400, ErrorReasons.InvalidCostume },
        { "malformed JSON", """{"qevWeeklyScore":""", 400, ErrorReasons.MalformedJson },
        { "NaN", """{"qevWeeklyScore":NaN}""", 400, ErrorReasons.MalformedJson },
        { "score as text", """{"qevWeeklyScore":"600"}""", 400, ErrorReasons.WrongType },
        { "score as fraction", """{"qevWeeklyScore":600.5}""", 400, ErrorReasons.OutOfRange },
        { "number beyond 64 bits", """{"qevAllTimeScore":99999999999999999999}""", 400, ErrorReasons.OutOfRange },
        { "huge exponent", """{"qevAllTimeScore":1e400}""", 400, ErrorReasons.OutOfRange },
        { "body is an array", """[{"qevWeeklyScore":600}]""", 400, ErrorReasons.WrongType },
        { "empty object", "{}", 400, ErrorReasons.MissingField },
        { "reset flag as number", """{"qevIsWeeklyReset":0}""", 400, ErrorReasons.WrongType },
    };

    /// <summary>
    /// Each row gets its own server with two players. The owner's record is first raised to
    /// 500/500, which is the baseline the rows are written against: 499 and 100 count as decreases,
    /// 600 as growth.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadWrites))]
    public async Task A_bad_write_is_refused_with_its_reason_and_changes_nothing(string what, string body, int status, string reason)
    {
        await using var server = await TestServer.StartAsync();
        using var owner = await server.WithRecordAsync();
        using var other = await server.WithRecordAsync("Bo");
        // A new record has no budget to spend yet; without this minute the 500 points below could
        // be refused as too fast and the baseline would be missing.
        server.Time.Advance(TimeSpan.FromMinutes(1));
        await owner.UpdateLeaderboardAsync(owner.CloudUserId!, new Dictionary<string, object> { [F.WeeklyScore] = 500L, [F.AllTimeScore] = 500L });
        var before = await owner.GetLeaderboardAsync(owner.CloudUserId!);

        // The row's label doubles as a switch here: renaming "other player's record" in the table
        // would aim that write at the caller's own record and lose the ownership check.
        var target = what == "other player's record" ? other.CloudUserId! : owner.CloudUserId!;
        // Sent as raw text because a dictionary cannot carry a duplicate key, NaN, a cut-off body
        // or an array at the top. The token is the owner's in every row.
        var (got, gotReason, text, _) = await Raw.SendAsync(server.BaseAddress, HttpMethod.Patch, "cloud/v1/leaderboards/" + target, body, owner.Cloud!.Token);

        Assert.True((status, reason) == (got, gotReason), $"{what}: expected {status} {reason}, got {got} {text}");
        var after = await owner.GetLeaderboardAsync(owner.CloudUserId!);
        // Compares the complete field set, so a row that mixes a good and a bad field cannot slip
        // one of them in.
        Assert.Equal(before!.Fields, after!.Fields);
        // The other player started at 0 and must still be there, which matters most for the row
        // that aims at this record.
        var others = await owner.GetLeaderboardAsync(other.CloudUserId!);
        Assert.Equal(0L, others!.GetLong(F.WeeklyScore));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Scores_grow_within_the_budget_and_a_week_offline_syncs_in_one_write(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        using var client = await server.WithRecordAsync();
        var id = client.CloudUserId!;

        // Ten seconds after creation the budget holds 10,000 points: a big round fits, a forged jump does not.
        server.Time.Advance(TimeSpan.FromSeconds(10));
        await client.UpdateLeaderboardAsync(id, Scores(2_500, 2_500));
        // From 2,500 to 20,000 is a growth of 17,500, more than the entire 10,000 earned so far,
        // so this fails whatever the first write left over.
        var tooFast = await Assert.ThrowsAsync<OnlineRequestException>(() => client.UpdateLeaderboardAsync(id, Scores(20_000, 20_000)));
        Assert.Equal((HttpStatusCode.UnprocessableEntity, ErrorReasons.ScoreTooFast), (tooFast.Status, tooFast.Reason));

        // A week of heavy offline play (16 hours a day at 500 points a second) arrives in one merge.
        server.Time.Advance(TimeSpan.FromDays(7));
        // The session dates from before the seven-day jump of the server's clock, so the client
        // signs in anew before it writes.
        await server.SignInAgainAsync(client);
        // Comes to 201,600,000 points. Spread over the 604,800 seconds of the week that is about
        // 333 a second, well under the 1,000 a second implied by 10,000 points in ten seconds.
        long week = 7L * 16 * 3600 * 500;
        var doc = await client.UpdateLeaderboardAsync(id, Scores(2_500 + week, 2_500 + week));
        Assert.Equal(2_500 + week, doc.GetLong(F.AllTimeScore));

        // The reset sync may zero the weekly score; the all-time score never goes down.
        doc = await client.UpdateLeaderboardAsync(id, new Dictionary<string, object> { [F.WeeklyScore] = 0L });
        // Zero is the one lower weekly value that passes; the table above has 100 refused from the
        // same kind of record. The all-time score was not in the write and keeps its value.
        Assert.Equal((0L, 2_500 + week), (doc.GetLong(F.WeeklyScore), doc.GetLong(F.AllTimeScore)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_record_is_created_whole_in_the_entry_tier_with_zero_scores(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        using var client = await server.SignedInAsync();
        var id = client.CloudUserId!;

        // An update never creates: before the first full write it answers 404, even with harmless
        // zero scores.
        var partial = await Assert.ThrowsAsync<OnlineRequestException>(() => client.UpdateLeaderboardAsync(id, Scores(0, 0)));
        Assert.Equal(HttpStatusCode.NotFound, partial.Status);
        // Every refused creation starts from a fresh valid record and spoils one field, so the
        // reason returned can only belong to that field.
        var missing = TestServer.NewRecord("Ana");
        missing.Remove(F.CostumeIDs);
        Assert.Equal(ErrorReasons.MissingField, (await Assert.ThrowsAsync<OnlineRequestException>(() => client.SetLeaderboardAsync(id, missing))).Reason);
        var tierOne = TestServer.NewRecord("Ana");
        tierOne[F.WeeklyTier] = 1L;
        Assert.Equal(HttpStatusCode.Forbidden, (await Assert.ThrowsAsync<OnlineRequestException>(() => client.SetLeaderboardAsync(id, tierOne))).Status);
        var rich = TestServer.NewRecord("Ana");
        // A starting score counts as growth from nothing, and a record that does not exist yet has
        // earned no budget for it.
        rich[F.AllTimeScore] = 1_000_000L;
        Assert.Equal(ErrorReasons.ScoreTooFast, (await Assert.ThrowsAsync<OnlineRequestException>(() => client.SetLeaderboardAsync(id, rich))).Reason);
        // Shows that none of the refused attempts above left a record behind, so the creation
        // below is truly the first.
        Assert.Null(await client.GetLeaderboardAsync(id));

        var noCostume = TestServer.NewRecord("Ana");
        // An empty costume differs from an absent one: leaving the key out is refused above, while
        // an empty array is accepted and simply not stored, as the missing key below shows.
        noCostume[F.CostumeIDs] = Array.Empty<int>();
        var doc = await client.SetLeaderboardAsync(id, noCostume);
        Assert.Equal(10L, doc.GetLong(F.WeeklyTier));
        Assert.False(doc.Fields.ContainsKey(F.CostumeIDs));
        Assert.False(doc.Fields.ContainsKey(F.LastWeekTierPosition));
        Assert.Equal(false, doc.Fields[F.IsWeeklyReset]);
        // The game's merge writes the tier back unchanged.
        doc = await client.UpdateLeaderboardAsync(id, new Dictionary<string, object> { [F.WeeklyTier] = 10L, [F.CostumeIDs] = new[] { 0, 1, 27, 5, 26 }, [F.PlayerName] = "Änne 🎉" });
        // The ints sent come back as longs, since whole numbers in a document are read as 64-bit;
        // expecting ints here would fail on type, not on value.
        Assert.Equal(new List<object?> { 0L, 1L, 27L, 5L, 26L }, doc.Fields[F.CostumeIDs]);
        Assert.Equal("Änne 🎉", doc.Fields[F.PlayerName]);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Two_racing_writes_of_one_player_both_pass_the_rules_one_after_the_other(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        using var client = await server.WithRecordAsync();
        var id = client.CloudUserId!;
        server.Time.Advance(TimeSpan.FromSeconds(30));
        // 20 rounds of 1,000 points each sent at once: at most the 30,000 budget is spent, and the stored
        // score is one of the written totals, never a mix.
        var writes = Enumerable.Range(1, 20).Select(i => client.UpdateLeaderboardAsync(id, Scores(i * 1_000L, i * 1_000L))
            .ContinueWith(t => t.IsCompletedSuccessfully)).ToList();
        // The continuation turns a refused write into false, so this wait does not throw. Refusals
        // are expected: if the write of 20,000 lands first, a later 5,000 is a decrease. The
        // budget itself refuses nothing, as the highest total is 20,000 of 30,000.
        await Task.WhenAll(writes);
        var doc = await client.GetLeaderboardAsync(id);
        // Each write sets both scores to the same number, so two different values here would mean
        // that halves of two writes were combined.
        Assert.Equal(doc!.GetLong(F.WeeklyScore), doc.GetLong(F.AllTimeScore));
        Assert.Equal(0, doc.GetLong(F.AllTimeScore)!.Value % 1_000);
        // Needed because a record left at 0 would satisfy both checks above even if all the writes
        // had failed.
        Assert.Contains(writes, w => w.Result);
    }

    [Fact]
    public async Task The_tier_query_answers_only_its_indexed_form_and_bounded_limits()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.WithRecordAsync();
        string token = client.Cloud!.Token;
        // Returns only status and reason, and takes the query as text so that forms the server
        // must refuse can be sent.
        async Task<(int, string?)> Query(string q)
        {
            var (s, r, _, _) = await Raw.SendAsync(server.BaseAddress, HttpMethod.Get, "cloud/v1/leaderboards?" + q, token: token);
            return (s, r);
        }
        // The accepted form, with tier 10 and a descending weekly score; the queries after it each
        // break one part of it.
        Assert.Equal((200, null), await Query("where=qevWeeklyTier&equals=10&orderBy=qevWeeklyScore&direction=desc&limit=50"));
        Assert.Equal((400, ErrorReasons.UnindexedQuery), await Query("where=qevPlayerName&equals=10&orderBy=qevWeeklyScore&limit=50"));
        Assert.Equal((400, ErrorReasons.UnindexedQuery), await Query("where=qevWeeklyTier&equals=10&orderBy=qevAllTimeScore&limit=50"));
        Assert.Equal((400, ErrorReasons.UnindexedQuery), await Query("where=qevWeeklyTier&equals=10&orderBy=qevWeeklyScore&direction=asc&limit=50"));
        Assert.Equal((400, ErrorReasons.LimitTooLarge), await Query("where=qevWeeklyTier&equals=10&orderBy=qevWeeklyScore&limit=10000"));
        // Tier 10 is the entry tier and 11 lies just outside the range, so it is an error and not
        // an empty result.
        Assert.Equal((400, ErrorReasons.OutOfRange), await Query("where=qevWeeklyTier&equals=11&orderBy=qevWeeklyScore&limit=50"));
        // An unknown parameter is refused, not ignored.
        Assert.Equal((400, ErrorReasons.InvalidRequest), await Query("where=qevWeeklyTier&equals=10&orderBy=qevWeeklyScore&limit=50&select=secret"));
    }

    [Fact]
    public async Task A_body_of_ten_megabytes_is_refused_before_it_is_read()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.WithRecordAsync();
        var body = "{\"qevPlayerName\":\"" + new string('A', 10 << 20) + "\"}";
        // With expectContinue the client holds the body back until the server agrees to take it,
        // so the 413 can arrive without an upload. Otherwise a server that stops reading midway
        // could show up as a broken connection and hide the status.
        var (status, reason, _, _) = await Raw.SendAsync(server.BaseAddress, HttpMethod.Put, "cloud/v1/leaderboards/" + client.CloudUserId, body, client.Cloud!.Token, expectContinue: true);
        Assert.Equal((413, ErrorReasons.BodyTooLarge), (status, reason));
        // The JSON is valid and small and the score unchanged, so only the text/plain content type
        // can cause this refusal.
        var (s2, r2, _, _) = await Raw.SendAsync(server.BaseAddress, HttpMethod.Patch, "cloud/v1/leaderboards/" + client.CloudUserId, "{\"qevWeeklyScore\":0}", client.Cloud!.Token, "text/plain");
        Assert.Equal((415, ErrorReasons.UnsupportedMediaType), (s2, r2));
    }

    /// <summary>
    /// Sets both scores in one write, as the game earns weekly and all-time points together.
    /// </summary>
    private static Dictionary<string, object> Scores(long weekly, long allTime) => new() { [F.WeeklyScore] = weekly, [F.AllTimeScore] = allTime };
}

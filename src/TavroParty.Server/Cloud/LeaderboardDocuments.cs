using System.Buffers;
using System.Text.Json;
using TavroParty.Server.Storage;
using F = TavroParty.Online.Client.Contract.LeaderboardFields;

namespace TavroParty.Server.Cloud;

/// <summary>
/// A stored record as the document the game reads: last-week fields only once the weekly job has filled them.
/// Written straight to JSON, without a tree of nodes per answer: a round's write and a weekly list answer it.
/// </summary>
public static class LeaderboardDocuments
{
    public static void Write(Utf8JsonWriter w, LeaderboardRecordRow r)
    {
        w.WriteStartObject();
        w.WriteString("id", r.UserId);
        w.WriteStartObject("fields");
        w.WriteString(F.PlayerName, r.PlayerName);
        w.WriteNumber(F.WeeklyTier, r.WeeklyTier);
        w.WriteNumber(F.WeeklyScore, r.WeeklyScore);
        w.WriteNumber(F.AllTimeScore, r.AllTimeScore);
        w.WriteBoolean(F.IsWeeklyReset, r.IsWeeklyReset);
        if (r.CostumeIds != null)
        {
            w.WriteStartArray(F.CostumeIDs);
            foreach (var id in r.CostumeIds.Split(','))
                w.WriteNumberValue(long.Parse(id, System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndArray();
        }
        if (r.LastWeekScore is long lws) w.WriteNumber(F.LastWeekScore, lws);
        if (r.LastWeekTier is long lwt) w.WriteNumber(F.LastWeekTier, lwt);
        if (r.LastWeekTierPosition is long lwtp) w.WriteNumber(F.LastWeekTierPosition, lwtp);
        if (r.LastWeekPosition is long lwp) w.WriteNumber(F.LastWeekPosition, lwp);
        if (r.IsHouse) w.WriteBoolean(F.IsHousePlayer, true);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>One document as the answer.</summary>
    public static IResult One(LeaderboardRecordRow row, int status = StatusCodes.Status200OK) => new Answer(status, w => Write(w, row));

    /// <summary>The first <paramref name="count"/> documents of <paramref name="rows"/> as a query's answer.</summary>
    public static IResult List(LeaderboardRecordRow[] rows, int count) => new Answer(StatusCodes.Status200OK, w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("documents");
        for (int i = 0; i < Math.Min(count, rows.Length); i++)
            Write(w, rows[i]);
        w.WriteEndArray();
        w.WriteEndObject();
    });

    private sealed class Answer(int status, Action<Utf8JsonWriter> write) : IResult
    {
        public async Task ExecuteAsync(HttpContext http)
        {
            var buffer = new ArrayBufferWriter<byte>(512);
            using (var w = new Utf8JsonWriter(buffer))
                write(w);
            http.Response.StatusCode = status;
            http.Response.ContentType = "application/json; charset=utf-8";
            http.Response.ContentLength = buffer.WrittenCount;
            await http.Response.Body.WriteAsync(buffer.WrittenMemory, http.RequestAborted);
        }
    }
}

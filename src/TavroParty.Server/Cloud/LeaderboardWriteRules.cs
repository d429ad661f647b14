/*
 * Decides whether a set of JSON fields may be written to a leaderboard record, and applies them if
 * so. Apply checks field names first, then copies the record's values into locals, replaces those
 * the request names, charges the score growth to the record's ScoreBudget, and assigns to the
 * record last. The order of the checks matters: the weekly score is judged with the reset flag and
 * all-time score already read. Apply changes the row in memory alone; the caller saves it, using
 * the version it had before the call.
 */
using System.Text.Json;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Hosting;
using TavroParty.Server.Storage;
using F = TavroParty.Online.Client.Contract.LeaderboardFields;

namespace TavroParty.Server.Cloud;

/// <summary>
/// What a game may write to its own leaderboard document. The checks run on a copy of the values and the
/// record is changed only when all of them pass, so a refused write leaves nothing half-written.
/// </summary>
public static class LeaderboardWriteRules
{
    /// <summary>
    /// What a PUT has to contain, for an existing record as well as a new one. The reset flag is
    /// not required, so a whole document without it keeps the stored flag.
    /// </summary>
    private static readonly string[] CreationFields = [F.PlayerName, F.CostumeIDs, F.WeeklyTier, F.WeeklyScore, F.AllTimeScore];

    /// <summary>
    /// Applies <paramref name="fields"/> to <paramref name="record"/> (a new row for a creation). Returns a
    /// refusal and leaves the record untouched, or applies every field and returns null.
    /// </summary>
    public static Refusal? Apply(LeaderboardRecordRow record, bool isNew, bool wholeDocument,
        Dictionary<string, JsonElement> fields, long nowMs, RulesOptions rules)
    {
        // Names are checked before values, so one unknown or backend field refuses the whole
        // request, even when the other fields are valid.
        foreach (var name in fields.Keys)
        {
            if (F.BackendOnly.Contains(name))
                return Refusal.Forbidden(ErrorReasons.BackendField, $"\"{name}\" is written by the weekly job only");
            if (!F.GameWritable.Contains(name))
                return Refusal.BadRequest(ErrorReasons.UnknownField, $"unknown field \"{JsonBody.Shorten(name)}\"");
        }
        if (fields.Count == 0)
            return Refusal.BadRequest(ErrorReasons.MissingField, "no field to write");
        if (wholeDocument)
        {
            foreach (var name in CreationFields)
            {
                if (!fields.ContainsKey(name))
                    return Refusal.BadRequest(ErrorReasons.MissingField, $"a whole document needs \"{name}\"");
            }
        }

        // Starting from the stored values makes a partial write work: a field the request leaves
        // out is written back as it was.
        string name1 = record.PlayerName;
        string? costume = record.CostumeIds;
        long weekly = record.WeeklyScore, allTime = record.AllTimeScore;
        bool reset = record.IsWeeklyReset;

        if (fields.TryGetValue(F.PlayerName, out var e))
        {
            if (e.ValueKind != JsonValueKind.String)
                return Refusal.BadRequest(ErrorReasons.WrongType, $"\"{F.PlayerName}\" must be a string");
            name1 = e.GetString()!;
            var problem = NameRules.Problem(name1);
            if (problem != null)
                return Refusal.BadRequest(ErrorReasons.InvalidName, problem);
        }
        if (fields.TryGetValue(F.CostumeIDs, out e))
        {
            // An empty array gives null here, which clears the stored costume; leaving the field
            // out keeps it.
            var refusal = ReadCostume(e, out costume);
            if (refusal != null)
                return refusal;
        }
        if (fields.TryGetValue(F.WeeklyTier, out e))
        {
            var refusal = JsonBody.Long(e, F.WeeklyTier, out long tier);
            if (refusal != null)
                return refusal;
            // The tier can be confirmed but not changed by a game. If the weekly job moved the
            // record from tier 5 to 4, a write still saying 5 gets the 409 and has to read the
            // record again.
            long expected = isNew ? F.EntryTier : record.WeeklyTier;
            if (tier != expected)
            {
                return isNew
                    ? Refusal.Forbidden(ErrorReasons.OutOfRange, $"a new record starts in tier {F.EntryTier}")
                    : new Refusal(StatusCodes.Status409Conflict, ErrorReasons.TierChanged, $"the record is in tier {record.WeeklyTier}: read it again");
            }
        }
        if (fields.TryGetValue(F.IsWeeklyReset, out e))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return Refusal.BadRequest(ErrorReasons.WrongType, $"\"{F.IsWeeklyReset}\" must be a bool");
            if (e.ValueKind == JsonValueKind.True)
                return Refusal.Forbidden(ErrorReasons.ResetFlagTrue, $"a game only clears \"{F.IsWeeklyReset}\"");
            // Set before the weekly score is read, so a write that clears the flag has its weekly
            // total taken as sent, without the limit for a pending reset.
            reset = false;
        }
        // Read before the weekly score, whose limit during a pending reset is the growth of
        // allTime. Without this field allTime stays at the stored value and that growth is 0.
        bool hasAllTime = fields.TryGetValue(F.AllTimeScore, out e);
        if (hasAllTime)
        {
            var refusal = ReadScore(e, F.AllTimeScore, out allTime);
            if (refusal != null)
                return refusal;
            if (allTime < record.AllTimeScore)
                return Refusal.Unprocessable(ErrorReasons.ScoreDecreased, $"\"{F.AllTimeScore}\" never decreases (stored {record.AllTimeScore})");
        }
        if (fields.TryGetValue(F.WeeklyScore, out e))
        {
            // Example with the reset pending, weekly 0 and all-time 9000 stored: a game sends
            // weekly 700 (500 from last week plus a round of 200) and all-time 9200. The limit is
            // 0 + 200, so 200 is kept, not 700.
            var refusal = ReadScore(e, F.WeeklyScore, out weekly);
            if (refusal != null)
                return refusal;
            if (weekly != 0 && weekly < record.WeeklyScore)
                return Refusal.Unprocessable(ErrorReasons.ScoreDecreased, $"\"{F.WeeklyScore}\" only decreases to 0 (stored {record.WeeklyScore})");
            // A game still running from before the week ended adds its round to last week's total; while the
            // reset is pending, only the points this write adds count for the new week.
            if (reset && weekly > record.WeeklyScore)
                weekly = Math.Min(weekly, record.WeeklyScore + Math.Max(0, allTime - record.AllTimeScore));
        }

        // The larger growth is charged, not the sum, because one round adds the same points to
        // both scores: weekly 200 to 500 and all-time 1000 to 1300 costs 300. A weekly score
        // falling to 0 costs nothing.
        long increase = Math.Max(Math.Max(0, weekly - record.WeeklyScore), Math.Max(0, allTime - record.AllTimeScore));
        // A creation has no budget, so it cannot raise a score above the new row's own. Later,
        // with 500 left, 3000 ms passed and a rate of 100 a second, 800 is available unless the
        // cap is lower.
        long available = isNew ? 0 : ScoreBudget.Available(record.Budget, record.BudgetAtMs, nowMs, rules);
        if (increase > available)
            return Refusal.Unprocessable(ErrorReasons.ScoreTooFast, $"the score grew by {increase}, more than could be earned since the last write ({available})");

        if (isNew)
        {
            record.CreatedAtMs = nowMs;
            record.WeeklyTier = F.EntryTier;
            record.WeeklyScoreAtMs = nowMs;
        }
        // The time moves when the weekly score rises or drops to 0; sending the same score again
        // leaves it alone.
        if (weekly > record.WeeklyScore || weekly == 0 && record.WeeklyScore != 0)
            record.WeeklyScoreAtMs = nowMs;
        record.PlayerName = name1;
        record.CostumeIds = costume;
        record.WeeklyScore = weekly;
        record.AllTimeScore = allTime;
        record.IsWeeklyReset = reset;
        // The available amount already includes the gain up to nowMs, so budget and time must be
        // stored together; keeping the old time would credit the same seconds twice.
        record.Budget = available - increase;
        record.BudgetAtMs = nowMs;
        record.UpdatedAtMs = nowMs;
        // Makes the version check fail for another request that read the record before this write
        // was saved.
        record.Version++;
        return null;
    }

    private static Refusal? ReadScore(JsonElement e, string name, out long value)
    {
        var refusal = JsonBody.Long(e, name, out value);
        if (refusal != null)
            return refusal;
        return value < 0 ? Refusal.BadRequest(ErrorReasons.OutOfRange, $"\"{name}\" cannot be negative") : null;
    }

    /// <summary>Five IDs in their ranges, or an empty array for a player who has no costume yet.</summary>
    private static Refusal? ReadCostume(JsonElement e, out string? costume)
    {
        costume = null;
        if (e.ValueKind != JsonValueKind.Array)
            return Refusal.BadRequest(ErrorReasons.WrongType, $"\"{F.CostumeIDs}\" must be an array");
        // The length is settled before the loop, so the index cannot run past ids.
        int count = e.GetArrayLength();
        if (count == 0)
            return null;
        if (count != F.CostumeLength)
            return Refusal.BadRequest(ErrorReasons.InvalidCostume, $"a costume is {F.CostumeLength} IDs, not {count}");
        var ids = new int[F.CostumeLength];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var (min, max) = F.CostumeRanges[i];
            // The kind is tested first because TryGetInt32 throws on anything but a number; it
            // returns false for 1.5 or a value too large for an int.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out ids[i]) || ids[i] < min || ids[i] > max)
                return Refusal.BadRequest(ErrorReasons.InvalidCostume, $"costume entry {i} must be a whole number from {min} to {max}");
            i++;
        }
        costume = string.Join(',', ids);
        return null;
    }
}

using System.Text.Json.Nodes;
using TavroParty.Online.Client.Contract;
using TavroParty.Server.Storage;
using F = TavroParty.Online.Client.Contract.LeaderboardFields;

namespace TavroParty.Server.Cloud;

/// <summary>A stored record as the document the game reads: last-week fields only once the weekly job has filled them.</summary>
public static class LeaderboardDocuments
{
    public static object ToWire(LeaderboardRecordRow r)
    {
        var fields = new JsonObject
        {
            [F.PlayerName] = r.PlayerName,
            [F.WeeklyTier] = (long)r.WeeklyTier,
            [F.WeeklyScore] = r.WeeklyScore,
            [F.AllTimeScore] = r.AllTimeScore,
            [F.IsWeeklyReset] = r.IsWeeklyReset,
        };
        if (r.CostumeIds != null)
            fields[F.CostumeIDs] = new JsonArray(r.CostumeIds.Split(',').Select(s => (JsonNode)long.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        if (r.LastWeekScore is long lws) fields[F.LastWeekScore] = lws;
        if (r.LastWeekTier is long lwt) fields[F.LastWeekTier] = lwt;
        if (r.LastWeekTierPosition is long lwtp) fields[F.LastWeekTierPosition] = lwtp;
        if (r.LastWeekPosition is long lwp) fields[F.LastWeekPosition] = lwp;
        if (r.IsHouse) fields[F.IsHousePlayer] = true;
        return new JsonObject { ["id"] = r.UserId, ["fields"] = fields };
    }
}

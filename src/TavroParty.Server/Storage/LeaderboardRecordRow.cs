namespace TavroParty.Server.Storage;

/// <summary>
/// One document of the "Leaderboards" collection. Last-week fields stay null until the first weekly job that
/// sees the record, so they are absent from the document as the game expects. The score budget (points left,
/// and when it was last topped up) bounds how fast a client-written score may grow.
/// </summary>
public sealed class LeaderboardRecordRow
{
    public string UserId { get; set; } = "";
    public string PlayerName { get; set; } = "";
    /// <summary>Five IDs as "a,b,c,d,e", or null when the player has no costume yet.</summary>
    public string? CostumeIds { get; set; }
    public int WeeklyTier { get; set; } = 10;
    public long WeeklyScore { get; set; }
    /// <summary>When the weekly score last grew: equal scores rank the player who got there first higher.</summary>
    public long WeeklyScoreAtMs { get; set; }
    public long AllTimeScore { get; set; }
    public bool IsWeeklyReset { get; set; }
    public long? LastWeekScore { get; set; }
    public long? LastWeekTier { get; set; }
    public long? LastWeekTierPosition { get; set; }
    public long? LastWeekPosition { get; set; }
    public bool IsHouse { get; set; }
    public long Budget { get; set; }
    public long BudgetAtMs { get; set; }
    public long CreatedAtMs { get; set; }
    public long UpdatedAtMs { get; set; }
    /// <summary>Raised by every write, so two writes racing on one record never both win.</summary>
    public long Version { get; set; }
}

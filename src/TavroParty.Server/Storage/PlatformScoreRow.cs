namespace TavroParty.Server.Storage;

/// <summary>A player's kept best on an all-time leaderboard of the game services, with its own score budget.</summary>
public sealed class PlatformScoreRow
{
    public string LeaderboardId { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public long Value { get; set; }
    public long UpdatedAtMs { get; set; }
    public long Budget { get; set; }
    public long BudgetAtMs { get; set; }
    public long Version { get; set; }
}

namespace TavroParty.Server.Storage;

/// <summary>
/// A leaderboard week that has been closed. Its key is the reset time, so inserting it is what makes one
/// server copy, and only one, close that week. A baseline row marks the week a fresh store started in.
/// </summary>
public sealed class WeeklyRunRow
{
    public long WeekEndingMs { get; set; }
    public long RanAtMs { get; set; }
    public int Records { get; set; }
    public bool Baseline { get; set; }
}

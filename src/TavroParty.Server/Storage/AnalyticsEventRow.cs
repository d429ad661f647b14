namespace TavroParty.Server.Storage;

/// <summary>One stored analytics event; parameters kept as the JSON object they arrived as (after checking).</summary>
public sealed class AnalyticsEventRow
{
    public long Id { get; set; }
    public string UserId { get; set; } = "";
    public string Name { get; set; } = "";
    public string ParametersJson { get; set; } = "{}";
    public long OccurredAtMs { get; set; }
    public long ReceivedAtMs { get; set; }
}

namespace TavroParty.Services;

/// <summary>Cloud analytics while no cloud is connected: events are dropped (the local event file still has them).</summary>
public sealed class NoOpCloudAnalytics : ICloudAnalytics
{
    public static readonly NoOpCloudAnalytics Instance = new();

    public void LogEvent(string eventName, IReadOnlyList<CloudAnalyticsParameter> parameters) { }

    public void LogEvent(string eventName, CloudAnalyticsParameter parameter) { }
}

namespace TavroParty.Services;

/// <summary>The cloud backend's analytics: fire and forget, parameters in the order the event gave them.</summary>
public interface ICloudAnalytics
{
    void LogEvent(string eventName, IReadOnlyList<CloudAnalyticsParameter> parameters);
}

namespace TavroParty.Services;

/// <summary>The cloud backend's analytics: fire and forget, parameters in the order the event gave them.</summary>
public interface ICloudAnalytics
{
    void LogEvent(string eventName, IReadOnlyList<CloudAnalyticsParameter> parameters);

    /// <summary>An event with one parameter (a round's score); one that keeps events keeps its own copy.</summary>
    void LogEvent(string eventName, CloudAnalyticsParameter parameter) => LogEvent(eventName, new[] { parameter });
}

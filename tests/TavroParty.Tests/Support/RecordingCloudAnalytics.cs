using TavroParty.Services;

namespace TavroParty.Tests.Support;

/// <summary>A cloud analytics that keeps what it was sent.</summary>
public sealed class RecordingCloudAnalytics : ICloudAnalytics
{
    // Room from the start, so allocation checks of the game's frames do not count the recorder growing.
    public List<(string name, IReadOnlyList<CloudAnalyticsParameter> parameters)> Events { get; } = new(1024);

    public IEnumerable<string> Names => Events.Select(e => e.name);

    public void LogEvent(string eventName, IReadOnlyList<CloudAnalyticsParameter> parameters) => Events.Add((eventName, parameters));
}

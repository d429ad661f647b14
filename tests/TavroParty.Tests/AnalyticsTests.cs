/*
 * Checks that AnalyticsManager sends each event to two places, the cloud service and a local file
 * with one JSON object per line. Each test logs through the manager, then reads the recording
 * cloud double directly and the file through WrittenEvents, which flushes first. The manager is a
 * singleton, so the constructor creates it and Dispose destroys it around each test. The naming
 * and line-formatting tests call static methods and need no logged event.
 */
using System.Text.Json;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Framework;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so every case has its own manager, temporary
/// folder and recorder.
/// </summary>
public class AnalyticsTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly string folder = Directory.CreateTempSubdirectory("tavro-events-").FullName;
    private readonly RecordingCloudAnalytics cloud = new();
    private readonly AnalyticsManager analytics;

    public AnalyticsTests()
    {
        // This manager comes first and becomes AnalyticsManager.instance, which the second-manager
        // test relies on. Folder and cloud service are replaced before anything is logged, so
        // events go to the temporary folder and the recorder.
        analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        analytics.eventFolder = folder;
        analytics.cloudAnalytics = cloud;
    }

    public void Dispose()
    {
        // The manager goes before its folder, because destroying it writes buffered events to the
        // file in that folder.
        GameObject.DestroyImmediate(analytics.gameObject);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Events are buffered, so the file is flushed before it is read. Clone detaches each element
    /// from its JsonDocument, so the result does not depend on that document's lifetime.
    /// </summary>
    private List<JsonElement> WrittenEvents()
    {
        analytics.EventFile.Flush();
        return File.ReadAllLines(analytics.EventFile.CurrentPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Ranks up to 10 keep their own number; above that the rank is rounded down to its ten and
    /// gains an "s". So 10 gives LevelReached_10 but 11 gives LevelReached_10s, and 23 gives
    /// LevelReached_20s.
    /// </summary>
    [Theory]
    [InlineData(1, "LevelReached_1")]
    [InlineData(9, "LevelReached_9")]
    [InlineData(10, "LevelReached_10")]
    [InlineData(11, "LevelReached_10s")]
    [InlineData(19, "LevelReached_10s")]
    [InlineData(20, "LevelReached_20s")]
    [InlineData(23, "LevelReached_20s")]
    [InlineData(37, "LevelReached_30s")]
    [InlineData(99, "LevelReached_90s")]
    [InlineData(100, "LevelReached_100s")]
    public void Level_events_name_the_rank_or_its_ten(int rank, string name) =>
        Assert.Equal(name, AnalyticsManager.LevelReachedEventName(rank));

    /// <summary>
    /// The two parts are joined with nothing between them; the underscore in RoundScore_FloorIsLava
    /// belongs to the base name. The spelling "Sheilds" is part of the name sent, so correcting the
    /// constant's text would break this case.
    /// </summary>
    [Theory]
    [InlineData(Constants.AnalyticEvents.NumberOfSessions, MiniGame.FoodOrNotFood, "NumberOfSessionsFoodOrNotFood")]
    [InlineData(Constants.AnalyticEvents.RoundScore_, MiniGame.FloorIsLava, "RoundScore_FloorIsLava")]
    [InlineData(Constants.AnalyticEvents.NoOfSheildsCollected, MiniGame.RiskyRiver, "NoOfSheildsCollectedRiskyRiver")]
    [InlineData(Constants.AnalyticEvents.AdViewOnContinue, MiniGame.FoodOrNotFood, "AdViewOnContinueFoodOrNotFood")]
    public void Minigame_events_append_the_minigame_name(string baseName, MiniGame game, string name) =>
        Assert.Equal(name, AnalyticsManager.MinigameEventName(baseName, game));

    [Fact]
    public void A_completed_round_sends_its_count_then_its_score_to_both_services()
    {
        analytics.LogRoundCompleted(MiniGame.FoodOrNotFood, 1234);

        Assert.Equal(new[] { "RoundsCompletedFoodOrNotFood", "RoundScore_FoodOrNotFood" }, cloud.Names);
        Assert.Empty(cloud.Events[0].parameters);
        // The int score must arrive as an integer parameter equal to one made from a long.
        Assert.Equal(new[] { CloudAnalyticsParameter.Of("Score", 1234L) }, cloud.Events[1].parameters);

        var written = WrittenEvents();
        Assert.Equal("RoundsCompletedFoodOrNotFood", written[0].GetProperty("event").GetString());
        Assert.Empty(written[0].GetProperty("params").EnumerateObject());
        Assert.Equal(1234, written[1].GetProperty("params").GetProperty("Score").GetInt32());
        Assert.True(DateTime.TryParse(written[1].GetProperty("t").GetString(), out _));
    }

    /// <summary>
    /// The single-value overload must give the same text as the map overload. The cases cover zero,
    /// a sign and both ends of int, where int.MinValue has no positive counterpart.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_one_value_event_is_written_byte_for_byte_as_the_same_event_given_as_a_map(int score)
    {
        var at = new DateTime(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc);
        Assert.Equal(AnalyticsEventFile.FormatLine(at, "RoundScore_RiskyRiver", new Dictionary<string, object> { ["Score"] = score }),
            AnalyticsEventFile.FormatLine(at, "RoundScore_RiskyRiver", CloudAnalyticsParameter.Of("Score", score)));
    }

    [Fact]
    public void Cloud_parameters_keep_the_maps_order_and_drop_kinds_it_cannot_carry()
    {
        // A list of pairs fixes the order, and "b" before "a" would expose any sorting. 3000000000
        // is above int.MaxValue (2147483647), so it must travel as a long.
        var data = new List<KeyValuePair<string, object>>
        {
            new("b", 2),
            new("a", 3000000000L),
            new("f", 1.5f),
            new("d", 2.25),
            new("s", "text"),
            new("flag", true),
            new("when", DateTime.UnixEpoch),
        };
        analytics.LogCustomEvent("Custom", data);

        var sent = Assert.Single(cloud.Events).parameters;
        // Seven entries go in and five come out: the bool and the DateTime are dropped without
        // disturbing the order of the others.
        Assert.Equal(new[] { "b", "a", "f", "d", "s" }, sent.Select(p => p.Name));
        Assert.Equal(CloudAnalyticsParameterKind.Integer, sent[1].Kind);
        Assert.Equal(3000000000L, sent[1].IntegerValue);
        Assert.Equal(CloudAnalyticsParameterKind.Float, sent[2].Kind);
        // 1.5 is exact in both float and double, so the widened value can be compared without a
        // tolerance.
        Assert.Equal(1.5, sent[2].FloatValue);
        Assert.Equal("text", sent[4].StringValue);

        // The game's own record keeps every entry, in order.
        var parameters = WrittenEvents()[0].GetProperty("params").EnumerateObject().Select(p => p.Name);
        Assert.Equal(new[] { "b", "a", "f", "d", "s", "flag", "when" }, parameters);
    }

    [Fact]
    public void Names_go_out_exactly_as_built()
    {
        analytics.LogEvent(Constants.AnalyticEvents.NumberOfAdViewsForx2Currency);
        analytics.LogLevelReached(23);
        // The quotes and the line break test the escaping: a raw break would split this event over
        // two lines of the file, and WrittenEvents would fail to parse them.
        analytics.LogCustomEvent("Odd \"name\"\n with breaks");

        Assert.Equal(new[] { "NumberOfAdViewsForx2Currency", "LevelReached_20s", "Odd \"name\"\n with breaks" }, cloud.Names);
        var written = WrittenEvents();
        Assert.Equal(3, written.Count);
        Assert.Equal("Odd \"name\"\n with breaks", written[2].GetProperty("event").GetString());
    }

    [Fact]
    public void A_second_manager_stays_inert()
    {
        var second = new GameObject("Analytics again").AddComponent<AnalyticsManager>();
        // Shares the first manager's recorder and folder, so an event let through by the second
        // manager would show up in cloud.Events.
        second.cloudAnalytics = cloud;
        second.eventFolder = folder;

        second.LogEvent("Ignored");

        Assert.True(second.isInert);
        Assert.Same(analytics, AnalyticsManager.instance);
        Assert.Empty(cloud.Events);
    }

    /// <summary>
    /// The exception from the cloud call must be caught and logged as one error, and the event must
    /// still reach the file.
    /// </summary>
    [Fact]
    public void A_failing_cloud_service_does_not_stop_the_local_record()
    {
        analytics.cloudAnalytics = new ThrowingCloudAnalytics();
        using var log = new LogCapture();

        analytics.LogEvent(Constants.AnalyticEvents.ShopVisited);

        Assert.Single(WrittenEvents());
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Destroying_the_manager_writes_what_was_buffered()
    {
        analytics.LogEvent(Constants.AnalyticEvents.LeaderboardVisited);
        // The path is read while the manager still exists. The file is then read directly, because
        // WrittenEvents would flush it and hide a missing write on destruction.
        string path = analytics.EventFile.CurrentPath;

        GameObject.DestroyImmediate(analytics.gameObject);

        Assert.Contains("LeaderboardVisited", File.ReadAllText(path));
        Assert.Null(AnalyticsManager.instance);
    }

    private sealed class ThrowingCloudAnalytics : ICloudAnalytics
    {
        public void LogEvent(string eventName, IReadOnlyList<CloudAnalyticsParameter> parameters) => throw new IOException("offline");
    }
}

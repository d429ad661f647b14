using System.Collections;
using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;
using TavroParty.Framework;

namespace TavroParty.Services;

/// <summary>
/// The one entry point for counting what players do. Each event goes to the game's own event file and
/// to the cloud analytics, both fire and forget; nothing reads analytics back. The first instance becomes
/// <see cref="instance"/>; later ones stay inert.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string FolderName = "analytics";
    /// <summary>Ranks up to this one are named by their number; higher ones by their ten ("LevelReached_20s").</summary>
    private const int LastRankNamedExactly = 10;

    public static AnalyticsManager? instance { get; internal set; }

    /// <summary>Where the event file goes; by default the "analytics" folder of the data folder. Read when the first event is logged.</summary>
    public string? eventFolder;

    public ICloudAnalytics cloudAnalytics = NoOpCloudAnalytics.Instance;

    public bool isInert { get; private set; }

    private AnalyticsEventFile? eventFile;

    /// <summary>The local event file, opened on first use.</summary>
    public AnalyticsEventFile EventFile => eventFile ??= new AnalyticsEventFile(eventFolder ?? Path.Combine(DataFolder.FolderPath, FolderName));

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            isInert = true;
            return;
        }
        instance = this;
    }

    // Opened before play, so the first event of a round (an animal's spawn) makes no garbage; a frame after
    // start, so the title card's first frame does not wait for the disk (an event before then opens it itself).
    protected override void Start()
    {
        if (isInert) return;
        StartSequence(OpenAfterAFrame());
    }

    private IEnumerator OpenAfterAFrame()
    {
        yield return null;
        try { _ = EventFile; }
        catch (Exception e) { Log.Error($"analytics: could not open the local event file: {e.Message}"); }
    }

    protected override void OnDestroy()
    {
        eventFile?.Dispose();
        if (instance == this) instance = null;
    }

    /// <summary>Sends one event to both services. Names go out exactly as given; parameters keep the map's order.</summary>
    private static readonly CloudAnalyticsParameter[] NoParameters = Array.Empty<CloudAnalyticsParameter>();

    /// <summary>
    /// An event with one parameter, kept as its values: the local line is written out with the file, off the
    /// frame, exactly as the same event given as a map.
    /// </summary>
    public void LogCustomEvent(string eventName, CloudAnalyticsParameter parameter) => Send(eventName, null, parameter, single: true);

    public void LogCustomEvent(string eventName, IEnumerable<KeyValuePair<string, object>>? eventData = null) =>
        Send(eventName, eventData, default, single: false);

    private void Send(string eventName, IEnumerable<KeyValuePair<string, object>>? eventData, CloudAnalyticsParameter one, bool single)
    {
        if (isInert) return;
        try
        {
            if (single) EventFile.Append(DateTime.UtcNow, eventName, one);
            else EventFile.Append(DateTime.UtcNow, eventName, eventData);
        }
        catch (Exception e)
        {
            Log.Error($"analytics: could not record '{eventName}' locally: {e.Message}");
        }
        try
        {
            if (single) cloudAnalytics.LogEvent(eventName, one);
            else cloudAnalytics.LogEvent(eventName, eventData == null ? NoParameters : ToCloudParameters(eventData));
        }
        catch (Exception e)
        {
            Log.Error($"analytics: the cloud analytics refused '{eventName}': {e.Message}");
        }
    }

    /// <summary>One parameter per entry in the map's order: integers, floating-point numbers and strings; other kinds are left out.</summary>
    public static List<CloudAnalyticsParameter> ToCloudParameters(IEnumerable<KeyValuePair<string, object>>? eventData)
    {
        var list = new List<CloudAnalyticsParameter>();
        if (eventData == null) return list;
        foreach (var pair in eventData)
            if (CloudAnalyticsParameter.TryConvert(pair.Key, pair.Value, out var p)) list.Add(p);
        return list;
    }

    // ---- the game's events ----

    /// <summary>An event without parameters, e.g. <see cref="Constants.AnalyticEvents.ShopVisited"/>.</summary>
    public void LogEvent(string eventName) => LogCustomEvent(eventName);

    /// <summary>A base name followed by the minigame's name, without parameters: NumberOfSessionsFoodOrNotFood.</summary>
    public void LogMinigameEvent(string baseName, MiniGame game) => LogCustomEvent(MinigameEventName(baseName, game));

    /// <summary>RoundsCompleted + minigame, then RoundScore_ + minigame with the score.</summary>
    public void LogRoundCompleted(MiniGame game, int score)
    {
        LogMinigameEvent(Constants.AnalyticEvents.RoundsCompleted, game);
        LogRoundScore(game, score);
    }

    public void LogRoundScore(MiniGame game, int score) =>
        LogCustomEvent(MinigameEventName(Constants.AnalyticEvents.RoundScore_, game),
            CloudAnalyticsParameter.Of(Constants.AnalyticEvents.ScoreParameter, score));

    public void LogLevelReached(int rank) => LogCustomEvent(LevelReachedEventName(rank));

    // Each base name's event names, one per minigame, made on first use, so a round's booking builds no name.
    private static readonly Dictionary<string, string[]> minigameEventNames = new(StringComparer.Ordinal);

    public static string MinigameEventName(string baseName, MiniGame game)
    {
        if ((uint)game >= PlayerProfileManager.MiniGameCount) return baseName + game.ToString();
        lock (minigameEventNames)
        {
            if (!minigameEventNames.TryGetValue(baseName, out var names))
            {
                names = new string[PlayerProfileManager.MiniGameCount];
                for (int i = 0; i < names.Length; i++) names[i] = baseName + ((MiniGame)i).ToString();
                minigameEventNames.Add(baseName, names);
            }
            return names[(int)game];
        }
    }

    /// <summary>LevelReached_9, LevelReached_10, LevelReached_10s for 11 to 19, LevelReached_20s for 23.</summary>
    public static string LevelReachedEventName(int rank) =>
        rank <= LastRankNamedExactly
            ? Constants.AnalyticEvents.LevelReached_ + rank.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : Constants.AnalyticEvents.LevelReached_ + (rank / 10 * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
}

namespace TavroParty.Online;

public enum LeaderboardScope
{
    AllTime = 0,
    Weekly = 1,
}

public enum LeaderboardReturnState
{
    unauthenticated = 0,
    offline = 1,
    unknown = 2,
    success = 3,
}

/// <summary>Fixed values of the leaderboards.</summary>
public static class CloudConst
{
    public const string LEADERBOARDS = "Leaderboards";
    public const long DEFAULT_TIER = 10;
    public const long TIER_I = 1, TIER_II = 2, TIER_III = 3, TIER_IV = 4, TIER_V = 5, TIER_VI = 6, TIER_VII = 7, TIER_VIII = 8, TIER_IX = 9, TIER_X = 10;
    public const int WEEKLY_LEADERBOARD_MAX_COUNT = 50;
    public const int ALL_TIME_LEADERBOARD_MAX_COUNT = 50;
    /// <summary>Rows asked of the all-time leaderboard: its first page.</summary>
    public const int ALL_TIME_PAGE = 30;
    public const string TIME_NODE = "/.info/serverTimeOffset";
}

/// <summary>One leaderboard entry, filled from the record's fields of the same names; absent fields keep their defaults.</summary>
public sealed class PlayerLeaderboardData
{
    public List<object?>? qevCostumeIDs;
    public string? qevPlayerName;
    public long qevWeeklyTier;
    public long qevWeeklyScore;
    public long qevAllTimeScore;
    public long qevLastWeekScore;
    public long qevLastWeekTier;
    public long qevLastWeekTierPosition;
    public long qevLastWeekPosition;
    public bool qevIsWeeklyReset;
    /// <summary>Only for all-time entries: the rank on the all-time leaderboard.</summary>
    public int qevAllTimeLeaderboardRank;
}

/// <summary>The last leaderboard of each kind that was fetched.</summary>
public sealed class LeaderboardData
{
    public LeaderboardMap? weeklyLeaderboardDict;
    public LeaderboardMap? allTimeSocialleaderboardDict;
}

/// <summary>A leaderboard: user id to entry, enumerated in insertion order, best first (the position is the rank).</summary>
public sealed class LeaderboardMap : IEnumerable<KeyValuePair<string, PlayerLeaderboardData>>
{
    private readonly List<KeyValuePair<string, PlayerLeaderboardData>> entries = new();
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    public bool TryGetValue(string id, out PlayerLeaderboardData data)
    {
        if (index.TryGetValue(id, out int i)) { data = entries[i].Value; return true; }
        data = null!;
        return false;
    }

    /// <summary>Adds an entry at the end; a second entry with the same id replaces the first in place.</summary>
    public void Add(string id, PlayerLeaderboardData data)
    {
        if (index.TryGetValue(id, out int i)) { entries[i] = new(id, data); return; }
        index[id] = entries.Count;
        entries.Add(new(id, data));
    }

    public KeyValuePair<string, PlayerLeaderboardData> this[int position] => entries[position];

    public List<KeyValuePair<string, PlayerLeaderboardData>>.Enumerator GetEnumerator() => entries.GetEnumerator();
    IEnumerator<KeyValuePair<string, PlayerLeaderboardData>> IEnumerable<KeyValuePair<string, PlayerLeaderboardData>>.GetEnumerator() => entries.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => entries.GetEnumerator();
}

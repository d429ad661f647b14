namespace TavroParty.Online.Client.Contract;

/// <summary>
/// Field names of a document in the "Leaderboards" collection, and the limits the server holds writes to.
/// The game writes the first five; the weekly job owns the rest.
/// </summary>
public static class LeaderboardFields
{
    public const string Collection = "Leaderboards";

    public const string PlayerName = "qevPlayerName";
    public const string CostumeIDs = "qevCostumeIDs";
    public const string WeeklyTier = "qevWeeklyTier";
    public const string WeeklyScore = "qevWeeklyScore";
    public const string AllTimeScore = "qevAllTimeScore";
    public const string IsWeeklyReset = "qevIsWeeklyReset";
    public const string LastWeekScore = "qevLastWeekScore";
    public const string LastWeekTier = "qevLastWeekTier";
    public const string LastWeekTierPosition = "qevLastWeekTierPosition";
    public const string LastWeekPosition = "qevLastWeekPosition";

    /// <summary>Set only by the server: marks a house player of a local store (never a real person).</summary>
    public const string IsHousePlayer = "isHousePlayer";

    /// <summary>Fields a game may send in an overwrite or an update.</summary>
    public static readonly IReadOnlyList<string> GameWritable =
        [PlayerName, CostumeIDs, WeeklyTier, WeeklyScore, AllTimeScore, IsWeeklyReset];

    /// <summary>Fields only the weekly job writes; a game sending one is refused.</summary>
    public static readonly IReadOnlyList<string> BackendOnly =
        [LastWeekScore, LastWeekTier, LastWeekTierPosition, LastWeekPosition, IsHousePlayer];

    public const int BestTier = 1;
    public const int EntryTier = 10;
    public const int NameMaxLength = 16;
    public const int CostumeLength = 5;

    /// <summary>Inclusive ranges of the five costume entries: gender, skin tone, torso, hair style, head.</summary>
    public static readonly IReadOnlyList<(int Min, int Max)> CostumeRanges = [(0, 1), (0, 2), (27, 47), (0, 5), (6, 26)];

    /// <summary>The one query the collection answers: a tier's weekly list, best first.</summary>
    public const int QueryMaxLimit = 100;
}

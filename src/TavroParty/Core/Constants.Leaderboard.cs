namespace TavroParty.Core;

public static partial class Constants
{
    /// <summary>
    /// Local copies of the leaderboard record's fields; each key is also the field's name in the record.
    /// The player's name is <see cref="Prefs.name"/>.
    /// </summary>
    public static class Leaderboard
    {
        /// <summary>64-bit.</summary>
        public const string allTimeScore = "qevAllTimeScore";
        /// <summary>64-bit.</summary>
        public const string weeklyScore = "qevWeeklyScore";
        /// <summary>64-bit.</summary>
        public const string weeklyLeaderboardTier = "qevWeeklyTier";
        /// <summary>64-bit.</summary>
        public const string lastWeekTier = "qevLastWeekTier";
        /// <summary>64-bit.</summary>
        public const string lastWeekTierPosition = "qevLastWeekTierPosition";
        /// <summary>64-bit.</summary>
        public const string lastWeekPosition = "qevLastWeekPosition";
        /// <summary>64-bit.</summary>
        public const string lastWeekScore = "qevLastWeekScore";
        /// <summary>Bool.</summary>
        public const string isWeeklyReset = "qevIsWeeklyReset";
        /// <summary>Int array: gender, skin tone, torso, hair style, head.</summary>
        public const string costumeIDs = "qevCostumeIDs";
    }
}

using System.Collections.Frozen;

namespace TavroParty.Services;

/// <summary>
/// What the host Tavro says in each voice line: the speech bubble shows these words, and
/// scripts/render-voice.sh reads this table (one entry a line, words in plain double quotes) to render the
/// recordings under assets/sounds/voice, so the bubble and the sound always agree.
/// </summary>
public static class HostLines
{
    /// <summary>Voice line names start with one of these; everything else in the sound list is an effect.</summary>
    public const string VoicePrefix = "VO_";
    public const string RiskyRiverVoicePrefix = "RR_VO_";

    private static readonly KeyValuePair<string, string>[] lines =
    {
        // start-up and menus
        new("VO_Welcome", "Welcome!"),
        new("VO_SplashScreen", "Welcome to Tavro Party!"),
        new("VO_TavroVexmoor", "Tavro Vexmoor!"),
        new("VO_ThisIsTavroVexmoor", "This is Tavro Vexmoor!"),
        new("VO_JoinMeForTavroVexmoor", "Join me for Tavro Vexmoor!"),
        new("VO_CanYouBeatTavro", "Can you beat Tavro?"),
        new("VO_DownloadAndPlayWithMeNow", "Download and play with me now!"),
        new("VO_LookingAwesome", "Looking awesome!"),
        new("VO_WickedOutFit", "Wicked outfit!"),
        new("VO_ILikeYourStyle", "I like your style!"),
        new("VO_LookingFresh", "Looking fresh!"),
        new("VO_CostumePurchase", "Ooh, a brand new costume!"),
        new("VO_CurrencyPurchase", "Ka-ching! Thanks a bunch!"),
        new("VO_LeaderboardReward", "A leaderboard reward, just for you!"),
        new("VO_NewLevelUnlocked", "New level unlocked!"),
        new("VO_LevelUp", "Level up!"),
        // Food or Not Food
        new("VO_FoodOrNotFood", "Food or Not Food!"),
        new("VO_SwipeTheFoodAtme", "Swipe the food at me!"),
        new("VO_FeelingHungry", "Feeling hungry?"),
        new("VO_EatNotFood", "Eat? That's not food!"),
        new("VO_UghDisgusting", "Ugh, disgusting!"),
        new("VO_WhyWouldYouEatThat", "Why would you eat that?"),
        new("VO_Gross", "Gross!"),
        new("VO_YUM", "Yum!"),
        new("VO_BLEGHH", "Bleghh!"),
        new("VO_BLAH", "Blah!"),
        new("VO_MumScoreIsTooHigh", "Mum's score is too high!"),
        // Floor Is Lava
        new("VO_FloorISLava", "The Floor is Lava!"),
        new("VO_JumpOnTheFurniture", "Jump on the furniture!"),
        new("VO_ItsGettingHotInHere", "It's getting hot in here!"),
        new("VO_FallInLava", "Into the lava!"),
        new("VO_HotHotHot", "Hot, hot, hot!"),
        new("VO_ItsBurning", "It's burning!"),
        new("VO_ThatIsHot", "That is hot!"),
        new("VO_YEOUCH", "Yeouch!"),
        new("VO_Arghhhh", "Arghhhh!"),
        new("VO_HowDidPellowickGetOnThere", "How did Pellowick get on there?"),
        // Risky River
        new("RR_VO_SharkAttack", "Shark attack!"),
        new("RR_VO_GoForSwim", "Go for a swim!"),
        new("RR_VO_PowerUp", "Power up!"),
        new("RR_VO_Ouch", "Ouch!"),
        // during a round
        new("VO_ExtraTime", "Extra time!"),
        new("VO_Energetic", "So energetic!"),
        new("VO_DontStopNow", "Don't stop now!"),
        new("VO_TimesUp", "Time's up!"),
        new("VO_FinishedSoSoon", "Finished so soon?"),
        new("VO_GameOver", "Game over!"),
        new("VO_BeatingTavroScore", "You're beating Tavro's score!"),
        new("VO_TavroPayback", "Tavro wants payback!"),
        new("VO_GenericCalloutsBad", "Oh dear, oh dear!"),
        // results
        new("VO_Results", "Results time!"),
        new("VO_LetSeeHowYouDid", "Let's see how you did!"),
        new("VO_YouBeatMyScore", "You beat my score!"),
        new("VO_Unbelievable", "Unbelievable!"),
        new("VO_WellPlayed", "Well played!"),
        new("VO_AverageScore", "Not too shabby, not too great."),
        new("VO_LowScore", "Hmm, that's a low score."),
        new("VO_NotBad", "Not bad!"),
        new("VO_YouReGettingBetter", "You're getting better!"),
        new("VO_BetterLuckNextTime", "Better luck next time!"),
        new("VO_IsThatAllYouGot", "Is that all you got?"),
        new("VO_YouWontBeatMeAgain", "You won't beat me again!"),
        new("VO_IllBeatYouThisTime", "I'll beat you this time!"),
        new("VO_Aswesome", "Awesome!"),
        new("VO_ICantBelieveIt", "I can't believe it!"),
        new("VO_NoWay", "No way!"),
        new("VO_ThatsInsane", "That's insane!"),
        new("VO_NiceOne", "Nice one!"),
        new("VO_OhNo", "Oh no!"),
        new("VO_ThatsUnExpected", "That's unexpected!"),
        new("VO_HowUnfortunate", "How unfortunate!"),
        new("VO_Congratulations", "Congratulations!"),
        new("VO_YouVeGotSkills", "You've got skills!"),
        // money
        new("VO_ClaimingBucks", "Claim your bucks!"),
        new("VO_YouVeEarnedIt", "You've earned it!"),
        new("VO_ThatsALotOfGreen", "That's a lot of green!"),
        new("VO_YouReRich", "You're rich!"),
        new("VO_LookAtAllThatMoney", "Look at all that money!"),
        new("VO_YouReHighRollerNow", "You're a high roller now!"),
    };

    private static readonly FrozenDictionary<string, string> byName = lines.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Every voice line name with its words.</summary>
    public static IReadOnlyDictionary<string, string> All => byName;

    public static int Count => lines.Length;

    /// <summary>Characters of the longest words, so the bubble can make room for any line ahead.</summary>
    public static int LongestWords { get; } = lines.Max(l => l.Value.Length);

    /// <summary>The words of a voice line, or null when the name is not one.</summary>
    public static string? Words(string name) => byName.TryGetValue(name, out string? words) ? words : null;

    /// <summary>True for names that the host speaks (they play on the voice bus and raise the speech bubble).</summary>
    public static bool IsVoiceLine(string name) =>
        name.StartsWith(VoicePrefix, StringComparison.Ordinal) || name.StartsWith(RiskyRiverVoicePrefix, StringComparison.Ordinal);
}

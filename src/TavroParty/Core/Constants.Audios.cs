/*
 * Gives each sound effect key a compile-time name, so a misspelt constant fails the build where a
 * misspelt string would only fail at lookup. There is no logic here: a caller passes one constant
 * as the key, or goes through All for the whole set. All is filled by hand with the same 116
 * constants, so a new one has to be added in both places, and the compiler does not notice when
 * the second is forgotten. As constants, the values are copied into assemblies that use them,
 * which need a rebuild after a change.
 */
namespace TavroParty.Core;

public static partial class Constants
{
    /// <summary>
    /// Sound effect names: the keys of the audio manager's effect list. Each constant is named like its value,
    /// except <see cref="VO_SplashScrren"/>, whose name keeps a long-standing typo.
    /// </summary>
    public static class Audios
    {
        // Main menu
        public const string MM_IconSelection = "MM_IconSelection";
        /// <summary>
        /// A lookup sees the value and not the constant's name. Renaming the constant affects only
        /// code, while changing the text needs the same change in the effect list.
        /// </summary>
        public const string MM_ButtonTap = "MM_ButtonTap";
        public const string MM_IAPBought = "MM_IAPBought";
        public const string MM_ClosePopup = "MM_ClosePopup";
        public const string MM_UISlide = "MM_UISlide";
        /// <summary>
        /// MM_LevelUpCelebration, MGCommon_LevelUp and VO_LevelUp are three separate keys;
        /// replacing one leaves the other two as they are.
        /// </summary>
        public const string MM_LevelUpCelebration = "MM_LevelUpCelebration";
        public const string MM_UIBounceEffect = "MM_UIBounceEffect";

        // Food or Not Food
        public const string FNF_SwipeFood = "FNF_SwipeFood";
        /// <summary>
        /// The seven FNF_ names take indexes 7 to 13 of All, after the seven MM_ names at 0 to 6. A
        /// name inserted in an earlier group shifts every later index by one.
        /// </summary>
        public const string FNF_YumFood = "FNF_YumFood";
        public const string FNF_GrossFood = "FNF_GrossFood";
        public const string FNF_CollectWatch = "FNF_CollectWatch";
        public const string FNF_PuffSmoke = "FNF_PuffSmoke";
        public const string FNF_GameOverCountDown = "FNF_GameOverCountDown";
        public const string FNF_ReadyGo = "FNF_ReadyGo";

        // Floor Is Lava
        public const string FL_Jump = "FL_Jump";
        /// <summary>
        /// FL_Jump is itself a full key and also the start of this one and the next, so a search by
        /// prefix for FL_Jump finds three names. Match the whole key to get one sound.
        /// </summary>
        public const string FL_JumpPart1 = "FL_JumpPart1";
        public const string FL_JumpPart2 = "FL_JumpPart2";
        public const string FL_FallingInLove = "FL_FallingInLove";
        public const string FL_SplashSizzle = "FL_SplashSizzle";

        // Risky River
        public const string RR_PlayerSwipe = "RR_PlayerSwipe";
        /// <summary>
        /// The RR_ prefix does not mean effects only: the four RR_VO_ voice lines at the end of the
        /// class start with it too.
        /// </summary>
        public const string RR_PlayerCollision = "RR_PlayerCollision";
        public const string RR_ElectricZap = "RR_ElectricZap";
        public const string RR_ElectricOrbPowerup = "RR_ElectricOrbPowerup";

        // Shared round screens
        public const string MGCommon_PoorScoreBoardResult = "MGCommon_PoorScoreBoardResult";
        /// <summary>
        /// The poor, average and top results are plain separate keys. No score limits are kept
        /// here, so the caller has to decide which one fits a result.
        /// </summary>
        public const string MGCommon_AverageScoreBoardResult = "MGCommon_AverageScoreBoardResult";
        public const string MGCommon_TopScoreBoardResult = "MGCommon_TopScoreBoardResult";
        public const string MGCommon_CollectCashResult = "MGCommon_CollectCashResult";
        /// <summary>
        /// This key is also the start of the seven ArrowPart keys below, so a prefix match on it
        /// returns eight names.
        /// </summary>
        public const string MGCommon_ScoreRevealCountingUp = "MGCommon_ScoreRevealCountingUp";
        public const string MGCommon_ScoreRevealCountingUpArrowPart1 = "MGCommon_ScoreRevealCountingUpArrowPart1";
        public const string MGCommon_ScoreRevealCountingUpArrowPart2 = "MGCommon_ScoreRevealCountingUpArrowPart2";
        /// <summary>
        /// The lettered parts are listed from E down to A, and All repeats that order. Sorting All
        /// by name would turn them round, to A up to E.
        /// </summary>
        public const string MGCommon_ScoreRevealCountingUpArrowPartE = "MGCommon_ScoreRevealCountingUpArrowPartE";
        public const string MGCommon_ScoreRevealCountingUpArrowPartD = "MGCommon_ScoreRevealCountingUpArrowPartD";
        public const string MGCommon_ScoreRevealCountingUpArrowPartC = "MGCommon_ScoreRevealCountingUpArrowPartC";
        public const string MGCommon_ScoreRevealCountingUpArrowPartB = "MGCommon_ScoreRevealCountingUpArrowPartB";
        public const string MGCommon_ScoreRevealCountingUpArrowPartA = "MGCommon_ScoreRevealCountingUpArrowPartA";
        /// <summary>
        /// Differs from VO_LevelUp only in its prefix, so the prefix can't be dropped to shorten a
        /// key.
        /// </summary>
        public const string MGCommon_LevelUp = "MGCommon_LevelUp";
        public const string MGCommon_PopupWoosh = "MGCommon_PopupWoosh";

        // Host voice lines
        public const string VO_Welcome = "VO_Welcome";
        public const string VO_LookingAwesome = "VO_LookingAwesome";
        /// <summary>
        /// The lower-case "me" belongs to the key. C# compares strings by exact case, so
        /// "VO_SwipeTheFoodAtMe" would be a different key.
        /// </summary>
        public const string VO_SwipeTheFoodAtme = "VO_SwipeTheFoodAtme";
        public const string VO_FeelingHungry = "VO_FeelingHungry";
        public const string VO_JumpOnTheFurniture = "VO_JumpOnTheFurniture";
        public const string VO_ItsGettingHotInHere = "VO_ItsGettingHotInHere";
        public const string VO_EatNotFood = "VO_EatNotFood";
        public const string VO_FallInLava = "VO_FallInLava";
        public const string VO_ExtraTime = "VO_ExtraTime";
        public const string VO_Energetic = "VO_Energetic";
        public const string VO_GameOver = "VO_GameOver";
        /// <summary>
        /// This key, VO_YouBeatMyScore and VO_CanYouBeatTavro are close in wording but independent;
        /// none stands in for another.
        /// </summary>
        public const string VO_BeatingTavroScore = "VO_BeatingTavroScore";
        public const string VO_ClaimingBucks = "VO_ClaimingBucks";
        public const string VO_AverageScore = "VO_AverageScore";
        public const string VO_LowScore = "VO_LowScore";
        public const string VO_CostumePurchase = "VO_CostumePurchase";
        public const string VO_CurrencyPurchase = "VO_CurrencyPurchase";
        public const string VO_LeaderboardReward = "VO_LeaderboardReward";
        public const string VO_GenericCalloutsBad = "VO_GenericCalloutsBad";
        public const string VO_TavroPayback = "VO_TavroPayback";
        public const string VO_UghDisgusting = "VO_UghDisgusting";
        public const string VO_WhyWouldYouEatThat = "VO_WhyWouldYouEatThat";
        public const string VO_Gross = "VO_Gross";
        public const string VO_HotHotHot = "VO_HotHotHot";
        public const string VO_ItsBurning = "VO_ItsBurning";
        public const string VO_Arghhhh = "VO_Arghhhh";
        public const string VO_TimesUp = "VO_TimesUp";
        public const string VO_FinishedSoSoon = "VO_FinishedSoSoon";
        public const string VO_DontStopNow = "VO_DontStopNow";
        public const string VO_Results = "VO_Results";
        /// <summary>
        /// "Let" without an "s" is in the value as well as the name, so correcting it means
        /// changing the effect list's key too.
        /// </summary>
        public const string VO_LetSeeHowYouDid = "VO_LetSeeHowYouDid";
        public const string VO_YouBeatMyScore = "VO_YouBeatMyScore";
        public const string VO_Unbelievable = "VO_Unbelievable";
        public const string VO_WellPlayed = "VO_WellPlayed";
        /// <summary>
        /// Apostrophes are dropped from the keys, but the next letter's case varies: "YouVe" and
        /// "YouRe" keep a capital, while "Its", "Thats", "Dont" and "Ill" do not. Copy the key
        /// instead of building it from the spoken words.
        /// </summary>
        public const string VO_YouVeEarnedIt = "VO_YouVeEarnedIt";
        public const string VO_ThatsALotOfGreen = "VO_ThatsALotOfGreen";
        public const string VO_NotBad = "VO_NotBad";
        public const string VO_YouReGettingBetter = "VO_YouReGettingBetter";
        public const string VO_BetterLuckNextTime = "VO_BetterLuckNextTime";
        public const string VO_IsThatAllYouGot = "VO_IsThatAllYouGot";
        public const string VO_YouWontBeatMeAgain = "VO_YouWontBeatMeAgain";
        public const string VO_IllBeatYouThisTime = "VO_IllBeatYouThisTime";
        /// <summary>
        /// Here the odd spelling is in both name and value, unlike VO_SplashScrren, where the value
        /// is spelt normally. VO_LookingAwesome uses the usual spelling, so a text search for
        /// "Awesome" misses this key.
        /// </summary>
        public const string VO_Aswesome = "VO_Aswesome";
        public const string VO_ICantBelieveIt = "VO_ICantBelieveIt";
        public const string VO_NoWay = "VO_NoWay";
        public const string VO_ThatsInsane = "VO_ThatsInsane";
        public const string VO_NiceOne = "VO_NiceOne";
        public const string VO_OhNo = "VO_OhNo";
        /// <summary>
        /// The capital "E" inside the word is part of the key, as is the capital "F" in
        /// VO_WickedOutFit.
        /// </summary>
        public const string VO_ThatsUnExpected = "VO_ThatsUnExpected";
        public const string VO_HowUnfortunate = "VO_HowUnfortunate";
        public const string VO_Congratulations = "VO_Congratulations";
        public const string VO_YouVeGotSkills = "VO_YouVeGotSkills";
        public const string VO_YouReRich = "VO_YouReRich";
        public const string VO_LookAtAllThatMoney = "VO_LookAtAllThatMoney";
        public const string VO_WickedOutFit = "VO_WickedOutFit";
        public const string VO_ILikeYourStyle = "VO_ILikeYourStyle";
        public const string VO_LookingFresh = "VO_LookingFresh";
        public const string VO_YouReHighRollerNow = "VO_YouReHighRollerNow";
        public const string VO_NewLevelUnlocked = "VO_NewLevelUnlocked";
        public const string VO_TavroVexmoor = "VO_TavroVexmoor";
        /// <summary>
        /// Three keys in a row end in "TavroVexmoor", so a match on the ending can't tell them
        /// apart.
        /// </summary>
        public const string VO_ThisIsTavroVexmoor = "VO_ThisIsTavroVexmoor";
        public const string VO_JoinMeForTavroVexmoor = "VO_JoinMeForTavroVexmoor";
        public const string VO_FoodOrNotFood = "VO_FoodOrNotFood";
        /// <summary>
        /// Written in capitals, as are VO_BLEGHH, VO_BLAH and VO_YEOUCH; "VO_Yum" would not equal
        /// it.
        /// </summary>
        public const string VO_YUM = "VO_YUM";
        public const string VO_BLEGHH = "VO_BLEGHH";
        public const string VO_BLAH = "VO_BLAH";
        /// <summary>
        /// "IS" is in capitals here, so the key can't be put together from "VO_" and a normally
        /// cased "FloorIsLava".
        /// </summary>
        public const string VO_FloorISLava = "VO_FloorISLava";
        public const string VO_ThatIsHot = "VO_ThatIsHot";
        public const string VO_YEOUCH = "VO_YEOUCH";
        public const string VO_CanYouBeatTavro = "VO_CanYouBeatTavro";
        public const string VO_MumScoreIsTooHigh = "VO_MumScoreIsTooHigh";
        public const string VO_HowDidPellowickGetOnThere = "VO_HowDidPellowickGetOnThere";
        public const string VO_DownloadAndPlayWithMeNow = "VO_DownloadAndPlayWithMeNow";
        /// <summary>
        /// Use the constant or its value, never nameof: nameof gives "VO_SplashScrren", while the
        /// key is "VO_SplashScreen". All holds the value, so it contains only the second spelling.
        /// </summary>
        public const string VO_SplashScrren = "VO_SplashScreen";
        /// <summary>
        /// The last of the 75 names that start with VO_, at index 111 of All.
        /// </summary>
        public const string VO_LevelUp = "VO_LevelUp";

        // Risky River voice lines
        public const string RR_VO_SharkAttack = "RR_VO_SharkAttack";
        /// <summary>
        /// These four voice lines start with RR_VO_, so a filter on names that start with "VO_"
        /// finds 75 voice lines and leaves these out; both prefixes together give 79.
        /// </summary>
        public const string RR_VO_GoForSwim = "RR_VO_GoForSwim";
        public const string RR_VO_PowerUp = "RR_VO_PowerUp";
        /// <summary>
        /// The last entry of All, at index 115. A name added after it, here and in All, leaves the
        /// existing indexes unchanged.
        /// </summary>
        public const string RR_VO_Ouch = "RR_VO_Ouch";

        /// <summary>Every name above, in the order listed.</summary>
        public static readonly string[] All =
        {
            MM_IconSelection,
            MM_ButtonTap,
            MM_IAPBought,
            MM_ClosePopup,
            MM_UISlide,
            MM_LevelUpCelebration,
            MM_UIBounceEffect,
            FNF_SwipeFood,
            FNF_YumFood,
            FNF_GrossFood,
            FNF_CollectWatch,
            FNF_PuffSmoke,
            FNF_GameOverCountDown,
            FNF_ReadyGo,
            FL_Jump,
            FL_JumpPart1,
            FL_JumpPart2,
            FL_FallingInLove,
            FL_SplashSizzle,
            RR_PlayerSwipe,
            RR_PlayerCollision,
            RR_ElectricZap,
            RR_ElectricOrbPowerup,
            MGCommon_PoorScoreBoardResult,
            MGCommon_AverageScoreBoardResult,
            MGCommon_TopScoreBoardResult,
            MGCommon_CollectCashResult,
            MGCommon_ScoreRevealCountingUp,
            MGCommon_ScoreRevealCountingUpArrowPart1,
            MGCommon_ScoreRevealCountingUpArrowPart2,
            MGCommon_ScoreRevealCountingUpArrowPartE,
            MGCommon_ScoreRevealCountingUpArrowPartD,
            MGCommon_ScoreRevealCountingUpArrowPartC,
            MGCommon_ScoreRevealCountingUpArrowPartB,
            MGCommon_ScoreRevealCountingUpArrowPartA,
            MGCommon_LevelUp,
            MGCommon_PopupWoosh,
            VO_Welcome,
            VO_LookingAwesome,
            VO_SwipeTheFoodAtme,
            VO_FeelingHungry,
            VO_JumpOnTheFurniture,
            VO_ItsGettingHotInHere,
            VO_EatNotFood,
            VO_FallInLava,
            VO_ExtraTime,
            VO_Energetic,
            VO_GameOver,
            VO_BeatingTavroScore,
            VO_ClaimingBucks,
            VO_AverageScore,
            VO_LowScore,
            VO_CostumePurchase,
            VO_CurrencyPurchase,
            VO_LeaderboardReward,
            VO_GenericCalloutsBad,
            VO_TavroPayback,
            VO_UghDisgusting,
            VO_WhyWouldYouEatThat,
            VO_Gross,
            VO_HotHotHot,
            VO_ItsBurning,
            VO_Arghhhh,
            VO_TimesUp,
            VO_FinishedSoSoon,
            VO_DontStopNow,
            VO_Results,
            VO_LetSeeHowYouDid,
            VO_YouBeatMyScore,
            VO_Unbelievable,
            VO_WellPlayed,
            VO_YouVeEarnedIt,
            VO_ThatsALotOfGreen,
            VO_NotBad,
            VO_YouReGettingBetter,
            VO_BetterLuckNextTime,
            VO_IsThatAllYouGot,
            VO_YouWontBeatMeAgain,
            VO_IllBeatYouThisTime,
            VO_Aswesome,
            VO_ICantBelieveIt,
            VO_NoWay,
            VO_ThatsInsane,
            VO_NiceOne,
            VO_OhNo,
            VO_ThatsUnExpected,
            VO_HowUnfortunate,
            VO_Congratulations,
            VO_YouVeGotSkills,
            VO_YouReRich,
            VO_LookAtAllThatMoney,
            VO_WickedOutFit,
            VO_ILikeYourStyle,
            VO_LookingFresh,
            VO_YouReHighRollerNow,
            VO_NewLevelUnlocked,
            VO_TavroVexmoor,
            VO_ThisIsTavroVexmoor,
            VO_JoinMeForTavroVexmoor,
            VO_FoodOrNotFood,
            VO_YUM,
            VO_BLEGHH,
            VO_BLAH,
            VO_FloorISLava,
            VO_ThatIsHot,
            VO_YEOUCH,
            VO_CanYouBeatTavro,
            VO_MumScoreIsTooHigh,
            VO_HowDidPellowickGetOnThere,
            VO_DownloadAndPlayWithMeNow,
            VO_SplashScrren,
            VO_LevelUp,
            RR_VO_SharkAttack,
            RR_VO_GoForSwim,
            RR_VO_PowerUp,
            RR_VO_Ouch,
        };
    }
}

namespace TavroParty.Core;

public static partial class Constants
{
    /// <summary>Names of the sound effects the round screens ask for, each constant named like its value.</summary>
    public static partial class Audios
    {
        public const string MM_ButtonTap = "MM_ButtonTap";
        public const string MM_LevelUpCelebration = "MM_LevelUpCelebration";
        public const string FNF_ReadyGo = "FNF_ReadyGo";
        public const string FNF_SwipeFood = "FNF_SwipeFood";
        public const string FNF_YumFood = "FNF_YumFood";
        public const string FNF_GrossFood = "FNF_GrossFood";
        public const string FNF_CollectWatch = "FNF_CollectWatch";
        public const string FNF_PuffSmoke = "FNF_PuffSmoke";
        public const string VO_EatNotFood = "VO_EatNotFood";
        public const string VO_ExtraTime = "VO_ExtraTime";
        public const string FNF_GameOverCountDown = "FNF_GameOverCountDown";
        public const string MGCommon_PoorScoreBoardResult = "MGCommon_PoorScoreBoardResult";
        public const string MGCommon_AverageScoreBoardResult = "MGCommon_AverageScoreBoardResult";
        public const string MGCommon_TopScoreBoardResult = "MGCommon_TopScoreBoardResult";
        public const string MGCommon_CollectCashResult = "MGCommon_CollectCashResult";
        public const string MGCommon_ScoreRevealCountingUp = "MGCommon_ScoreRevealCountingUp";
        public const string MGCommon_ScoreRevealCountingUpArrowPart1 = "MGCommon_ScoreRevealCountingUpArrowPart1";
        public const string MGCommon_ScoreRevealCountingUpArrowPart2 = "MGCommon_ScoreRevealCountingUpArrowPart2";
        public const string MGCommon_ScoreRevealCountingUpArrowPartE = "MGCommon_ScoreRevealCountingUpArrowPartE";
        public const string MGCommon_ScoreRevealCountingUpArrowPartD = "MGCommon_ScoreRevealCountingUpArrowPartD";
        public const string MGCommon_ScoreRevealCountingUpArrowPartC = "MGCommon_ScoreRevealCountingUpArrowPartC";
        public const string MGCommon_ScoreRevealCountingUpArrowPartB = "MGCommon_ScoreRevealCountingUpArrowPartB";
        public const string MGCommon_ScoreRevealCountingUpArrowPartA = "MGCommon_ScoreRevealCountingUpArrowPartA";
        public const string MGCommon_LevelUp = "MGCommon_LevelUp";
        public const string MGCommon_PopupWoosh = "MGCommon_PopupWoosh";
        public const string VO_Energetic = "VO_Energetic";
        public const string VO_GameOver = "VO_GameOver";
        public const string VO_BeatingTavroScore = "VO_BeatingTavroScore";
        public const string VO_ClaimingBucks = "VO_ClaimingBucks";
        public const string VO_AverageScore = "VO_AverageScore";
        public const string VO_LowScore = "VO_LowScore";
        public const string VO_FeelingHungry = "VO_FeelingHungry";
        public const string VO_TavroPayback = "VO_TavroPayback";
        public const string VO_LevelUp = "VO_LevelUp";
        public const string RR_VO_SharkAttack = "RR_VO_SharkAttack";
        public const string RR_VO_GoForSwim = "RR_VO_GoForSwim";
    }
}

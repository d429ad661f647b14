namespace TavroParty.Core;

public static partial class Constants
{
    /// <summary>
    /// Analytics event names, sent exactly as written. A name that ends in a minigame takes the
    /// <see cref="Framework.MiniGame"/> name appended with no separator ("RoundScore_FoodOrNotFood").
    /// </summary>
    public static class AnalyticEvents
    {
        // Followed by the minigame name.
        public const string NumberOfSessions = "NumberOfSessions";
        public const string RoundsCompleted = "RoundsCompleted";
        public const string RoundScore_ = "RoundScore_";
        public const string AdViewOnContinue = "AdViewOnContinue";
        public const string ContinueWithDiamond = "ContinueWithDiamond";
        public const string NoOfEnemiesSpawned = "NoOfEnemiesSpawned";
        public const string NoOfEnemiesDestroyed = "NoOfEnemiesDestroyed";
        public const string NoOfSheildsCollected = "NoOfSheildsCollected";
        public const string NoOfGoldWatchesCollected = "NoOfGoldWatchesCollected";

        /// <summary>Followed by the rank, or for ranks above 10 by the rank's ten and "s" (LevelReached_20s).</summary>
        public const string LevelReached_ = "LevelReached_";

        public const string TavroScoreBeaten = "TavroScoreBeaten";
        public const string NumberOfAdViewsForx2Currency = "NumberOfAdViewsForx2Currency";
        public const string NumberOfAdViewsForx5Currency = "NumberOfAdViewsForx5Currency";
        public const string RewardedAd_DiamondDoubler = "RewardedAd_DiamondDoubler";
        public const string RewardedAd_CustomizationScreen = "RewardedAd_CustomizationScreen";
        public const string NumberOfAdsForFreeBucksOnCustomizeScreen = "NumberOfAdsForFreeBucksOnCustomizeScreen";
        public const string CustomizeMenuVisited = "CustomizeMenuVisited";
        public const string CommonOutFitsPurchased = "CommonOutFitsPurchased";
        public const string RareOutFitsPurchased = "RareOutFitsPurchased";
        public const string LegendaryOutFitsPurchased = "LegendaryOutFitsPurchased";
        public const string ShopVisited = "ShopVisited";
        public const string BuckBundle1Bought = "BuckBundle1Bought";
        public const string BuckBundle2Bought = "BuckBundle2Bought";
        public const string BuckBundle3Bought = "BuckBundle3Bought";
        public const string LeaderboardVisited = "LeaderboardVisited";

        /// <summary>The parameter of the round-score event: the round's score.</summary>
        public const string ScoreParameter = "Score";
    }
}

/*
 * Gives compile-time names to the texts under which the profile's single values are saved; the int
 * arrays and launch counters have their own tables in the same partial class. The quoted text is
 * what identifies a saved value, so a constant can be renamed along with its uses, but two entries
 * must not share a text or they would overwrite each other.
 */
namespace TavroParty.Core;

public static partial class Constants
{
    /// <summary>Profile keys of the player's name, balances, look, settings and one-time flags.</summary>
    public static class Prefs
    {
        public const string name = "qevPlayerName";
        /// <summary>
        /// No rank is stored beside it in this table: the HUD derives the rank and bar progress
        /// from the XP through XPCalculator.
        /// </summary>
        public const string xp = "qevPlayerXp";
        public const string pendingXP = "qevPendingXp";
        public const string xpMultiplier = "qevPlayerXPMultiplier";
        /// <summary>
        /// Bucks, an int. Change it through CurrencyManager, which raises its update event after
        /// the profile write; a direct write leaves listening labels stale.
        /// </summary>
        public const string standardCurrency = "qevStandardCurrency";
        public const string premiumCurrency = "qevPremiumCurrency";
        public const string equippedGender = "qevEquippedGender";
        public const string equippedSkinTone = "qevEquippedSkinTone";
        public const string equippedHairStyle = "qevEquippedHairStyle";
        public const string equippedOutfitHead = "qevEquippedHead";
        public const string equippedOutfitTorso = "qevEquippedTorso";
        /// <summary>
        /// Unlike the other equipped parts, legs have no slot in the leaderboard's costumeIDs
        /// array.
        /// </summary>
        public const string equippedOutfitLegs = "qevEquippedLegs";
        public const string hideAppRatingPrompt = "qevIAPHideAppRatingPrompt";
        public const string adsPrivacyReplied = "qevAdsPrivacyReplied";
        public const string adsPrivacyConsent = "qevAdsPrivacyConsent";
        public const string adsPrivacyAppearanceCounter = "qevAdsPrivacyAppearanceCounter";
        public const string adsPrivacyLastAppearance = "qevAdsPrivacyLastAppearance";
        public const string leaderboardTutorialShown = "qevLeaderboardTutorialShown";
        public const string pendingWeeklyLeaderboardReward = "qevPendingWeeklyLeaderboardReward";
        public const string showLeaderboardRewardsTip = "qevShowLeaderboardRewardsTip";
        public const string characterSelectComplete = "qevCharacterSelectComplete";
        public const string muteAudio = "qevMuteAudio";
        public const string muteVibrations = "qevMuteVibrations";
        /// <summary>Music and effects volumes in per cent (0..100), and the calmer-motion switch.</summary>
        public const string musicVolume = "qevMusicVolume";
        public const string effectsVolume = "qevEffectsVolume";
        /// <summary>
        /// GameManager.Start reads this setting through the profile and hands it to MotionSettings.
        /// </summary>
        public const string reducedMotion = "qevReducedMotion";
        public const string customizeScreenAdTimestampHead = "qevCustomizeAdTimeHead";
        public const string customizeScreenAdTimestampBody = "qevCustomizeAdTimeBody";
        public const string customizeScreenAdTimestampLegs = "qevCustomizeAdTimeLegs";
        public const string showCustomizeScreenIntro = "qevShowCustomizeScreenIntro";
    }
}

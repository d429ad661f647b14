namespace TavroParty.Core;

public static partial class Constants
{
    /// <summary>Profile keys of the int arrays: owned costume items and the per-minigame statistics.</summary>
    public static class Progress
    {
        public const string unlockedCostumeItems = "qevCostumeItemsUnlocked";
        public const string minigameSessions = "qevMinigameSessions";
        public const string minigameScores = "qevMinigameScores";
        public const string minigameStars = "qevMinigameStars";
        public const string minigameTavroScores = "qevMinigamesTavroScores";
    }
}

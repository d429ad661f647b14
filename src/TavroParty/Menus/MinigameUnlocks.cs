using TavroParty.Framework;

namespace TavroParty.Menus;

/// <summary>
/// The rank each minigame unlocks at (Food or Not Food 0, Floor Is Lava 3, Risky River 6), for the main
/// menu's tiles until the minigame catalogue of the round framework takes over this lookup.
/// </summary>
internal static class MinigameUnlocks
{
    private static readonly int[] unlockRanks = { 0, 3, 6 };

    public static int GetUnlockRank(MiniGame game) => (int)game >= 0 && (int)game < unlockRanks.Length ? unlockRanks[(int)game] : 0;

    public static bool IsMiniGameUnlocked(MiniGame game, int rank)
    {
        int unlock = GetUnlockRank(game);
        return unlock != -1 && rank >= unlock;
    }
}

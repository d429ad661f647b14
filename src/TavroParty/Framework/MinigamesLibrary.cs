using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// Which minigame becomes playable at which rank, and each minigame's fixed associations (scene, music).
/// A round that jumps over an unlock rank unlocks the minigame without announcing it, because the
/// announcement asks for the minigame unlocked exactly at the new rank.
/// </summary>
public static class MinigamesLibrary
{
    /// <summary>Indexed by <see cref="MiniGame"/>; −1 would mean "never", which no minigame uses.</summary>
    public static readonly int[] minigameUnlockRanks = { 0, 3, 6 };

    public static int GetUnlockRank(MiniGame game)
    {
        int index = (int)game;
        if ((uint)index >= (uint)minigameUnlockRanks.Length)
        {
            Log.Debug("DEBUG: <color=red>No unlock rank defined for given minigame: " + game.ToString() + "</color>");
            return 0;
        }
        return minigameUnlockRanks[index];
    }

    public static bool IsMiniGameUnlocked(MiniGame game, int rank)
    {
        int unlockRank = GetUnlockRank(game);
        return unlockRank != -1 && rank >= unlockRank;
    }

    /// <summary>The first minigame whose unlock rank is exactly <paramref name="rank"/>, or none.</summary>
    public static MiniGame? GetMinigameUnlockedAtLevel(int rank)
    {
        for (int i = 0; i < minigameUnlockRanks.Length; i++)
            if (minigameUnlockRanks[i] == rank) return (MiniGame)i;
        return null;
    }

    /// <summary>The build index of the minigame's scene.</summary>
    public static int GetSceneIndex(MiniGame game) => game switch
    {
        MiniGame.FloorIsLava => SceneIndexes.FloorIsLava,
        MiniGame.RiskyRiver => SceneIndexes.RiskyRiver,
        _ => SceneIndexes.FoodOrNotFood,
    };

    public static Track GetMusicTrack(MiniGame game) => game switch
    {
        MiniGame.FloorIsLava => Track.FloorIsLava,
        MiniGame.RiskyRiver => Track.RiskyRiver,
        _ => Track.FoodOrNotFood,
    };

    /// <summary>The name players read on tiles and pop-ups.</summary>
    public static string GetDisplayName(MiniGame game) => game switch
    {
        MiniGame.FloorIsLava => "Floor Is Lava",
        MiniGame.RiskyRiver => "Risky River",
        _ => "Food or Not Food",
    };
}

using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Timing;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>The ways out of a round that both round screen flows share: home, the newly unlocked minigame, and the rank they grade against.</summary>
public static class RoundExits
{
    /// <summary>Home: the pause menu's home leaves a stopped clock behind, and the main menu must run.</summary>
    public static void LoadMainMenu()
    {
        Time.timeScale = 1f;
        World.Current.Scenes.LoadScene(SceneIndexes.MainMenu);
    }

    /// <summary>Plays the minigame this round unlocked, with its music; Food or Not Food is never "new".</summary>
    public static void PlayNewMinigame(MiniGame? unlocked)
    {
        if (unlocked is not MiniGame game || game == MiniGame.FoodOrNotFood) return;
        Time.timeScale = 1f;
        AudioManager.instance?.PlayMusic(MinigamesLibrary.GetMusicTrack(game), false);
        World.Current.Scenes.LoadScene(MinigamesLibrary.GetSceneIndex(game));
    }

    public static int CurrentRank() => (GameManager.instance?.profileManager ?? PlayerProfileManager.instance)?.GetPlayerRank() ?? 1;
}

namespace TavroParty.Core;

/// <summary>Scenes by build index: the contract between the scene set-up and the code that loads them.</summary>
public static class SceneIndexes
{
    /// <summary>Splash screen and the persistent root objects; loaded at launch and by a soft restart.</summary>
    public const int Start = 0;
    public const int MainMenu = 1;
    public const int FoodOrNotFood = 2;
    public const int FloorIsLava = 3;
    public const int RiskyRiver = 4;

    /// <summary>The HUD reads this name back to tell whether it is on the main menu.</summary>
    public const string MainMenuSceneName = "MainMenuScene";

    /// <summary>Loaded additively on top of a minigame scene.</summary>
    public const string MiniGameCommonsSceneName = "MiniGame_Commons";
}

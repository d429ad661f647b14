namespace TavroParty.Framework;

/// <summary>The three minigames. The value indexes every per-minigame array of the profile, so it is stored.</summary>
public enum MiniGame
{
    FoodOrNotFood = 0,
    FloorIsLava = 1,
    RiskyRiver = 2,
}

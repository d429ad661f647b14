namespace TavroParty.Services;

/// <summary>The music pieces, one at a time. The value indexes the music list, so it is fixed.</summary>
public enum Track
{
    MainMenu = 0,
    FoodOrNotFood = 1,
    FloorIsLava = 2,
    RiskyRiver = 3,
}

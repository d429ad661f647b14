namespace TavroParty.Services;

/// <summary>The music tracks; the value indexes <see cref="AudioManager.tracks"/>.</summary>
public enum Track
{
    MainMenu = 0,
    FoodOrNotFood = 1,
    FloorIsLava = 2,
    RiskyRiver = 3,
}

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>Steam from the character's ears while it is angry, or the puff where an item left.</summary>
public enum SmokeType
{
    smokeEar = 1,
    smokeBomb = 2,
}

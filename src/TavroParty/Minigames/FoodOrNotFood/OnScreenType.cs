namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>Where a flying callout goes: points to the score, a gold watch to the clock, bonus time pops in place.</summary>
public enum OnScreenType
{
    positive = 1,
    negative = 2,
    gold = 3,
    bonusTime = 4,
}

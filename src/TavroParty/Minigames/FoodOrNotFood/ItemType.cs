namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>What an item is: food to eat, something not to eat, or a gold watch that buys time.</summary>
public enum ItemType
{
    food = 0,
    notFood = 1,
    goldFood = 2,
}

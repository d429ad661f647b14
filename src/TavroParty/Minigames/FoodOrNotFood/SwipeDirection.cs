namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>Which way a swipe mostly went, carried with each swipe.</summary>
public enum SwipeDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
